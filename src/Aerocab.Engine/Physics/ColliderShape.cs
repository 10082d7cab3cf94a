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

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangle : TriangleShape, IColliderShape
{
    public MeshTriangle(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
