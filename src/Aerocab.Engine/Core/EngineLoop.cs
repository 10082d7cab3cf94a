namespace Aerocab.Engine;

/// <summary>
/// One frame of the engine: input, zero or more fixed steps (physics, its callbacks, then
/// FixedUpdate), Update, timed sequences, LateUpdate, drawing, then the end of the frame
/// (destroys, a requested scene load, settings written to disk).
/// </summary>
public static class EngineLoop
{
    /// <summary>Runs after LateUpdate and before the end of the frame; the window host draws here.</summary>
    public static void Frame(float realDelta, Action? draw = null)
    {
        using var running = EngineContext.BeginFrame();
        Time.BeginFrame(realDelta);
        Input.BeginFrame(Time.unscaledDeltaTime);
        var scene = Scene.Current;
        if (scene != null)
        {
            scene.RunPendingStarts();
            RunFixedSteps(scene);
            scene.AfterFixedSteps(Math.Clamp((float)(Time.fixedAccumulator / Time.FixedDeltaTime), 0f, 1f));
            scene.RunPendingStarts();
            scene.UpdateAll();
            scene.LateUpdateAll();
            if (draw != null)
            {
                try { draw(); }
                catch (Exception e) { Faults.Report("drawing", e); }
            }
            scene.EndFrame();
        }
        SceneManager.ProcessPendingLoad();
        Audio.Backend?.EndFrame(Time.UnscaledDeltaTime);
        Prefs.Store.Flush();
    }

    private static void RunFixedSteps(Scene scene)
    {
        Time.fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float step = Time.FixedDeltaTime;
        while (Time.fixedAccumulator >= step && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.inFixedStep = true;
            Time.fixedTime += step;
            try
            {
                scene.FixedStep(step);
            }
            finally
            {
                Time.inFixedStep = false;
            }
            Time.fixedAccumulator -= step;
            steps++;
            step = Time.FixedDeltaTime; // a fixed step may change the step length
        }
        var clock = EngineContext.Current.Clock;
        if (steps == Time.MaxFixedStepsPerFrame && Time.fixedAccumulator >= step)
        {
            // Too far behind: drop the backlog rather than spiral. Said once per run of such frames.
            double dropped = Time.fixedAccumulator - Time.fixedAccumulator % step;
            Time.fixedAccumulator -= dropped;
            if (!clock.DroppingSteps)
                Log.Info($"simulation behind: {dropped:0.###} s of fixed steps dropped (at most {Time.MaxFixedStepsPerFrame} steps a frame); further drops in this run of slow frames go unsaid");
            clock.DroppingSteps = true;
        }
        else
        {
            clock.DroppingSteps = false;
        }
    }

    /// <summary>Puts the current context's engine state back to a program start (hosts and tests).</summary>
    public static void ResetAll() => EngineContext.Current.ResetEngine();
}
