using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.City;

/// <summary>
/// Collects the static city geometry into one mesh builder per square chunk and turns them
/// into a few big renderers, so the whole city draws in a handful of calls per view and the
/// renderer can drop the chunks behind the camera. Given the chunks of an earlier build (the
/// city is the same every time), it skips the geometry and hands each of those meshes to a
/// renderer made at the very point of the build where the earlier one made it.
/// </summary>
internal sealed class CityMeshes
{
    public const float ChunkSize = 200f;
    public const int FlushVertices = 60000;
    /// <summary>Each chunk is drawn in parts of this many metres across, so a camera skips the parts out of its view.</summary>
    public const float PartSize = 50f;

    private readonly GameObject root;
    private readonly CityChunks? before;
    private readonly CityChunks made = new();
    private readonly Dictionary<(int, int, bool, bool), ChunkGeometry> builders = new();
    private readonly int flushVertices;
    private int calls, next;

    public CityMeshes(GameObject root, CityChunks? before = null, int flushVertices = FlushVertices)
    {
        this.root = root;
        this.before = before;
        this.flushVertices = flushVertices;
    }

    public int RendererCount => made.Made.Count;

    /// <summary>The chunks this build made or took over, in order.</summary>
    public CityChunks Chunks => made;

    /// <summary>The builder for a place; <paramref name="detail"/> goes on the detail layer the map leaves out.</summary>
    public ChunkGeometry For(Vector3 at, bool lit = true, bool detail = false)
    {
        var key = ((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize), lit, detail);
        calls++;
        if (before != null)
        {
            // The earlier build's chunks come out where it made them.
            while (next < before.Made.Count && before.Made[next].AtCall == calls) TakeOver();
            return ChunkGeometry.Skipped;
        }
        if (!builders.TryGetValue(key, out var b)) builders[key] = b = new ChunkGeometry();
        else if (b.VertexCount > flushVertices)
        {
            Emit(key, b, null, calls);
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
        made.Calls = calls;
        if (before != null)
        {
            while (next < before.Made.Count && before.Made[next].AtCall == CityChunks.AtTheEnd) TakeOver();
            if (next != before.Made.Count || calls != before.Calls)
                throw new InvalidOperationException($"the city took {next} of the earlier build's {before.Made.Count} chunks over {calls} places where it had {before.Calls}");
            return;
        }
        foreach (var (key, b) in builders)
            if (b.VertexCount > 0) Emit(key, b, null, CityChunks.AtTheEnd);
        builders.Clear();
    }

    private void TakeOver()
    {
        var chunk = before!.Made[next++];
        Emit(chunk.Key, null, chunk.Mesh, chunk.AtCall);
    }

    private void Emit((int X, int Z, bool Lit, bool Detail) key, ChunkGeometry? b, Mesh? mesh, int atCall)
    {
        var go = new GameObject($"City Chunk {key.X},{key.Z} #{made.Made.Count}", root.Transform) { Layer = key.Detail ? CityBuilder.DetailLayer : 0 };
        var r = go.AddComponent<MeshRenderer>();
        if (mesh != null && mesh.Name != go.Name)
            throw new InvalidOperationException($"the city's chunk {go.Name} is not the earlier build's {mesh.Name}");
        if (mesh == null)
        {
            mesh = b!.ToMesh(go.Name);
            MeshParts.Split(mesh, PartSize);
        }
        r.Mesh = mesh;
        made.Made.Add((r.Mesh, key, atCall));
        r.Lit = key.Lit;
        // The trees' crowns live on the detail layer; their vertex alpha says how far they sway.
        if (key.Detail) r.Sway = CityBuilder.TreeSway;
        r.Static = true;
    }
}

/// <summary>
/// A city build's chunk meshes in the order they were made, each with its chunk and the call for
/// a builder at which it was made (or <see cref="AtTheEnd"/>), and how many such calls there were.
/// </summary>
internal sealed class CityChunks
{
    public const int AtTheEnd = -1;

    public readonly List<(Mesh Mesh, (int X, int Z, bool Lit, bool Detail) Key, int AtCall)> Made = new();

    public int Calls;

    public IReadOnlyList<Mesh> Meshes => Made.ConvertAll(m => m.Mesh);
}

/// <summary>
/// One chunk's geometry as the city describes it, built into a mesh; <see cref="Skipped"/>
/// takes the same calls and keeps nothing, for a build whose meshes were made before.
/// </summary>
internal sealed class ChunkGeometry
{
    private readonly MeshBuilder? builder;

    public ChunkGeometry() => builder = new MeshBuilder();

    private ChunkGeometry(bool skip) => builder = skip ? null : new MeshBuilder();

    public static readonly ChunkGeometry Skipped = new(skip: true);

    public int VertexCount => builder?.VertexCount ?? 0;

    public void Clear() => builder?.Clear();

    public int AddVertex(Vector3 position, Vector3 normal, Color color) => builder?.AddVertex(position, normal, color) ?? 0;

    public void AddTriangle(int a, int b, int c, Vector3 outward) => builder?.AddTriangle(a, b, c, outward);

    public void AddQuad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Color color) =>
        builder?.AddQuad(center, normal, up, halfWidth, halfHeight, color);

    public void AddBox(Vector3 center, Vector3 size, Color color) => builder?.AddBox(center, size, color);

    public void AddCylinder(Vector3 center, float radius, float height, int segments, Color color) =>
        builder?.AddCylinder(center, radius, height, segments, color);

    public void AddSphere(Vector3 center, float radius, int segments, int rings, Color color) =>
        builder?.AddSphere(center, radius, segments, rings, color);

    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint) => builder?.AddMesh(mesh, transform, tint);

    public Mesh ToMesh(string name) => builder!.ToMesh(name);
}
