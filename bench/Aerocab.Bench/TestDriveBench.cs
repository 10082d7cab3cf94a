using System.Diagnostics;
using Aerocab.Engine;
using Aerocab.Kits;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// The whole city with 40 AI cars on lane loops, the chaser and the player's car (driven by an
/// AI driver so the view moves through town).
/// `testdrive headless [seconds]`: simulated seconds per wall second, and bytes allocated per frame.
/// `testdrive window [frames]` (a third argument changes the number of AI cars): median and 95th-percentile frame time at 1280x720 (run under xvfb-run).
/// </summary>
public sealed class TestDriveBench : IBenchMode
{
    public const int DefaultAiCars = 40;

    private static int AiCars = DefaultAiCars;

    public string Name => "testdrive";

    public int Run(string[] args)
    {
        Log.ToStandardError = false;
        string mode = args.Length > 0 ? args[0] : "headless";
        int count = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 0;
        if (args.Length > 2 && int.TryParse(args[2], out int cars)) AiCars = cars;
        if (mode == "city") return CityStats();
        if (mode == "empty") return Window(count > 0 ? count : 400, empty: true);
        return mode == "window" ? Window(count > 0 ? count : 900) : Headless(count > 0 ? count : 60);
    }

    private static void Build(Scene s)
    {
        var city = TestDriveScene.Build(s, AiCars);
        var car = s.Find("Player Car")!;
        var ai = car.AddComponent<AIDriver>();
        // Round nine blocks in the middle of town.
        ai.SetRoute(city.LoopAround(5, 3, 8, 6));
        ai.CruiseSpeedKmh = 50f;
    }

    private static int CityStats()
    {
        using var host = new HeadlessHost();
        var sw = Stopwatch.StartNew();
        var scene = host.Load(s => City.CityBuilder.Build(s), "City");
        sw.Stop();
        var rs = scene.FindObjectsOfType<MeshRenderer>();
        long tris = rs.Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));
        Console.WriteLine($"city: built in {sw.ElapsedMilliseconds} ms, {rs.Count} renderers, {tris} triangles, {DrivingWorld.Of(scene).BoxCount} solid boxes");
        return 0;
    }

    private static int Headless(int seconds)
    {
        using var host = new HeadlessHost();
        host.Load(Build, "TestDrive");
        // Warm up: starts and first plans, then wall time for the runtime to finish compiling the
        // hot code's optimised tier, which it does in the background on a timer. 900 frames pass
        // in a fraction of a second, so a count alone would time the compiler as well.
        var warm = Stopwatch.StartNew();
        host.Step(900);
        while (warm.Elapsed.TotalSeconds < 3.0) host.Step(60);
        int frames = seconds * 60;
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double wall = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"headless: {seconds} s of play ({frames} frames, {AiCars} AI cars + chaser + player) in {wall:0.000} s wall = {seconds / wall:0.0}x real time");
        Console.WriteLine($"headless: {wall / frames * 1000:0.000} ms per frame, {bytes / (double)frames:0} bytes allocated per frame");
        return 0;
    }

    /// <summary>With <paramref name="empty"/>, a scene of one camera: what the host and display cost on their own.</summary>
    private static int Window(int frames, bool empty = false)
    {
        var times = new List<double>(frames);
        int code = WindowHost.Run(new WindowOptions { Frames = frames, Width = 1280, Height = 720, FrameTimer = t => times.Add(t) },
            () => SceneManager.LoadBuilt("TestDrive", empty ? s => new GameObject("Camera").AddComponent<Camera>() : Build));
        if (times.Count < 120) return code == 0 ? 1 : code;
        var steady = times.Skip(60).OrderBy(t => t).ToList();
        double median = steady[steady.Count / 2] * 1000, p95 = steady[(int)(steady.Count * 0.95)] * 1000;
        Console.WriteLine($"window 1280x720: {steady.Count} frames after warm-up, median {median:0.00} ms, 95th percentile {p95:0.00} ms, draw calls {WindowHost.LastDrawCalls}");
        return code;
    }
}
