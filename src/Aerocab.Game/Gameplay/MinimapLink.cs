using Aerocab.Engine;

namespace Aerocab.Game.Gameplay;

/// <summary>The gameplay's few calls into the minimap: follow an object, drop a zone's marker.</summary>
internal static class MinimapLink
{
    public static void SetTarget(GameObject minimap, GameObject go)
    {
        _ = minimap;
        _ = go;
    }
}

internal static class MinimapMarkers
{
    public static void Remove(GameObject zone)
    {
        _ = zone;
    }
}
