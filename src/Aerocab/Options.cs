/*
 * Turns the argument list into a checked set of raw strings keyed by option name. Parse looks each
 * argument up in Known, stores it, and only then checks numbers, file names and combinations, so
 * the first mistake ends it with a null result and a reason. Has, Get and GetInt read the stored
 * strings, and ToWindowOptions lays them over the player's settings and the defaults. Usage prints
 * the same Known table, so help and parsing cannot drift apart.
 */
using System.Globalization;
using Aerocab.Engine;

namespace Aerocab;

/// <summary>
/// The program's command line. Every option is listed in <see cref="Known"/> (name, value name,
/// help); add a line there for a new one and read it with <see cref="Get"/> or <see cref="GetInt"/>
/// on <see cref="Current"/> (for example a scene builder reading "--level 3").
/// </summary>
public sealed class Options
{
    /// <summary>Name without dashes, the value's name (null for a switch), and the help line.</summary>
    public static readonly List<(string Name, string? Value, string Help)> Known = new()
    {
        ("help", null, "show this help and exit"),
        ("version", null, "show the version and exit"),
        ("scene", "NAME", "start in the named scene (default: the first of the scene list)"),
        ("frames", "N", "run N frames (each counts 1/60 s of play), then exit"),
        ("screenshot", "FILE", "with --frames: save the last frame as PNG"),
        ("audio-out", "FILE", "render the game's sound to a WAV file in game time (with --frames: those frames)"),
        ("fullscreen", null, "start in full screen (F11 toggles)"),
        ("width", "PIXELS", "window width (default 1280)"),
        ("height", "PIXELS", "window height (default 720)"),
        ("dpi", "N", "screen density to use instead of the monitor's"),
        ("level", "N", "the level the gameplay scene starts with"),
        ("taxi", "N", "the taxi the gameplay scene starts with"),
        ("autopilot", null, "in the gameplay scene the game plays itself by the keyboard, level after level (a demo)"),
        ("view", "NAME", "test drive: start at street level (street), in the air (air) or with the full map (map)"),
        ("input-script", "FILE", "play the key and gamepad presses of FILE into the window, one step a line (tests, tours)"),
    };

    /// <summary>
    /// A switch is stored with a null value, so its presence shows only in the key; names are
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    /// <summary>The options the program was started with (empty in tests unless set).</summary>
    public static Options Current { get => current.Value; set => current.Value = value; }

    private static readonly ContextLocal<Options> current = new(static () => new Options());

    public bool Has(string name) => values.ContainsKey(name);

    /// <summary>
    /// Null means either that the option is absent or that it is a switch; use Has to tell these
    /// apart.
    /// </summary>
    public string? Get(string name) => values.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Null also covers text that is no whole number or overflows an int; the invariant culture
    /// keeps parsing the same on every machine.
    /// </summary>
    public int? GetInt(string name) => Get(name) is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    public bool Help => Has("help");

    public bool Version => Has("version");

    public string? Scene => Get("scene");

    /// <summary>Reads the arguments; on a mistake returns null and a one-line reason.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A bare "--" is refused too, as it leaves no name to look up.
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
            {
                error = $"unexpected argument \"{a}\" (see --help)";
                return null;
            }
            string name = a[2..];
            string? inline = null;
            // Splits at the first '=' only, so "--screenshot=a=b.png" gives the name "screenshot"
            // and the value "a=b.png".
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                inline = name[(eq + 1)..];
                name = name[..eq];
            }
            var known = Known.FindIndex(k => k.Name == name);
            if (known < 0)
            {
                error = $"unknown option --{name} (see --help)";
                return null;
            }
            string? value = null;
            if (Known[known].Value != null)
            {
                // An inline value wins; otherwise the next argument is consumed, whatever it looks
                // like, and i moves past it so the loop does not read it as an option. "--scene="
                // yields an empty string, which counts as a value here.
                value = inline ?? (i + 1 < args.Count ? args[++i] : null);
                if (value == null)
                {
                    error = $"--{name} needs a value ({Known[known].Value})";
                    return null;
                }
            }
            else if (inline != null)
            {
                error = $"--{name} takes no value";
                return null;
            }
            // Assigning through the indexer lets a repeated option replace the earlier one:
            // "--level 2 --level 3" leaves 3.
            o.values[name] = value;
        }
        // These checks run after the loop, on final values. GetInt gives null for "abc" or an
        // overflow, which fails the pattern; negatives fail the minimum. Zero passes for all but
        // frames; the tighter ranges belong to OptionChecks.Problem.
        foreach (string n in new[] { "frames", "width", "height", "dpi", "level", "taxi" })
        {
            if (o.Has(n) && (o.GetInt(n) is not int v || v < (n == "frames" ? 1 : 0)))
            {
                error = $"--{n} needs a whole number{(n == "frames" ? " of at least 1" : "")}, not \"{o.Get(n)}\"";
                return null;
            }
        }
        if (o.Has("screenshot") && string.IsNullOrWhiteSpace(o.Get("screenshot")))
        {
            error = "--screenshot needs a file name";
            return null;
        }
        if (o.Has("audio-out") && string.IsNullOrWhiteSpace(o.Get("audio-out")))
        {
            error = "--audio-out needs a file name";
            return null;
        }
        if (o.Has("input-script") && string.IsNullOrWhiteSpace(o.Get("input-script")))
        {
            error = "--input-script needs a file name";
            return null;
        }
        // Tested once everything is read, so the two options may come in either order.
        if (o.Has("screenshot") && !o.Has("frames"))
        {
            error = "--screenshot goes with --frames N (the frame to save)";
            return null;
        }
        return o;
    }

    /// <summary>The window as the command line asks, else as the player's options say.</summary>
    public WindowOptions ToWindowOptions(PlayerSettings? settings = null) => new()
    {
        Width = GetInt("width") ?? settings?.WindowWidth ?? 1280,
        Height = GetInt("height") ?? settings?.WindowHeight ?? 720,
        Fullscreen = Has("fullscreen") || (settings?.Fullscreen ?? false),
        TargetFps = settings?.FrameRateCap ?? 60,
        Frames = GetInt("frames"),
        // A counted run is a test or a screenshot: N frames always mean N/60 s of play.
        FixedFrameTime = Has("frames") ? 1f / 60f : null,
        ScreenshotPath = Get("screenshot"),
        AudioOutPath = Get("audio-out"),
        Dpi = GetInt("dpi") is int d && d > 0 ? d : null,
    };

    public static string Usage()
    {
        var lines = new List<string> { "usage: Aerocab [options]", "" };
        foreach (var (name, value, help) in Known)
        {
            string left = value == null ? $"--{name}" : $"--{name} {value}";
            // Pads the left column to 22 characters so the help texts line up; a longer entry
            // would push its own help to the right.
            lines.Add($"  {left,-22} {help}");
        }
        return string.Join(Environment.NewLine, lines);
    }
}
