using System.Diagnostics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Kits;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// A running chase in a real window (run under xvfb-run): the criminal level with all its
/// traffic, the taxi driven round the blocks by an AI driver and the police car after it.
/// Prints the time from the load request to the first drawn frame, and the median frame time
/// once the chase runs. Arguments: [frames] [level] [width] [height]. BENCH_OFF=map,traffic,hud
/// switches those parts off once the chase runs, to see what each costs.
/// </summary>
public sealed class GamePlayBench : IBenchMode
{
    public string Name => "gameplay";

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, 0, 900);
        int level = BenchArgs.Int(args, 1, 3);
        int width = BenchArgs.Int(args, 2, 1280);
        int height = BenchArgs.Int(args, 3, 720);
        if (BenchArgs.NoDisplay()) return 2;
        Log.ToStandardError = false;
        Prefs.Use(new PrefsStore(null));
        Chase.Prepare(level);

        var clock = Stopwatch.StartNew();
        double requested = 0, firstFrame = -1, last = 0;
        var chase = new List<double>();
        int drawCalls = 0;
        int stage = 0, frame = 0;
        const int maxSetupFrames = 3000;
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = maxSetupFrames + frames,
            TargetFps = 0,
            FrameTimer = _ =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (firstFrame < 0) firstFrame = now;
                else if (stage == 3)
                {
                    chase.Add(now - last);
                    drawCalls = WindowHost.LastDrawCalls;
                }
                last = now;
                frame++;
                stage = Chase.Drive(stage);
                if (stage == 3 && chase.Count >= frames) Application.Quit();
                if (frame > maxSetupFrames && stage < 3) Application.Quit();
            },
        };
        int code = WindowHost.Run(options, () =>
        {
            SceneList.Register();
            requested = clock.Elapsed.TotalMilliseconds;
            SceneManager.LoadSceneNow(GamePlayScene.Name);
        });
        if (code != 0) return code;
        if (chase.Count == 0)
        {
            Console.Error.WriteLine("the chase never started");
            return 1;
        }
        int traffic = Chase.TrafficCount;
        var sorted = chase.Order().ToList();
        double median = sorted[sorted.Count / 2], p90 = sorted[(int)(sorted.Count * 0.9)];
        Console.WriteLine($"gameplay level {level} at {width}x{height}: {traffic} traffic cars, {chase.Count} chase frames, {drawCalls} draw calls");
        Console.WriteLine($"load request to first drawn frame  {firstFrame - requested:0} ms");
        Console.WriteLine($"chase frame   median {median:0.00} ms  (p90 {p90:0.00} ms, {1000 / median:0} fps)");
        return 0;
    }

}

/// <summary>Gets a gameplay level to its running chase, for the benchmarks that measure one.</summary>
internal static class Chase
{
    public static int TrafficCount;

    /// <summary>Prefs for a level with the tutorial seen; the police may ram as often as it likes, so the chase lasts.</summary>
    public static void Prepare(int level)
    {
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        Prefs.SetInt(PrefKeys.CurrentTaxi, 1);
        Prefs.SetInt(PrefKeys.TutorialOn, 1);
        Prefs.SetInt(PrefKeys.TaxiStrength(1), 1_000_000);
    }

    /// <summary>Plays the level far enough for the chase: 0 loading, 1 to the pick-up, 2 boarding, 3 chasing.</summary>
    public static int Drive(int stage)
    {
        var gm = GameManagerController.gmc;
        var hud = GPUIController.gPUI;
        var vm = VehicleManagerController.instance;
        // A scene loaded after another: the last one's controllers linger until the new ones wake.
        if (gm == null || hud == null || vm == null || gm.IsDestroyed || hud.IsDestroyed || vm.IsDestroyed) return stage;
        if (hud.objectiveDialog.ActiveSelf) hud.HideObjectiveDialog();
        switch (stage)
        {
            case 0:
                if (hud.loadingScreenDialog.ActiveSelf || gm.currentVehicleGO == null) return 0;
                var pick = gm.currentLevelGO!.Transform.GetChild(1).GetChild(0);
                gm.currentVehicleGO.GetComponent<CarController>()!.Teleport(pick.Position, pick.EulerAngles.Y);
                return 1;
            case 1:
                return vm.cutScene != null ? 2 : 1;
            case 2:
                if (!vm.isCustomerInTaxi) return 2;
                // From here an AI driver takes the taxi round the blocks, the police car after it.
                var taxi = gm.currentVehicleGO!;
                var car = taxi.GetComponent<CarController>()!;
                car.IsPlayerControlled = false;
                var ai = taxi.AddComponent<AIDriver>();
                ai.SetRoute(vm.otherVehicleGO!.GetComponent<AIDriver>()!.Route);
                ai.CruiseSpeedKmh = 55f;
                TrafficCount = Scene.Current!.FindObjectsOfType<Aerocab.Game.Traffic.TrafficCarController>().Count;
                var off = Environment.GetEnvironmentVariable("BENCH_OFF") ?? "";
                if (off.Contains("map")) gm.MinimapObj!.SetActive(false);
                if (off.Contains("traffic")) Scene.Current.Find("Traffic")!.SetActive(false);
                if (off.Contains("hud")) hud.GameObject.SetActive(false);
                return 3;
            default:
                return 3;
        }
    }
}
