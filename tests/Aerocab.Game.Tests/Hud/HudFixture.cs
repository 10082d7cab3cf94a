using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Game.Platform;
using Aerocab.Game.Services;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Game.Tests.Services.Fakes;
using Aerocab.Kits;
using Aerocab.Scenes;

namespace Aerocab.Game.Tests.Hud;

/// <summary>
/// A play of one level with the real HUD, level flow, gameplay start and sound cues on the ten
/// fixture levels, recording fakes for the ads and analytics, and stand-ins for the flying car's
/// objects. "GamePlay" and "MainMenu" are in the scene list, so the HUD's buttons can load them.
/// </summary>
public sealed class HudFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FakeAdMediation Ads = new();
    public readonly FakeBannerService Banners = new();
    public readonly FakeAnalytics Analytics = new();
    public BusRecorder Rec = null!;
    public GPUIController Hud = null!;
    public GameManagerController Gm = null!;
    public LevelController Flow = null!;
    public HudLinks Links = null!;
    public GameObject Taxi = null!;
    public Minimap Map = null!;
    public CarCamera CarCamera = null!;
    public Animation ConversionAnim = null!;

    private readonly LevelFixture.Kind[] kinds;
    private readonly float seconds;

    public HudFixture(int level, Func<int, LevelFixture.Kind>? kindOf = null, float seconds = 60f, float frameTime = 0.02f, int tutorialOn = 1)
    {
        Log.ToStandardError = false;
        Host = new HeadlessHost(frameTime);
        AdsUtility.ResetState();
        PlatformServices.Reset();
        PlatformServices.Ads = Ads;
        PlatformServices.Banners = Banners;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Helper = new FakeHelperAndWeb();
        kindOf ??= n => n switch
        {
            3 => LevelFixture.Kind.Criminal,
            5 => LevelFixture.Kind.Spy,
            6 or 10 => LevelFixture.Kind.Cop,
            4 or 7 or 9 => LevelFixture.Kind.Hurry,
            _ => LevelFixture.Kind.Customer,
        };
        kinds = Enumerable.Range(1, 10).Select(kindOf).ToArray();
        this.seconds = seconds;
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        Prefs.SetInt(PrefKeys.TutorialOn, tutorialOn);
        SceneManager.ClearRegistry();
        SceneManager.Register("MainMenu", _ => new GameObject("Menu"));
        SceneManager.Register("GamePlay", BuildScene);
        Load();
    }

    /// <summary>Loads "GamePlay" and runs the first frame (every start step).</summary>
    public void Load()
    {
        Host.Load("GamePlay");
        Rec = BusRecorder.Attach();
        Host.Step();
    }

    private void BuildScene(Scene scene)
    {
        Flow = LevelFixture.Build(n => kinds[n - 1], seconds);

        var sound = new GameObject("Sound");
        var sc = sound.AddComponent<SoundController>();
        sc.gamePlaySound_Normal = Source(sound);
        sc.gamePlaySound_PoliceChase = Source(sound);
        sc.gamePlaySound_CriminalChase = Source(sound);
        sc.buttonClick = Source(sound);
        sc.levelCompleteSound = Source(sound);
        sc.levelFailSound = Source(sound);
        sc.goGoGo = Source(sound);
        sc.catchCar = Source(sound);
        sc.inHurry = Source(sound);
        sc.keepQuite = Source(sound);

        var gmGo = new GameObject("GameManager");
        Gm = gmGo.AddComponent<GameManagerController>();
        Gm.Minimap = gmGo.AddChild("Minimap");
        Map = Gm.Minimap.AddComponent<Minimap>();
        Gm.MinimapObj = gmGo.AddChild("MinimapObj");
        Gm.MinimapObj.SetActive(false);

        // The flying car: six children, child 5 the minimap target; four bodies.
        var ww2 = new GameObject("WW2Obj");
        for (int i = 0; i < 6; i++) ww2.AddChild("Part" + i);
        var bodies = Enumerable.Range(0, 4).Select(i => ww2.Transform.GetChild(i).GameObject).ToArray();
        ww2.SetActive(false);
        var flying = new GameObject("FlyingCamera");
        flying.AddComponent<FlyingCamera>().Target = ww2.Transform;
        flying.SetActive(false);
        var camera = new GameObject("CarCamera");
        CarCamera = camera.AddComponent<CarCamera>();

        // A taxi with the template's children: 0 the arrow, 1 and 2 the cut-scene points, 3 the conversion model.
        Taxi = new GameObject("Taxi_1");
        Taxi.AddChild("DD");
        Taxi.AddChild("CharacterPoint_Enter");
        Taxi.AddChild("CharacterPoint_Exit");
        var model = Taxi.AddChild("Conversion");
        ConversionAnim = model.AddChild("Animated").AddComponent<Animation>();
        ConversionAnim.AddClip(new AnimationClip("FlyMode") { Length = 2f });
        ConversionAnim.AddClip(new AnimationClip("GroundMode") { Length = 2f });
        model.SetActive(false);
        Taxi.AddComponent<Rigidbody>().IsKinematic = true;

        Links = new HudLinks { WW2Obj = ww2, FlyingCars = bodies, FlyingCar = flying, GroundCamera = camera, GameManager = Gm };
        Hud = GamePlayHud.Build(scene, Links);
    }

    private static AudioSource Source(GameObject go) => go.AddComponent<AudioSource>();

    public GameObject Level(int n) => Flow.Transform.GetChild(n - 1).GameObject;

    /// <summary>Runs the loading screen out and closes the objective dialog: the taxi may drive.</summary>
    public void StartDriving()
    {
        Host.StepSeconds(2.05f);
        Hud.HideObjectiveDialog();
        Host.Step();
    }

    /// <summary>The taxi parks at the pick-up and the customer rides (as the cut scene or the first take-off would say).</summary>
    public void CustomerRides()
    {
        LevelDelegates.Instance.ReachedCustomer!();
        LevelDelegates.Instance.CustomerInTaxi!();
    }

    public Button ButtonAt(string path) =>
        Hud.Transform.Find(path)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException("no button at " + path);

    public string TimeLabel => Hud.timer.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content;

    public string FuelLabel => Hud.fuelBar.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Content;

    public float FuelFill => Hud.fuelBar.Transform.GetChild(0).GameObject.GetComponent<Image>()!.FillAmount;

    public bool DropOffOpen(int level) => Level(level).Transform.GetChild(2).GameObject.ActiveInHierarchy;

    public void Dispose()
    {
        Host.Dispose();
        SceneManager.ClearRegistry();
        PlatformServices.Reset();
        AdsUtility.ResetState();
        GPUIController.gPUI = null;
    }
}
