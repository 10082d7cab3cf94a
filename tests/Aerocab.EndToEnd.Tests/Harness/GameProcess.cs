using System.Diagnostics;

namespace Aerocab.EndToEnd.Tests.Harness;

/// <summary>
/// Runs the real program (the Aerocab.dll built next to the tests) in its own process, with a
/// private AEROCAB_HOME, on the test display. For window tests:
/// <code>
/// var run = GameProcess.Run("--scene", "Demo", "--frames", "60", "--screenshot", png);
/// Assert.Equal(0, run.ExitCode);
/// var image = PngImage.Load(png);
/// </code>
/// </summary>
public static class GameProcess
{
    public static string ProgramPath
    {
        get
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Aerocab.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the program was not built next to the tests", dll);
            return dll;
        }
    }

    /// <summary>A fresh folder under the temp directory for one test's files.</summary>
    public static string TempDir(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "aerocab-e2e", $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Starts the program on the test display and returns at once.</summary>
    public static RunningGame Start(params string[] args)
    {
        string home = TempDir("home");
        var psi = Prepare(args, withDisplay: true, home, null);
        return new RunningGame(Process.Start(psi)!, home);
    }

    /// <summary>Runs with a display (started when needed).</summary>
    public static ProgramRun Run(params string[] args) => Run(args, withDisplay: true);

    /// <summary>Runs, with or without a display, an optional home folder and extra environment.</summary>
    public static ProgramRun Run(IEnumerable<string> args, bool withDisplay, string? home = null, IDictionary<string, string>? env = null, int timeoutSeconds = 90)
    {
        home ??= TempDir("home");
        var psi = Prepare(args, withDisplay, home, env);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(timeoutSeconds * 1000);
        if (!done)
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return new ProgramRun(done ? p.ExitCode : -1, stdout.Result, stderr.Result, home, !done);
    }

    private static ProcessStartInfo Prepare(IEnumerable<string> args, bool withDisplay, string home, IDictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(ProgramPath);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["AEROCAB_HOME"] = home;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (withDisplay) psi.Environment["DISPLAY"] = VirtualDisplay.Get();
        else psi.Environment.Remove("DISPLAY");
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }
}
