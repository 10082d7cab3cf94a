/*
 * Times HeadlessHost.Step over a scene whose components do almost nothing, so the result is mainly
 * the engine's cost of running them. The three component types each override a different callback,
 * which spreads the load over Update, FixedUpdate and LateUpdate. Setup builds the scene and Frame
 * then steps that same host again and again.
 */
using Aerocab.Engine;
using BenchmarkDotNet.Attributes;

namespace Aerocab.Bench;

/// <summary>Engine overhead of one headless frame: 1,000 active objects with 3 components each.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private HeadlessHost? host;

    private sealed class Counter : Behaviour
    {
        public int N;

        protected internal override void Update() => N++;
    }

    private sealed class Mover : Behaviour
    {
        protected internal override void FixedUpdate() => Transform.LocalPosition += System.Numerics.Vector3.UnitX * 0.001f;
    }

    private sealed class Late : Behaviour
    {
        public int N;

        protected internal override void LateUpdate() => N++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost();
        host.Load(_ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<Counter>();
                go.AddComponent<Mover>();
                go.AddComponent<Late>();
            }
        });
        // Two seconds' worth of frames at 60 a second run untimed, so start-up work stays out of
        // the measurement.
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.Step();
}
