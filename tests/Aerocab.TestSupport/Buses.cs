using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.TestSupport;

/// <summary>The gameplay scene's four event buses on one object, as the level scene has them.</summary>
public static class Buses
{
    public static GameObject Build()
    {
        var buses = new GameObject("Delegates");
        buses.AddComponent<GameDelegates>();
        buses.AddComponent<LevelDelegates>();
        buses.AddComponent<VehicleDelegates>();
        buses.AddComponent<SoundDelegate>();
        return buses;
    }
}
