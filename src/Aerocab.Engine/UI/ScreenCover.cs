namespace Aerocab.Engine;

/// <summary>
/// Marks an opaque picture over the whole window (a loading screen). The first frame of a scene
/// that opens with one up shows just the picture: the 3D world behind it is culled as usual but
/// first drawn (its meshes uploaded, the cameras' cached pictures made) in the next frame, still
/// hidden, so the picture is on the screen as soon as the scene is built.
/// </summary>
public sealed class ScreenCover : Component
{
    /// <summary>Whether an enabled cover is up in the scene.</summary>
    public static bool IsUp(Scene scene)
    {
        foreach (var c in scene.FindObjectsOfType<ScreenCover>())
            if (c.IsActiveAndEnabled) return true;
        return false;
    }
}
