using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Aerocab.EndToEnd.Tests.Harness;

/// <summary>
/// The X display window tests run on: the session's own when DISPLAY is set, else an Xvfb this
/// process starts on a free display number (once, shared by every test, stopped at exit).
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static string? display;
    private static Process? xvfb;

    /// <summary>The DISPLAY value to give the program.</summary>
    public static string Get()
    {
        lock (Gate)
        {
            if (display != null) return display;
            string? own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(own))
                return display = own;
            display = StartXvfb();
            return display;
        }
    }

    private static string StartXvfb()
    {
        string? exe = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (exe == null)
            throw new InvalidOperationException("window tests need Xvfb (apt-get install xvfb) or a DISPLAY");
        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    xvfb = p;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                    return $":{n}";
                }
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
        }
        throw new InvalidOperationException("could not start Xvfb on any display from :90 to :139");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static void Stop()
    {
        try
        {
            if (xvfb is { HasExited: false })
            {
                // A polite stop lets Xvfb remove its lock file and socket; kill it only if it lingers.
                SendSignal(xvfb.Id, 15);
                if (!xvfb.WaitForExit(3000)) xvfb.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
