/*
 * Turns a radius, a full height and an axis number into a capsule for the physics library. The
 * setters only store a value and queue a rebuild through Changed. When the world binds the
 * collider, CreateShape and Volume both go through Dimensions, so the shape and its mass weight
 * agree, and ShapeRotation supplies the turn onto the axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Aerocab.Engine;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full length
/// including both caps, along the object's X (0), Y (1) or Z (2) axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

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

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            Changed();
        }
    }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            // Clamped before the comparison, so setting 5 while the axis is already 2 triggers no
            // rebuild.
            int v = Math.Clamp(value, 0, 2);
            if (direction == v) return;
            direction = v;
            Changed();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, len) = Dimensions(scale);
        return new CapsuleShape(r, len);
    }

    // Jitter's capsule runs along Y; turn it onto the chosen axis.
    internal override Quaternion ShapeRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private (float radius, float cylinder) Dimensions(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float axis = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The larger of the two cross scales sets the radius, since a capsule must stay round.
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Positive(radius * across, "radius");
        float h = Positive(height * axis, "height");
        // Takes both caps off the height: radius 0.5 and height 2 leave a cylinder of 1. A height
        // below the diameter gives 0, a sphere.
        return (r, MathF.Max(0f, h - 2f * r));
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, len) = Dimensions(scale);
        // Cylinder plus the two caps as one sphere: r 0.5 and length 1 give about 1.31.
        return MathF.PI * r * r * (len + 4f / 3f * r);
    }
}
