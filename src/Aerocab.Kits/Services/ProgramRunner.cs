using System.Diagnostics;
using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// Starts a desktop program with each argument passed as it is (never through a shell), when
/// that program is on the PATH. Tests replace <see cref="Start"/> and <see cref="Find"/>.
/// </summary>
public sealed class ProgramRunner
{
    /// <summary>Starts the process; false when it could not be started.</summary>
    public Func<ProcessStartInfo, bool> Start { get; set; } = StartProcess;

    /// <summary>The full path of a program on the PATH, or null.</summary>
    public Func<string, string?> Find { get; set; } = FindOnPath;

    public bool Run(string program, params string[] args)
    {
        string? exe = Find(program);
        if (exe == null)
            return false;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        return Start(psi);
    }

    public static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                string full = Path.Combine(dir, program);
                if (File.Exists(full)) return full;
            }
            catch (ArgumentException)
            {
                // A malformed PATH entry is skipped.
            }
        }
        return null;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.Error($"cannot start {psi.FileName}: {e.Message}");
            return false;
        }
    }
}
