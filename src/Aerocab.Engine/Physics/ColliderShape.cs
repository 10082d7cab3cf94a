using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Aerocab.Engine;

/// <summary>A physics shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A collider's shape placed in its body's frame (the body's origin is its centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>One triangle of a mesh collider; rays hit it from either side.</summary>
internal sealed class MeshTriangle : TriangleShape, IColliderShape
{
    public MeshTriangle(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    // The library's own triangle ray test misses plain downward rays; this is the usual
    // two-sided Moller-Trumbore test in the body's frame.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var tri = Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        Vector3 a = verts[tri.IndexA], b = verts[tri.IndexB], c = verts[tri.IndexC];
        Vector3 o = origin, d = direction;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        Vector3 n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, d) > 0f) n = -n;
        normal = n;
        lambda = t;
        return true;
    }
}
