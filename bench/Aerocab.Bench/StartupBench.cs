using System.Diagnostics;
using Raylib_cs;

namespace Aerocab.Bench;

/// <summary>
/// Start-up side by side (run under xvfb-run): the game started fresh to its first main-menu
/// frame and closed (`--frames 1`, empty save folders, the driver's shader cache shared), against this program opening a bare
/// raylib window, drawing one frame and closing, taking turns. Prints both medians, ranges and
/// the ratio. Arguments: [runs] [folder of the game's build, default the Release build].
/// For the ReadyToRun build: `dotnet publish src/Aerocab -c Release -p:PublishReadyToRun=true
/// --use-current-runtime --self-contained false -o DIR`, then give DIR.
/// </summary>
public sealed class StartupBench : IBenchMode
{
    public string Name => "startup";

    public int Run(string[] args)
    {
        int runs = BenchArgs.Int(args, 0, 7);
        string dir = args.Length > 1 ? Path.GetFullPath(args[1]) : FindGameBuild();
        string game = Path.Combine(dir, "Aerocab.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game build at {dir}: build it with dotnet build -c Release");
            return 2;
        }
        string self = typeof(StartupBench).Assembly.Location;
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int i = 0; i < runs + 1; i++)
        {
            double bare = Time(self, new[] { "bare-window" }, null);
            string home = Path.Combine(Path.GetTempPath(), "aerocab-startup-" + Environment.ProcessId + "-" + i);
            double g = Time(game, new[] { "--scene", "MainMenu", "--frames", "1" }, home);
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (bare < 0 || g < 0) return 1;
            // The first pair warms the disk cache for both.
            if (i == 0) continue;
            bareTimes.Add(bare);
            gameTimes.Add(g);
        }
        gameTimes.Sort();
        bareTimes.Sort();
        var ratios = gameTimes.Zip(bareTimes, (a, b) => a / b).ToList();
        double mg = gameTimes[runs / 2], mb = bareTimes[runs / 2];
        Console.WriteLine($"start, first frame and close, {runs} runs each ({dir})");
        Console.WriteLine($"game to its first menu frame  median {mg:0} ms  ({gameTimes[0]:0}-{gameTimes[^1]:0})");
        Console.WriteLine($"bare raylib window and frame  median {mb:0} ms  ({bareTimes[0]:0}-{bareTimes[^1]:0})");
        Console.WriteLine($"ratio game / bare {mg / mb:0.00}  (sorted pairs {ratios.Min():0.00}-{ratios.Max():0.00})");
        return 0;
    }

    private static string FindGameBuild()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Aerocab", "bin", "Release", "net10.0");
            if (File.Exists(Path.Combine(candidate, "Aerocab.dll"))) return candidate;
        }
        return Path.Combine("src", "Aerocab", "bin", "Release", "net10.0");
    }

    private static double Time(string dll, string[] args, string? home)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (home != null)
        {
            // Saves, log and settings fresh; the cache (the GL driver's compiled shaders) stays
            // shared, as the bare window's does.
            foreach (var (v, sub) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_STATE_HOME", "state"), ("XDG_CONFIG_HOME", "config") })
                psi.Environment[v] = Path.Combine(home, sub);
        }
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited {p.ExitCode}: {errors.Result}{output.Result}");
            return -1;
        }
        return sw.Elapsed.TotalMilliseconds;
    }
}

/// <summary>The bare side of <see cref="StartupBench"/>: a raylib window, one cleared frame with a line of text, closed.</summary>
public sealed class BareWindowMode : IBenchMode
{
    public string Name => "bare-window";

    public int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare raylib");
        if (!Raylib.IsWindowReady()) return 2;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 40, 60, 255));
        Raylib.DrawText("bare window", 20, 20, 30, new Color(255, 255, 255, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
