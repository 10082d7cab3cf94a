using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Aerocab.Bench;

/// <summary>
/// `gameplay-load [runs] [level] [start|menu] [build folders...]` (run under xvfb-run): the
/// gameplay scene's load in a cold game process, from the load request to its first drawn
/// frame, as the game's own log line reports it. Each run starts the game fresh (empty save
/// folders) from the ReadyToRun build the `./aerocab` script makes in `.run/aerocab`: `start`
/// asks for the level on the command line, `menu` walks a first start by keys to the level
/// card and presses it. Several build folders (before and after a change) take turns. The first
/// round only warms the disk cache. Prints the median and range of the whole and of each step of
/// the build and the first frame, and the machine's load.
/// </summary>
public sealed partial class GamePlayLoadBench : IBenchMode
{
    public string Name => "gameplay-load";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        bool menu = args.Length > 2 && args[2] == "menu";
        var dirs = args.Length > 3 ? args.Skip(3).Select(Path.GetFullPath).ToList() : new List<string> { FindRunBuild() };
        foreach (var dir in dirs)
        {
            if (File.Exists(Path.Combine(dir, "Aerocab.dll"))) continue;
            Console.Error.WriteLine($"no game build at {dir}: run ./aerocab --version once to make it");
            return 2;
        }
        string work = Path.Combine(Path.GetTempPath(), "aerocab-load-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        string script = Path.Combine(work, "to-level.txt");
        File.WriteAllText(script, MenuScript);
        string loadBefore = LoadAverage();
        var results = dirs.Select(_ => new Results()).ToList();
        var gameArgs = menu
            ? new[] { "--scene", "MainMenu", "--frames", "20000", "--input-script", script }
            : new[] { "--scene", "GamePlay", "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", "3" };
        try
        {
            // Builds take turns run by run, so a change in the machine's load falls on all of them.
            for (int i = 0; i < runs + 1; i++)
                for (int b = 0; b < dirs.Count; b++)
                {
                    string home = Path.Combine(work, $"home{i}-{b}");
                    string? line = RunGame(Path.Combine(dirs[b], "Aerocab.dll"), gameArgs, home, out string? worldLine, out double sinceStart);
                    if (line == null) return 1;
                    // The first round warms the disk cache.
                    if (i == 0) continue;
                    if (!results[b].Add(line, worldLine, sinceStart)) return 1;
                }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine($"gameplay level {level} loaded cold from {(menu ? "the level card" : "the command line")}, {runs} runs of each build, taking turns");
        Console.WriteLine($"machine load before {loadBefore}, after {LoadAverage()}");
        for (int b = 0; b < dirs.Count; b++)
        {
            Console.WriteLine(dirs[b]);
            results[b].Print();
        }
        return 0;
    }

    private sealed class Results
    {
        private readonly List<double> totals = new(), worlds = new(), fromStart = new();
        private readonly Dictionary<string, List<double>> parts = new();
        private readonly List<string> order = new();

        public bool Add(string line, string? worldLine, double sinceStart)
        {
            fromStart.Add(sinceStart);
            var m = LoadLine().Match(line);
            if (!m.Success)
            {
                Console.Error.WriteLine("unexpected load line: " + line);
                return false;
            }
            totals.Add(double.Parse(m.Groups["total"].Value, CultureInfo.InvariantCulture));
            foreach (Match p in Part().Matches(m.Groups["parts"].Value))
            {
                string name = p.Groups["name"].Value.Trim();
                if (!parts.TryGetValue(name, out var list))
                {
                    parts[name] = list = new List<double>();
                    order.Add(name);
                }
                list.Add(double.Parse(p.Groups["ms"].Value, CultureInfo.InvariantCulture));
            }
            if (worldLine != null && WorldLine().Match(worldLine) is { Success: true } w)
                worlds.Add(double.Parse(w.Groups["ms"].Value, CultureInfo.InvariantCulture));
            return true;
        }

        public void Print()
        {
            Console.WriteLine($"  load request to first drawn frame  {Summary(totals)}");
            foreach (var name in order) Console.WriteLine($"    {name,-28} {Summary(parts[name])}");
            // A scene that opens behind its loading screen draws its world in a later frame, still hidden.
            if (worlds.Count > 0) Console.WriteLine($"  load request to the world first drawn, behind the loading screen  {Summary(worlds)}");
            Console.WriteLine($"  game process started to the gameplay's first frame logged  {Summary(fromStart)}");
        }
    }

    private static string Summary(List<double> values)
    {
        var s = values.Order().ToList();
        return $"median {s[s.Count / 2],4:0} ms  ({s[0]:0}-{s[^1]:0})";
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes (a busy machine skews any timing).</summary>
    internal static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>A first start by keys: consent, welcome, daily reward, play, the owned taxi, the level 1 card.</summary>
    private const string MenuScript = """
        wait Main menu started
        frames 30
        retry Return Consent accepted
        frames 20
        key Return
        frames 20
        key Return
        frames 20
        key Return
        frames 40
        key Return
        frames 40
        key Return
        frames 40
        key Return
        wait scene "GamePlay": its world first drawn
        quit
        """;

    /// <summary>Runs the game once; its load line, its world line and when the load line came after the process was started (ms).</summary>
    private static string? RunGame(string dll, string[] args, string home, out string? worldLine, out double sinceStart)
    {
        worldLine = null;
        sinceStart = 0;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (v, sub) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_STATE_HOME", "state"), ("XDG_CONFIG_HOME", "config") })
            psi.Environment[v] = Path.Combine(home, sub);
        var lines = new List<string>();
        double loadLineAt = 0;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Lines are read as they come, so the load line's arrival is timed.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines)
            {
                if (loadLineAt == 0 && e.Data.Contains(LoadMark, StringComparison.Ordinal)) loadLineAt = clock.Elapsed.TotalMilliseconds;
                lines.Add(e.Data);
            }
        };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Console.Error.WriteLine("the game did not finish in two minutes");
            return null;
        }
        p.WaitForExit();
        string? line;
        lock (lines)
        {
            line = lines.FirstOrDefault(l => l.Contains(LoadMark, StringComparison.Ordinal));
            worldLine = lines.FirstOrDefault(l => l.Contains("scene \"GamePlay\": its world first drawn", StringComparison.Ordinal));
            sinceStart = loadLineAt;
        }
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"the game exited {p.ExitCode} without a gameplay load line: {string.Join('\n', lines)}{output.Result}");
            return null;
        }
        return line;
    }

    private const string LoadMark = "scene \"GamePlay\" first drawn";

    private static string FindRunBuild()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, ".run", "aerocab");
            if (File.Exists(Path.Combine(candidate, "Aerocab.dll"))) return candidate;
        }
        return Path.Combine(".run", "aerocab");
    }

    [GeneratedRegex(@"first drawn (?<total>\d+) ms after its load request \((?<parts>.*)\)")]
    private static partial Regex LoadLine();

    [GeneratedRegex(@"its world first drawn (?<ms>\d+) ms")]
    private static partial Regex WorldLine();

    [GeneratedRegex(@"(?<name>[a-z][a-z ]*?):? (?<ms>\d+)")]
    private static partial Regex Part();
}
