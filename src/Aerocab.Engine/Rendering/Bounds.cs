using System.Numerics;

namespace Aerocab.Engine;

/// <summary>An axis-aligned box in world space, by centre and half size.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void Encapsulate(Bounds b)
    {
        this = FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
    }

    public readonly bool Contains(Vector3 p)
    {
        Vector3 d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>The box that holds this one after the matrix moved it.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(Center, m);
        // The extents of a transformed box are the absolute matrix applied to the extents.
        Vector3 e = new(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds { Center = c, Extents = e };
    }

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
