using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Aerocab.EndToEnd.Tests.Harness;

/// <summary>
/// The program running in the background (see <see cref="GameProcess.Start"/>): wait for a log
/// line, ask it to stop as a desktop would, read what it said.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new(), stderr = new();

    internal RunningGame(Process p, string home)
    {
        process = p;
        Home = home;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public string Home { get; }

    public bool HasExited => process.HasExited;

    public string StdErr
    {
        get { lock (stderr) return stderr.ToString(); }
    }

    /// <summary>Waits until standard error (where the log goes too) holds the text.</summary>
    public bool WaitForOutput(string text, int timeoutSeconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < until)
        {
            if (StdErr.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return StdErr.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Sends SIGTERM, as a session closing down does.</summary>
    public void Terminate() => SendSignal(process.Id, 15);

    /// <summary>The exit code, or null when it did not end in time (it is then killed).</summary>
    public int? WaitForExit(int timeoutSeconds = 30)
    {
        if (process.WaitForExit(timeoutSeconds * 1000))
        {
            process.WaitForExit(); // drains the output readers
            return process.ExitCode;
        }
        process.Kill(entireProcessTree: true);
        return null;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
