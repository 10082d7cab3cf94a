using System.Collections.Concurrent;

namespace Aerocab.Engine;

/// <summary>
/// Everything the engine keeps between frames: the clock, input, the screen, the settings store,
/// audio, the scene list and the current scene, physics settings and the fault log, plus the
/// state that layers above keep per run (<see cref="Get{T}"/>). The static facades game code
/// calls (<see cref="Time"/>, <see cref="Input"/>, <see cref="Prefs"/>, ...) forward to the
/// current context. Each host makes its own; the current one follows the async flow, so tests
/// running side by side each see their own engine.
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> current = new();

    // The context of the frame this thread is running, if any: the facades read it thousands of
    // times a frame, and a thread field is cheaper than the async flow's lookup. A frame runs
    // to its end on one thread, so within it the two always agree (Enter moves both).
    [ThreadStatic] private static EngineContext? running;
    private static EngineContext? processDefault;
    private readonly ConcurrentDictionary<Type, object> slots = new();
    private readonly ConcurrentDictionary<object, object> locals = new(ReferenceEqualityComparer.Instance);

    internal readonly ClockState Clock = new();
    internal readonly InputState Input = new();
    internal readonly ScreenState Screen = new();
    internal readonly SceneState Scenes = new();
    internal readonly PhysicsSettings Physics = new();
    internal readonly FaultLog Faults = new();
    internal readonly AudioState Audio = new();
    internal PrefsStore Prefs = new(null);
    internal bool QuitRequested;
    internal Action<LogLevel, string>? LogListeners;

    /// <summary>
    /// Lines logged in a quiet context reach its listeners only, not standard error or the log
    /// file (an engine run beside the game's own to warm the program up).
    /// </summary>
    public bool Quiet { get; init; }

    /// <summary>
    /// The context of this flow. A flow that never entered one sees the window host's context
    /// (signal handlers, device callbacks); without a window host it gets a fresh context of its
    /// own on first use (a test that touches the engine without a host, a tool).
    /// </summary>
    public static EngineContext Current
    {
        get
        {
            var c = running;
            if (c != null) return c;
            c = current.Value;
            if (c == null)
            {
                c = processDefault ?? new EngineContext();
                current.Value = c;
            }
            return c;
        }
    }

    /// <summary>Makes this the current context until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current.Value;
        current.Value = this;
        var previousRunning = running;
        if (previousRunning != null) running = this;
        return new Scope(previous, this, previousRunning);
    }

    /// <summary>Marks the current context as the one this thread's frame runs in, until disposed.</summary>
    internal static FrameScope BeginFrame()
    {
        var outer = running;
        running = Current;
        return new FrameScope(outer);
    }

    internal readonly struct FrameScope : IDisposable
    {
        private readonly EngineContext? outer;

        internal FrameScope(EngineContext? outer) => this.outer = outer;

        public void Dispose() => running = outer;
    }

    /// <summary>
    /// Makes this the current context of the flow for good and the one that threads without a
    /// context of their own see (the window host, which runs the whole program).
    /// </summary>
    public void MakeProcessDefault()
    {
        current.Value = this;
        if (running != null) running = this;
        processDefault = this;
    }

    /// <summary>
    /// State that a layer above the engine keeps per run (service facades, the game's singletons);
    /// made on first use and gone with the context.
    /// </summary>
    public T Get<T>() where T : class, new() => (T)slots.GetOrAdd(typeof(T), static _ => new T());

    internal ContextLocal<T>.Holder Holder<T>(ContextLocal<T> local) =>
        locals.TryGetValue(local, out var h)
            ? (ContextLocal<T>.Holder)h
            : (ContextLocal<T>.Holder)locals.GetOrAdd(local, static l => ((ContextLocal<T>)l).NewHolder());

    /// <summary>
    /// Back to a program start for the engine's own state: no scene, clock at zero, input released,
    /// default screen, fault muting forgotten, no quit asked, physics defaults. The settings store,
    /// log listeners and the layers' state are kept.
    /// </summary>
    public void ResetEngine()
    {
        using (Enter()) SceneManager.UnloadCurrent();
        Clock.Reset();
        Input.Reset();
        Screen.Reset();
        Faults.ResetMuting();
        QuitRequested = false;
        Physics.Reset();
    }

    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? previous;
        private readonly EngineContext entered;
        private readonly EngineContext? previousRunning;

        internal Scope(EngineContext? previous, EngineContext entered, EngineContext? previousRunning)
        {
            this.previous = previous;
            this.entered = entered;
            this.previousRunning = previousRunning;
        }

        public void Dispose()
        {
            if (current.Value == entered) current.Value = previous;
            if (previousRunning != null && running == entered) running = previousRunning;
        }
    }
}
