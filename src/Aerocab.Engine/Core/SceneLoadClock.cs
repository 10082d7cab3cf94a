using System.Diagnostics;
using System.Text;

namespace Aerocab.Engine;

/// <summary>
/// Times a scene load for the log: from the load request to the scene's first drawn frame,
/// with the build split into the steps its builder names by <see cref="Step"/>. A window host
/// calls <see cref="FrameDrawn"/> after each frame; the line is written once per load.
/// </summary>
public static class SceneLoadClock
{
    private static LoadTimes T => EngineContext.Current.Scenes.LoadTimes;

    /// <summary>Ends a named step of the scene being built (the time since the previous step, or since the old scene was unloaded).</summary>
    public static void Step(string name)
    {
        var t = T;
        if (!t.Building) return;
        long now = Stopwatch.GetTimestamp();
        t.Steps.Add((name, Ms(t.LastStep, now)));
        t.LastStep = now;
    }

    internal static void Requested()
    {
        var t = T;
        if (t.RequestedAt == 0) t.RequestedAt = Stopwatch.GetTimestamp();
    }

    internal static void BuildStarted(string name)
    {
        var t = T;
        long now = Stopwatch.GetTimestamp();
        t.LoadRequestedAt = t.RequestedAt != 0 ? t.RequestedAt : now;
        t.JitTimeAtStart = System.Runtime.JitInfo.GetCompilationTime();
        t.JitMethodsAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
        t.RequestedAt = 0;
        t.Scene = name;
        t.Steps.Clear();
        t.BuildStart = t.LastStep = now;
        t.Building = true;
        t.AwaitingFrame = t.DrawingBuilt = t.AwaitingWorld = false;
    }

    internal static void UnloadDone()
    {
        var t = T;
        t.UnloadEnd = t.LastStep = Stopwatch.GetTimestamp();
    }

    internal static void BuildEnded()
    {
        var t = T;
        t.BuildEnd = Stopwatch.GetTimestamp();
        t.Building = false;
        t.AwaitingFrame = true;
    }

    /// <summary>
    /// A window host starts drawing a frame (a scene built later in the same frame waits for the
    /// next one); true when it is the first frame of a freshly built scene.
    /// </summary>
    public static bool DrawStarted()
    {
        var t = T;
        t.DrawingBuilt = t.AwaitingFrame;
        return t.DrawingBuilt;
    }

    /// <summary>After a drawn frame: the first one of a freshly built scene logs its load times.</summary>
    public static void FrameDrawn(double drawMs, double presentMs, bool worldDrawn = true)
    {
        var t = T;
        if (t.AwaitingWorld && worldDrawn && !t.DrawingBuilt)
        {
            t.AwaitingWorld = false;
            Log.Info($"scene \"{t.Scene}\": its world first drawn {Ms(t.LoadRequestedAt, Stopwatch.GetTimestamp()):0} ms after its load request, behind its cover (drawing {drawMs:0}, presenting {presentMs:0})");
        }
        if (!t.AwaitingFrame || !t.DrawingBuilt) return;
        t.AwaitingFrame = t.DrawingBuilt = false;
        t.AwaitingWorld = !worldDrawn;
        long now = Stopwatch.GetTimestamp();
        var line = new StringBuilder();
        line.Append($"scene \"{t.Scene}\" first drawn {Ms(t.LoadRequestedAt, now):0} ms after its load request");
        line.Append($" (to the old scene unloaded {Ms(t.LoadRequestedAt, t.UnloadEnd):0}, build {Ms(t.UnloadEnd, t.BuildEnd):0}");
        if (t.Steps.Count > 0)
        {
            line.Append(':');
            foreach (var (name, ms) in t.Steps) line.Append($" {name} {ms:0}");
        }
        double frame = Ms(t.BuildEnd, now);
        line.Append($"; first frame {frame:0}{(worldDrawn ? "" : ", its cover only")}: updating {Math.Max(0, frame - drawMs - presentMs):0}, drawing {drawMs:0}, presenting {presentMs:0}");
        // Methods compiled on the way (those the ahead-of-time build left to the JIT), on every thread.
        double jit = (System.Runtime.JitInfo.GetCompilationTime() - t.JitTimeAtStart).TotalMilliseconds;
        line.Append($"; compiling {jit:0} of it, {System.Runtime.JitInfo.GetCompiledMethodCount() - t.JitMethodsAtStart} methods)");
        Log.Info(line.ToString());
    }

    private static double Ms(long from, long to) => from == 0 || to < from ? 0 : Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}

/// <summary>One context's load being timed.</summary>
internal sealed class LoadTimes
{
    public string Scene = "";
    public long RequestedAt, LoadRequestedAt, BuildStart, UnloadEnd, LastStep, BuildEnd;
    public bool Building, AwaitingFrame, DrawingBuilt, AwaitingWorld;
    public TimeSpan JitTimeAtStart;
    public long JitMethodsAtStart;
    public readonly List<(string Name, double Ms)> Steps = new();
}
