/*
 * Supplies a Jitter2 sphere and its volume, both sized by the largest absolute scale axis, and
 * calls Changed when the radius takes a new value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Aerocab.Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            Changed();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(Positive(radius * MaxAxis(scale), "radius"));

    internal override float Volume(Vector3 scale)
    {
        float r = radius * MaxAxis(scale);
        // 4.18879 is 4π/3; radius 0.5 at scale (1, -2, 1) gives r = 1.
        return 4.18879f * r * r * r;
    }

    internal static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
