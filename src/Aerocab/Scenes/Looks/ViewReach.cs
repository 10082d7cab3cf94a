using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes.Looks;

/// <summary>
/// Where a scene's cameras can see this frame, for the batches rebuilt every frame: a thing
/// beyond every camera's fog (or far plane) or behind every camera is left out of the batch.
/// Taken before the cameras' last moves of the frame, so it reaches a margin further than they do.
/// With no camera drawing the layer nothing is left out.
/// </summary>
internal sealed class ViewReach
{
    // Metres a camera may still move or turn through before it draws.
    private const float Margin = 12f;

    private (Vector3 Eye, Vector3 Forward, float Reach)[] views = new (Vector3, Vector3, float)[4];
    private int count;
    private bool everywhere;

    /// <summary>Takes the enabled cameras that draw <paramref name="layer"/> as they stand now.</summary>
    public void Take(Scene? scene, int layer)
    {
        count = 0;
        everywhere = true;
        var sys = scene?.TryGetSystem<RenderSystem>();
        if (sys == null) return;
        everywhere = false;
        var look = sys.Look;
        foreach (var cam in sys.Cameras)
        {
            if ((cam.CullingMask & (1 << (layer & 31))) == 0) continue;
            if (cam.Orthographic)
            {
                everywhere = true;
                continue;
            }
            float reach = cam.FarClipPlane;
            if (look.Fog && cam.Fog && look.FogEndDistance > 0f) reach = MathF.Min(reach, look.FogEndDistance);
            if (count == views.Length) Array.Resize(ref views, count * 2);
            views[count++] = (cam.Transform.Position, cam.Transform.Forward, reach + Margin);
        }
        if (count == 0) everywhere = true;
    }

    /// <summary>True when some camera may see a thing of this radius here.</summary>
    public bool Sees(Vector3 p, float radius)
    {
        if (everywhere) return true;
        for (int i = 0; i < count; i++)
        {
            var (eye, forward, reach) = views[i];
            Vector3 d = p - eye;
            float r = reach + radius;
            if (d.LengthSquared() > r * r) continue;
            if (Vector3.Dot(d, forward) < -(radius + Margin)) continue;
            return true;
        }
        return false;
    }
}
