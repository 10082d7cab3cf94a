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
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public string? Path { get; }

    /// <summary>Rows from the top, four bytes per pixel (R, G, B, A).</summary>
    public byte[]? Pixels { get; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Set by the drawing side: its texture of this picture.</summary>
    internal object? GpuData { get; set; }

    /// <summary>Set by the drawing side when the file could not be read (reported once).</summary>
    internal bool Failed { get; set; }

    public static Sprite FromFile(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path), path, null, 0, 0);

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"sprite \"{name}\": {rgba.Length} bytes do not make {width} x {height} RGBA pixels");
        return new Sprite(name, null, rgba, width, height);
    }

    private const int ParallelPixels = 128 * 128;

    /// <summary>A picture drawn by a function of (x, y) in 0..1 from the bottom left; handy for round icons and gradients.</summary>
    public static Sprite FromFunction(string name, int width, int height, Func<float, float, Color> pixel)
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
        // every core (the HUD's art is made this way while a level loads).
        if ((long)width * height >= ParallelPixels) Parallel.For(0, height, Row);
        else
            for (int y = 0; y < height; y++) Row(y);
        return new Sprite(name, null, data, width, height);
    }

    /// <summary>A soft-edged white disc (tint it with the image colour).</summary>
    public static Sprite Circle(int size = 64) => FromFunction("Circle", size, size, (x, y) =>
    {
        float d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f)) * 2f;
        return new Color(1, 1, 1, MathUtil.Clamp01((1f - d) * size * 0.5f));
    });

    public override string ToString() => $"Sprite({Name})";
}
