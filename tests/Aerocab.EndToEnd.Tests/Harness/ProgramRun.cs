namespace Aerocab.EndToEnd.Tests.Harness;

/// <summary>What one run of the program left behind.</summary>
public sealed record ProgramRun(int ExitCode, string StdOut, string StdErr, string Home, bool TimedOut)
{
    /// <summary>The log file the program wrote in its private home.</summary>
    public string LogText
    {
        get
        {
            string path = Path.Combine(Home, "aerocab.log");
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
    }

    public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}
