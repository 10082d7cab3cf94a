using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Services;
using Aerocab.Kits;

namespace Aerocab.Game.Gameplay;

/// <summary>
/// Starts a play of one level: resets the per-play flags, shows the loading screen, has the
/// level and the taxi set, and after loading starts the music and shows the objective or the
/// level-1 tutorial. Starts after the HUD, the level flow, the vehicle manager and the minimap
/// camera, whose handlers its synchronous raises need.
/// </summary>
[ExecutionOrder(100)]
public class GameManagerController : Behaviour
{
    public const int LevelCount = 10;
    public const int TaxiCount = 4;

    public static GameManagerController? gmc { get => gmcSlot.Value; set => gmcSlot.Value = value; }

    private static readonly ContextLocal<GameManagerController?> gmcSlot = new();

    public GameObject? Tutorials;
    public int currentVehicle;
    public int currentLevel;
    public GameObject? currentLevelGO;
    public GameObject? currentVehicleGO;
    public GameObject? Minimap;
    public GameObject? MinimapObj;
    public GameObject? gasHand;
    public int tutorialvalue;

    /// <summary>
    /// "CurrentLevel" held to 1..10: a damaged save must not leave the scene without a level.
    /// Every gameplay reader goes through here; the start step reports and repairs the value.
    /// </summary>
    public static int ReadLevel() => Math.Clamp(Prefs.GetInt(PrefKeys.CurrentLevel, 1), 1, LevelCount);

    /// <summary>"CurrentTaxi" held to 1..4, as <see cref="ReadLevel"/>.</summary>
    public static int ReadTaxi() => Math.Clamp(Prefs.GetInt(PrefKeys.CurrentTaxi, 1), 1, TaxiCount);

    protected override void Start()
    {
        tutorialvalue = Prefs.GetInt(PrefKeys.TutorialOn, 0);
        foreach (var key in PrefKeys.PerPlay) Prefs.SetInt(key, 0);
        gmc = this;
        AdsUtility.hideBanner();

        currentLevel = ReadStoredChoice(PrefKeys.CurrentLevel, LevelCount);
        currentVehicle = ReadStoredChoice(PrefKeys.CurrentTaxi, TaxiCount);

        LevelDelegates.Instance.LevelHasSet += LevelSet;
        VehicleDelegates.Instance.VehicleHasSet += VehicleSet;
        GameDelegates.Instance.LoadingComplete += LoadingComplete;
        GameDelegates.Instance.LogTheEvent += EventLog;

        GameDelegates.Instance.ShowLoadingScreen!(true);
        init();
    }

    /// <summary>Reads a 1..max choice; a value outside is clamped, written back and reported once.</summary>
    private static int ReadStoredChoice(string key, int max)
    {
        int stored = Prefs.GetInt(key, 1);
        int value = Math.Clamp(stored, 1, max);
        if (value != stored)
        {
            Log.Error($"GameManagerController: stored \"{key}\" {stored} is outside 1 to {max}, using {value}");
            Prefs.SetInt(key, value);
        }
        return value;
    }

    public void init() => LevelDelegates.Instance.SetTheLevel!();

    public void LevelSet(GameObject levelGO) => currentLevelGO = levelGO;

    public void VehicleSet(GameObject vehicleGO)
    {
        currentVehicleGO = vehicleGO;
        SetMiniMapTarget(vehicleGO);
    }

    /// <summary>Points the minimap's map and compass at the object (the taxi, or the flying car).</summary>
    public void SetMiniMapTarget(GameObject go)
    {
        var map = Minimap!.GetComponent<Minimap>()!;
        map.SetTarget(go);
        map.SetCompassTarget(go);
        // The corner map shows what the minimap follows: the flying car while flying, not the parked taxi.
        var mapCamera = MinimapObj?.GetComponent<Aerocab.Game.Hud.MapCameraController>();
        if (mapCamera != null)
        {
            mapCamera.target = go.Transform;
            mapCamera.hasTargetSet = true;
        }
    }

    public void LoadingComplete()
    {
        Log.Info($"Level {currentLevel} loaded");
        SoundDelegate.Instance.GamePlayNormalSound!(true);
        GameDelegates.Instance.ShowLoadingScreen!(false);
        if (currentLevel != 1 || tutorialvalue != 0)
        {
            GameDelegates.Instance.ShowObjectiveDialog!(currentLevelGO!.GetComponent<LevelModel>()!.levelText);
        }
        else
        {
            Tutorials!.SetActive(true);
            gasHand!.SetActive(true);
            Prefs.SetInt(PrefKeys.TutorialOn, 1);
        }
        MinimapObj!.SetActive(true);
    }

    public void TutorialComplete() =>
        GameDelegates.Instance.ShowObjectiveDialog!(currentLevelGO!.GetComponent<LevelModel>()!.levelText);

    public void EventLog(string txt)
    {
    }
}
