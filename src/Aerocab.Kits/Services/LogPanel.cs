using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>Shows the last log lines in a text element: a development panel's view of what the services said.</summary>
public sealed class LogPanel : Behaviour
{
    public Text? Target;
    public int Lines = 8;

    /// <summary>Only lines that start with one of these are shown (all when empty).</summary>
    public List<string> Prefixes = new();

    [NonSerialized] private readonly Queue<string> recent = new();
    [NonSerialized] private bool changed;

    protected override void OnEnable() => Log.Listeners += Heard;

    protected override void OnDisable() => Log.Listeners -= Heard;

    private void Heard(LogLevel level, string line)
    {
        if (Prefixes.Count > 0 && !Prefixes.Any(p => line.StartsWith(p, StringComparison.Ordinal)))
            return;
        lock (recent)
        {
            recent.Enqueue(level == LogLevel.Error ? "! " + line : line);
            while (recent.Count > Math.Max(1, Lines)) recent.Dequeue();
            changed = true;
        }
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        lock (recent)
        {
            if (!changed) return;
            changed = false;
            Target.Content = string.Join("\n", recent);
        }
    }
}
