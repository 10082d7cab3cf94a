/*
 * Describes a box by full edge lengths that are multiplied by the world scale for both the physics
 * shape and the volume estimate; each real change of size queues a rebuild through Changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Aerocab.Engine;

/// <summary>A box of <see cref="Size"/> (full extents, object space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // Equal values return early, so rewriting the same size each frame costs no rebuild.
            if (size == value) return;
            size = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Positive(size * scale, "size"));

    internal override float Volume(Vector3 scale)
    {
        var s = size * scale;
        return MathF.Abs(s.X * s.Y * s.Z);
    }
}
