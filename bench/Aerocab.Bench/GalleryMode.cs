using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Kits;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// Not a measurement: opens every scene, screen and dialog of the game in one window (run under
/// xvfb-run) and saves a screenshot of each, named in order, for a contact sheet
/// (tools/contact-sheet.sh tiles them). Arguments: [output folder] [width] [height] [only NAME,...].
/// The views are fixed, so two runs of the same build give the same pictures to compare.
/// </summary>
public sealed class GalleryMode : IBenchMode
{
    public string Name => "gallery";

    private sealed record Shot(string Name, string Scene, Action? Setup = null, int Frames = 150);

    private string folder = "gallery";
    private readonly List<Shot> shots = new();
    private int index = -1;
    private int frame;
    private bool setupDone;
    private int taken;

    public int Run(string[] args)
    {
        folder = args.Length > 0 ? args[0] : "gallery";
        int width = BenchArgs.Int(args, 1, 1280);
        int height = BenchArgs.Int(args, 2, 720);
        var only = args.Length > 3 ? new HashSet<string>(args[3].Split(','), StringComparer.OrdinalIgnoreCase) : null;
        Directory.CreateDirectory(folder);
        AddShots();
        if (only != null) shots.RemoveAll(s => !only.Contains(s.Name));
        var options = new WindowOptions
        {
            Width = width, Height = height, TargetFps = 0, FixedFrameTime = 1f / 60f,
            Frames = shots.Sum(s => s.Frames + Wait(s) + 2) + 60, FrameTimer = _ => Step(),
        };
        return WindowHost.Run(options, () =>
        {
            SceneList.Register();
            Fresh(1);
            SceneManager.LoadSceneNow(SplashScene.Name);
        });
    }

    /// <summary>A clean save for each shot: a known level and taxi, coins to show, no pending bonus.</summary>
    private static void Fresh(int level, int taxi = 1)
    {
        Prefs.Use(new PrefsStore(null));
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        Prefs.SetInt(PrefKeys.LevelUnlocked, 6);
        Prefs.SetInt(PrefKeys.CurrentTaxi, taxi);
        Prefs.SetInt(PrefKeys.Taxi1Unlocked, 1);
        Prefs.SetInt(PrefKeys.MyCoins, 3450);
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        Prefs.SetInt(PrefKeys.TutorialOn, 1);
        Prefs.SetInt(PrefKeys.Claim, 1);
        Prefs.SetInt(PrefKeys.ConsentValue, 1);
    }

    private void AddShots()
    {
        shots.Add(new Shot("splash", SplashScene.Name, Frames: 40));
        Menu("menu-consent", "Consent");
        Menu("menu-main", null);
        Menu("menu-garage", "VehicleSelection", hide: "MainMenu");
        Menu("menu-levels", "LevelSelection", hide: "MainMenu");
        Menu("menu-about", "AboutUs", hide: "MainMenu");
        Menu("menu-welcome", "WelcomePanel");
        Menu("menu-daily", "DailyRewardDialog");
        Menu("menu-rate", "RateUsDialog");

        Play("level1-start", 1, () => CloseDialogs());
        Play("crossing", 1, () =>
        {
            CloseDialogs();
            // Kerb lane heading north, 22 m short of a downtown crossing.
            Car()?.Teleport(new Vector3(-450f + City.City.LaneOffset, 0.5f, 20f - 24f), 0f);
        });
        Play("plaza-air", 1, () =>
        {
            // Fetch the customer first: the flying car needs one on board.
            CloseDialogs();
            var pick = GameManagerController.gmc!.currentLevelGO!.Transform.GetChild(1).GetChild(0);
            Car()!.Teleport(pick.Position, pick.EulerAngles.Y);
        }, frames: 840, after: (580, () =>
        {
            CloseDialogs();
            GameManagerController.gmc!.Tutorials?.SetActive(false);
            Hud()!.FlyingCarActive();
            var vm = VehicleManagerController.instance!;
            vm.FlyingTutorial?.SetActive(false);
            vm.FlyingHand?.SetActive(false);
        }), then: (740, () =>
        {
            var hud = Hud()!;
            var fly = hud.WW2Obj.GetComponent<FlyingCarController>()!;
            fly.IsPlayerControlled = false;
            fly.Stop();
            // Over the plaza south of City Hall, looking north at its pad.
            hud.WW2Obj.Transform.SetPositionAndRotation(new Vector3(-500f, 30f, 28f), Quaternion.Identity);
        }));
        Play("traffic", 1, () =>
        {
            CloseDialogs();
            // Behind the nearest traffic car, to see its lamps and its shadow.
            var taxi = Car()!;
            var near = Scene.Current!.AllObjects.Where(o => o.Name.StartsWith("TrafficCar_") && o.ActiveInHierarchy)
                .OrderBy(o => Vector3.Distance(o.Transform.Position, taxi.Transform.Position)).First();
            var back = near.Transform.Position - near.Transform.Forward * 11f;
            taxi.Teleport(back with { Y = 0.5f }, near.Transform.EulerAngles.Y);
        }, frames: 45);
        Play("police", 3, () => CloseDialogs(), frames: 120, after: (112, () =>
        {
            // The police car stopped across the road ahead, lights going.
            var taxi = Car()!;
            var police = Named("PoliceCar")!;
            police.SetActive(true);
            var ai = police.GetComponent<AIDriver>();
            if (ai != null) ai.Enabled = false;
            police.Transform.SetPositionAndRotation(taxi.Transform.Position + taxi.Transform.Forward * 13f + taxi.Transform.Right * 1.5f,
                Quaternion.CreateFromYawPitchRoll((taxi.Transform.EulerAngles.Y + 140f) * MathF.PI / 180f, 0f, 0f));
        }));
        // Level 4 is played in haze and level 5 at dusk.
        Play("haze", 4, () => CloseDialogs());
        Play("dusk", 5, () => CloseDialogs());
        Play("level-objective", 2, null);
        Play("level-pause", 2, () => { CloseDialogs(); Hud()!.ShowPauseDialog(); });
        Play("level-rate", 2, () => { CloseDialogs(); Hud()!.rateUsDialog.SetActive(true); });
        Play("level-fare", 2, () => { CloseDialogs(); Hud()!.ShowFareCoins(); });
        Play("level-busted", 3, () => { CloseDialogs(); Hud()!.ShowBustedScreen(); }, frames: 60);
        Play("level-time-over", 2, () => { CloseDialogs(); Hud()!.ShowTimeOverScreen(); }, frames: 60);
        Play("level-failed", 2, () => { CloseDialogs(); Hud()!.ShowFuelEndedScreen(); }, frames: 220);
        Play("level-complete", 4, () => { CloseDialogs(); Hud()!.ShowCompleteDialog(); });
        Play("level-escaped", 6, () => { CloseDialogs(); Hud()!.ShowCriminalEscapedScreen(); }, frames: 60);
        Play("level-lost", 5, () => { CloseDialogs(); Hud()!.ShowCriminalLostScreen(); }, frames: 60);
        // A first play of level 1 opens with the tutorial.
        Play("level-tutorial", 1, null);
        prep["level-tutorial"] = () => Prefs.SetInt(PrefKeys.TutorialOn, 0);
        Play("level-loading", 5, null, frames: 30);
        Play("level-chase", 3, () =>
        {
            CloseDialogs();
            Hud()!.showEscapeText();
        });

        shots.Add(new Shot("bike", "BikeRide", Frames: 200));
        shots.Add(new Shot("ads", AdsDemoScene.Name, Frames: 90));
        shots.Add(new Shot("testdrive", "TestDrive", Frames: 150));
    }

    private void Menu(string name, string? show, string? hide = null)
    {
        void Arrange()
        {
            foreach (var n in new[] { "Consent", "WelcomePanel", "DailyRewardDialog", "RateUsDialog" }) Named(n)?.SetActive(false);
            if (hide != null) Named(hide)?.SetActive(false);
            if (show != null) Named(show)?.SetActive(true);
        }
        // Again just before the shot: the daily reward opens itself once the consent is gone.
        shots.Add(new Shot(name, "MainMenu", Arrange, 90));
        afters[name] = new() { (60, Arrange) };
    }

    private void Play(string name, int level, Action? setup, int frames = 90, (int Frame, Action Do)? after = null, (int Frame, Action Do)? then = null)
    {
        // The level loads for 2 s behind its loading screen; the set-up runs once it is gone.
        shots.Add(new Shot(name, "GamePlay", setup, frames));
        levels[name] = level;
        afters[name] = new[] { after, then }.Where(a => a != null).Select(a => a!.Value).ToList();
    }

    private readonly Dictionary<string, int> levels = new();
    private readonly Dictionary<string, Action> prep = new();
    private readonly Dictionary<string, List<(int Frame, Action Do)>> afters = new();

    /// <summary>An object of the scene by name, active or not.</summary>
    private static GameObject? Named(string name) => Scene.Current?.AllObjects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    private static GPUIController? Hud() => GPUIController.gPUI;

    private static CarController? Car() => GameManagerController.gmc?.currentVehicleGO?.GetComponent<CarController>();

    private static void CloseDialogs()
    {
        var hud = Hud();
        var gm = GameManagerController.gmc;
        if (hud == null) return;
        if (hud.objectiveDialog.ActiveSelf) hud.HideObjectiveDialog();
        gm?.Tutorials?.SetActive(false);
        hud.manageTimeScale(1f);
    }

    private void Step()
    {
        frame++;
        if (index < 0 || frame > shots[index].Frames + Wait(shots[index]))
        {
            Next();
            return;
        }
        var shot = shots[index];
        int wait = Wait(shot);
        if (!setupDone && frame >= wait)
        {
            setupDone = true;
            shot.Setup?.Invoke();
        }
        if (afters.TryGetValue(shot.Name, out var steps))
            foreach (var (at, act) in steps)
                if (frame == wait + at) act();
        if (frame == wait + shot.Frames - 1) WindowHost.NextScreenshot = Path.Combine(folder, $"{++taken:00}-{shot.Name}.png");
    }

    /// <summary>Frames to wait after the load before the set-up: the gameplay's loading screen lasts 2 s.</summary>
    private static int Wait(Shot s) => s.Scene == "GamePlay" && s.Name != "level-loading" ? 140 : 10;

    private void Next()
    {
        index++;
        frame = 0;
        setupDone = false;
        if (index >= shots.Count)
        {
            Application.Quit();
            return;
        }
        var shot = shots[index];
        Fresh(levels.TryGetValue(shot.Name, out int level) ? level : 1);
        if (prep.TryGetValue(shot.Name, out var before)) before();
        Time.TimeScale = 1f;
        SceneManager.LoadScene(shot.Scene);
    }
}
