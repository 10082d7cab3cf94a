using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Aerocab.Scenes;

namespace Aerocab.Game.Tests.Bike;

/// <summary>A flat street with a grass and a dirt patch, and the motorbike on it.</summary>
internal sealed class BikeFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public BikeControl Bike = null!;
    public readonly List<string> Errors = new();

    public BikeFixture(Action<BikeControl>? tune = null, bool ridden = true, Action<Scene>? extra = null)
    {
        Log.ToStandardError = false;
        Log.Listeners += OnLog;
        Host = new HeadlessHost(1f / 60f);
        Host.Load(scene =>
        {
            Ground("Street", "street", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
            Ground("Grass", "grass", new Vector3(0f, -0.49f, 300f), new Vector3(40f, 1f, 100f));
            Ground("Dirt", "dirt", new Vector3(0f, -0.49f, -300f), new Vector3(40f, 1f, 100f));
            Bike = MotorbikeBuilder.Build(new Vector3(0f, MotorbikeBuilder.RootHeight, 0f));
            Bike.activeControl = ridden;
            tune?.Invoke(Bike);
            extra?.Invoke(scene);
        });
    }

    public static GameObject Ground(string name, string tag, Vector3 centre, Vector3 size)
    {
        var g = new GameObject(name) { Tag = tag };
        g.Transform.Position = centre;
        g.AddComponent<BoxCollider>().Size = size;
        return g;
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Errors.Add(text);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Hold(KeyCode k) => Host.Input.Hold(k);

    public void Release(KeyCode k) => Host.Input.Release(k);

    public void Dispose()
    {
        Host.Dispose();
        Log.Listeners -= OnLog;
    }
}
