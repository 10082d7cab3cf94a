namespace Aerocab.Engine;

/// <summary>
/// A picture for an <see cref="Image"/>: a PNG file (looked up next to the program, then as given)
/// or RGBA pixels made in code. The window loads it on first use; headless it is never loaded.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string? path, byte[]? pixels, int width, int height)
    {
        Name = name;
        Path = path;
        madePixels = pixels;
        Width = width;
        Height = height;
    }

    private Sprite(string name, Task<byte[]> making, int width, int height)
    {
        Name = name;
        this.making = making;
        Width = width;
        Height = height;
    }

    private byte[]? madePixels;
    private readonly Task<byte[]>? making;

    public string Name { get; }

    public string? Path { get; }

    /// <summary>Rows from the top, four bytes per pixel (R, G, B, A).</summary>
    public byte[]? Pixels => madePixels ?? (making == null ? null : madePixels = making.GetAwaiter().GetResult());

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Set by the drawing side: its texture of this picture.</summary>
    internal object? GpuData { get; set; }

    /// <summary>Set by the drawing side when the file could not be read (reported once).</summary>
    internal bool Failed { get; set; }

    private bool holeKnown;
    private (float U0, float V0, float U1, float V1)? hole;

    /// <summary>
    /// A clear middle (an overlay's frame): the box round the centre, in 0..1 from the bottom left,
    /// where every pixel is fully transparent, when it is at least a quarter of the picture; null
    /// otherwise. Drawing can leave it out: the software renderer blends every pixel it is given.
    /// </summary>
    internal (float U0, float V0, float U1, float V1)? ClearMiddle
    {
        get
        {
            if (holeKnown) return hole;
            holeKnown = true;
            hole = FindClearMiddle();
            return hole;
        }
    }

    private (float, float, float, float)? FindClearMiddle()
    {
        var p = Pixels;
        int w = Width, h = Height;
        if (p == null || w < 8 || h < 8 || p.Length != w * h * 4) return null;
        bool Clear(int x, int y) => p[(y * w + x) * 4 + 3] == 0;
        int cx = w / 2, cy = h / 2;
        if (!Clear(cx, cy)) return null;
        int x0 = cx, x1 = cx, y0 = cy, y1 = cy;
        while (x0 > 0 && Clear(x0 - 1, cy)) x0--;
        while (x1 < w - 1 && Clear(x1 + 1, cy)) x1++;
        while (y0 > 0 && Clear(cx, y0 - 1)) y0--;
        while (y1 < h - 1 && Clear(cx, y1 + 1)) y1++;
        // Shrink towards the middle until the whole box is clear.
        while (x0 < x1 && y0 < y1)
        {
            bool all = true;
            for (int y = y0; y <= y1 && all; y++)
                for (int x = x0; x <= x1; x++)
                    if (!Clear(x, y)) { all = false; break; }
            if (all) break;
            x0++; x1--; y0++; y1--;
        }
        // One texel in from each side: filtering reaches half a texel past the last inked one.
        x0++; x1--; y0++; y1--;
        if (x1 <= x0 || y1 <= y0 || (x1 - x0 + 1) * (y1 - y0 + 1) * 4 < w * h) return null;
        // Rows run from the top; the box is given from the bottom.
        return (x0 / (float)w, 1f - (y1 + 1) / (float)h, (x1 + 1) / (float)w, 1f - y0 / (float)h);
    }

    public static Sprite FromFile(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path), path, null, 0, 0);

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"sprite \"{name}\": {rgba.Length} bytes do not make {width} x {height} RGBA pixels");
        return new Sprite(name, null, rgba, width, height);
    }

    private const int ParallelPixels = 128 * 128;

    /// <summary>
    /// A picture drawn by a function of (x, y) in 0..1 from the bottom left; handy for round icons
    /// and gradients. The pixels are worked out on a worker thread from now on (a scene builds its
    /// art while it goes on loading); the first read of <see cref="Pixels"/> waits for them.
    /// </summary>
    public static Sprite FromFunction(string name, int width, int height, Func<float, float, Color> pixel)
    {
        return new Sprite(name, Task.Run(() => Draw(width, height, pixel)), width, height);
    }

    private static byte[] Draw(int width, int height, Func<float, float, Color> pixel)
    {
        var data = new byte[width * height * 4];
        void Row(int y)
        {
            for (int x = 0; x < width; x++)
            {
                Color c = pixel((x + 0.5f) / width, 1f - (y + 0.5f) / height);
                int i = (y * width + x) * 4;
                data[i] = c.ByteR;
                data[i + 1] = c.ByteG;
                data[i + 2] = c.ByteB;
                data[i + 3] = c.ByteA;
            }
        }
        // A picture's pixels are independent of one another: a big one is worked out row by row on
        // every core.
        if ((long)width * height >= ParallelPixels) Parallel.For(0, height, Row);
        else
            for (int y = 0; y < height; y++) Row(y);
        return data;
    }

    /// <summary>A soft-edged white disc (tint it with the image colour).</summary>
    public static Sprite Circle(int size = 64) => FromFunction("Circle", size, size, (x, y) =>
    {
        float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f)) * 2f;
        return new Color(1, 1, 1, MathUtil.Clamp01((1f - d) * size * 0.5f));
    });

    public override string ToString() => $"Sprite({Name})";
}
