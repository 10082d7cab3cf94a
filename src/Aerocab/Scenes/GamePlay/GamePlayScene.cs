using System.Numerics;
using Aerocab.City;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Kits;
using Aerocab.Levels;
using Aerocab.Scenes.GamePlay;

namespace Aerocab.Scenes;

/// <summary>
/// The gameplay scene: the city, the four buses, the ten levels, the taxi templates and target
/// cars, the customers, the flying car, the cameras, the minimap, the traffic, the sound cues
/// and the HUD. The play itself starts from <see cref="GameManagerController"/>.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>The map camera sees the markers' layer; the driving and flight cameras do not.</summary>
    private static int WorldMask => ~(1 << Minimap.DefaultMarkerLayer);

    private static readonly ContextLocal<bool> optionsAppliedSlot = new();

    private static bool optionsApplied { get => optionsAppliedSlot.Value; set => optionsAppliedSlot.Value = value; }

    public static void Build(Scene scene)
    {
        ApplyStartOptions();
        UiSounds.FollowFocus(scene);
        int levelNumber = GameManagerController.ReadLevel();
        var plan = GameLevels.All[levelNumber - 1];

        // Fog closes the view where the cameras stop drawing, so distant blocks cost nothing.
        var look = RenderSystem.Of(scene).Look;
        look.FogStartDistance = 150f;
        look.FogEndDistance = 440f;
        var city = new CitySite(CityBuilder.Build(scene));
        SceneLoadClock.Step("city");
        Looks.Pedestrians.Build(city.City);
        SceneLoadClock.Step("walkers");
        // The landing watcher needs a volume on every pad; a pad the city left without one gets it here.
        foreach (var pad in city.City.Pads)
        {
            if (pad.GetComponent<Collider>() != null) continue;
            var volume = pad.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(CityBuilder.PadRadius * 2f, 6f, CityBuilder.PadRadius * 2f);
            volume.Center = new Vector3(0f, 3f, 0f);
        }
        if (scene.FindObjectOfType<Light>() == null)
        {
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
            sun.AddComponent<Light>().Intensity = 0.95f;
        }
        // Each level has its time of day: sun, ambient light, sky and the fog that matches it.
        Looks.LevelLight.Apply(look, scene.FindObjectOfType<Light>()!, levelNumber);
        Looks.LampPools.Build(city.City, Looks.LampPools.GlowOverride ?? Looks.LevelLight.For(levelNumber).LampGlow);
        SceneLoadClock.Step("light");

        var buses = new GameObject("Delegates");
        buses.AddComponent<GameDelegates>();
        buses.AddComponent<LevelDelegates>();
        buses.AddComponent<VehicleDelegates>();
        buses.AddComponent<SoundDelegate>();

        // Cameras: the car camera while driving, the flight camera while flying.
        var groundCamera = new GameObject("CarCamera") { Tag = Camera.MainCameraTag };
        var gc = groundCamera.AddComponent<Camera>();
        gc.FieldOfView = 60f;
        gc.FarClipPlane = 460f;
        gc.CullingMask = WorldMask;
        groundCamera.AddComponent<CarCamera>();
        groundCamera.AddComponent<DrawDistance>();

        var ww2 = GamePlayVehicles.FlyingCar(out var flyingBodies, out var watcher);
        var flightCamera = new GameObject("FlightCamera");
        var fcam = flightCamera.AddComponent<Camera>();
        fcam.FieldOfView = 62f;
        fcam.FarClipPlane = 560f;
        fcam.CullingMask = WorldMask;
        flightCamera.AddComponent<FlyingCamera>().SetTarget(ww2);
        flightCamera.AddComponent<DrawDistance>().MovesFog = false; // the car camera moves the fog
        flightCamera.SetActive(false);
        SceneLoadClock.Step("cameras");

        // Minimap: the map camera over the city (its object is the minimap display) and the marker map.
        var mapCamera = new GameObject("MinimapCamera");
        mapCamera.Transform.Position = new Vector3(-1050f, 1017f, -912f);
        mapCamera.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var mc = mapCamera.AddComponent<Camera>();
        mc.Orthographic = true;
        mc.OrthographicSize = 150f;
        mc.Rect = new Rect(0.026f, 0.63f, 0.16f, 0.18f);
        mc.Depth = 5f;
        mc.FarClipPlane = 2000f;
        mc.Fog = false;
        mc.CacheStatic = true;
        // It drifts a fraction of a pixel a frame behind the taxi: most frames show the last picture.
        mc.KeepsPicture = true;
        // Trees and lamps are too small to read on the map; leaving them out makes it cheaper.
        mc.CullingMask = ~(1 << CityBuilder.DetailLayer);
        mc.ClearFlags = CameraClearFlags.SolidColor;
        mc.BackgroundColor = new Color(0.16f, 0.2f, 0.18f);
        var mapController = mapCamera.AddComponent<MapCameraController>();
        var minimapGo = new GameObject("Minimap");
        var minimap = minimapGo.AddComponent<Minimap>();
        minimap.MapCamera = mc;
        minimap.FollowTarget = false;

        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManagerController>();
        gm.Minimap = minimapGo;
        gm.MinimapObj = mapCamera;

        var links = new HudLinks
        {
            WW2Obj = ww2,
            FlyingCars = flyingBodies,
            FlyingCar = flightCamera,
            GroundCamera = groundCamera,
            FlyingColiderDetect = watcher,
            GameManager = gm,
        };
        SceneLoadClock.Step("minimap");
        var hud = GamePlayHud.Build(scene, links);
        var canvas = links.Canvas!.Transform;
        var frame = UI.Element(canvas, "MinimapFrame", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<MinimapFrame>();
        frame.MapCamera = mc;
        // Under the dialogs and the loading screen, like the rest of the gauges.
        frame.Transform.SetSiblingIndex(1);
        frame.Touched.AddListener(mapController.MapTouchStart);
        // Held, the map key opens the whole map as holding the corner does.
        frame.HoldAction = GameAction.Map;
        frame.Hint = GamePlayHud.MapHint(frame.Transform);
        _ = hud;
        SceneLoadClock.Step("hud");

        GamePlayGuidance.Build(city, canvas, ww2, mc, mapController, frame.Transform);

        var levels = GamePlayLevels.Build(city, canvas, minimap);
        _ = levels;
        SceneLoadClock.Step("guidance and levels");

        // The vehicle manager: the four taxi templates, then the target cars at 4, 5 and 6.
        var vmGo = new GameObject("VehicleManager");
        var vm = vmGo.AddComponent<VehicleManagerController>();
        vm.FlyingHand = links.FlyingHand;
        vm.FlyingTutorial = links.FlyingTutorial;
        var chase = ChaseRoute(city, plan);
        vm.vehicles = new[]
        {
            GamePlayVehicles.Taxi(1),
            GamePlayVehicles.Taxi(2),
            GamePlayVehicles.Taxi(3),
            GamePlayVehicles.Taxi(4),
            GamePlayVehicles.TargetCar("PoliceCar", "police", GamePlayContent.PoliceStyle, city.Graph, chase, plan.TargetCruiseKmh, police: true),
            GamePlayVehicles.TargetCar("WhiteCar", "white", GamePlayContent.WhiteCarStyle, city.Graph, chase, plan.TargetCruiseKmh, police: false),
            GamePlayVehicles.TargetCar("CriminalCar", "criminal", GamePlayContent.CriminalStyle, city.Graph, chase, plan.TargetCruiseKmh, police: false),
        };
        vm.cutScenes = GamePlayPeople.Templates();
        // The chased (or chasing) car shows on the minimap while it is in play.
        foreach (var target in vm.vehicles.Skip(4))
            minimap.AddMarker(target, new Color(1f, 0.2f, 0.2f), MarkerShape.Square, 1.8f);

        SceneLoadClock.Step("vehicles");
        GamePlayTraffic.Build(city.City.TrafficLoops, GamePlayTraffic.Count);
        SceneLoadClock.Step("traffic");
        BuildSound(canvas);
        new GameObject("Swipes").AddComponent<SwipeManager>();
        SceneLoadClock.Step("sound");
    }

    /// <summary>
    /// "--level N" and "--taxi M" start straight in a level, stored as the menus would store them;
    /// only the first load takes them, so next level and restart work as in the game.
    /// </summary>
    private static void ApplyStartOptions()
    {
        if (optionsApplied) return;
        optionsApplied = true;
        if (Options.Current.GetInt("level") is int level) Prefs.SetInt(PrefKeys.CurrentLevel, level);
        if (Options.Current.GetInt("taxi") is int taxi) Prefs.SetInt(PrefKeys.CurrentTaxi, taxi);
    }

    /// <summary>Tests start each host with the options read afresh.</summary>
    internal static void ResetStartOptions() => optionsApplied = false;

    /// <summary>The lane loop the level's target car drives, round the blocks at its pick-up.</summary>
    private static List<Vector3> ChaseRoute(CitySite city, LevelPlan plan)
    {
        var pick = city.OnRoad(plan.PickUp);
        return city.LoopNear(pick.Position);
    }

    private static void BuildSound(Transform hudCanvas)
    {
        var go = new GameObject("SoundController");
        var sc = go.AddComponent<SoundController>();
        AudioSource Source(string name, AudioClip clip, bool loop, float volume, AudioBus bus = AudioBus.Effects)
        {
            var s = go.AddChild(name).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Bus = bus;
            s.Loop = loop;
            s.PlayOnAwake = false;
            s.Volume = volume;
            return s;
        }
        sc.gamePlaySound_Normal = Source("Music_Normal", GamePlayAudio.NormalMusic, true, 0.45f, AudioBus.Music);
        sc.gamePlaySound_PoliceChase = Source("Music_PoliceChase", GamePlayAudio.PoliceChaseMusic, true, 0.5f, AudioBus.Music);
        sc.gamePlaySound_CriminalChase = Source("Music_CriminalChase", GamePlayAudio.CriminalChaseMusic, true, 0.5f, AudioBus.Music);
        sc.buttonClick = Source("ButtonClick", GamePlayAudio.Click, false, 0.8f);
        sc.levelCompleteSound = Source("LevelComplete", GamePlayAudio.SuccessJingle, false, 0.9f, AudioBus.Music);
        sc.levelFailSound = Source("LevelFail", GamePlayAudio.FailJingle, false, 0.9f, AudioBus.Music);
        sc.goGoGo = Source("Voice_GoGoGo", GamePlayAudio.Voice("goGoGo"), false, 0.75f, AudioBus.Voice);
        sc.catchCar = Source("Voice_CatchCar", GamePlayAudio.Voice("catchCar"), false, 0.75f, AudioBus.Voice);
        sc.inHurry = Source("Voice_InHurry", GamePlayAudio.Voice("inHurry"), false, 0.75f, AudioBus.Voice);
        sc.keepQuite = Source("Voice_KeepQuite", GamePlayAudio.Voice("keepQuite"), false, 0.75f, AudioBus.Voice);
        // Their words on screen for whoever turned captions on.
        var captions = Game.Hud.VoiceCaptions.Build(hudCanvas);
        captions.Add(sc.goGoGo, "PASSENGER: Go, go, go!");
        captions.Add(sc.catchCar, "PASSENGER: Catch that car!");
        captions.Add(sc.inHurry, "PASSENGER: I'm in a hurry!");
        captions.Add(sc.keepQuite, "PASSENGER: Keep quiet and drive!");
        GamePlaySounds.Build(go, hudCanvas);
    }
}
