/*
 * Takes a level from setup to its outcome by reacting to events rather than by polling.
 * SetTheLevel runs InitLevel, a full gauge in a pick-up zone runs userReachedCustomer,
 * CustomerInTaxi opens the drop-off side and starts the gauges, and a full gauge in a drop-off
 * zone runs customerReachedDestination. Failures and timed wins arrive through TimeOver with a
 * reason string. The steps share currentPoint, currentLevelModel and currentPointModel, so they
 * depend on running in that order.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Kits;

namespace Aerocab.Game.Gameplay;

/// <summary>
/// Runs one level on the levels root: activates the level object, opens the pick-up and
/// drop-off zones, starts the level type's gauges and music, and decides every outcome.
/// </summary>
public class LevelController : Behaviour
{
    /// <summary>The fare of every won level.</summary>
    public const int Fare = 2000;

    public string? customerInCar;
    public int currentLevel;
    /// <summary>
    /// Zero-based index of the active child in both the pick-up and the drop-off list; it rises on
    /// arrival at a destination.
    /// </summary>
    public int currentPoint = 0;
    public GameObject? currentLevelGO;
    public GameObject? levelPickingPoints;
    public GameObject? levelDropingPoints;
    public LevelModel? currentLevelModel;
    public PointModel? currentPointModel;
    /// <summary>
    /// Set on the final arrival and on a win; from then on TimeOver ignores further reports.
    /// </summary>
    public bool customerReached = false;
    public bool timeOver = false;
    public string customerTrailForAnim = "";

    /// <summary>Draws the plain customer's kind, 1 to 3 inclusive; tests replace it.</summary>
    [NonSerialized] public Func<int> RandomKind = () => Random.Shared.Next(1, 4);

    /// <summary>
    /// These handlers must be attached before GameManagerController raises SetTheLevel from its own
    /// Start, which its execution order places later.
    /// </summary>
    protected override void Start()
    {
        currentLevel = GameManagerController.ReadLevel();
        LevelDelegates.Instance.TimerOver += TimeOver;
        LevelDelegates.Instance.SetTheLevel += InitLevel;
        LevelDelegates.Instance.ReachedCustomer += userReachedCustomer;
        LevelDelegates.Instance.ReachedDestination += customerReachedDestination;
        LevelDelegates.Instance.CustomerInTaxi += customerInTaxi;
        GameDelegates.Instance.ShowLevelSuccessDialog += Level_Off;
    }

    /// <summary>
    /// The level is picked by child position but activated by name, so the two must agree: level 3
    /// uses child index 2, and that child must be named "Level_3". Otherwise the zones prepared
    /// below belong to a level that stays inactive.
    /// </summary>
    public void InitLevel()
    {
        var root = Transform;
        currentLevelGO = root.GetChild(currentLevel - 1).GameObject;
        string wanted = "Level_" + currentLevel;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            child.SetActive(child.Name == wanted);
        }

        // Child 1 of a level object holds the pick-up zones and child 2 the drop-off zones, so
        // reordering a level's children breaks this lookup.
        levelPickingPoints = currentLevelGO.Transform.GetChild(1).GameObject;
        for (int i = 0; i < levelPickingPoints.Transform.ChildCount; i++)
            levelPickingPoints.Transform.GetChild(i).GameObject.SetActive(i == currentPoint);
        levelDropingPoints = currentLevelGO.Transform.GetChild(2).GameObject;

        levelPickingPoints.SetActive(true);
        levelDropingPoints.SetActive(false);
        currentLevelModel = currentLevelGO.GetComponent<LevelModel>();
        // Raised last, when the zones and the model are ready for the handlers.
        LevelDelegates.Instance.LevelHasSet!(currentLevelGO);
    }

    public void userReachedCustomer()
    {
        var zone = levelPickingPoints!.Transform.GetChild(currentPoint).GameObject;
        currentPointModel = zone.GetComponent<PointModel>();
        // The minimap's object may be switched off, hence the search through inactive objects.
        Scene.Current!.FindObjectOfType<Minimap>(includeInactive: true)!.RemoveMarker(zone);
        // A parked taxi's zone reports on every physics step once its gauge is full; switching the
        // zones off ends those reports.
        levelPickingPoints.SetActive(false);

        var model = currentLevelModel!;
        // The first flag set wins, in the order customer, spy, criminal, cop.
        if (model.isCustomer)
        {
            customerTrailForAnim = RandomKind() switch
            {
                1 => "boy",
                2 => "girl",
                _ => "lady",
            };
        }
        else if (model.isSpy) customerTrailForAnim = "spy";
        else if (model.isCriminal) customerTrailForAnim = "criminal";
        else if (model.isCop) customerTrailForAnim = "cop";

        customerInCar = customerTrailForAnim;
        VehicleDelegates.Instance.PlayCutScene!(customerTrailForAnim, true);
    }

    public void customerInTaxi()
    {
        levelDropingPoints!.SetActive(true);
        for (int i = 0; i < levelDropingPoints.Transform.ChildCount; i++)
            levelDropingPoints.Transform.GetChild(i).GameObject.SetActive(i == currentPoint);

        var model = currentLevelModel!;
        var game = GameDelegates.Instance;
        var sound = SoundDelegate.Instance;
        // A customer in a hurry gets the timer and no fuel bar. Otherwise the fuel bar starts only
        // if its per-play flag is still 0 and the stored level is not 1.
        if (model.isCustomer)
        {
            var point = currentPointModel!;
            if (point.inHurry)
            {
                sound.InHurrySound!();
                game.ShowTimer!(point.numSec);
                game.InitTimer!();
            }
            else if (Prefs.GetInt(PrefKeys.FuelBarStart, 0) == 0 && Prefs.GetInt(PrefKeys.CurrentLevel, 1) != 1)
            {
                game.ShowFuelBar!(point.numSec);
                game.InitFuelBar!();
            }
        }
        else if (model.isSpy)
        {
            sound.KeepQuiteSound!();
            game.ShowDangerBar!();
            game.InitDangerBar!(false);
            if (Prefs.GetInt(PrefKeys.TimeBarStart, 0) == 0)
            {
                game.ShowTimer!(currentPointModel!.numSec);
                game.InitTimer!();
            }
            // The normal music stops before the chase music starts, so the two do not play over
            // each other.
            sound.GamePlayNormalSound!(false);
            sound.GamePlayCriminalChaseSound!(true);
        }
        else if (model.isCriminal)
        {
            sound.GoGoSound!();
            game.ShowDangerBar!();
            game.InitDangerBar!(false);
            if (Prefs.GetInt(PrefKeys.TimeBarStartCrim, 0) == 0)
            {
                game.ShowTimer!(currentPointModel!.numSec);
                game.InitTimer!();
            }
            sound.GamePlayNormalSound!(false);
            sound.GamePlayPoliceChaseSound!(true);
        }
        else if (model.isCop)
        {
            sound.CatchCarSound!();
            if (Prefs.GetInt(PrefKeys.Damagebar, 0) == 0)
            {
                game.ShowDamageBar!();
                game.InitDamageBar!();
            }
            if (Prefs.GetInt(PrefKeys.TimeBarStartCop, 0) == 0)
            {
                game.ShowTimer!(currentPointModel!.numSec);
                game.InitTimer!();
            }
            sound.GamePlayNormalSound!(false);
            sound.GamePlayCriminalChaseSound!(true);
        }

        VehicleDelegates.Instance.InitiateOtherVehicle!();
    }

    public void customerReachedDestination()
    {
        currentPoint++;
        // With numOfCustomer at 1, the first arrival raises currentPoint from 0 to 1 and passes
        // this test; with 2, the first arrival returns here.
        if (currentPoint != currentLevelModel!.numOfCustomer) return;
        levelDropingPoints!.SetActive(false);
        customerReached = true;
        GameDelegates.Instance.StopTimerAnim!();
        VehicleDelegates.Instance.PlayCutScene!(customerInCar!, false);
    }

    public void TimeOver(string timeType)
    {
        // A late report, such as a timer running out during the arrival cut scene, must not
        // overturn the result.
        if (customerReached) return;
        timeOver = true;
        levelPickingPoints?.SetActive(false);
        levelDropingPoints?.SetActive(false);
        Log.Info("LevelController: time over, reason " + timeType);

        var model = currentLevelModel!;
        var game = GameDelegates.Instance;
        switch (timeType)
        {
            case "lost":
                game.ShowCriminalLostScreen!();
                break;
            case "busted":
                game.ShowBustedScreen!();
                break;
            case "criminal":
                if (model.isSpy) game.ShowCriminalEscapedScreen!();
                break;
            case "time_over":
                // Running out of time is a win with a spy or a criminal aboard, but a failure with
                // a cop or a plain customer.
                if (model.isSpy) Won();
                else if (model.isCop) game.ShowCriminalEscapedScreen!();
                else if (model.isCriminal) Won();
                else if (model.isCustomer)
                {
                    game.ShowLevelFailDialog!();
                    game.StopTimerAnim!();
                }
                break;
            case "fuel":
                game.ShowFuelEndedScreen!();
                break;
            case "caught":
                Won();
                break;
        }
    }

    private void Won()
    {
        var game = GameDelegates.Instance;
        // Level_Off is attached to this event, so the level objects are already inactive when the
        // fare is sent.
        game.ShowLevelSuccessDialog!();
        game.ManageCoinBar!(Fare);
        customerReached = true;
        game.StopTimerAnim!();
    }

    public void Level_Off()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.SetActive(false);
    }
}
