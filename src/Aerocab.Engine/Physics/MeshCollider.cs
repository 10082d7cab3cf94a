using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Aerocab.Engine;

/// <summary>
/// A static triangle mesh (ground, buildings) from object-space vertices and triangle indices.
/// It never moves with a rigid body: under one it still stays where it was placed. A triangle
/// (a, b, c) faces where Cross(b - a, c - a) points, as meshes for drawing do; bodies rest on
/// that side, rays hit both.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    public Vector3[] Vertices => vertices;

    public int[] Indices => indices;

    /// <summary>Sets the triangles; indices come in threes.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        this.vertices = vertices ?? Array.Empty<Vector3>();
        this.indices = indices ?? Array.Empty<int>();
        Changed();
    }

    /// <summary>The triangles of a drawing mesh.</summary>
    public void SetMesh(Mesh mesh) => SetMesh(mesh.Vertices, mesh.Triangles);

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    /// <summary>The triangles in world space, one shape each.</summary>
    internal List<RigidBodyShape> CreateTriangles()
    {
        var list = new List<RigidBodyShape>();
        int count = indices.Length - indices.Length % 3;
        if (count != indices.Length)
            Log.Error($"MeshCollider on \"{Name}\": {indices.Length} indices is not a multiple of 3, the rest is ignored");
        if (count == 0) return list;
        var world = new Jitter2.LinearMath.JVector[vertices.Length];
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < vertices.Length; i++) world[i] = Vector3.Transform(vertices[i], m);
        int[] tri = new int[count];
        for (int i = 0; i < count; i++)
        {
            int ix = indices[i];
            if ((uint)ix >= (uint)vertices.Length)
            {
                Log.Error($"MeshCollider on \"{Name}\": index {ix} is outside the {vertices.Length} vertices; mesh left out");
                return list;
            }
            tri[i] = ix;
        }
        var mesh = new TriangleMesh(world, tri, true);
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) list.Add(new MeshTriangle(this, mesh, i));
        return list;
    }
}
