namespace Aerocab.Engine;

/// <summary>
/// The game clock. Frame time is in game seconds (scaled); real time is not scaled. Inside a
/// fixed step, <see cref="DeltaTime"/> answers the fixed step length.
/// </summary>
public static class Time
{
    private static ClockState C => EngineContext.Current.Clock;

    private static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    private static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    internal static float deltaTime { get => C.DeltaTime; set => C.DeltaTime = value; }
    internal static float unscaledDeltaTime { get => C.UnscaledDeltaTime; set => C.UnscaledDeltaTime = value; }
    internal static double gameTime { get => C.GameTime; set => C.GameTime = value; }
    internal static double realTime { get => C.RealTime; set => C.RealTime = value; }
    internal static double fixedTime { get => C.FixedTime; set => C.FixedTime = value; }
    internal static double levelLoadTime { get => C.LevelLoadTime; set => C.LevelLoadTime = value; }
    internal static double fixedAccumulator { get => C.FixedAccumulator; set => C.FixedAccumulator = value; }
    internal static bool inFixedStep { get => C.InFixedStep; set => C.InFixedStep = value; }

    /// <summary>Frame time in game seconds; the fixed step length inside a fixed step.</summary>
    public static float DeltaTime => inFixedStep ? fixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Game seconds since the program started.</summary>
    public static float GameTime => (float)gameTime;

    public static double GameTimeExact => gameTime;

    /// <summary>Real seconds since the program started.</summary>
    public static float RealtimeSinceStartup => (float)realTime;

    public static double RealtimeExact => realTime;

    public static float FixedTime => (float)fixedTime;

    /// <summary>Game seconds since the current scene was loaded.</summary>
    public static float TimeSinceLevelLoad => (float)(gameTime - levelLoadTime);

    public static int FrameCount { get => C.FrameCount; internal set => C.FrameCount = value; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Physics step length; may change while the game runs (dialogs shrink it).</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 1e-7f && !float.IsNaN(value) ? value : 1e-7f;
    }

    /// <summary>A frame never counts for more than this many seconds (a hitch does not explode the simulation).</summary>
    public static float MaximumDeltaTime { get => C.MaximumDeltaTime; set => C.MaximumDeltaTime = value; }

    /// <summary>Cap on fixed steps per frame; time beyond it is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get => C.MaxFixedStepsPerFrame; set => C.MaxFixedStepsPerFrame = value; }

    public static bool InFixedStep => inFixedStep;

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        realTime += realDelta;
        deltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        gameTime += deltaTime;
        FrameCount++;
    }

    /// <summary>A new scene starts its clock and gets the default fixed step back (a scene's own step does not leak into the next).</summary>
    internal static void MarkLevelLoaded()
    {
        levelLoadTime = gameTime;
        fixedDeltaTime = ClockState.DefaultFixedDeltaTime;
    }
}

/// <summary>The clock's state in one engine context.</summary>
internal sealed class ClockState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float FixedDeltaTime = DefaultFixedDeltaTime;
    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double GameTime;
    public double RealTime;
    public double FixedTime;
    public double LevelLoadTime;
    public double FixedAccumulator;
    public bool InFixedStep;
    public int FrameCount;
    public float MaximumDeltaTime = 1f / 3f;
    public int MaxFixedStepsPerFrame = 8;
    public bool DroppingSteps;

    public void Reset()
    {
        FixedDeltaTime = DefaultFixedDeltaTime;
        TimeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0f;
        GameTime = RealTime = FixedTime = LevelLoadTime = FixedAccumulator = 0;
        InFixedStep = false;
        FrameCount = 0;
        MaximumDeltaTime = 1f / 3f;
        MaxFixedStepsPerFrame = 8;
        DroppingSteps = false;
    }
}
