using System.Diagnostics;
using Aerocab.Engine;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// `hud-first-build`: the first build of the gameplay HUD in a fresh process, pictures included
/// (later loads reuse them), then the median of further builds. Part of the scene's load budget.
/// </summary>
public sealed class HudFirstBuildMode : IBenchMode
{
    public string Name => "hud-first-build";

    public int Run(string[] args)
    {
        Log.ToStandardError = false;
        var sw = Stopwatch.StartNew();
        Build();
        double first = sw.Elapsed.TotalMilliseconds;
        var later = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            sw.Restart();
            Build();
            later.Add(sw.Elapsed.TotalMilliseconds);
        }
        later.Sort();
        Console.WriteLine($"HUD first build {first:0.0} ms (pictures made), later builds median {later[later.Count / 2]:0.00} ms");
        return 0;
    }

    private static void Build()
    {
        var scene = new Scene("HudBuild");
        using (Scene.Enter(scene))
            GamePlayHud.Build(scene, new HudLinks());
    }
}
