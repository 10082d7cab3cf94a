using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Aerocab.Engine;

/// <summary>
/// Where a window frame's time goes, for benchmarks: set <see cref="WindowHost.Phases"/> and
/// every drawn frame waits for the GPU at the end of each phase (so the software renderer's
/// queued work is charged to the phase that queued it) and records each phase's milliseconds.
/// Waiting costs the overlap of CPU and GPU, so frames measured this way run a little slower.
/// </summary>
public sealed unsafe class FramePhases
{
    public enum Phase
    {
        /// <summary>Culling, shader set-up and cached map pictures, before any camera draws.</summary>
        Setup,
        /// <summary>The first camera (the player's view).</summary>
        MainCamera,
        /// <summary>Every further camera (the map).</summary>
        OtherCameras,
        /// <summary>The canvases: HUD, buttons, texts.</summary>
        Ui,
        /// <summary>Ending the frame: the picture handed to the window.</summary>
        Present,
    }

    public const int Count = 5;

    private readonly double[] last = new double[Count];
    private long mark;
    private readonly delegate* unmanaged<void> glFinish;

    public FramePhases()
    {
        foreach (string lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glFinish", out var f))
            {
                glFinish = (delegate* unmanaged<void>)f;
                break;
            }
        }
    }

    /// <summary>Milliseconds of each phase in the last drawn frame, by <see cref="Phase"/>.</summary>
    public ReadOnlySpan<double> Last => last;

    internal void Begin()
    {
        Finish();
        Array.Clear(last);
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the running phase (charging its time to <paramref name="phase"/>) and starts the next.</summary>
    internal void Mark(Phase phase)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        last[(int)phase] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
    }

    private void Finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (glFinish != null) glFinish();
    }
}
