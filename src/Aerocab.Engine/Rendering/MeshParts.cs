using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// A run of a mesh's triangles that lie together and face the same way: its box, and the axis
/// all its faces look along (or none). The renderer leaves out the runs a camera cannot see.
/// </summary>
public readonly struct MeshPart
{
    public readonly int FirstTriangle;
    public readonly int TriangleCount;
    /// <summary>Local-space box around the part's triangles.</summary>
    public readonly Bounds Bounds;
    /// <summary>Where every face of the part looks: one of the <see cref="MeshParts"/> facings.</summary>
    public readonly byte Facing;

    public MeshPart(int first, int count, Bounds bounds, byte facing)
    {
        FirstTriangle = first;
        TriangleCount = count;
        Bounds = bounds;
        Facing = facing;
    }
}

/// <summary>
/// Splits a big static mesh (a city chunk) into parts by square cell and facing, and works out
/// which parts a camera sees. The frustum test alone drops half the triangles of a chunk that
/// lies across the edge of the view; the facing test drops walls turned away and roofs above the eye,
/// which the software renderer would otherwise transform and clip only to throw away.
/// </summary>
public static class MeshParts
{
    private const int PlaceBits = 27;
    /// <summary>Hidden triangles between two seen runs that are drawn rather than start another draw call.</summary>
    private const int JoinGap = 32;
    private const long PlaceMask = (1L << PlaceBits) - 1;

    // In this order within a cell the walls a camera sees (two neighbours round the compass) and the roofs mostly lie together.
    public const byte PlusY = 0, PlusX = 1, PlusZ = 2, MinusX = 3, MinusZ = 4, MinusY = 5, AnyWay = 6;

    /// <summary>
    /// Reorders the mesh's triangles by cell (of <paramref name="cellSize"/> metres across the
    /// ground) and facing, and sets <see cref="Mesh.Parts"/>. Triangles wider than a cell go
    /// to parts of their own, so one long road does not make every cell's box as big as the chunk.
    /// </summary>
    public static void Split(Mesh mesh, float cellSize)
    {
        if (mesh.TriangleCount > PlaceMask) throw new ArgumentException($"{mesh.Name} has too many triangles to split", nameof(mesh));
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        int n = tri.Length / 3;
        if (n == 0) return;
        // One sortable number per triangle: wide or not, cell, facing, then its place (so the sort keeps the order within a part).
        var keys = new long[n];
        for (int t = 0; t < n; t++)
        {
            Vector3 a = v[tri[t * 3]], b = v[tri[t * 3 + 1]], c = v[tri[t * 3 + 2]];
            Vector3 min = Vector3.Min(a, Vector3.Min(b, c)), max = Vector3.Max(a, Vector3.Max(b, c));
            Vector3 mid = (min + max) * 0.5f;
            long wide = max.X - min.X > cellSize || max.Z - min.Z > cellSize ? 1 : 0;
            long cx = wide == 1 ? 0 : (long)MathF.Floor(mid.X / cellSize) & 0xFFFF;
            long cz = wide == 1 ? 0 : (long)MathF.Floor(mid.Z / cellSize) & 0xFFFF;
            keys[t] = (wide << 62) | (cx << 46) | (cz << 30) | ((long)FacingOf(a, b, c) << PlaceBits) | (long)t;
        }
        Array.Sort(keys);
        var outTri = new int[tri.Length];
        var parts = new List<MeshPart>();
        int start = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i < n)
            {
                int t = (int)(keys[i] & PlaceMask);
                outTri[i * 3] = tri[t * 3];
                outTri[i * 3 + 1] = tri[t * 3 + 1];
                outTri[i * 3 + 2] = tri[t * 3 + 2];
            }
            if (i == n || (i > start && keys[i] >> PlaceBits != keys[start] >> PlaceBits))
            {
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                for (int k = start * 3; k < i * 3; k++)
                {
                    min = Vector3.Min(min, v[outTri[k]]);
                    max = Vector3.Max(max, v[outTri[k]]);
                }
                parts.Add(new MeshPart(start, i - start, Bounds.FromMinMax(min, max), (byte)((keys[start] >> PlaceBits) & 7)));
                start = i;
            }
        }
        mesh.Triangles = outTri;
        mesh.Parts = parts.ToArray();
    }

    /// <summary>The axis a triangle's front looks along, when it looks straight along one; else <see cref="AnyWay"/>.</summary>
    internal static byte FacingOf(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 f = Vector3.Cross(b - a, c - a);
        float len = f.Length();
        if (len < 1e-12f) return AnyWay;
        f /= len;
        const float straight = 0.99999f;
        if (f.X > straight) return PlusX;
        if (f.X < -straight) return MinusX;
        if (f.Y > straight) return PlusY;
        if (f.Y < -straight) return MinusY;
        if (f.Z > straight) return PlusZ;
        if (f.Z < -straight) return MinusZ;
        return AnyWay;
    }

    /// <summary>
    /// True when no face of the part can be seen from <paramref name="eye"/> (in the mesh's own
    /// space): every face looks along one axis and the eye is behind the nearest of their planes.
    /// </summary>
    public static bool FacesAway(in MeshPart p, Vector3 eye)
    {
        Vector3 min = p.Bounds.Min, max = p.Bounds.Max;
        return p.Facing switch
        {
            PlusX => eye.X <= min.X,
            MinusX => eye.X >= max.X,
            PlusY => eye.Y <= min.Y,
            MinusY => eye.Y >= max.Y,
            PlusZ => eye.Z <= min.Z,
            MinusZ => eye.Z >= max.Z,
            _ => false,
        };
    }

    /// <summary>
    /// The runs of triangles (first, count) of the parts a camera sees, neighbours joined, into
    /// <paramref name="runs"/>; returns how many triangles they hold. <paramref name="planes"/> are
    /// the camera's world-space frustum planes; <paramref name="eye"/> is its position, or null for a
    /// camera without one (orthographic), which keeps every facing.
    /// </summary>
    public static int VisibleRuns(Mesh mesh, Matrix4x4 localToWorld, ReadOnlySpan<Vector4> planes, Vector3? eye, List<(int First, int Count)> runs)
    {
        runs.Clear();
        var parts = mesh.Parts;
        if (parts == null) return 0;
        // The planes and the eye moved into the mesh's own space, once for all its parts.
        Span<Vector4> local = stackalloc Vector4[planes.Length];
        Matrix4x4 toPlane = Matrix4x4.Transpose(localToWorld);
        for (int i = 0; i < planes.Length; i++) local[i] = Vector4.Transform(planes[i], toPlane);
        bool faces = false;
        Vector3 eyeLocal = default;
        if (eye is { } e && Matrix4x4.Invert(localToWorld, out var toLocal))
        {
            faces = true;
            eyeLocal = Vector3.Transform(e, toLocal);
        }
        int total = 0;
        foreach (ref readonly var p in parts.AsSpan())
        {
            if (faces && FacesAway(p, eyeLocal)) continue;
            if (!RenderSystem.Intersects(local, p.Bounds)) continue;
            if (runs.Count > 0 && runs[^1].First + runs[^1].Count + JoinGap >= p.FirstTriangle)
            {
                // A short gap is drawn through: a draw call costs the software renderer more than a few hidden triangles.
                int end = p.FirstTriangle + p.TriangleCount;
                total += end - (runs[^1].First + runs[^1].Count);
                runs[^1] = (runs[^1].First, end - runs[^1].First);
            }
            else
            {
                total += p.TriangleCount;
                runs.Add((p.FirstTriangle, p.TriangleCount));
            }
        }
        return total;
    }
}
