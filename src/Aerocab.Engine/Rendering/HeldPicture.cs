using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// What a kept picture (<see cref="Camera.KeepsPicture"/>) was last drawn from: the camera's
/// view and everything it saw, each placement to within a quarter of a pixel. A picture whose
/// every piece is still within that is shown again as it stands; any other change (something
/// new in view or gone, a colour, a mesh rebuilt, the light) draws it afresh.
/// </summary>
internal sealed class HeldPicture
{
    /// <summary>How far, in pixels, anything may drift across the view before the picture is drawn again.</summary>
    public const float DriftPixels = 0.25f;

    // Along the line of sight a top-down view does not change with small moves (a car's bounce
    // lifts the map camera with it): this much is allowed there for the camera, and a little for
    // what it sees, so nothing can pass behind another unseen.
    private const float EyeDepthDrift = 0.5f, DepthDrift = 0.05f;

    private readonly List<Seen> seen = new();
    private Vector3 eye;
    private Quaternion turn;
    private float size, aspect;
    private int width, height, mask, extra;
    private Color background;
    private CameraClearFlags clear;
    private bool drawn;

    private readonly record struct Seen(Renderer Renderer, Mesh? Mesh, int MeshVersion, int Drawn, Color Color, bool Lit, Matrix4x4 World);

    /// <summary>Draws next time whatever the camera shows.</summary>
    public void Forget() => drawn = false;

    /// <summary>
    /// True when the camera's picture must be drawn again, and then remembers what it is drawn
    /// from; false when the last picture still shows the same. <paramref name="extra"/> stands
    /// for whatever else the picture depends on (the lighting, a cached ground picture).
    /// </summary>
    public bool NeedsDrawing(Camera cam, List<Renderer> visible, int width, int height, int extra)
    {
        bool same = drawn && cam.Orthographic && width == this.width && height == this.height && extra == this.extra
            && cam.OrthographicSize == size && cam.Aspect == aspect && cam.CullingMask == mask
            && cam.BackgroundColor == background && cam.ClearFlags == clear && visible.Count == seen.Count;
        float metres = 2f * MathF.Max(cam.OrthographicSize, 1e-4f) / Math.Max(height, 1);
        float drift = DriftPixels * metres;
        Quaternion rot = cam.Transform.Rotation;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot), up = Vector3.Transform(Vector3.UnitY, rot), fwd = Vector3.Transform(Vector3.UnitZ, rot);
        if (same)
        {
            Vector3 d = cam.Transform.Position - eye;
            same = MathF.Abs(Vector3.Dot(d, right)) < drift && MathF.Abs(Vector3.Dot(d, up)) < drift && MathF.Abs(Vector3.Dot(d, fwd)) < EyeDepthDrift
                && MathF.Abs(Quaternion.Dot(rot, turn)) > 1f - 1e-7f;
        }
        for (int i = 0; same && i < visible.Count; i++)
        {
            var r = visible[i];
            var s = seen[i];
            // Particles and swaying leaves move by themselves: a view of them is always drawn.
            if (r != s.Renderer || r is not MeshRenderer mr || mr.Sway > 0f) { same = false; break; }
            var mesh = mr.Mesh;
            if (mesh != s.Mesh || mesh == null || mesh.Version != s.MeshVersion || mesh.DrawnTriangleCount != s.Drawn
                || mr.Color != s.Color || mr.Lit != s.Lit)
            {
                same = false;
                break;
            }
            same = StillCloseTo(mr.Transform.LocalToWorldMatrix, s.World, mesh.Bounds, drift, right, up, fwd);
        }
        if (same) return false;

        drawn = true;
        eye = cam.Transform.Position;
        turn = rot;
        size = cam.OrthographicSize;
        aspect = cam.Aspect;
        mask = cam.CullingMask;
        background = cam.BackgroundColor;
        clear = cam.ClearFlags;
        this.width = width;
        this.height = height;
        this.extra = extra;
        seen.Clear();
        foreach (var r in visible)
        {
            var mr = r as MeshRenderer;
            seen.Add(new Seen(r, mr?.Mesh, mr?.Mesh?.Version ?? 0, mr?.Mesh?.DrawnTriangleCount ?? 0, r.Color, mr?.Lit ?? false,
                r.Transform.LocalToWorldMatrix));
        }
        return true;
    }

    /// <summary>
    /// True when every corner of the mesh's box lands within the drift, across the view, of
    /// where it was, and within the depth allowance along it.
    /// </summary>
    private static bool StillCloseTo(in Matrix4x4 now, in Matrix4x4 then, Bounds local, float drift, Vector3 right, Vector3 up, Vector3 fwd)
    {
        if (now == then) return true;
        Vector3 c = local.Center, e = local.Extents;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3(
                c.X + ((k & 1) == 0 ? -e.X : e.X),
                c.Y + ((k & 2) == 0 ? -e.Y : e.Y),
                c.Z + ((k & 4) == 0 ? -e.Z : e.Z));
            Vector3 d = Vector3.Transform(corner, now) - Vector3.Transform(corner, then);
            if (MathF.Abs(Vector3.Dot(d, right)) >= drift || MathF.Abs(Vector3.Dot(d, up)) >= drift || MathF.Abs(Vector3.Dot(d, fwd)) >= DepthDrift)
                return false;
        }
        return true;
    }
}
