using Aerocab.Engine;

namespace Aerocab.Scenes;

/// <summary>
/// Pictures of the gameplay HUD, drawn in code: rounded panels (one per aspect ratio, so the
/// corners stay round when stretched), icons and the danger vignette. Made once per process and
/// shared by every load of the scene.
/// </summary>
public static class HudArt
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>White rounded rectangle with a soft edge for a w x h element (canvas units), tint it with the image colour.</summary>
    public static Sprite Rounded(float w, float h, float radius)
    {
        // A quarter of the canvas size is plenty: the edge stays smooth and the pictures stay small.
        int pw = Math.Max(4, (int)MathF.Round(w / 4f)), ph = Math.Max(4, (int)MathF.Round(h / 4f));
        float r = MathF.Min(radius / 4f, MathF.Min(pw, ph) * 0.5f);
        return Cached($"round {pw}x{ph} r{r:0.#}", () => Sprite.FromFunction("Rounded", pw, ph, (u, v) =>
        {
            float x = u * pw, y = v * ph;
            float dx = MathF.Max(MathF.Max(r - x, x - (pw - r)), 0f);
            float dy = MathF.Max(MathF.Max(r - y, y - (ph - r)), 0f);
            float d = MathF.Sqrt(dx * dx + dy * dy) - r;
            // Slightly lighter at the top: panels read as raised.
            float shade = 0.86f + 0.14f * v;
            return new Color(shade, shade, shade, MathUtil.Clamp01(0.5f - d));
        }));
    }

    /// <summary>A soft drop shadow for a rounded panel of w x h (the panel plus a blurred margin).</summary>
    public static Sprite Shadow(float w, float h, float radius, float blur)
    {
        int pw = Math.Max(4, (int)MathF.Round((w + 2 * blur) / 6f)), ph = Math.Max(4, (int)MathF.Round((h + 2 * blur) / 6f));
        float b = blur / 6f, r = radius / 6f;
        return Cached($"shadow {pw}x{ph} {b:0.#} {r:0.#}", () => Sprite.FromFunction("Shadow", pw, ph, (u, v) =>
        {
            float x = u * pw, y = v * ph;
            float x0 = b + r, x1 = pw - b - r, y0 = b + r, y1 = ph - b - r;
            float dx = MathF.Max(MathF.Max(x0 - x, x - x1), 0f);
            float dy = MathF.Max(MathF.Max(y0 - y, y - y1), 0f);
            float d = MathF.Sqrt(dx * dx + dy * dy) - r;
            float a = MathUtil.Clamp01(1f - d / MathF.Max(b, 1f));
            return new Color(0, 0, 0, a * a);
        }));
    }

    /// <summary>A white disc with a soft edge.</summary>
    public static Sprite Disc => Cached("disc", () => Sprite.Circle(96));

    /// <summary>A white ring (for the coin rim and the clock face).</summary>
    public static Sprite Ring => Cached("ring", () => Sprite.FromFunction("Ring", 96, 96, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 96f;
        float a = MathUtil.Clamp01(47.5f - d) * MathUtil.Clamp01(d - 36.5f);
        return new Color(1, 1, 1, a);
    }));

    /// <summary>Red edges fading to clear well before the middle: the danger overlay.</summary>
    public static Sprite Vignette => Cached("vignette", () => Sprite.FromFunction("Vignette", 192, 108, (u, v) =>
    {
        float dx = MathF.Abs(u - 0.5f) * 2f, dy = MathF.Abs(v - 0.5f) * 2f;
        float e = MathUtil.Clamp01((MathF.Max(dx, dy * 1.1f) - 0.68f) / 0.32f);
        return new Color(1f, 0.08f, 0.04f, e * e * 0.55f);
    }));

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Sprite Gradient(Color bottom, Color top) => Cached($"gradient {bottom} {top}", () =>
        Sprite.FromFunction("Gradient", 4, 64, (u, v) => Color.Lerp(bottom, top, v)));

    /// <summary>A five-pointed white star.</summary>
    public static Sprite Star => Cached("star", () => Sprite.FromFunction("Star", 96, 96, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float a = MathF.Atan2(y, x) - MathF.PI / 2f;
        float r = MathF.Sqrt(x * x + y * y);
        // Radius of the star's outline at this angle: 0.48 at the points, 0.2 between them.
        float k = MathF.Abs(((a / (MathF.Tau / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = 0.2f + (0.48f - 0.2f) * MathF.Pow(k, 1.6f);
        return new Color(1, 1, 1, MathUtil.Clamp01((edge - r) * 96f + 0.5f));
    }));

    /// <summary>A white triangle pointing up; rotate the element's parent layout by choosing which one to use.</summary>
    public static Sprite Arrow(string direction) => Cached("arrow " + direction, () => Sprite.FromFunction("Arrow", 64, 64, (u, v) =>
    {
        // Turn the sample point so every direction uses the same upward triangle.
        (float x, float y) = direction switch
        {
            "down" => (u, 1f - v),
            "left" => (v, 1f - u),
            "right" => (v, u),
            _ => (u, v),
        };
        float half = (1f - y) * 0.42f;                     // the triangle narrows towards its tip
        float inside = MathF.Min(MathF.Min(half - MathF.Abs(x - 0.5f), y - 0.12f), 0.9f - y);
        return new Color(1, 1, 1, MathUtil.Clamp01(inside * 64f + 0.5f));
    }));

    /// <summary>The tutorials' pointer: a fat arrow pointing down with a dark outline, so it reads on any background.</summary>
    public static Sprite Hand => Cached("hand", () => Sprite.FromFunction("Pointer", 96, 128, (u, v) =>
    {
        float x = u * 96f, y = v * 128f;
        // Head: a triangle with its tip at (48, 6) and its base at y 62, 88 wide; shaft: 36 wide up to y 122.
        float head = MathF.Min(y - 6f, 62f - y) >= 0f ? (y - 6f) * 44f / 56f - MathF.Abs(x - 48f) : -99f;
        head = MathF.Min(head, 62f - y + 40f);
        float shaft = MathF.Min(MathF.Min(18f - MathF.Abs(x - 48f), y - 50f), 122f - y);
        float inside = MathF.Max(head, shaft);
        float a = MathUtil.Clamp01(inside + 0.5f);
        float fill = MathUtil.Clamp01(inside - 5f + 0.5f);
        return Color.Lerp(new Color(0.1f, 0.1f, 0.14f, a), new Color(1f, 0.84f, 0.2f, a), fill);
    }));

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s))
            {
                s = make();
                Cache[key] = s;
            }
            return s;
        }
    }
}
