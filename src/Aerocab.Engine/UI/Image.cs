using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// A coloured rectangle, optionally showing a <see cref="Sprite"/>. As a <see cref="ImageType.Filled"/>
/// image it shows only <see cref="FillAmount"/> (0..1) of itself: a bar for the fuel gauge, a
/// sweep for the parking gauge.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Which edge or angle the fill starts from (see <see cref="Engine.FillMethod"/>).</summary>
    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise = true;

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>The part of a rectangle a horizontal or vertical fill shows (the whole one when not filled).</summary>
    public Rect FilledRect(Rect r)
    {
        if (Type != ImageType.Filled) return r;
        float f = fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 1
                ? new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height)
                : new Rect(r.X, r.Y, r.Width * f, r.Height),
            FillMethod.Vertical => FillOrigin == 1
                ? new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f)
                : new Rect(r.X, r.Y, r.Width, r.Height * f),
            _ => r,
        };
    }

    /// <summary>
    /// The shape a radial fill shows in a rectangle, as triangles from the centre (three points
    /// each, in the rectangle's coordinates). Empty at 0, the whole rectangle at 1.
    /// </summary>
    public List<Vector2> RadialTriangles(Rect r)
    {
        var tris = new List<Vector2>();
        float f = fillAmount;
        if (f <= 0f) return tris;
        Vector2 c = r.Center;
        // Start angle per origin, measured counter-clockwise from +X: bottom, right, top, left.
        float start = (FillOrigin & 3) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI,
        };
        float sweep = MathF.Tau * f * (FillClockwise ? -1f : 1f);
        // Walk the sweep in small steps and project each ray onto the rectangle's border; the
        // corners are added as extra points so the straight edges stay straight.
        var angles = new List<float> { start };
        for (int k = 0; k < 4; k++)
        {
            float corner = MathF.Atan2(k < 2 ? r.Height : -r.Height, k % 3 == 0 ? r.Width : -r.Width);
            for (int turn = -2; turn <= 2; turn++)
            {
                float a = corner + turn * MathF.Tau;
                if (Between(a, start, start + sweep)) angles.Add(a);
            }
        }
        angles.Add(start + sweep);
        angles.Sort();
        if (sweep < 0) angles.Reverse();
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            if (MathF.Abs(angles[i + 1] - angles[i]) < 1e-6f) continue;
            tris.Add(c);
            tris.Add(BorderPoint(r, angles[i]));
            tris.Add(BorderPoint(r, angles[i + 1]));
        }
        return tris;
    }

    private static bool Between(float a, float from, float to) =>
        from < to ? a > from && a < to : a < from && a > to;

    private static Vector2 BorderPoint(Rect r, float angle)
    {
        Vector2 d = new(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float tx = MathF.Abs(d.X) < 1e-9f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-9f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return r.Center + d * MathF.Min(tx, ty);
    }
}
