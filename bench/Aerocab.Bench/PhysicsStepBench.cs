/*
 * Times one fixed step of a car-filled physics world and reports what it allocates.
 * BenchmarkDotNet drives the step through setup and cleanup, while the command-line mode runs its
 * own loop to get percentiles and bytes per step. Both take their host and world from the same
 * builder, so they measure the same layout. The world is never reset between steps: each one
 * carries on from where the last left the cars, and the host must stay undisposed until the last
 * one.
 */
using System.Diagnostics;
using System.Numerics;
using Aerocab.Engine;
using BenchmarkDotNet.Attributes;

namespace Aerocab.Bench;

/// <summary>
/// One physics step of 0.02 s: 50 cars on four wheel colliders each, driving in circles over a
/// ground with 200 static boxes and 20 trigger volumes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private HeadlessHost? host;
    private PhysicsWorld? world;

    [GlobalSetup]
    public void Setup()
    {
        (host, world) = PhysicsStepScene.Build();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Step() => world!.FixedStep(0.02f);
}

/// <summary>The same scene timed step by step: `dotnet run -c Release --project bench/Aerocab.Bench -- physics-step [steps]`.</summary>
public sealed class PhysicsStepMode : IBenchMode
{
    public string Name => "physics-step";

    public int Run(string[] args)
    {
        // A missing or non-numeric count falls back to 3000; the averages and percentiles below
        // need at least one step.
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        var (host, world) = PhysicsStepScene.Build();
        using var scope = host;
        for (int i = 0; i < 200; i++) world.FixedStep(0.02f);   // warm up the JIT
        // Recognised only as the second argument, so a step count has to come before it.
        if (args.Length > 1 && args[1] == "jitter-only")
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            // Steps the solver directly, without the world's own FixedStep work; false keeps it on
            // this thread, the one whose allocations are counted.
            for (int i = 0; i < 500; i++) world.Jitter.Step(0.02f, false);
            long r0 = GC.GetAllocatedBytesForCurrentThread();
            // Starts 5 above the ground's top at y = 0 and reaches down to y = -5, so the ground
            // is within range.
            for (int i = 0; i < 1000; i++) Engine.Physics.Raycast(new Vector3(i % 100, 5f, 3f), -Vector3.UnitY, 10f);
            Console.WriteLine($"  one ray cast allocates {(GC.GetAllocatedBytesForCurrentThread() - r0) / 1000.0:F0} bytes");
            Console.WriteLine($"  solver alone allocates {(GC.GetAllocatedBytesForCurrentThread() - a0) / 500.0:F0} bytes per step");
        }
        var times = new double[steps];
        // Read after the times array is made, so that array is not counted; the variable holds the
        // starting total until the loop ends.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.FixedStep(0.02f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Sorting turns positions into percentiles: with 3000 steps the median is entry 1500 and
        // p95 entry 2850.
        Array.Sort(times);
        Console.WriteLine($"physics step (50 cars x 4 wheels, 200 boxes, 20 triggers), {steps} steps of 0.02 s:");
        Console.WriteLine($"  mean {times.Average():F3} ms, median {times[steps / 2]:F3} ms, p95 {times[(int)(steps * 0.95)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"  allocated {allocated / (double)steps:F0} bytes per step; awake bodies {PhysicsStepScene.Awake(world)}");
        return 0;
    }
}

internal static class PhysicsStepScene
{
    public static (HeadlessHost, PhysicsWorld) Build()
    {
        Log.ToStandardError = false;
        var host = new HeadlessHost(frameTime: 0.02f);
        // The fixed seed repeats the same box layout, which keeps runs comparable.
        var rng = new Random(7);
        host.Load(_ =>
        {
            var ground = new GameObject("Ground") { Tag = "street" };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(800f, 1f, 800f);
            for (int i = 0; i < 200; i++)
            {
                var b = new GameObject("Box" + i);
                b.Transform.Position = new Vector3(rng.Next(-300, 300), 1.5f, rng.Next(-300, 300));
                b.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 4f);
            }
            for (int i = 0; i < 20; i++)
            {
                var z = new GameObject("Zone" + i);
                z.Transform.Position = new Vector3(-200f + i * 20f, 1f, 0f);
                var c = z.AddComponent<BoxCollider>();
                c.Size = new Vector3(8f, 2f, 8f);
                c.IsTrigger = true;
                z.AddComponent<ZoneCounter>();
            }
            // Ten cars to a row, five rows: car 23 starts at x = -75, z = 0, in the row that
            // shares its line with the trigger zones.
            for (int i = 0; i < 50; i++)
                Car(new Vector3(-225f + (i % 10) * 50f, 0.3f, -100f + (i / 10) * 50f), i);
        });
        host.Step(50);   // settle on the wheels, start driving
        return (host, PhysicsWorld.Current!);
    }

    private static void Car(Vector3 at, int i)
    {
        var root = new GameObject("Car" + i) { Tag = "MyCar" };
        root.Transform.Position = at;
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 0.8f, 4.2f);
        body.Center = new Vector3(0f, 0.9f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        rb.CenterOfMass = new Vector3(0f, 0.4f, 0f);
        // The order matters below: wheels 0 and 1 (positive z) steer, 2 and 3 drive. Constant
        // torque and angle make the cars circle without a driver script.
        Vector3[] wheels = { new(-0.8f, 0.65f, 1.3f), new(0.8f, 0.65f, 1.3f), new(-0.8f, 0.65f, -1.3f), new(0.8f, 0.65f, -1.3f) };
        for (int w = 0; w < 4; w++)
        {
            var wc = root.AddChild("Wheel" + w, wheels[w]).AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.25f;
            wc.MotorTorque = w >= 2 ? 250f : 0f;
            wc.SteerAngle = w < 2 ? 12f : 0f;
        }
    }

    /// <summary>
    /// Sleeping cars cost the solver less, so a low count here helps explain a fast result.
    /// </summary>
    public static int Awake(PhysicsWorld world)
    {
        int n = 0;
        foreach (var b in world.Jitter.RigidBodies) if (b.IsActive && b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) n++;
        return n;
    }

    private sealed class ZoneCounter : Behaviour
    {
        public int Stays;

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }
}
