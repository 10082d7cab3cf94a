namespace Aerocab.Engine;

/// <summary>The drawing surface: size in pixels and density. The window host keeps it current.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    /// <summary>Dots per inch of the display (96 on an ordinary desktop monitor).</summary>
    public static float Dpi { get; set; } = 96f;

    public static bool FullScreen { get; set; }

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = 96f;
        FullScreen = false;
    }
}
