using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Hud;
using Aerocab.Scenes;
using BenchmarkDotNet.Attributes;

namespace Aerocab.Bench;

/// <summary>
/// The gameplay HUD: building it into a scene (its pictures already made, as on every load
/// after the first), and one headless frame with the timer and the fuel gauge counting down.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    private HeadlessHost? host;

    private static void Buses()
    {
        var buses = new GameObject("Delegates");
        buses.AddComponent<GameDelegates>();
        buses.AddComponent<LevelDelegates>();
        buses.AddComponent<VehicleDelegates>();
        buses.AddComponent<SoundDelegate>();
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(0.02f);
        host.Load(s =>
        {
            Buses();
            GamePlayHud.Build(s, new HudLinks());
        });
        host.Step();
        var game = GameDelegates.Instance;
        game.ShowTimer!(1e9f);
        game.InitTimer!();
        game.ShowFuelBar!(1e9f);
        game.InitFuelBar!();
        GPUIController.gPUI!.HideObjectiveDialog();
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void FrameWithCountdowns() => host!.Step();

    [Benchmark]
    public GPUIController Build()
    {
        var scene = new Scene("HudBuild");
        using (Scene.Enter(scene))
            return GamePlayHud.Build(scene, new HudLinks());
    }
}
