/*
 * Measures what the motorbike costs, headless in fixed 0.02 s steps and as whole frames in a
 * window. BikeBenchScene.Build makes the street and the bike and hands back the host, the bike's
 * physics step as a delegate, and the physics world. The BenchmarkDotNet class and the
 * step-by-step mode both drive that delegate through TimedStep, after a world step when the whole
 * is measured. The window mode loads a registered scene instead and collects its times in the
 * frame timer. The built bike is kept in a static field for Rewind, so Build has to run first.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Aerocab.Scenes;
using BenchmarkDotNet.Attributes;

namespace Aerocab.Bench;

/// <summary>
/// The motorbike's own physics step (gearbox, engine, wheels, boost, surface effects) on a
/// flat street while it accelerates, and the whole fixed step with the physics world.
/// </summary>
[MemoryDiagnoser]
public class BikePhysicsStepBench
{
    private HeadlessHost? host;
    private Action? bikeStep;
    private PhysicsWorld? world;

    [GlobalSetup]
    public void Setup() => (host, bikeStep, world) = BikeBenchScene.Build();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>
    /// The world stands still between these calls, so the figure holds the controller's work alone.
    /// </summary>
    [Benchmark]
    public void BikeStep() => BikeBenchScene.TimedStep(bikeStep!);

    [Benchmark]
    public void WorldAndBikeStep()
    {
        world!.FixedStep(0.02f);
        BikeBenchScene.TimedStep(bikeStep!);
    }
}

/// <summary>Step by step: `dotnet run -c Release --project bench/Aerocab.Bench -- bike-step [steps]`.</summary>
public sealed class BikeStepMode : IBenchMode
{
    public string Name => "bike-step";

    public int Run(string[] args)
    {
        // A missing or unreadable argument gives 5000 steps.
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5000;
        var (host, bikeStep, world) = BikeBenchScene.Build();
        using var scope = host;
        // 500 untimed steps, 10 s of riding, so the timed ones start with compiled code and a
        // moving bike.
        for (int i = 0; i < 500; i++)
        {
            world.FixedStep(0.02f);
            BikeBenchScene.TimedStep(bikeStep);
        }
        // Both arrays are made before the allocation mark, which keeps them out of the bytes per
        // step.
        var bike = new double[steps];
        var whole = new double[steps];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            // Three stamps split one step: t1 to t2 is the bike, t0 to t2 the world and the bike
            // together.
            long t0 = Stopwatch.GetTimestamp();
            world.FixedStep(0.02f);
            long t1 = Stopwatch.GetTimestamp();
            BikeBenchScene.TimedStep(bikeStep);
            long t2 = Stopwatch.GetTimestamp();
            bike[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            whole[i] = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
            // After every 1500 steps, so at i = 1499, 2999 and 4499 of 5000. With the warm-up the
            // longest run is 2000 steps, or 40 s, on 10000 units of street ahead. It comes after
            // t2, so the rewind is in no step's time.
            if (i % 1500 == 1499) BikeBenchScene.Rewind(host);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(bike);
        Array.Sort(whole);
        Console.WriteLine($"bike physics step, {steps} steps of 0.02 s riding a flat street:");
        // The arrays are sorted by now, so an index is a rank: of 5000 steps, 2500 is the median
        // and 4750 the p95.
        Console.WriteLine($"  bike controller  median {bike[steps / 2]:F4} ms, p95 {bike[(int)(steps * 0.95)]:F4} ms, max {bike[^1]:F4} ms");
        Console.WriteLine($"  world + bike     median {whole[steps / 2]:F4} ms, p95 {whole[(int)(steps * 0.95)]:F4} ms");
        Console.WriteLine($"  allocated {allocated / (double)steps:F0} bytes per step");
        return 0;
    }
}

/// <summary>Whole frames of the bike ride in a real window (under xvfb-run): `-- bike-ride [frames] [width] [height] [scene]`.</summary>
public sealed class BikeRideFrameMode : IBenchMode
{
    public string Name => "bike-ride";

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, 0, 900);
        int width = BenchArgs.Int(args, 1, 1280);
        int height = BenchArgs.Int(args, 2, 720);
        string sceneName = args.Length > 3 ? args[3] : BikeRideScene.Name;
        const int warmup = 120;
        if (BenchArgs.NoDisplay()) return 2;
        Log.ToStandardError = false;
        Prefs.Use(new PrefsStore(null));
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        BikeControl? bike = null;
        int drawCalls = 0;
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            Frames = warmup + frames,
            TargetFps = 0,
            FrameTimer = _ =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                // The time since the previous call is one whole frame. The first entry also holds
                // opening the window and loading the scene.
                times.Add(now - last);
                last = now;
                drawCalls = WindowHost.LastDrawCalls;
                // Ride down the street at a town pace, as a player would.
                if (bike != null)
                {
                    bike.controlMode = BikeControl.ControlMode.touch;
                    // Full throttle below 50 and none from there on holds the speed near 50.
                    bike.accelFwd = bike.speed < 50f ? 1f : 0f;
                }
            },
        };
        int code = WindowHost.Run(options, () =>
        {
            SceneList.Register();
            SceneManager.LoadSceneNow(sceneName);
            bike = Scene.Current!.FindObjectOfType<BikeControl>();
            // No one holds the on-screen pedals here; the loop above rides instead.
            var pedals = Scene.Current!.FindObjectOfType<BikeTouchControls>();
            if (pedals != null) pedals.Enabled = false;
        });
        if (code != 0) return code;
        // One entry more than the warm-up is dropped, as the first is no real frame time.
        var measured = times.Skip(warmup + 1).OrderBy(t => t).ToList();
        double median = measured[measured.Count / 2];
        Console.WriteLine($"{sceneName} {width}x{height}, {measured.Count} frames after {warmup} warm-up, {drawCalls} draw calls per frame, bike at speed {bike?.speed:0}");
        Console.WriteLine($"  frame median {median:0.00} ms (p90 {measured[(int)(measured.Count * 0.9)]:0.00} ms, {1000 / median:0} fps)");
        return 0;
    }
}

internal static class BikeBenchScene
{
    /// <summary>
    /// The lookup finds a non-public instance method only. If FixedUpdate is renamed or made public
    /// this is null, and Build fails when it makes the delegate.
    /// </summary>
    private static readonly MethodInfo FixedUpdate = typeof(BikeControl).GetMethod("FixedUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static BikeControl? bike;

    public static (HeadlessHost, Action, PhysicsWorld) Build()
    {
        Log.ToStandardError = false;
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Load(_ =>
        {
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            var ground = new GameObject("Street") { Tag = "street" };
            // The box is 1 high and centred at -0.5, which puts the street's surface at y = 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 20000f);
            bike = MotorbikeBuilder.Build(new Vector3(0f, MotorbikeBuilder.RootHeight, 0f));
            bike.activeControl = true;
            bike.controlMode = BikeControl.ControlMode.touch;
            bike.accelFwd = 1f;
        });
        host.Step(5);
        var world = host.Scene!.TryGetSystem<PhysicsWorld>()!;
        // Bound to this one bike, and called without the cost of a reflection call in the timings.
        var step = FixedUpdate.CreateDelegate<Action>(bike!);
        return (host, step, world);
    }

    /// <summary>The bike's step runs inside a fixed step, as the engine calls it.</summary>
    public static void TimedStep(Action step)
    {
        // Cleared even if the step throws. It ends as false whatever it was before, so call this
        // outside a running fixed step.
        Time.inFixedStep = true;
        try { step(); }
        finally { Time.inFixedStep = false; }
    }

    /// <summary>Back to the start of the street before the bike runs off its end.</summary>
    public static void Rewind(HeadlessHost host)
    {
        // Moves the bike of the latest Build, so pass that Build's host. Only the position is set
        // here, then one frame runs.
        bike!.Transform.Position = new Vector3(0f, MotorbikeBuilder.RootHeight, 0f);
        host.Step();
    }
}
