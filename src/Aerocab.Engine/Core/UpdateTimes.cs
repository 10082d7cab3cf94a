using System.Diagnostics;

namespace Aerocab.Engine;

/// <summary>
/// Where the frames' update time goes, for benchmarks: set <see cref="Scene.Times"/> and every
/// system step and every script's FixedUpdate, Update and LateUpdate is timed by kind (a clock
/// read before and after each call, so frames measured this way run a little slower).
/// </summary>
public sealed class UpdateTimes
{
    public enum Stage { FixedStep, FixedUpdate, AfterFixedSteps, Update, Sequences, LateUpdate, LateFrame }

    private readonly Dictionary<(Stage, Type), long> ticks = new();

    /// <summary>Frames timed so far (each scene update counts one).</summary>
    public int Frames { get; private set; }

    internal void CountFrame() => Frames++;

    internal void Add(Stage stage, Type kind, long since)
    {
        long took = Stopwatch.GetTimestamp() - since;
        ticks[(stage, kind)] = ticks.GetValueOrDefault((stage, kind)) + took;
    }

    /// <summary>The costliest kinds, microseconds per timed frame, largest first.</summary>
    public IEnumerable<(string Name, double Microseconds)> Costliest(int count) =>
        ticks.OrderByDescending(kv => kv.Value).Take(count)
             .Select(kv => ($"{kv.Key.Item1} {kv.Key.Item2.Name}", kv.Value * 1e6 / Stopwatch.Frequency / Math.Max(Frames, 1)));

    /// <summary>All of it, microseconds per timed frame.</summary>
    public double TotalMicroseconds => ticks.Values.Sum() * 1e6 / Stopwatch.Frequency / Math.Max(Frames, 1);
}
