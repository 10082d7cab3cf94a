using Aerocab.Game.Gameplay;

namespace Aerocab;

/// <summary>
/// The values of the command line checked against what the game can do, before anything opens
/// or is written: a level or taxi the game does not have, a window below its smallest size, a
/// density of nothing, an unknown view or a screenshot nowhere to be written is refused with one
/// line, so the player's save is never touched by a mistyped option.
/// </summary>
public static class OptionChecks
{
    public const int MinWidth = 320, MinHeight = 180;
    public const int MinDpi = 10, MaxDpi = 2000;

    public static readonly string[] Views = { "street", "air", "map" };

    /// <summary>Why these options cannot run, in one line; null when they can.</summary>
    public static string? Problem(Options o)
    {
        if (OutOfRange(o, "level", 1, GameManagerController.LevelCount) is string level) return level;
        if (OutOfRange(o, "taxi", 1, GameManagerController.TaxiCount) is string taxi) return taxi;
        // Larger than the screen is fine: the window host fits it to the screen.
        if (OutOfRange(o, "width", MinWidth, int.MaxValue) is string width) return width;
        if (OutOfRange(o, "height", MinHeight, int.MaxValue) is string height) return height;
        if (OutOfRange(o, "dpi", MinDpi, MaxDpi) is string dpi) return dpi;
        if (o.Get("view") is string view && !Views.Contains(view, StringComparer.Ordinal))
            return $"--view is one of {string.Join(", ", Views)}, not \"{Shown(view)}\"";
        if (o.Get("screenshot") is string shot && ScreenshotProblem(shot) is string why)
            return $"--screenshot {Shown(shot)}: {why}";
        return null;
    }

    private static string? OutOfRange(Options o, string name, int min, int max)
    {
        if (!o.Has(name) || o.GetInt(name) is not int v || (v >= min && v <= max)) return null;
        return max == int.MaxValue
            ? $"--{name} must be at least {min}, not {v}"
            : $"--{name} must be from {min} to {max}, not {v}";
    }

    /// <summary>
    /// The picture goes into a folder that is there and can be written; no folder is made for it,
    /// so a mistyped path cannot leave new folders about the disk.
    /// </summary>
    public static string? ScreenshotProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a usable file name";
        }
        if (Directory.Exists(full)) return "is a folder";
        string? dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return $"the folder {dir} does not exist";
        // Writing a probe beside it is the one sure test (permissions, read-only mounts, full disks).
        string probe = Path.Combine(dir, $".aerocab-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write in {dir}";
        }
        if (File.Exists(full))
        {
            try
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "the file there cannot be written";
            }
        }
        return null;
    }

    private static string Shown(string value) => Aerocab.Engine.LogText.Escape(value, 120);
}
