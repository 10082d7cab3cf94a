using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Aerocab.Engine;

/// <summary>
/// Renderers marked <see cref="MeshRenderer.DrawMerged"/> that a camera sees and that share a
/// mesh, colour and lighting are moved into place on the CPU and drawn in one call: forty far
/// cars of one kind cost one draw instead of forty. Each camera has its own buffers, so a camera
/// drawn later in the frame never waits on one drawn before it.
/// </summary>
internal sealed unsafe partial class RaylibSceneRenderer
{
    // 16-bit indices: a merged draw holds at most this many vertices.
    private const int MergedMaxVertices = ushort.MaxValue;

    private sealed class MergeGroup
    {
        public Camera? Camera;
        public Mesh Mesh = null!;
        public Color Color;
        public bool Lit;
        public int MeshVersion;
        public readonly List<Matrix4x4> Worlds = new();
        public RlMesh Gpu;
        public int Capacity;
        public bool Used;
    }

    private readonly List<MergeGroup> mergeGroups = new();

    /// <summary>Keeps a merged renderer's placement for the draw at the end of the camera's opaque pass.</summary>
    private void Defer(Camera cam, MeshRenderer mr)
    {
        var mesh = mr.Mesh!;
        MergeGroup? group = null;
        for (int i = 0; i < mergeGroups.Count; i++)
        {
            var g = mergeGroups[i];
            if (g.Camera == cam && g.Mesh == mesh && g.Lit == mr.Lit && g.Color == mr.Color) { group = g; break; }
        }
        if (group == null)
        {
            group = new MergeGroup { Camera = cam, Mesh = mesh, Color = mr.Color, Lit = mr.Lit, MeshVersion = mesh.Version };
            mergeGroups.Add(group);
        }
        group.Used = true;
        group.Worlds.Add(mr.Transform.LocalToWorldMatrix);
    }

    /// <summary>Draws what <see cref="Defer"/> kept for this camera.</summary>
    private void DrawMerged(Camera cam)
    {
        for (int i = 0; i < mergeGroups.Count; i++)
        {
            var g = mergeGroups[i];
            if (g.Camera != cam || g.Worlds.Count == 0) continue;
            var mesh = g.Mesh;
            int perCopy = mesh.VertexCount;
            if (g.MeshVersion != mesh.Version)
            {
                // The shared mesh changed: its copies are laid out again.
                FreeMerged(g);
                g.MeshVersion = mesh.Version;
            }
            var program = Use(false);
            program.Float(program.Lit, g.Lit ? 1f : 0f);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(g.Color);
            int most = Math.Max(MergedMaxVertices / Math.Max(perCopy, 1), 1);
            if (g.Worlds.Count == 1 || most == 1 || perCopy == 0)
            {
                // One copy (or a mesh too big to merge): drawn as it is.
                var gpu = Upload(mesh);
                if (gpu.VertexCount > 0)
                {
                    foreach (var w in g.Worlds)
                    {
                        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(w));
                        DrawCalls++;
                        Triangles += gpu.TriangleCount;
                    }
                }
                g.Worlds.Clear();
                continue;
            }
            int want = Math.Min(g.Worlds.Count, most);
            if (g.Capacity < want) Grow(g, Math.Min(Math.Max(want + want / 2, 8), most));
            for (int start = 0; start < g.Worlds.Count; start += g.Capacity)
            {
                int n = Math.Min(g.Capacity, g.Worlds.Count - start);
                Place(g, start, n);
                var draw = g.Gpu;
                draw.VertexCount = n * perCopy;
                draw.TriangleCount = n * mesh.TriangleCount;
                Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
                DrawCalls++;
                Triangles += draw.TriangleCount;
            }
            g.Worlds.Clear();
        }
    }

    /// <summary>Writes copies start..start+n of the group's mesh, moved into place, into its buffers.</summary>
    private static void Place(MergeGroup g, int start, int n)
    {
        var v = g.Mesh.Vertices;
        var nrm = g.Mesh.Normals;
        int floats = v.Length * 3;
        float* pv = g.Gpu.Vertices, pn = g.Gpu.Normals;
        for (int k = 0; k < n; k++)
            PlaceCopy(v, nrm, g.Worlds[start + k], new Span<float>(pv + k * floats, floats), new Span<float>(pn + k * floats, floats));
        Raylib.UpdateMeshBuffer(g.Gpu, BufferPositions, pv, n * floats * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(g.Gpu, BufferNormals, pn, n * floats * sizeof(float), 0);
    }

    /// <summary>One copy's positions and normals moved by <paramref name="world"/>, as x, y, z floats.</summary>
    internal static void PlaceCopy(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, Matrix4x4 world, Span<float> positions, Span<float> outNormals)
    {
        // Normals by the inverse transpose, so a scaled copy keeps them square to its faces.
        Matrix4x4 nw = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        for (int i = 0, o = 0; i < vertices.Length; i++, o += 3)
        {
            Vector3 p = Vector3.Transform(vertices[i], world);
            Vector3 q = Vector3.TransformNormal(i < normals.Length ? normals[i] : Vector3.UnitY, nw);
            q = q.LengthSquared() > 1e-20f ? Vector3.Normalize(q) : Vector3.UnitY;
            positions[o] = p.X; positions[o + 1] = p.Y; positions[o + 2] = p.Z;
            outNormals[o] = q.X; outNormals[o + 1] = q.Y; outNormals[o + 2] = q.Z;
        }
    }

    /// <summary>Room for this many copies: colours and triangles are the same every frame, so they are written once here.</summary>
    private static void Grow(MergeGroup g, int copies)
    {
        FreeMerged(g);
        var mesh = g.Mesh;
        int per = mesh.VertexCount;
        var tri = mesh.Triangles;
        var col = mesh.Colors;
        var m = new RlMesh(copies * per, copies * tri.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        byte* pc = m.Colors;
        ushort* pi = m.Indices;
        for (int k = 0; k < copies; k++)
        {
            for (int i = 0; i < per; i++)
            {
                Color c = col != null && i < col.Length ? col[i] : Color.White;
                int o = (k * per + i) * 4;
                pc[o] = c.ByteR; pc[o + 1] = c.ByteG; pc[o + 2] = c.ByteB; pc[o + 3] = c.ByteA;
            }
            for (int i = 0; i < tri.Length; i++) pi[k * tri.Length + i] = (ushort)(k * per + tri[i]);
        }
        Raylib.UploadMesh(ref m, true);
        g.Gpu = m;
        g.Capacity = copies;
    }

    private static void FreeMerged(MergeGroup g)
    {
        if (g.Gpu.VaoId != 0 || g.Capacity > 0) Raylib.UnloadMesh(g.Gpu);
        g.Gpu = default;
        g.Capacity = 0;
    }

    /// <summary>Groups of cameras gone or of meshes no longer drawn are let go now and then.</summary>
    private void SweepMergeGroups()
    {
        for (int i = mergeGroups.Count - 1; i >= 0; i--)
        {
            var g = mergeGroups[i];
            if (g.Camera != null && !g.Camera.IsDestroyed && g.Used) { g.Used = false; continue; }
            FreeMerged(g);
            mergeGroups.RemoveAt(i);
        }
    }

    private void DisposeMergeGroups()
    {
        foreach (var g in mergeGroups) FreeMerged(g);
        mergeGroups.Clear();
    }
}
