using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Aerocab.Bench;

/// <summary>
/// `gameplay-load [runs] [level] [start|menu] [build folder]` (run under xvfb-run): the
/// gameplay scene's load in a cold game process, from the load request to its first drawn
/// frame, as the game's own log line reports it. Each run starts the game fresh (empty save
/// folders) from the ReadyToRun build the `./aerocab` script makes in `.run/aerocab`: `start`
/// asks for the level on the command line, `menu` walks a first start by keys to the level
/// card and presses it. The first run only warms the disk cache. Prints the median and range
/// of the whole and of each step of the build and the first frame, and the machine's load.
/// </summary>
public sealed partial class GamePlayLoadBench : IBenchMode
{
    public string Name => "gameplay-load";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        bool menu = args.Length > 2 && args[2] == "menu";
        string dir = args.Length > 3 ? Path.GetFullPath(args[3]) : FindRunBuild();
        string game = Path.Combine(dir, "Aerocab.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game build at {dir}: run ./aerocab --version once to make it");
            return 2;
        }
        string work = Path.Combine(Path.GetTempPath(), "aerocab-load-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        string script = Path.Combine(work, "to-level.txt");
        File.WriteAllText(script, MenuScript);
        string loadBefore = LoadAverage();
        var totals = new List<double>();
        var parts = new Dictionary<string, List<double>>();
        var order = new List<string>();
        try
        {
            for (int i = 0; i < runs + 1; i++)
            {
                string home = Path.Combine(work, "home" + i);
                var gameArgs = menu
                    ? new[] { "--scene", "MainMenu", "--frames", "20000", "--input-script", script }
                    : new[] { "--scene", "GamePlay", "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", "2" };
                string? line = RunGame(game, gameArgs, home);
                if (line == null) return 1;
                if (i == 0) continue;
                var m = LoadLine().Match(line);
                if (!m.Success)
                {
                    Console.Error.WriteLine("unexpected load line: " + line);
                    return 1;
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
            }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine($"gameplay level {level} loaded cold from {(menu ? "the level card" : "the command line")}, {runs} runs ({dir})");
        Console.WriteLine($"machine load before {loadBefore}, after {LoadAverage()}");
        Console.WriteLine($"load request to first drawn frame  {Summary(totals)}");
        foreach (var name in order) Console.WriteLine($"  {name,-28} {Summary(parts[name])}");
        return 0;
    }

    private static string Summary(List<double> values)
    {
        var s = values.Order().ToList();
        return $"median {s[s.Count / 2],4:0} ms  ({s[0]:0}-{s[^1]:0})";
    }

    private static string LoadAverage()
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
        wait scene "GamePlay" first drawn
        quit
        """;

    private static string? RunGame(string dll, string[] args, string home)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (v, sub) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_STATE_HOME", "state"), ("XDG_CONFIG_HOME", "config") })
            psi.Environment[v] = Path.Combine(home, sub);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Console.Error.WriteLine("the game did not finish in two minutes");
            return null;
        }
        string log = errors.Result;
        string? line = log.Split('\n').FirstOrDefault(l => l.Contains("scene \"GamePlay\" first drawn", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"the game exited {p.ExitCode} without a gameplay load line: {log}{output.Result}");
            return null;
        }
        return line;
    }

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

    [GeneratedRegex(@"(?<name>[a-z][a-z ]*?):? (?<ms>\d+)")]
    private static partial Regex Part();
}
