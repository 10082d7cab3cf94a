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

    /// <summary>After every LateUpdate of the frame.</summary>
    void LateFrame() { }
}
