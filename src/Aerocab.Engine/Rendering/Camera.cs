using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Looks along its object's forward (+Z) and draws the world into a viewport of the window.
/// Cameras draw in order of <see cref="Depth"/>, lowest first; a camera with a smaller viewport
/// over the main view (the minimap) has a higher depth and clears only depth or a solid colour.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public bool Orthographic;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>Viewport in fractions of the window, origin at the bottom left.</summary>
    public Rect Rect = new(0f, 0f, 1f, 1f);

    public float Depth;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask = ~0;

    /// <summary>False: this camera draws without the scene's fog (a map high above the city).</summary>
    public bool Fog = true;

    /// <summary>
    /// For a map looking straight down: the <see cref="Renderer.Static"/> world in its culling mask
    /// is drawn once per load into a picture, and each frame shows that picture and draws only the
    /// other renderers (markers, cars, a route) over it, nearest on top as before.
    /// </summary>
    public bool CacheStatic;

    /// <summary>
    /// For an orthographic view that changes little from frame to frame (a map): its picture is
    /// drawn into a texture of its own and shown from there until something in it moves by a
    /// quarter of a pixel or changes, instead of being drawn again every frame.
    /// </summary>
    public bool KeepsPicture;

    [NonSerialized] internal readonly List<Renderer> visible = new();
    /// <summary>The world-space planes of the view at the last cull, for cutting big meshes into the parts it sees.</summary>
    [NonSerialized] internal readonly Vector4[] cullPlanes = new Vector4[6];
    [NonSerialized] internal int order;

    /// <summary>The first enabled camera tagged "MainCamera" in the current scene.</summary>
    public static Camera? Main
    {
        get
        {
            var sys = Scene.Current?.TryGetSystem<RenderSystem>();
            if (sys == null) return null;
            var cams = sys.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].CompareTag(MainCameraTag)) return cams[i];
            return null;
        }
    }

    /// <summary>Every enabled camera of the current scene, in drawing order.</summary>
    public static CameraList AllCameras => Scene.Current?.TryGetSystem<RenderSystem>()?.Cameras ?? default;

    /// <summary>The viewport in window pixels, origin at the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            float x0 = MathUtil.Clamp01(Rect.X), y0 = MathUtil.Clamp01(Rect.Y);
            float x1 = MathUtil.Clamp01(Rect.X + Rect.Width), y1 = MathUtil.Clamp01(Rect.Y + Rect.Height);
            return new Rect(MathF.Round(x0 * Screen.Width), MathF.Round(y0 * Screen.Height),
                MathF.Round((x1 - x0) * Screen.Width), MathF.Round((y1 - y0) * Screen.Height));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0f ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>World to view space (view space: +X right, +Y up, +Z ahead).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            // Camera placement without scale, so a scaled parent does not squash the view.
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>View space to clip space with depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(NearClipPlane, 1e-4f), f = MathF.Max(FarClipPlane, n + 1e-3f);
            float aspect = Aspect;
            if (Orthographic)
            {
                float h = MathF.Max(OrthographicSize, 1e-4f);
                return new Matrix4x4(
                    1f / (h * aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }
            float sy = 1f / MathF.Tan(MathUtil.Clamp(FieldOfView, 0.1f, 179f) * MathUtil.Deg2Rad * 0.5f);
            return new Matrix4x4(
                sy / aspect, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    /// <summary>Window pixels (origin bottom left) of a world point; Z is the distance ahead of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, WorldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var r = PixelRect;
        return new Vector3(r.X + (clip.X / w * 0.5f + 0.5f) * r.Width, r.Y + (clip.Y / w * 0.5f + 0.5f) * r.Height, v.Z);
    }

    /// <summary>Viewport fractions (0..1 inside the camera's rectangle) of a world point; Z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var r = PixelRect;
        Vector3 s = WorldToScreenPoint(world);
        return new Vector3(r.Width <= 0 ? 0 : (s.X - r.X) / r.Width, r.Height <= 0 ? 0 : (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>The six planes (normal, distance; inside is positive) of the view volume in world space.</summary>
    internal void GetFrustumPlanes(Span<Vector4> planes)
    {
        Matrix4x4 m = WorldToCameraMatrix * ProjectionMatrix;
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41);
        Vector4 c2 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c3 = new(m.M13, m.M23, m.M33, m.M43);
        Vector4 c4 = new(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c3;
        planes[5] = c4 - c3;
    }

    protected internal override void OnEnable() => RenderSystem.Of(GameObject.Scene!).Add(this);

    protected internal override void OnDisable() => GameObject.Scene?.TryGetSystem<RenderSystem>()?.Remove(this);
}
