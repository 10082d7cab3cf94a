using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>Runs the local services once a frame in whatever scene is loaded, after the UI has had the pointer.</summary>
internal sealed class ServiceFrameSystem : ISceneSystem
{
    /// <summary>The hub installed last; a program that installs again takes over the scene's system.</summary>
    public LocalServiceHub? Hub { get; set; }

    public int Order => 10_000;

    public void LateFrame() => Hub?.Frame();

    public void Dispose()
    {
    }
}
