using System.Diagnostics;
using Aerocab.City;
using Aerocab.Engine;
using Aerocab.Scenes;
using Aerocab.Scenes.Looks;

namespace Aerocab.Bench;

/// <summary>
/// What the street life costs the running chase (run under xvfb-run): the criminal level's chase as
/// in "gameplay", with the shadows, the car lamps and the walkers switched off and on every 24
/// frames in the same run, so a busy machine weighs on both halves alike. LOOKS_CITY=plain builds
/// the city without its details (street furniture, roof clutter, doors, zebras, parked cars), to
/// compare two runs for those; LOOKS_PART=marks, lamps, walkers, pools or sway switches only that one (pools: the
/// street lamps' pools, lit for the run whatever the level's light; sway: the trees' sway). Arguments: [frames] [level].
/// </summary>
public sealed class LooksCostMode : IBenchMode
{
    public string Name => "looks-cost";

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, 0, 960);
        int level = BenchArgs.Int(args, 1, 3);
        if (BenchArgs.NoDisplay()) return 2;
        Log.ToStandardError = false;
        Prefs.Use(new PrefsStore(null));
        Chase.Prepare(level);
        bool detailed = Environment.GetEnvironmentVariable("LOOKS_CITY") != "plain";
        CityBuilder.Details = detailed;
        if (Environment.GetEnvironmentVariable("LOOKS_PART") == "pools") LampPools.GlowOverride = 0.5f;
        var clock = Stopwatch.StartNew();
        double last = 0;
        var on = new List<double>();
        var off = new List<double>();
        int stage = 0, frame = 0, chased = 0, draws = 0;
        bool lifeOn = true;
        var options = new WindowOptions
        {
            Width = 1280, Height = 720, TargetFps = 0, Frames = 3000 + frames,
            FrameTimer = _ =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (stage == 3)
                {
                    // The first two frames after a switch settle the buffers; they count for neither.
                    if (chased % 24 >= 2) (lifeOn ? on : off).Add(now - last);
                    if (lifeOn) draws = WindowHost.LastDrawCalls;
                    chased++;
                    if (chased % 24 == 0) Switch(lifeOn = !lifeOn);
                }
                last = now;
                frame++;
                stage = Chase.Drive(stage);
                if (chased >= frames || (frame > 3000 && stage < 3)) Application.Quit();
            },
        };
        int code = WindowHost.Run(options, () =>
        {
            SceneList.Register();
            SceneManager.LoadSceneNow(GamePlayScene.Name);
        });
        CityBuilder.Details = true;
        LampPools.GlowOverride = null;
        if (code != 0) return code;
        if (on.Count == 0 || off.Count == 0)
        {
            Console.Error.WriteLine("the chase never started");
            return 1;
        }
        double mOn = Median(on), mOff = Median(off);
        Console.WriteLine($"looks level {level} at 1280x720, city {(detailed ? "detailed" : "plain")}: {on.Count + off.Count} chase frames, {draws} draw calls with the street life");
        Console.WriteLine($"chase frame median with shadows, lamps and walkers {mOn:0.00} ms, without {mOff:0.00} ms: {mOn - mOff:+0.00;-0.00} ms");
        Console.WriteLine($"chase frame median over both halves {Median(on.Concat(off).ToList()):0.00} ms");
        return 0;
    }

    /// <summary>LOOKS_PART=marks, lamps or walkers switches that one alone.</summary>
    private static void Switch(bool active)
    {
        var scene = Scene.Current;
        if (scene == null) return;
        string part = Environment.GetEnvironmentVariable("LOOKS_PART") ?? "";
        if (part is "" or "marks") scene.FindObjectOfType<GroundMarks>(includeInactive: true)?.GameObject.SetActive(active);
        if (part is "" or "lamps") scene.FindObjectOfType<LampBatch>(includeInactive: true)?.GameObject.SetActive(active);
        if (part is "" or "walkers") scene.FindObjectOfType<Pedestrians>(includeInactive: true)?.GameObject.SetActive(active);
        if (part is "sway")
            foreach (var r in scene.FindObjectsOfType<MeshRenderer>())
                if (r.GameObject.Layer == CityBuilder.DetailLayer && r.GameObject.Name.StartsWith("City Chunk", StringComparison.Ordinal)) r.Sway = active ? CityBuilder.TreeSway : 0f;
        if (part is "pools") scene.AllObjects.FirstOrDefault(o => o.Name == "Lamp Pools")?.SetActive(active);
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
