using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.City;

/// <summary>
/// Collects the static city geometry into one mesh builder per square chunk and turns them
/// into a few big renderers, so the whole city draws in a handful of calls per view and the
/// renderer can drop the chunks behind the camera. Given the chunk meshes of an earlier build
/// (the city is the same every time), it only counts the geometry, so the chunks split where
/// they always do, and hands those meshes to the renderers.
/// </summary>
internal sealed class CityMeshes
{
    // A block's width: a camera in the streets has most of a bigger chunk outside its view, and
    // the software renderer transforms every vertex of a chunk it draws.
    public const float ChunkSize = 100f;
    private const int FlushVertices = 60000;

    private readonly GameObject root;
    private readonly IReadOnlyList<Mesh>? madeBefore;
    private readonly Dictionary<(int, int, bool, bool), ChunkGeometry> builders = new();
    private readonly List<Mesh> meshes = new();
    private int made;

    public CityMeshes(GameObject root, IReadOnlyList<Mesh>? madeBefore = null)
    {
        this.root = root;
        this.madeBefore = madeBefore;
    }

    public int RendererCount => made;

    /// <summary>The chunk meshes in the order they were made.</summary>
    public IReadOnlyList<Mesh> Meshes => meshes;

    /// <summary>The builder for a place; <paramref name="detail"/> goes on the detail layer the map leaves out.</summary>
    public ChunkGeometry For(Vector3 at, bool lit = true, bool detail = false)
    {
        var key = ((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize), lit, detail);
        if (!builders.TryGetValue(key, out var b)) builders[key] = b = new ChunkGeometry(countOnly: madeBefore != null);
        else if (b.VertexCount > FlushVertices)
        {
            Emit(key, b);
            b.Clear();
        }
        return b;
    }

    public void Box(Vector3 center, Vector3 size, Color color, bool lit = true, bool detail = false) => For(center, lit, detail).AddBox(center, size, color);

    /// <summary>A box standing on the ground (y = its base), handy for buildings and posts.</summary>
    public void Standing(float x, float z, float baseY, Vector3 size, Color color) =>
        Box(new Vector3(x, baseY + size.Y * 0.5f, z), size, color);

    /// <summary>A flat rectangle facing up at height <paramref name="y"/>.</summary>
    public void Flat(float minX, float minZ, float maxX, float maxZ, float y, Color color)
    {
        var c = new Vector3((minX + maxX) * 0.5f, y, (minZ + maxZ) * 0.5f);
        For(c).AddQuad(c, Vector3.UnitY, Vector3.UnitZ, (maxX - minX) * 0.5f, (maxZ - minZ) * 0.5f, color);
    }

    /// <summary>A rectangle on a building's wall, just proud of it (windows, signs).</summary>
    public void Panel(Vector3 center, Vector3 normal, float halfWidth, float halfHeight, Color color) =>
        For(center).AddQuad(center + normal * 0.06f, normal, Vector3.UnitY, halfWidth, halfHeight, color);

    public void Mesh(Mesh mesh, Matrix4x4 transform, Color tint, Vector3 at, bool lit = true) => For(at, lit).AddMesh(mesh, transform, tint);

    public void Finish()
    {
        foreach (var (key, b) in builders)
            if (b.VertexCount > 0) Emit(key, b);
        builders.Clear();
        if (madeBefore != null && made != madeBefore.Count)
            throw new InvalidOperationException($"the city made {made} chunk meshes where the earlier build made {madeBefore.Count}");
    }

    private void Emit((int X, int Z, bool Lit, bool Detail) key, ChunkGeometry b)
    {
        var go = new GameObject($"City Chunk {key.X},{key.Z} #{made}", root.Transform) { Layer = key.Detail ? CityBuilder.DetailLayer : 0 };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = madeBefore != null ? Before(made, go.Name, b.VertexCount) : b.ToMesh(go.Name);
        meshes.Add(r.Mesh);
        r.Lit = key.Lit;
        // The trees' crowns live on the detail layer; their vertex alpha says how far they sway.
        if (key.Detail) r.Sway = CityBuilder.TreeSway;
        r.Static = true;
        made++;
    }

    private Mesh Before(int index, string name, int vertices)
    {
        var mesh = index < madeBefore!.Count ? madeBefore[index] : null;
        if (mesh == null || mesh.Name != name || mesh.VertexCount != vertices)
            throw new InvalidOperationException($"the city's chunk {name} ({vertices} vertices) is not the earlier build's {mesh?.Name} ({mesh?.VertexCount} vertices)");
        return mesh;
    }
}

/// <summary>
/// One chunk's geometry as the city describes it: built into a mesh, or only counted when the
/// mesh was made before. Counting runs each shape through a scratch builder that is emptied
/// after it, so the count is whatever <see cref="MeshBuilder"/> makes of that shape.
/// </summary>
internal sealed class ChunkGeometry
{
    private readonly MeshBuilder builder = new();
    private readonly bool countOnly;
    private int counted;

    public ChunkGeometry(bool countOnly) => this.countOnly = countOnly;

    public int VertexCount => countOnly ? counted : builder.VertexCount;

    public void Clear()
    {
        builder.Clear();
        counted = 0;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color) =>
        countOnly ? counted++ : builder.AddVertex(position, normal, color);

    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        if (!countOnly) builder.AddTriangle(a, b, c, outward);
    }

    public void AddQuad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Color color)
    {
        builder.AddQuad(center, normal, up, halfWidth, halfHeight, color);
        Counted();
    }

    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        builder.AddBox(center, size, color);
        Counted();
    }

    public void AddCylinder(Vector3 center, float radius, float height, int segments, Color color)
    {
        builder.AddCylinder(center, radius, height, segments, color);
        Counted();
    }

    public void AddSphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        builder.AddSphere(center, radius, segments, rings, color);
        Counted();
    }

    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        builder.AddMesh(mesh, transform, tint);
        Counted();
    }

    private void Counted()
    {
        if (!countOnly) return;
        counted += builder.VertexCount;
        builder.Clear();
    }

    public Mesh ToMesh(string name) => builder.ToMesh(name);
}
