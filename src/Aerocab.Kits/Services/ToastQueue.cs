using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>Short messages shown one after another near the bottom of the window, each for 2.5 real seconds.</summary>
public sealed class ToastQueue
{
    public const float ShowSeconds = 2.5f;

    private readonly Queue<string> waiting = new();
    private readonly Func<double> clock;
    private double shownAt;

    public ToastQueue(Func<double>? clock = null) => this.clock = clock ?? (() => Time.RealtimeExact);

    /// <summary>The toast on screen, or null.</summary>
    public string? Current { get; private set; }

    public void Show(string text)
    {
        Log.Info("toast: " + text);
        waiting.Enqueue(text);
        Tick();
    }

    public void Tick()
    {
        double now = clock();
        if (Current != null && now - shownAt >= ShowSeconds)
            Current = null;
        if (Current == null && waiting.Count > 0)
        {
            Current = waiting.Dequeue();
            shownAt = now;
        }
    }
}
