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
        /// <summary>The frame's input, simulation and scripts, up to the start of drawing.</summary>
        Update,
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
        /// <summary>What the frame does after drawing: the scene's end of frame, sound, settings.</summary>
        AfterDraw,
    }

    public const int Count = 7;

    private readonly double[] last = new double[Count];
    private long mark, frameStart;
    private readonly delegate* unmanaged<void> glFinish;

    /// <summary>
    /// False times only what each phase costs the calling thread: the software renderer's queued
    /// work then shows where the frame waits for it, mostly in presenting.
    /// </summary>
    public bool Wait { get; init; } = true;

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

    /// <summary>A window frame starts (before its input and simulation).</summary>
    internal void StartFrame() => frameStart = Stopwatch.GetTimestamp();

    /// <summary>Drawing starts: what ran since <see cref="StartFrame"/> counts as the update.</summary>
    internal void Begin()
    {
        Finish();
        Array.Clear(last);
        mark = Stopwatch.GetTimestamp();
        if (frameStart != 0) last[(int)Phase.Update] = Stopwatch.GetElapsedTime(frameStart, mark).TotalMilliseconds;
        frameStart = 0;
    }

    /// <summary>Ends the running phase (charging its time to <paramref name="phase"/>) and starts the next.</summary>
    internal void Mark(Phase phase)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        last[(int)phase] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
    }

    /// <summary>The window frame is over: what ran since the picture was handed over counts as after drawing.</summary>
    internal void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        last[(int)Phase.AfterDraw] = Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
    }

    private void Finish()
    {
        if (!Wait) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (glFinish != null) glFinish();
    }
}
