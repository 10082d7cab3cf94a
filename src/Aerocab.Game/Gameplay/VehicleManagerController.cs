/*
 * Everything here runs off delegates hooked up in Start: the level object arrives first and the
 * taxi is copied to its spawn point, then a chase car may be placed, and boarding and leaving
 * scenes play as the ride goes on. Later handlers lean on what earlier ones stored: the level for
 * the lookups, the taxi for the scenes, and the level record for hits and scenes. The level object
 * is read by child position: 0 taxi spawn, 1 pick-up zones, 2 drop-off zones, 3 chase car spawn.
 * Delays run as coroutines, and outcomes leave through the level and game delegates.
 */
using System.Collections;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Hud;
using Aerocab.Kits;

namespace Aerocab.Game.Gameplay;

/// <summary>
/// Puts the level's vehicles in place and plays the customer cut scenes: copies the chosen
/// taxi to the spawn point, brings in the chase levels' target car, walks the customer in and
/// out, pays the fare, keeps the direction arrow on the next zone and counts hits.
/// </summary>
public class VehicleManagerController : Behaviour
{
    /// <summary>
    /// Positions in the vehicles array, so reordering that array brings in the wrong chase car.
    /// Taxis are found by name instead and may sit anywhere in it.
    /// </summary>
    public const int PoliceCar = 4;
    public const int WhiteCar = 5;
    public const int CriminalCar = 6;

    /// <summary>How far above its point on the taxi a cut-scene character starts.</summary>
    public const float CharacterLift = 0.33f;

    /// <summary>
    /// Null until Start has run; the autopilot checks for that before it reads anything here.
    /// </summary>
    public static VehicleManagerController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    private static readonly ContextLocal<VehicleManagerController?> instanceSlot = new();

    public GameObject? FlyingHand;
    public GameObject? FlyingTutorial;
    public int currentTaxi;
    public Transform? spawnPosition;
    public GameObject? currentTaxiGO;
    public GameObject? otherVehicleGO;
    public GameObject? currentCutScene;
    public GameObject? currentLevel;
    public GameObject[] vehicles = Array.Empty<GameObject>();
    /// <summary>
    /// Indexed by CutSceneIndex, which returns 0 to 5, so six templates are needed in that order.
    /// </summary>
    public GameObject[] cutScenes = Array.Empty<GameObject>();
    /// <summary>
    /// Filled by TypeOfCustomer or InitOtherVehicle, not when the level is set. One of them must
    /// run before PlayCutScene or CarHit, which read it without a null check.
    /// </summary>
    public LevelModel? levelModel;
    public string? customerType;
    public GameObject? cutScene;
    public GameObject? arrow;
    /// <summary>
    /// Counts up for the whole level; the autopilot notices a new hit by comparing it with the last
    /// value it saw.
    /// </summary>
    public int carHitCount;
    public bool isVehicleSet;
    public bool isCustomerInTaxi;
    public Transform? currentDest;

    protected override void Start()
    {
        instance = this;
        currentTaxi = GameManagerController.ReadTaxi();
        var v = VehicleDelegates.Instance;
        LevelDelegates.Instance.LevelHasSet += initVehicle;
        v.InitiateOtherVehicle += InitOtherVehicle;
        v.PlayCutScene += PlayCutScene;
        LevelDelegates.Instance.TimerOver += TimeOver;
        v.DestionationVisible += DestionationVisible;
        LevelDelegates.Instance.CustomerInTaxi += CustomerInTaxi;
        v.CarHit += CarHit;
        v.customerType += TypeOfCustomer;
    }

    protected override void Update()
    {
        if (!isVehicleSet) return;
        // Once the customer has boarded, the pick-up is closed: aim at the drop-off even before the
        // ride formally starts (a plain fare starts it only at take-off), not back at the empty ring.
        var level = currentLevel!.Transform;
        // The drop-off is also chosen when the pick-up group is inactive, even with nobody aboard.
        int group = isCustomerInTaxi || !level.GetChild(1).GameObject.ActiveSelf ? 2 : 1;
        arrow!.Transform.LookAt(level.GetChild(group).GetChild(0).Position);
    }

    /// <summary>
    /// Finds the taxi by exact name: with currentTaxi 2 it looks for "Taxi_2". If none matches, no
    /// taxi is made, isVehicleSet stays false and Update keeps returning early.
    /// </summary>
    public void initVehicle(GameObject levelGO)
    {
        currentLevel = levelGO;
        spawnPosition = levelGO.Transform.GetChild(0);
        string wanted = "Taxi_" + currentTaxi;
        foreach (var v in vehicles)
        {
            if (v.Name != wanted) continue;
            InstantiateVehicle(v);
            break;
        }
    }

    public void InstantiateVehicle(GameObject taxi)
    {
        var copy = Instantiate(taxi);
        copy.Transform.SetPositionAndRotation(spawnPosition!.Position, spawnPosition.Rotation);
        currentTaxiGO = copy;
        var camera = CarCamera.Current;
        if (camera != null) camera.SetTarget(copy.Transform);
        // Subscribers run here with currentTaxiGO already set but before arrow is assigned, so
        // they can't rely on the arrow yet.
        VehicleDelegates.Instance.VehicleHasSet!(copy);
        isVehicleSet = true;
        arrow = copy.Transform.Find("DD")!.GameObject;
    }

    /// <summary>
    /// Not a pure query: it also stores the level record for later handlers. Flags are tested in
    /// order, so a level marked both cop and spy gives "cop".
    /// </summary>
    public string TypeOfCustomer()
    {
        levelModel = currentLevel!.GetComponent<LevelModel>();
        if (levelModel!.isCop) return "cop";
        if (levelModel.isCriminal) return "criminal";
        if (levelModel.isSpy) return "spy";
        return "customer";
    }

    public void InitOtherVehicle()
    {
        levelModel = currentLevel!.GetComponent<LevelModel>();
        GameObject chosen;
        // The car is the customer's opposite number: a cop passenger chases the criminal's car,
        // while a criminal passenger is chased by the police car. A level with none of the three
        // flags gets no second vehicle.
        if (levelModel!.isCop) chosen = vehicles[CriminalCar];
        else if (levelModel.isSpy) chosen = vehicles[WhiteCar];
        else if (levelModel.isCriminal) chosen = vehicles[PoliceCar];
        else return;
        InstantiateOtherVehicle(chosen);
    }

    public void InstantiateOtherVehicle(GameObject otherVehicle)
    {
        // Unlike the taxi, this is the object from the array itself, moved and switched on rather
        // than copied, so changes to it stay on that entry.
        otherVehicleGO = otherVehicle;
        var spawn = currentLevel!.Transform.GetChild(3);
        otherVehicleGO.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        var driver = otherVehicleGO.GetComponent<AIDriver>()!;
        driver.SetTargetMode(levelModel!.isCriminal);
        driver.SetTarget(currentTaxiGO!.Transform);

        if (Prefs.GetInt(PrefKeys.Objective, 0) == 0)
        {
            var game = GameDelegates.Instance;
            if (levelModel.isSpy)
                game.ShowObjectiveDialog!("Follow the White Car. Keep a distance from it. If the distance exceeds it will escape. So Careful!");
            else if (levelModel.isCriminal)
                game.ShowObjectiveDialog!("Damn! Criminal is in your Car and a Police Car is chasing you. Fly to Escape!");
            else if (levelModel.isCop)
                game.ShowObjectiveDialog!("Chase the Car and Crash it by hitting. You will be rewarded.");
        }
        // Switched on last, once its place, mode and target are set, so it doesn't start driving
        // from its old position or without a target.
        otherVehicleGO.SetActive(true);
    }

    /// <summary>The customer template for a kind; an unknown or empty kind uses the first.</summary>
    public static int CutSceneIndex(string? type) => type switch
    {
        "girl" => 1,
        "lady" => 2,
        "criminal" => 3,
        "cop" => 4,
        "spy" => 5,
        _ => 0,
    };

    public void PlayCutScene(string type, bool isEnter)
    {
        cutScene = Instantiate(cutScenes[CutSceneIndex(type)]);
        string pointName = isEnter ? "CharacterPoint_Enter" : "CharacterPoint_Exit";
        if (isEnter)
        {
            // Boarding leaves the agent and TowardsCar enabled so the character can walk to the
            // taxi; leaving switches them off along with the capsule collider, and the exit
            // animation plays at the exit point.
            Destroy(cutScene.GetComponent<Rigidbody>());
        }
        else
        {
            cutScene.GetComponent<NavMeshAgent>()!.Enabled = false;
            Destroy(cutScene.GetComponent<Rigidbody>());
            cutScene.GetComponent<TowardsCar>()!.Enabled = false;
            cutScene.GetComponent<CapsuleCollider>()!.Enabled = false;
        }

        var point = currentTaxiGO!.Transform.Find(pointName)!;
        cutScene.Transform.SetPositionAndRotation(point.Position + new Vector3(0f, CharacterLift, 0f), point.Rotation);
        // Holds the taxi still during the scene. Only DestroyCutScene lets go of it in this class,
        // and only on levels without isCustomer.
        currentTaxiGO.GetComponent<Rigidbody>()!.IsKinematic = true;
        if (instance!.levelModel!.isCustomer) GPUIController.gPUI!.FlyConversionButton.SetActive(true);

        var anim = cutScene.GetComponent<Animation>()!;
        if (isEnter)
        {
            anim.Play("Walk");
            StartCoroutine(DestroyCutScene(3f));
        }
        else
        {
            anim.Play("exiting_car");
            StartCoroutine(destroyCutSceneEnd());
        }
    }

    public IEnumerator DestroyCutScene(float time)
    {
        yield return new WaitForSeconds(time);
        // Chase rides begin here: the passenger is reported aboard, which also sets
        // isCustomerInTaxi through this class's own handler, and the taxi is released. On
        // isCustomer levels the taxi stays held, and level 1 shows the flying tutorial.
        if (!instance!.levelModel!.isCustomer)
        {
            LevelDelegates.Instance.CustomerInTaxi!();
            currentTaxiGO!.GetComponent<Rigidbody>()!.IsKinematic = false;
        }
        else if (Prefs.GetInt(PrefKeys.CurrentLevel, 1) == 1)
        {
            FlyingHand!.SetActive(true);
            FlyingTutorial!.SetActive(true);
            GameManagerController.gmc!.Tutorials!.SetActive(true);
        }
        Destroy(cutScene);
    }

    /// <summary>
    /// The waits add up: coins at 4 s, the fare at 5 s and the success dialog at 7 s after the
    /// scene starts.
    /// </summary>
    public IEnumerator destroyCutSceneEnd()
    {
        yield return new WaitForSeconds(4f);
        GameDelegates.Instance.ShowLevelSuccessCoins!();
        yield return new WaitForSeconds(1f);
        GameDelegates.Instance.ManageCoinBar!(LevelController.Fare);
        yield return new WaitForSeconds(2f);
        GameDelegates.Instance.ShowLevelSuccessDialog!();
    }

    public void TimeOver(string reason) => Log.Info("VehicleManagerController: time over, " + reason);

    public void CustomerInTaxi() => isCustomerInTaxi = true;

    public void CarHit()
    {
        carHitCount++;
        GameDelegates.Instance.InitDamageBar!();
        if (!levelModel!.isCop)
        {
            // The limit is stored per taxi and is 5 by default, so hits 1 to 4 only update the
            // damage bar and the fifth ends the level as "busted".
            if (carHitCount >= Prefs.GetInt(PrefKeys.TaxiStrength(currentTaxi), 5))
                LevelDelegates.Instance.TimerOver!("busted");
        }
        else if (carHitCount > 4)
        {
            // On cop levels hits are the goal: the fifth one raises the same TimerOver delegate,
            // and the reason "caught" tells it apart from a failure.
            LevelDelegates.Instance.TimerOver!("caught");
        }
    }

    /// <summary>
    /// The arrow is hidden while the flag is true and shown again when it turns false; it needs a
    /// taxi in place, since the arrow is part of it.
    /// </summary>
    public void DestionationVisible(bool flag) => arrow!.SetActive(!flag);
}
