using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Triangle geometry built from code: positions, normals, optional per-vertex colours and a
/// triangle list. A front face is the side out of which Cross(b - a, c - a) points, which is
/// clockwise seen from the front in our left-handed world (+X right, +Y up, +Z forward).
/// Change the arrays, then call <see cref="MarkChanged"/> so the window uploads them again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[]? colors;
    private int[] triangles = Array.Empty<int>();
    private Bounds bounds;
    private bool boundsDirty = true;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>One per vertex; <see cref="RecalculateNormals"/> fills them from the triangles.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>Per-vertex colours (multiplied with the renderer's colour); null means white.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; MarkChanged(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set { triangles = value ?? Array.Empty<int>(); MarkChanged(); }
    }

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>
    /// How many triangles, from the first, are drawn; -1 (the default) draws them all. A batch
    /// rebuilt every frame into buffers sized for its busiest frame fills the front and says
    /// how much of it to draw, so the renderer leaves the unused rest alone.
    /// </summary>
    public int DrawnTriangleCount { get; set; } = -1;

    /// <summary>Counts changes; the drawing side re-uploads when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty)
            {
                if (vertices.Length == 0)
                {
                    bounds = default;
                }
                else
                {
                    Vector3 min = vertices[0], max = vertices[0];
                    foreach (var v in vertices)
                    {
                        min = Vector3.Min(min, v);
                        max = Vector3.Max(max, v);
                    }
                    bounds = Bounds.FromMinMax(min, max);
                }
                boundsDirty = false;
            }
            return bounds;
        }
    }

    /// <summary>
    /// The mesh's triangles in runs by place and facing (<see cref="MeshParts.Split"/>), so a
    /// camera draws only the runs it can see; null draws the whole mesh. Any change to the mesh drops them.
    /// </summary>
    public MeshPart[]? Parts { get; internal set; }

    /// <summary>Set by the drawing side: its uploaded copy of this mesh.</summary>
    internal object? GpuData { get; set; }

    public void MarkChanged()
    {
        Bump();
        wholeChangedAt = Version;
    }

    private void Bump()
    {
        Version++;
        Parts = null;
        boundsDirty = true;
    }

    /// <summary>
    /// Says that positions, normals or colours changed in place in the first
    /// <paramref name="vertexCount"/> vertices only, and the triangle list not at all: the
    /// window's copy then refills just those vertices and keeps its indices. A batch rebuilt every
    /// frame (people, ground marks) sends a fraction of its buffers instead of all of them.
    /// </summary>
    public void MarkVerticesChanged(int vertexCount)
    {
        Bump();
        changedReach = Math.Max(changedReach, Math.Clamp(vertexCount, 0, vertices.Length));
    }

    // The version of the last whole change, and how far vertex-only changes have reached since
    // the drawing side last took them.
    private int wholeChangedAt, changedReach;

    /// <summary>
    /// For the drawing side, refilling its copy made at <paramref name="uploadedVersion"/>: how
    /// many leading vertices changed since, or -1 when the whole mesh must be sent again. Resets the reach.
    /// </summary>
    internal int TakeChangedVertices(int uploadedVersion)
    {
        int reach = changedReach;
        changedReach = 0;
        return wholeChangedAt > uploadedVersion ? -1 : reach;
    }

    /// <summary>Smooth normals: each vertex gets the average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Every vertex in one colour.</summary>
    public void SetColor(Color c)
    {
        var arr = new Color[vertices.Length];
        Array.Fill(arr, c);
        Colors = arr;
    }

    // ---- primitives (unit size, centred on the origin like the editor's primitives) ----

    /// <summary>A box of the given size (default 1 x 1 x 1), flat faces.</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size ?? Vector3.One, Color.White);
        return b.ToMesh("Box");
    }

    /// <summary>A cylinder standing on Y, height 2 and radius 0.5 by default; flat sides for the low-poly look.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, height, segments, Color.White);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A sphere of the given radius (0.5 by default) with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, segments, rings, Color.White);
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule standing on Y: total height 2 and radius 0.5 by default.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8)
    {
        var b = new MeshBuilder();
        b.AddCapsule(Vector3.Zero, radius, height, segments, rings, Color.White);
        return b.ToMesh("Capsule");
    }

    /// <summary>A flat square in XZ facing up, 10 x 10 by default.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new MeshBuilder();
        b.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, width * 0.5f, depth * 0.5f, Color.White);
        return b.ToMesh("Plane");
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
