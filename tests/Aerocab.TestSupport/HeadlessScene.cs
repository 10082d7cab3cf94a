using Aerocab.Engine;

namespace Aerocab.TestSupport;

/// <summary>
/// A headless engine with a fixture scene built in it and its log captured: the usual start of
/// a behaviour test. Disposing unloads the scene and stops the capture.
/// </summary>
public sealed class HeadlessScene : IDisposable
{
    public HeadlessScene(Action<Scene> build, float frameTime = 1f / 60f, bool withBuses = false)
    {
        Log = new LogCapture();
        Host = new HeadlessHost(frameTime);
        Scene = Host.Load(scene =>
        {
            if (withBuses) Buses.Build();
            build(scene);
        });
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public LogCapture Log { get; }

    public ScriptedInput Input => Host.Input;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000) => Host.StepUntil(condition, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
