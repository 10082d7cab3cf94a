using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// A scene's registry of renderers, cameras and lights. After every LateUpdate it culls each
/// renderer against each camera, which answers <see cref="Renderer.IsVisible"/> and gives the
/// window host its per-camera draw lists. Runs in the headless host too, so visibility is testable.
/// </summary>
public sealed class RenderSystem : ISceneSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private bool camerasDirty;
    private int cameraSequence;

    public int Order => 1000;

    public SceneLook Look { get; } = new();

    /// <summary>Counts culling passes; a renderer seen in the latest pass carries this stamp.</summary>
    public int CullStamp { get; private set; }

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Changes whenever a static renderer comes or goes, so cached pictures of the static world know to redraw.</summary>
    public int StaticVersion { get; private set; }

    internal void StaticChanged() => StaticVersion++;

    /// <summary>Enabled cameras in drawing order (depth, then age).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    /// <summary>The light that lights the scene: the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights)
                if (l.Type == LightType.Directional) return l;
            return null;
        }
    }

    public static RenderSystem Of(Scene scene) => scene.GetSystem(static () => new RenderSystem());

    internal void Add(Renderer r)
    {
        if (renderers.Contains(r)) return;
        renderers.Add(r);
        if (r.Static) StaticVersion++;
    }

    internal void Remove(Renderer r)
    {
        if (renderers.Remove(r) && r.Static) StaticVersion++;
    }

    internal void Add(Camera c)
    {
        if (cameras.Contains(c)) return;
        c.order = cameraSequence++;
        cameras.Add(c);
        camerasDirty = true;
    }

    internal void Remove(Camera c)
    {
        cameras.Remove(c);
        c.visible.Clear();
    }

    internal void Add(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Remove(Light l) => lights.Remove(l);

    private void SortCameras()
    {
        // Depth can change at any time (the minimap swaps its view), so sort on every read when needed.
        if (!camerasDirty)
        {
            for (int i = 1; i < cameras.Count; i++)
                if (Compare(cameras[i - 1], cameras[i]) > 0) { camerasDirty = true; break; }
        }
        if (!camerasDirty) return;
        cameras.Sort(Compare);
        camerasDirty = false;
    }

    private static int Compare(Camera a, Camera b)
    {
        int d = a.Depth.CompareTo(b.Depth);
        return d != 0 ? d : a.order.CompareTo(b.order);
    }

    public void LateFrame() => Cull();

    /// <summary>Works out what each enabled camera sees this frame.</summary>
    public void Cull()
    {
        CullStamp++;
        SortCameras();
        Span<Vector4> planes = stackalloc Vector4[6];
        foreach (var cam in cameras)
        {
            cam.visible.Clear();
            if (cam.PixelRect.Width <= 0 || cam.PixelRect.Height <= 0) continue;
            cam.GetFrustumPlanes(planes);
            if (Look.Fog && !cam.Orthographic && Look.FogEndDistance > 0f && Look.FogEndDistance < cam.FarClipPlane)
            {
                // Whatever lies wholly beyond the fog's end draws as plain fog: leave it out. The fog is
                // measured by view depth, so this plane drops exactly the fully fogged things.
                Vector3 f = cam.Transform.Forward;
                planes[5] = new Vector4(-f, Vector3.Dot(f, cam.Transform.Position) + Look.FogEndDistance);
            }
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.batchedInto != null || !r.HasContent) continue;
                if (cam.CacheStatic && r.Static) continue;
                if ((cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
                if (!Intersects(planes, r.WorldBounds)) continue;
                r.visibleStamp = CullStamp;
                cam.visible.Add(r);
            }
        }
    }

    internal static bool Intersects(ReadOnlySpan<Vector4> planes, Bounds b)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            Vector4 p = planes[i];
            float dist = p.X * b.Center.X + p.Y * b.Center.Y + p.Z * b.Center.Z + p.W;
            float reach = MathF.Abs(p.X) * b.Extents.X + MathF.Abs(p.Y) * b.Extents.Y + MathF.Abs(p.Z) * b.Extents.Z;
            if (dist + reach < 0f) return false;
        }
        return true;
    }

    public void Dispose()
    {
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
    }
}
