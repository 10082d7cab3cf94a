namespace Aerocab.Engine;

/// <summary>The program as a whole: a quit asked for by the game ends the host's loop after the current frame.</summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        if (!QuitRequested) Log.Info("quit requested");
        QuitRequested = true;
    }

    internal static void Reset() => QuitRequested = false;
}
