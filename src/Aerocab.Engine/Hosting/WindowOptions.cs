namespace Aerocab.Engine;

/// <summary>How the window host runs: window size and mode, and for tests a frame budget and a screenshot.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Aerocab";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>Run this many frames, then close (null: until the window is closed).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame as PNG here before closing.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Render the game's sound to this WAV file (in game time) instead of a device.</summary>
    public string? AudioOutPath { get; set; }

    /// <summary>Frames per second to hold to; 0 draws as fast as possible (tests, benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Screen density to report instead of the monitor's (for monitors that report none or a wrong one).</summary>
    public float? Dpi { get; set; }

    /// <summary>
    /// When set, every frame counts for exactly this many seconds whatever the wall clock says, so
    /// a run of N frames plays the same stretch of game on a fast machine and a busy one (tests).
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Called after every frame with its real duration in seconds (benchmarks).</summary>
    public Action<double>? FrameTimer { get; set; }
}
