/*
 * Stores a rectangle as one corner plus a size and derives the far edges, corners and centre from
 * those four mutable fields on each read.
 */
using System.Numerics;

namespace Aerocab.Engine;

/// <summary>An axis-aligned rectangle: X, Y of its lower left corner, width and height (y grows upwards).</summary>
[Serializable]
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Writing X or Y moves the whole rectangle and keeps its size, since the far edges are
    /// computed from them.
    /// </summary>
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public readonly float XMax => X + Width;

    public readonly float YMax => Y + Height;

    public readonly Vector2 Min => new(X, Y);

    public readonly Vector2 Max => new(XMax, YMax);

    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public readonly Vector2 Size => new(Width, Height);

    /// <summary>Edges included, so a point on the border of two touching rectangles hits both.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Corners (1, 2) and (4, 6) give 3 x 4; swapped corners are not reordered and give a negative
    /// size, for which Contains is false everywhere.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Compares exactly, with no tolerance, so rounding differences make rectangles unequal; both
    /// operators rely on this.
    /// </summary>
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the culture.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"Rect({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
