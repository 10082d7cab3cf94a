using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>Runs the local services once a frame in whatever scene is loaded, after the UI has had the pointer.</summary>
internal sealed class ServiceFrameSystem : ISceneSystem
{
    private readonly LocalServiceHub hub;

    public ServiceFrameSystem(LocalServiceHub hub) => this.hub = hub;

    public int Order => 10_000;

    public void LateFrame() => hub.Frame();

    public void Dispose()
    {
    }
}
