using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>: quads, boxes, cylinders, spheres and
/// copies of other meshes moved by a matrix. The city generator and the static batcher use it.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int IndexCount => indices.Count;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, turned so that its front faces along <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A triangle of existing vertices in the order given.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat rectangle centred on <paramref name="center"/> facing <paramref name="normal"/>, half sizes along its right and up.</summary>
    public void AddQuad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Color color)
    {
        normal = Vector3.Normalize(normal);
        // Seen from the front the viewer looks along -normal; right is Cross(up, forward) in our axes.
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, -normal)) * halfWidth;
        Vector3 u = Vector3.Normalize(up) * halfHeight;
        int tl = AddVertex(center - right + u, normal, color);
        int tr = AddVertex(center + right + u, normal, color);
        int br = AddVertex(center + right - u, normal, color);
        int bl = AddVertex(center - right - u, normal, color);
        AddTriangle(tl, tr, br, normal);
        AddTriangle(tl, br, bl, normal);
    }

    /// <summary>An axis-aligned box with flat faces.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        AddQuad(center + new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        AddQuad(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        AddQuad(center + new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        AddQuad(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        AddQuad(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        AddQuad(center + new Vector3(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
    }

    public void AddCylinder(Vector3 center, float radius, float height, int segments, Color color)
    {
        segments = Math.Max(segments, 3);
        float y0 = center.Y - height * 0.5f, y1 = center.Y + height * 0.5f;
        Vector3 c0 = new(center.X, 0, center.Z);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 p0 = new(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            Vector3 p1 = new(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            Vector3 n = Vector3.Normalize(p0 + p1);
            int a = AddVertex(c0 + p0 + new Vector3(0, y0, 0), n, color);
            int b = AddVertex(c0 + p1 + new Vector3(0, y0, 0), n, color);
            int c = AddVertex(c0 + p1 + new Vector3(0, y1, 0), n, color);
            int d = AddVertex(c0 + p0 + new Vector3(0, y1, 0), n, color);
            AddTriangle(a, b, c, n);
            AddTriangle(a, c, d, n);
        }
        // Each cap is a fan round its centre over one shared ring of vertices: the same triangles
        // as a cap of separate wedges, with a third of the vertices to transform.
        AddDisc(c0 + new Vector3(0, y1, 0), radius, segments, Vector3.UnitY, color);
        AddDisc(c0 + new Vector3(0, y0, 0), radius, segments, -Vector3.UnitY, color);
    }

    /// <summary>
    /// A flat disc in the XZ plane facing up or down (<paramref name="normal"/> is +Y or -Y), its
    /// rim on the same angles as <see cref="AddCylinder"/>'s, as a fan round its centre.
    /// </summary>
    public void AddDisc(Vector3 center, float radius, int segments, Vector3 normal, Color color)
    {
        segments = Math.Max(segments, 3);
        int mid = AddVertex(center, normal, color);
        int first = VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            AddVertex(center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), normal, color);
        }
        for (int i = 0; i < segments; i++) AddTriangle(mid, first + i, first + (i + 1) % segments, normal);
    }

    public void AddSphere(Vector3 center, float radius, int segments, int rings, Color color) =>
        AddRoundedColumn(center, radius, 0f, segments, Math.Max(rings, 2), color);

    /// <summary>A capsule of total <paramref name="height"/> standing on Y.</summary>
    public void AddCapsule(Vector3 center, float radius, float height, int segments, int rings, Color color) =>
        AddRoundedColumn(center, radius, MathF.Max(height - 2f * radius, 0f), segments, Math.Max(rings, 2), color);

    // A sphere split at its equator with a straight middle of the given length (0 for a sphere).
    private void AddRoundedColumn(Vector3 center, float radius, float middle, int segments, int rings, Color color)
    {
        segments = Math.Max(segments, 3);
        int half = (rings + 1) / 2;
        int rows = half * 2 + 1; // latitude rows: top half, equator twice (around the middle), bottom half
        var rowStart = new List<int>();
        for (int r = 0; r <= rows; r++)
        {
            // Map row to a latitude angle and a vertical offset.
            float lat;
            float offset;
            if (r <= half)
            {
                lat = MathF.PI / 2f - MathF.PI / 2f * r / half;
                offset = middle * 0.5f;
            }
            else
            {
                int k = r - half - 1;
                lat = -MathF.PI / 2f * k / half;
                offset = -middle * 0.5f;
            }
            rowStart.Add(positions.Count);
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                Vector3 n = new(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                AddVertex(center + n * radius + new Vector3(0, offset, 0), n, color);
            }
        }
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = rowStart[r] + s, b = a + 1, c = rowStart[r + 1] + s + 1, d = rowStart[r + 1] + s;
                // Skip the slivers that collapse at the poles and at a sphere's doubled equator.
                if (!Degenerate(a, b, c)) AddTriangle(a, b, c, normals[a] + normals[b] + normals[c]);
                if (!Degenerate(a, c, d)) AddTriangle(a, c, d, normals[a] + normals[c] + normals[d]);
            }
        }
    }

    private bool Degenerate(int a, int b, int c) =>
        Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() < 1e-14f;

    /// <summary>Copies a mesh moved by a matrix, its colours multiplied by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int baseIndex = positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        Matrix4x4 normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 nn = i < n.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            nn = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
            Color col = c != null && i < c.Length ? c[i] * tint : tint;
            AddVertex(Vector3.Transform(v[i], transform), nn, col);
        }
        var t = mesh.Triangles;
        // A mirroring matrix turns every triangle over; swap two corners to keep fronts in front.
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            indices.Add(baseIndex + t[i]);
            indices.Add(baseIndex + (mirrored ? t[i + 2] : t[i + 1]));
            indices.Add(baseIndex + (mirrored ? t[i + 1] : t[i + 2]));
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Triangles = indices.ToArray(),
        };
        return m;
    }
}
