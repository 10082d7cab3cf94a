using Aerocab.Engine;

namespace Aerocab.Scenes.Menu;

/// <summary>The menus' pictures, drawn in code: rounded panels and buttons, coin, star, padlock, arrows.</summary>
public static class MenuArt
{
    private static readonly Dictionary<(int, int, int), Sprite> Rounded = new();
    private static Sprite? coin, star, starEmpty, padlock, arrowLeft, arrowRight, play, glow;

    /// <summary>A white rounded rectangle of this size in canvas units with a soft top-to-bottom shade; tint it.</summary>
    public static Sprite RoundedBox(float width, float height, float radius = 28f)
    {
        // A flat shape needs few pixels: at most half the canvas resolution and 256 pixels on the
        // long side, which keeps the menu's start quick and its pictures small.
        float k = MathF.Min(0.5f, 256f / MathF.Max(width, height));
        int w = Math.Max(8, (int)(width * k)), h = Math.Max(8, (int)(height * k)), rr = Math.Max(2, (int)(radius * k));
        lock (Rounded)
        {
            if (Rounded.TryGetValue((w, h, rr), out var s)) return s;
            s = Sprite.FromPixels($"Rounded {w}x{h}", w, h, RoundedPixels(w, h, rr));
            Rounded[(w, h, rr)] = s;
            return s;
        }
    }

    // Written row by row (top row first): this runs for every panel size when the menu is built.
    private static byte[] RoundedPixels(int w, int h, int rr)
    {
        var data = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            float py = h - row - 0.5f; // from the bottom
            float y = py / h;
            // Lighter top, a darker lip at the bottom edge.
            byte shade = (byte)(255f * (py < 2f ? 0.7f : 0.86f + 0.14f * y));
            float dy = MathF.Max(MathF.Max(rr - py, py - (h - rr)), 0f);
            int i = row * w * 4;
            for (int col = 0; col < w; col++, i += 4)
            {
                float px = col + 0.5f;
                float dx = MathF.Max(MathF.Max(rr - px, px - (w - rr)), 0f);
                float a = dx == 0f && dy == 0f ? 1f : MathUtil.Clamp01(rr - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                data[i] = data[i + 1] = data[i + 2] = shade;
                data[i + 3] = (byte)(a * 255f);
            }
        }
        return data;
    }

    /// <summary>The game's one coin, in the menus and the HUD alike: a gold disc with a raised star.</summary>
    public static Sprite Coin => coin ??= Sprite.FromFunction("Coin", 96, 96, (x, y) =>
    {
        float d = Dist(x, y) * 2f;
        float a = MathUtil.Clamp01((1f - d) * 48f);
        Color rim = new(0.8f, 0.52f, 0.05f), face = new(1f, 0.82f, 0.2f), shine = new(1f, 0.95f, 0.6f);
        Color c = d > 0.8f ? rim : (d > 0.68f ? face * 0.9f : face);
        float dx = x - 0.5f, dy = y - 0.49f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float t = MathF.Abs(((MathF.Atan2(dy, dx) - MathF.PI / 2f) / (MathF.Tau / 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = 0.12f + 0.16f * t * t;
        if (r < edge) c = r > edge - 0.035f ? rim : new Color(0.93f, 0.66f, 0.1f);
        if (x < 0.42f && y > 0.6f && d < 0.62f && r >= edge) c = Color.Lerp(c, shine, 0.5f);
        return c.WithAlpha(a);
    });

    public static Sprite Star => star ??= StarSprite("Star", new Color(1f, 0.8f, 0.15f));

    public static Sprite StarEmpty => starEmpty ??= StarSprite("Star Empty", new Color(0.4f, 0.42f, 0.5f));

    public static Sprite Padlock => padlock ??= Sprite.FromFunction("Padlock", 64, 64, (x, y) =>
    {
        Color body = new(0.96f, 0.75f, 0.2f);
        bool inBody = x > 0.18f && x < 0.82f && y > 0.08f && y < 0.55f;
        float sx = (x - 0.5f) / 0.24f, sy = (y - 0.55f) / 0.3f;
        float ring = MathF.Sqrt(sx * sx + sy * sy);
        bool inShackle = y >= 0.5f && ring > 0.7f && ring < 1.05f;
        bool hole = MathF.Abs(x - 0.5f) < 0.06f && y > 0.2f && y < 0.38f;
        if (inBody) return hole ? new Color(0.25f, 0.15f, 0.02f) : body;
        if (inShackle) return new Color(0.75f, 0.77f, 0.8f);
        return Color.Clear;
    });

    public static Sprite ArrowLeft => arrowLeft ??= Arrow("Arrow Left", -1f);

    public static Sprite ArrowRight => arrowRight ??= Arrow("Arrow Right", 1f);

    public static Sprite Play => play ??= Sprite.FromFunction("Play", 64, 64, (x, y) =>
        x > 0.28f && x < 0.78f && MathF.Abs(y - 0.5f) < (0.78f - x) * 0.9f ? Color.White : Color.Clear);

    /// <summary>A soft radial glow, white in the middle and clear at the rim.</summary>
    public static Sprite Glow => glow ??= Sprite.FromFunction("Glow", 64, 64, (x, y) =>
        new Color(1, 1, 1, MathUtil.Clamp01(1f - Dist(x, y) * 2f) * MathUtil.Clamp01(1f - Dist(x, y) * 2f)));

    private static float Dist(float x, float y) => MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));

    private static Sprite StarSprite(string name, Color fill) => Sprite.FromFunction(name, 64, 64, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.48f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx) - MathF.PI / 2f;
        // Five points: the edge radius swings between inner and outer along the angle.
        float t = MathF.Abs(((a / (MathF.Tau / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = 0.2f + 0.26f * t * t;
        return r < edge ? (r > edge - 0.05f ? fill * 0.75f : fill).WithAlpha(1f) : Color.Clear;
    });

    private static Sprite Arrow(string name, float dir) => Sprite.FromFunction(name, 64, 64, (x, y) =>
    {
        float u = dir > 0 ? x : 1f - x;
        float dy = MathF.Abs(y - 0.5f);
        // A chevron: two thick strokes meeting at the tip.
        float along = 0.72f - u;
        bool on = along > -0.02f && MathF.Abs(dy - along) < 0.11f && u > 0.25f;
        return on ? Color.White : Color.Clear;
    });
}
