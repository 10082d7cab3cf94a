using System.Diagnostics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// The menu scene in a real window (run under xvfb-run): the time from the start of this process
/// to the end of the menu's first frame (built, started, input read, drawn), then the median
/// frame time while the carousel is browsed back and forth. Run it in a fresh process so the
/// start-up figure includes the runtime's own start. Arguments: [frames] [width] [height], then
/// any of "noui", "nocity", "notaxi" to leave that part out of the measured frames (to see where
/// the time goes).
/// </summary>
public sealed class MenuFrameBench : IBenchMode
{
    public string Name => "menu";

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, 0, 600);
        int width = BenchArgs.Int(args, 1, 1280);
        int height = BenchArgs.Int(args, 2, 720);
        const int warmup = 60;
        if (BenchArgs.NoDisplay()) return 2;
        Log.ToStandardError = false;
        // A returning player: no consent screen, no welcome panel, nothing due today.
        var prefs = new PrefsStore(null);
        Prefs.Use(prefs);
        foreach (var (k, v) in new[] { ("ConsentValue", 2), ("IsFirstTimeUser", 1), ("isFirstTime", 1), ("Claim", 1), ("MyCoins", 25000) })
            prefs.SetInt(k, v);
        var now = DateTime.Now;
        foreach (var (k, v) in new[] { ("olddateyear", now.Year), ("olddatemonth", now.Month), ("olddateday", now.Day), ("olddatehour", now.Hour), ("olddateminit", now.Minute), ("olddatesec", now.Second) })
            prefs.SetInt(k, v);

        DateTime processStart = Process.GetCurrentProcess().StartTime;
        double firstFrame = double.NaN;
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        VehicleSelectionController? selection = null;
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = warmup + frames,
            TargetFps = 0,
            FrameTimer = _ =>
            {
                frame++;
                double nowMs = clock.Elapsed.TotalMilliseconds;
                if (frame == 1) firstFrame = (DateTime.Now - processStart).TotalMilliseconds;
                else if (frame > warmup) times.Add(nowMs - last);
                last = nowMs;
                // Browse like a player: open the taxis, then a move every 40 frames.
                if (frame == 20) Scene.Current!.FindObjectOfType<MainMenuController>()!.PlayButtonClicked();
                if (frame == 21 && args.Contains("noui")) Scene.Current!.Find("Menu Canvas")!.SetActive(false);
                if (frame == 21 && args.Contains("nocity")) { Scene.Current!.Find("City Backdrop")!.SetActive(false); }
                if (frame == 21 && args.Contains("notaxi")) { Scene.Current!.Find("Taxi Carousel")!.SetActive(false); Scene.Current!.Find("Show Stand")!.SetActive(false); }
                if (frame > 20 && frame % 40 == 0)
                {
                    selection ??= Scene.Current!.FindObjectOfType<VehicleSelectionController>();
                    if (selection != null)
                    {
                        if ((frame / 160) % 2 == 0) selection.RightButtonClicked();
                        else selection.LeftButtonClicked();
                    }
                }
            },
        };
        SceneList.Register();
        double windowUp = 0, built = 0;
        int code = WindowHost.Run(options, () =>
        {
            windowUp = (DateTime.Now - processStart).TotalMilliseconds;
            var b = Stopwatch.StartNew();
            SceneManager.LoadSceneNow(MainMenuScene.Name);
            built = b.Elapsed.TotalMilliseconds;
        });
        if (code != 0) return code;
        var sorted = times.Order().ToList();
        double median = sorted[sorted.Count / 2], p90 = sorted[(int)(sorted.Count * 0.9)];
        Console.WriteLine($"menu {width}x{height}: process start to the end of the first menu frame {firstFrame:0} ms (window open at {windowUp:0} ms, scene built in {built:0} ms)");
        Console.WriteLine($"menu frame median {median:0.00} ms (p90 {p90:0.00} ms) over {times.Count} frames after {warmup} warm-up, {WindowHost.LastDrawCalls} draw calls");
        return 0;
    }
}
