namespace Aerocab.Engine;

/// <summary>
/// Runs scenes without a window, audio or real clock: every frame lasts the same fixed time and
/// input comes from a script. Deterministic; every behaviour test uses it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f, PrefsStore? prefs = null)
    {
        EngineLoop.ResetAll();
        FrameTime = frameTime;
        Prefs.Use(prefs ?? new PrefsStore(null));
        Input = new ScriptedInput(global::Aerocab.Engine.Input.Feed);
    }

    public float FrameTime { get; set; }

    public ScriptedInput Input { get; }

    public Scene? Scene => Scene.Current;

    /// <summary>Loads a scene of the scene list at once.</summary>
    public Scene Load(string sceneName) => SceneManager.LoadSceneNow(sceneName);

    /// <summary>Builds a fixture scene from a builder.</summary>
    public Scene Load(Action<Scene> build, string name = "Fixture") => SceneManager.LoadBuilt(name, build);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            EngineLoop.Frame(FrameTime);
    }

    /// <summary>Steps whole frames until at least this many real (host) seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Frame(FrameTime);
        }
        return condition();
    }

    public void Dispose()
    {
        SceneManager.UnloadCurrent();
        Prefs.Store.Flush();
    }
}
