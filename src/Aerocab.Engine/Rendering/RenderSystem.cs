using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// A scene's registry of renderers, cameras and lights. The window's renderer culls every
/// renderer against each camera after LateUpdate for its per-camera draw lists. Without a window
/// nothing draws, so nothing is culled wholesale: <see cref="Renderer.IsVisible"/> then tests just
/// the renderer asked about against the cameras as they stood at the end of the last frame.
/// </summary>
public sealed class RenderSystem : ISceneSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private bool camerasDirty;
    private int cameraSequence;
    // Frames ended (LateFrame calls); the frame the draw lists were culled in; the frame the camera planes are of.
    private int frameCount, culledFrame = -1, planesFrame = -1;
    private readonly List<(Camera Camera, Vector4 P0, Vector4 P1, Vector4 P2, Vector4 P3, Vector4 P4, Vector4 P5)> planeCache = new();

    public int Order => 1000;

    public SceneLook Look { get; } = new();

    /// <summary>
    /// True while a window draws the scenes; false on the headless host, where nothing is looked
    /// at, so work done only for the picture (meshes rebuilt each frame) can be left out.
    /// </summary>
    public static bool WindowDraws => windows > 0;

    private static int windows;

    internal static void WindowOpened() => Interlocked.Increment(ref windows);

    internal static void WindowClosed() => Interlocked.Decrement(ref windows);

    /// <summary>Counts culling passes; a renderer seen in the latest pass carries this stamp.</summary>
    public int CullStamp { get; private set; }

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Changes whenever a static renderer comes or goes, so cached pictures of the static world know to redraw.</summary>
    public int StaticVersion { get; private set; }

    internal void StaticChanged() => StaticVersion++;

    /// <summary>Enabled cameras in drawing order (depth, then age).</summary>
    public CameraList Cameras
    {
        get
        {
            SortCameras();
            return new CameraList(cameras);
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

    /// <summary>The frame is over: visibility from here on is of the cameras and renderers as they stand now.</summary>
    public void LateFrame()
    {
        frameCount++;
        // What moves next frame must not change the answer for this one: the cameras' planes are taken now.
        if (planeCache.Count > 0 || cameras.Count > 0) TakePlanes();
    }

    /// <summary>
    /// Works out what each enabled camera sees this frame, for drawing. Visibility asked before the
    /// next frame ends is then answered from these lists.
    /// </summary>
    public void Cull()
    {
        CullStamp++;
        culledFrame = frameCount;
        SortCameras();
        Span<Vector4> planes = stackalloc Vector4[6];
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            cam.visible.Clear();
            if (!PlanesOf(cam, planes)) continue;
            // Parts of what it sees are cut by the view itself: a part wholly past the fog's end still
            // shows, in the fog's colour, against a sky that is not quite that colour above the horizon.
            cam.GetFrustumPlanes(cam.cullPlanes);
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!Sees(cam, r, planes)) continue;
                r.visibleStamp = CullStamp;
                cam.visible.Add(r);
            }
        }
    }

    /// <summary>True when some enabled camera saw the renderer at the end of the last frame.</summary>
    internal bool SeenAtFrameEnd(Renderer r)
    {
        if (frameCount == 0) return false;
        if (culledFrame == frameCount) return r.visibleStamp == CullStamp;
        if (planesFrame != frameCount) TakePlanes();
        Span<Vector4> planes = stackalloc Vector4[6];
        for (int c = 0; c < planeCache.Count; c++)
        {
            var (cam, p0, p1, p2, p3, p4, p5) = planeCache[c];
            planes[0] = p0; planes[1] = p1; planes[2] = p2; planes[3] = p3; planes[4] = p4; planes[5] = p5;
            if (Sees(cam, r, planes)) return true;
        }
        return false;
    }

    private void TakePlanes()
    {
        planesFrame = frameCount;
        planeCache.Clear();
        SortCameras();
        Span<Vector4> p = stackalloc Vector4[6];
        for (int c = 0; c < cameras.Count; c++)
            if (PlanesOf(cameras[c], p)) planeCache.Add((cameras[c], p[0], p[1], p[2], p[3], p[4], p[5]));
    }

    /// <summary>A camera's culling planes; false when its viewport is empty.</summary>
    private bool PlanesOf(Camera cam, Span<Vector4> planes)
    {
        if (cam.PixelRect.Width <= 0 || cam.PixelRect.Height <= 0) return false;
        cam.GetFrustumPlanes(planes);
        if (Look.Fog && !cam.Orthographic && Look.FogEndDistance > 0f && Look.FogEndDistance < cam.FarClipPlane)
        {
            // Whatever lies wholly beyond the fog's end draws as plain fog: leave it out. The fog is
            // measured by view depth, so this plane drops exactly the fully fogged things.
            Vector3 f = cam.Transform.Forward;
            planes[5] = new Vector4(-f, Vector3.Dot(f, cam.Transform.Position) + Look.FogEndDistance);
        }
        return true;
    }

    private static bool Sees(Camera cam, Renderer r, ReadOnlySpan<Vector4> planes)
    {
        // Cheapest first: the renderer's own fields, then its object, then its mesh.
        if (r.batchedInto != null || (cam.CacheStatic && r.Static)) return false;
        if ((cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) return false;
        if (!r.HasContent) return false;
        var b = r.WorldBounds;
        if (r.NearestDrawn > 0f || r.FarthestDrawn < float.PositiveInfinity)
        {
            float d2 = cam.Orthographic ? float.PositiveInfinity : Vector3.DistanceSquared(cam.Transform.Position, b.Center);
            if (d2 < r.NearestDrawn * r.NearestDrawn) return false;
            if (r.FarthestDrawn < float.PositiveInfinity && d2 >= r.FarthestDrawn * r.FarthestDrawn) return false;
        }
        // A top-down map shows a wheel or a lamp as a fraction of a pixel: not worth a draw.
        if (cam.Orthographic && MaxExtent(b) * cam.PixelRect.Height < SmallestDrawnPixels * MathF.Max(cam.OrthographicSize, 1e-4f))
            return false;
        return Intersects(planes, b);
    }

    /// <summary>An orthographic camera leaves out what would span less than this many pixels (the bounds' longest half-side against half the view's height).</summary>
    public const float SmallestDrawnPixels = 1f;

    private static float MaxExtent(Bounds b) => MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z));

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
