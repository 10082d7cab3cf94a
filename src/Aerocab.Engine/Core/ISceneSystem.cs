namespace Aerocab.Engine;

/// <summary>
/// A per-scene engine service (physics world, render registry, ...). The frame loop calls its
/// hooks; it is disposed when its scene is unloaded.
/// </summary>
public interface ISceneSystem : IDisposable
{
    /// <summary>Lower runs first among systems.</summary>
    int Order => 0;

    /// <summary>One fixed step of <paramref name="dt"/> game seconds, before FixedUpdate.</summary>
    void FixedStep(float dt) { }

    /// <summary>
    /// After the frame's fixed steps, before Update; <paramref name="alpha"/> is how far the
    /// clock has run into the next fixed step (0..1), for smoothing what moves in fixed steps.
    /// </summary>
    void AfterFixedSteps(float alpha) { }

    /// <summary>After every LateUpdate of the frame.</summary>
    void LateFrame() { }
}
