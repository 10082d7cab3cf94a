using Aerocab.Engine;

namespace Aerocab.TestSupport;

/// <summary>
/// Collects the log lines written in this test's engine while it lives (tests side by side
/// each hear their own) and keeps standard error quiet.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> lines = new();

    public LogCapture()
    {
        Log.ToStandardError = false;
        Log.Listeners += OnLine;
    }

    /// <summary>Every line so far, oldest first (a copy).</summary>
    public List<(LogLevel Level, string Text)> Lines
    {
        get { lock (lines) return new(lines); }
    }

    public List<string> Texts => Lines.Select(l => l.Text).ToList();

    public List<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    public List<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToList();

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (lines) lines.Add((level, text));
    }

    public void Dispose() => Log.Listeners -= OnLine;
}
