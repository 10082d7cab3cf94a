namespace Aerocab.Engine;

/// <summary>The drawing surface: size in pixels and density. The window host keeps it current.</summary>
public static class Screen
{
    private static ScreenState S => EngineContext.Current.Screen;

    public static int Width { get => S.Width; set => S.Width = value; }

    public static int Height { get => S.Height; set => S.Height = value; }

    /// <summary>Dots per inch of the display (96 on an ordinary desktop monitor).</summary>
    public static float Dpi { get => S.Dpi; set => S.Dpi = value; }

    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }
}

/// <summary>The screen's state in one engine context.</summary>
internal sealed class ScreenState
{
    public int Width = 1280;
    public int Height = 720;
    public float Dpi = 96f;
    public bool FullScreen;

    public void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = 96f;
        FullScreen = false;
    }
}
