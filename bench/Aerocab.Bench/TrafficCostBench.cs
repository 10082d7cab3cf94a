using Aerocab.Engine;
using Aerocab.Scenes;
using Aerocab.Scenes.GamePlay;

namespace Aerocab.Bench;

/// <summary>
/// What a crowded city costs the running chase (run under xvfb-run): the criminal level is loaded
/// with many traffic cars (256 unless BENCH_TRAFFIC says otherwise), and once the chase runs,
/// blocks of 60 frames alternate between all of them and an evenly spread eighth of them (32 of
/// 256), the rest switched off. Both halves share the window, the camera's path and whatever else
/// the machine is doing. Prints the median frame of each, their ratio, the ratio's range round by
/// round, the draw calls and triangles of the last frame of each, and the processor time the
/// frames took (all threads, and the game's own). Arguments: [rounds] [level] [width] [height];
/// RENDER_SCALE=0.5 draws the 3D at that scale; LOOKS_CITY=plain builds the city without its
/// details; BENCH_DUMP=1 lists what each camera drew.
/// </summary>
public sealed class TrafficCostBench : IBenchMode
{
    private const int Block = 60;
    // Frames left out after each switch: the cars switched on register again.
    private const int Settle = 4;
    private const int WarmupFrames = 120;

    public string Name => "traffic";

    public int Run(string[] args)
    {
        int rounds = BenchArgs.Int(args, 0, 10);
        int level = BenchArgs.Int(args, 1, 3);
        int width = BenchArgs.Int(args, 2, 1280);
        int height = BenchArgs.Int(args, 3, 720);
        if (BenchArgs.NoDisplay()) return 2;
        int many = int.TryParse(Environment.GetEnvironmentVariable("BENCH_TRAFFIC"), out int n) ? n : 256;
        const int few = GamePlayTraffic.MinimumCars;
        Log.ToStandardError = false;
        Prefs.Use(new PrefsStore(null));
        Chase.Prepare(level);
        GamePlayTraffic.Count = many;
        if (Environment.GetEnvironmentVariable("LOOKS_CITY") == "plain") Aerocab.City.CityBuilder.Details = false;
        if (float.TryParse(Environment.GetEnvironmentVariable("RENDER_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out float scale))
            PlayerSettings.Current.RenderScale = scale;

        var fewTimes = new List<double>();
        var fewCpu = new List<(double Process, double Thread)>();
        var manyCpu = new List<(double Process, double Thread)>();
        (double Process, double Thread) cpuMark = default;
        var manyTimes = new List<double>();
        var ratios = new List<double>();
        var blockTimes = new List<double>();
        List<GameObject>? cars = null;
        int stage = 0, frame = 0, warm = 0, inBlock = 0, round = 0;
        bool allOn = true;
        int fewCount = 0, manyCount = 0;
        (int Draws, long Tris) fewLast = default, manyLast = default;
        double manyBlockMedian = 0;
        const int maxSetupFrames = 3000;
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = maxSetupFrames + WarmupFrames + rounds * 2 * (Block + Settle) + 10,
            TargetFps = 0,
            FixedFrameTime = 1f / 60f,
            FrameTimer = took =>
            {
                frame++;
                if (stage < 3)
                {
                    stage = Chase.Drive(stage);
                    if (frame > maxSetupFrames) Application.Quit();
                    return;
                }
                if (warm++ < WarmupFrames) return;
                if (cars == null)
                {
                    var root = Scene.Current!.Find("Traffic")!.Transform;
                    cars = new List<GameObject>();
                    for (int i = 0; i < root.ChildCount; i++) cars.Add(root.GetChild(i).GameObject);
                    manyCount = cars.Count;
                    int every = Math.Max(cars.Count / few, 1);
                    fewCount = (cars.Count + every - 1) / every;
                    inBlock = -Settle;
                    return;
                }
                if (inBlock++ < 0)
                {
                    if (inBlock == 0) cpuMark = (ProcessCpu(), ThreadCpu());
                    return;
                }
                double ms = took * 1000;
                blockTimes.Add(ms);
                (allOn ? manyTimes : fewTimes).Add(ms);
                if (inBlock < Block) return;
                // The block is over: note it and switch the other way.
                double median = Median(blockTimes);
                blockTimes.Clear();
                var cpu = ((ProcessCpu() - cpuMark.Process) / Block, (ThreadCpu() - cpuMark.Thread) / Block);
                (allOn ? manyCpu : fewCpu).Add(cpu);
                if (allOn)
                {
                    manyLast = (WindowHost.LastDrawCalls, WindowHost.LastTriangles);
                    manyBlockMedian = median;
                    if (round == 0 && Environment.GetEnvironmentVariable("BENCH_DUMP") == "1") Dump();
                }
                else
                {
                    fewLast = (WindowHost.LastDrawCalls, WindowHost.LastTriangles);
                    ratios.Add(manyBlockMedian / median);
                    if (++round >= rounds) Application.Quit();
                }
                allOn = !allOn;
                int step = Math.Max(cars.Count / few, 1);
                for (int i = 0; i < cars.Count; i++)
                    if (i % step != 0) cars[i].SetActive(allOn);
                inBlock = -Settle;
            },
        };
        int code = WindowHost.Run(options, () =>
        {
            SceneList.Register();
            SceneManager.LoadSceneNow(GamePlayScene.Name);
        });
        if (code != 0) return code;
        if (ratios.Count == 0)
        {
            Console.Error.WriteLine("the chase never started");
            return 1;
        }
        double mf = Median(fewTimes), mm = Median(manyTimes);
        ratios.Sort();
        Console.WriteLine($"traffic on level {level} at {width}x{height}: {manyCount} cars against {fewCount}, {ratios.Count} rounds of {Block} frames each side");
        Console.WriteLine($"{fewCount,4} cars  median {mf:0.00} ms ({1000 / mf:0} fps), {fewLast.Draws} draw calls, {fewLast.Tris} triangles");
        Console.WriteLine($"{manyCount,4} cars  median {mm:0.00} ms ({1000 / mm:0} fps), {manyLast.Draws} draw calls, {manyLast.Tris} triangles");
        Console.WriteLine($"ratio {manyCount} / {fewCount}: {mm / mf:0.000}  (rounds {ratios[0]:0.00}-{ratios[^1]:0.00})");
        // Work rather than waiting: what the frames cost in processor time, all threads and the game's own.
        double fp = Median(fewCpu.Select(c => c.Process).ToList()), mp = Median(manyCpu.Select(c => c.Process).ToList());
        double ft = Median(fewCpu.Select(c => c.Thread).ToList()), mt = Median(manyCpu.Select(c => c.Thread).ToList());
        Console.WriteLine($"processor time per frame: all threads {fp:0.0} / {mp:0.0} ms (ratio {mp / fp:0.000}), game thread {ft:0.0} / {mt:0.0} ms (ratio {mt / ft:0.000})");
        return 0;
    }

    /// <summary>What each camera drew in the last frame, by mesh: renderers and triangles.</summary>
    private static void Dump()
    {
        var sys = Scene.Current!.TryGetSystem<RenderSystem>()!;
        foreach (var cam in sys.Cameras)
        {
            var byMesh = new Dictionary<string, (int Count, long Tris)>();
            foreach (var r in cam.visible)
            {
                string key = r is MeshRenderer { Mesh: { } m } ? m.Name : r.GetType().Name;
                int cut = key.AsSpan().IndexOfAnyInRange('0', '9');
                if (cut > 0) key = key[..cut];
                long tris = r is MeshRenderer { Mesh: { } mm } ? (mm.DrawnTriangleCount >= 0 ? Math.Min(mm.DrawnTriangleCount, mm.TriangleCount) : mm.TriangleCount) : 0;
                byMesh.TryGetValue(key, out var e);
                byMesh[key] = (e.Count + 1, e.Tris + tris);
            }
            Console.WriteLine($"camera {cam.GameObject.Name}: {cam.visible.Count} renderers, {byMesh.Values.Sum(v => v.Tris)} triangles");
            foreach (var (k, v) in byMesh.OrderByDescending(kv => kv.Value.Tris))
                Console.WriteLine($"   {k,-28} {v.Count,5} {v.Tris,8}");
        }
    }

    private static double ProcessCpu()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>The calling thread's processor time in milliseconds (Linux; 0 elsewhere).</summary>
    private static double ThreadCpu()
    {
        try
        {
            string stat = File.ReadAllText("/proc/thread-self/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime, fields 14 and 15, in clock ticks of 10 ms.
            return (long.Parse(f[11]) + long.Parse(f[12])) * 10.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }
}
