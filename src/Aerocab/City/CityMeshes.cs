using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.City;

/// <summary>
/// Collects the static city geometry into one mesh builder per square chunk and turns them
/// into a few big renderers, so the whole city draws in a handful of calls per view and the
/// renderer can drop the chunks behind the camera.
/// </summary>
internal sealed class CityMeshes
{
    public const float ChunkSize = 200f;
    private const int FlushVertices = 60000;

    private readonly GameObject root;
    private readonly Dictionary<(int, int, bool, bool), MeshBuilder> builders = new();
    private int made;

    public CityMeshes(GameObject root) => this.root = root;

    public int RendererCount => made;

    /// <summary>The builder for a place; <paramref name="detail"/> goes on the detail layer the map leaves out.</summary>
    public MeshBuilder For(Vector3 at, bool lit = true, bool detail = false)
    {
        var key = ((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize), lit, detail);
        if (!builders.TryGetValue(key, out var b)) builders[key] = b = new MeshBuilder();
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
    }

    private void Emit((int X, int Z, bool Lit, bool Detail) key, MeshBuilder b)
    {
        var go = new GameObject($"City Chunk {key.X},{key.Z} #{made}", root.Transform) { Layer = key.Detail ? CityBuilder.DetailLayer : 0 };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(go.Name);
        r.Lit = key.Lit;
        // The trees' crowns live on the detail layer; their vertex alpha says how far they sway.
        if (key.Detail) r.Sway = CityBuilder.TreeSway;
        r.Static = true;
        made++;
    }
}
