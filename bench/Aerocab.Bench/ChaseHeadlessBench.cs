using System.Diagnostics;
using System.Runtime;
using Aerocab.Engine;
using Aerocab.Game.Gameplay;
using Aerocab.Scenes;
using Aerocab.Scenes.GamePlay;

namespace Aerocab.Bench;

/// <summary>
/// The chase on the headless host: game seconds per wall second once the chase runs, after a
/// warm-up, and the bytes allocated per frame. Arguments: [game seconds] [level];
/// BENCH_TRAFFIC=N puts N cars on the lanes; BENCH_UPDATE=1 times the update by kind of script and system.
/// The runtime starts counting calls to the methods it would optimise only once it has compiled
/// nothing new for a while, and the chase keeps reaching new code now and then: on a busy machine
/// (or one processor) its hot code could still be unoptimised when the timing starts. So the mode
/// runs itself again with that wait off (BENCH_TIERING=default keeps the runtime's own setting),
/// and warms up on a chase of its own until the compiler has been idle for half a second; the
/// timed chase then starts afresh, so every run times the same stretch of it.
/// </summary>
public sealed class ChaseHeadlessBench : IBenchMode
{
    public string Name => "chase-headless";

    private const string NoCountingDelay = "DOTNET_TC_CallCountingDelayMs";

    public int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable(NoCountingDelay) == null && Environment.GetEnvironmentVariable("BENCH_TIERING") != "default")
            return RunAgainWithoutCountingDelay(args);
        int seconds = BenchArgs.Int(args, 0, 60);
        int level = BenchArgs.Int(args, 1, 3);
        Log.ToStandardError = false;
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_TRAFFIC"), out int cars)) GamePlayTraffic.Count = cars;
        // A first chase warms the runtime up: played for wall time, for the runtime to finish
        // compiling the hot code's optimised tier in the background (a frame count alone would time
        // the compiler as well), then until the compiler has had nothing to do for half a second.
        // The timed chase is a second one from its start, so every run times the same frames.
        double warmSeconds;
        using (var first = StartChase(level))
        {
            if (first == null) return 1;
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 3.0) first.Step(60);
            long seen = JitInfo.GetCompiledMethodCount();
            var quiet = Stopwatch.StartNew();
            while (quiet.Elapsed.TotalSeconds < 0.5 && warm.Elapsed.TotalSeconds < 60.0)
            {
                first.Step(60);
                long now = JitInfo.GetCompiledMethodCount();
                if (now != seen) quiet.Restart();
                seen = now;
            }
            warmSeconds = warm.Elapsed.TotalSeconds;
        }
        using var host = StartChase(level);
        if (host == null) return 1;
        host.Step(600);
        ulong digest = Digest(host.Scene!);   // ten seconds into the chase: the same frames in every run
        // Two minutes more before the timing, the same in every run: the HUD's and the physics'
        // lists and caches have grown to what the chase needs by then.
        host.Step(2 * 60 * 60);
        // What the second load made hot is compiled in the background: let it finish, frames untouched.
        var idle = Stopwatch.StartNew();
        long last = -1;
        while (JitInfo.GetCompiledMethodCount() is var count && count != last && idle.Elapsed.TotalSeconds < 10.0)
        {
            last = count;
            Thread.Sleep(300);
        }

        int frames = seconds * 60, blocks = Math.Max(1, seconds / 5);
        var speeds = new List<double>();
        var perFrame = new List<double>();
        GC.Collect();
        long compiled = JitInfo.GetCompiledMethodCount();
        double wall = 0;
        if (Environment.GetEnvironmentVariable("BENCH_UPDATE") == "1") Scene.Times = new UpdateTimes();
        for (int b = 0; b < blocks; b++)
        {
            int n = frames / blocks;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(n);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            wall += sw.Elapsed.TotalSeconds;
            speeds.Add(n * host.FrameTime / sw.Elapsed.TotalSeconds);
            perFrame.Add(bytes / (double)n);
        }
        speeds.Sort();
        perFrame.Sort();
        bool chasing = VehicleManagerController.instance?.isCustomerInTaxi == true;
        Console.WriteLine($"chase level {level} headless: {Chase.TrafficCount} traffic cars, {seconds} s of play in {wall:0.000} s wall{(chasing ? "" : " (the chase ended early)")}");
        Console.WriteLine($"game seconds per wall second: median {speeds[speeds.Count / 2]:0}x  (blocks of {seconds / blocks} s: {speeds[0]:0}-{speeds[^1]:0}x)");
        Console.WriteLine($"{wall / frames * 1000:0.000} ms per frame, allocated per frame: median {perFrame[perFrame.Count / 2]:0} B, max {perFrame[^1]:0} B");
        Console.WriteLine($"warm-up chase {warmSeconds:0.0} s wall; {JitInfo.GetCompiledMethodCount() - compiled} methods compiled while timed");
        Console.WriteLine($"state digest {digest:x16} (every live object's place ten seconds into the chase: equal digests, equal simulations)");
        if (Scene.Times is { } times) ChaseCompareBench.PrintUpdateTimes(times);
        return 0;
    }

    /// <summary>A fresh host with the level loaded and played up to the chase; null (and a line said) when it never starts.</summary>
    private static HeadlessHost? StartChase(int level)
    {
        var host = new HeadlessHost();
        Chase.Prepare(level);
        SceneList.Register();
        host.Load(GamePlayScene.Name);
        int stage = 0;
        if (host.StepUntil(() => (stage = Chase.Drive(stage)) == 3, 60 * 120)) return host;
        Console.Error.WriteLine("the chase never started");
        host.Dispose();
        return null;
    }

    private int RunAgainWithoutCountingDelay(string[] args)
    {
        string self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ChaseHeadlessBench).Assembly.Location);
        psi.ArgumentList.Add(Name);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[NoCountingDelay] = "0";
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>A hash of where the object of every live component stands and faces, to compare two builds' runs.</summary>
    private static ulong Digest(Scene scene)
    {
        ulong h = 14695981039346656037UL;
        foreach (var c in scene.FindObjectsOfType<Component>())
        {
            var t = c.Transform;
            var p = t.Position;
            var q = t.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        }
        return h;
    }
}
