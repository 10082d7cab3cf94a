using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Follows the player's draw distance and detail on a world camera: "near" draws to 60% of the
/// distance the scene was built for (far fewer city chunks, a steady frame rate on a slow machine),
/// "normal" as built, "far" 30% further; the fog moves with it so the edge of the world stays hidden.
/// </summary>
public sealed class DrawDistance : Behaviour
{
    public static float Factor(DrawDetail d) => d switch
    {
        DrawDetail.Near => 0.6f,
        DrawDetail.Far => 1.3f,
        _ => 1f,
    };

    /// <summary>Whether this camera's distance also moves the scene's fog (the main camera's does).</summary>
    public bool MovesFog = true;

    [NonSerialized] private float builtFar, builtFogStart, builtFogEnd;
    [NonSerialized] private bool known;
    [NonSerialized] private float applied = -1f;

    protected override void Update()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        if (!known)
        {
            (builtFar, builtFogStart, builtFogEnd, known) = (cam.FarClipPlane, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, true);
        }
        float f = Factor(PlayerSettings.Current.Detail);
        if (f == applied) return;
        applied = f;
        cam.FarClipPlane = builtFar * f;
        if (MovesFog)
        {
            RenderSettings.FogStartDistance = builtFogStart * f;
            RenderSettings.FogEndDistance = builtFogEnd * f;
        }
    }
}
