using System.Diagnostics;
using Aerocab.Engine;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// The demo city's frames without a window: updates, culling and the rest of the engine's frame,
/// which is what the window adds on top of drawing. Arguments: [frames].
/// </summary>
public sealed class CityUpdateBench : IBenchMode
{
    public string Name => "city-update";

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, 0, 2000);
        Log.ToStandardError = false;
        using var host = new HeadlessHost();
        host.Load(DemoCityScene.Build, DemoCityScene.Name);
        host.Step(120);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"headless demo city frame: median {times[frames / 2]:0.000} ms, p90 {times[(int)(frames * 0.9)]:0.000} ms over {frames} frames");
        return 0;
    }
}
