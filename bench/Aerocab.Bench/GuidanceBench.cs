using System.Diagnostics;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Hud;
using Aerocab.Kits;
using Aerocab.Levels;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// What the guidance costs, headless: (1) planning a route afresh across the whole city, from
/// every level's spawn to every corner and every other level's zones; (2) the guidance's work in
/// a chase frame (the guide with its route, the pointer, the map line and road ribbon, the
/// speedometer, the chase countdowns and hit count, the hint line), on the spy level followed by the autopilot,
/// timed on its own each frame. Prints median, 99th percentile and worst, in milliseconds. A
/// single frame of some 25 ms shows up once, at the same frame each run, wherever the runtime
/// recompiles the hot code (it goes with DOTNET_TieredCompilation=0): the part it falls in is printed.
/// Arguments: [chase frames].
/// </summary>
public sealed class GuidanceBench : IBenchMode
{
    public string Name => "guidance";

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, 0, 3000);
        Log.ToStandardError = false;
        using var host = new HeadlessHost();
        SceneList.Register();
        if (SceneManager.IndexOf("MainMenu") < 0) SceneManager.Register("MainMenu", _ => { });
        Prefs.SetInt(PrefKeys.CurrentLevel, 5);
        Prefs.SetInt(PrefKeys.CurrentTaxi, 1);
        Prefs.SetInt(PrefKeys.TutorialOn, 1);
        host.Load(GamePlayScene.Name);
        host.Step();
        var guide = ObjectiveGuide.Current!;
        var graph = guide.Graph!;

        // (1) Route planning.
        var planner = new RoutePlanner(graph);
        var route = new List<Vector3>();
        var ends = new List<Vector3>();
        foreach (var level in GameLevels.All)
        {
            ends.Add(new Vector3(level.Spawn.X, 0, level.Spawn.Y));
            ends.Add(new Vector3(level.PickUp.X, 0, level.PickUp.Y));
            ends.Add(new Vector3(level.DropOff.X, 0, level.DropOff.Y));
        }
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < graph.NodeCount; i++)
        {
            lo = Vector3.Min(lo, graph[i]);
            hi = Vector3.Max(hi, graph[i]);
        }
        ends.Add(new Vector3(lo.X, 0, lo.Z));
        ends.Add(new Vector3(hi.X, 0, hi.Z));
        ends.Add(new Vector3(lo.X, 0, hi.Z));
        ends.Add(new Vector3(hi.X, 0, lo.Z));
        var plans = new List<double>();
        for (int round = 0; round < 3; round++)
            foreach (var a in ends)
                foreach (var b in ends)
                {
                    if (a == b) continue;
                    long t0 = Stopwatch.GetTimestamp();
                    planner.Plan(a, b, route, Vector3.UnitZ);
                    plans.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
        plans.RemoveRange(0, plans.Count / 3); // the first round warms up
        Console.WriteLine($"route plan ({graph.NodeCount} crossings, {plans.Count} plans across the city): " + Figures(plans));

        // (2) The chase: the autopilot follows the spy's car; the guidance runs by hand, timed.
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        if (!host.StepUntil(() => guide.Kind == ObjectiveKind.TargetCar, 60 * 60))
        {
            Console.Error.WriteLine("the chase never started");
            return 1;
        }
        var scene = Scene.Current!;
        var pointers = scene.FindObjectsOfType<ObjectivePointer>();
        var lines = scene.FindObjectsOfType<RouteLine>();
        var readouts = scene.FindObjectsOfType<SpeedReadout>();
        var hits = scene.FindObjectsOfType<HitCounter>(includeInactive: true);
        var countdowns = scene.FindObjectsOfType<WarningCountdown>(includeInactive: true);
        var hints = scene.FindObjectsOfType<GuidanceHint>();
        guide.Enabled = false;
        foreach (var c in hints) c.Enabled = false;
        foreach (var c in pointers) c.Enabled = false;
        foreach (var c in lines) c.Enabled = false;
        foreach (var c in readouts) c.Enabled = false;
        foreach (var c in hits) c.Enabled = false;
        foreach (var c in countdowns) c.Enabled = false;
        var frame = new List<double>();
        int replans = 0, collected = 0, worstAt = -1;
        long allocated = 0;
        double worstMs = 0;
        bool worstChanged = false;
        string worstParts = "";
        for (int f = 0; f < frames && pilot.Outcome == AutopilotOutcome.Playing; f++)
        {
            host.Step();
            int version = guide.RouteVersion;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            long t0 = Stopwatch.GetTimestamp();
            guide.Tick(host.FrameTime);
            long t1 = Stopwatch.GetTimestamp();
            foreach (var c in pointers) c.Tick();
            long t2 = Stopwatch.GetTimestamp();
            foreach (var c in lines) c.Tick();
            long t3 = Stopwatch.GetTimestamp();
            foreach (var c in readouts) c.Tick();
            foreach (var c in hits) if (c.GameObject.ActiveInHierarchy) c.Tick();
            long t4 = Stopwatch.GetTimestamp();
            foreach (var c in countdowns) if (c.GameObject.ActiveInHierarchy) c.Tick();
            foreach (var c in hints) c.Tick();
            long t5 = Stopwatch.GetTimestamp();
            double took = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frame.Add(took);
            if (f >= 60) allocated += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            if (GC.CollectionCount(0) != gc0) collected++;
            if (took > worstMs)
            {
                worstMs = took;
                worstAt = f;
                worstChanged = guide.RouteVersion != version;
                worstParts = $"guide {Ms(t1 - t0):0.000}, pointer {Ms(t2 - t1):0.000}, route line {Ms(t3 - t2):0.000}, gauges {Ms(t4 - t3):0.000}, countdowns and hint {Ms(t5 - t4):0.000} ms";
            }
            if (guide.RouteVersion != version) replans++;
        }
        int warm = Math.Min(60, frame.Count / 10); // first frames: the code is still being compiled, the line's pool filled
        double first = frame.Take(warm).DefaultIfEmpty(0).Max();
        frame.RemoveRange(0, warm);
        Console.WriteLine($"guidance per chase frame (worst of the first {warm}: {first:0.000} ms)");
        Console.WriteLine($"guidance per chase frame ({frame.Count} frames, {replans} with a route change, ended {pilot.Phase}): " + Figures(frame));
        Console.WriteLine($"guidance allocated {allocated} bytes over the steady frames; a collection fell in {collected} timed frames; the worst frame was {worstAt} (route changed: {worstChanged}; {worstParts})");
        return 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Figures(List<double> ms)
    {
        var s = ms.Order().ToArray();
        if (s.Length == 0) return "none";
        return $"median {s[s.Length / 2]:0.000} ms, 99% {s[(int)(s.Length * 0.99)]:0.000} ms, 99.9% {s[(int)(s.Length * 0.999)]:0.000} ms, worst {s[^1]:0.000} ms";
    }
}
