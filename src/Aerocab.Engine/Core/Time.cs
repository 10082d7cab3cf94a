namespace Aerocab.Engine;

/// <summary>
/// The game clock. Frame time is in game seconds (scaled); real time is not scaled. Inside a
/// fixed step, <see cref="DeltaTime"/> answers the fixed step length.
/// </summary>
public static class Time
{
    private static float fixedDeltaTime = 0.02f;
    private static float timeScale = 1f;
    internal static float deltaTime;
    internal static float unscaledDeltaTime;
    internal static double gameTime;
    internal static double realTime;
    internal static double fixedTime;
    internal static double levelLoadTime;
    internal static double fixedAccumulator;
    internal static bool inFixedStep;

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

    public static int FrameCount { get; internal set; }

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
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Cap on fixed steps per frame; time beyond it is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    public static bool InFixedStep => inFixedStep;

    internal static void Reset()
    {
        fixedDeltaTime = 0.02f;
        timeScale = 1f;
        deltaTime = unscaledDeltaTime = 0f;
        gameTime = realTime = fixedTime = levelLoadTime = fixedAccumulator = 0;
        inFixedStep = false;
        FrameCount = 0;
        MaximumDeltaTime = 1f / 3f;
        MaxFixedStepsPerFrame = 8;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        realTime += realDelta;
        deltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        gameTime += deltaTime;
        FrameCount++;
    }

    internal static void MarkLevelLoaded() => levelLoadTime = gameTime;
}
