namespace Aerocab.Engine;

/// <summary>The program as a whole: a quit asked for by the game ends the host's loop after the current frame.</summary>
public static class Application
{
    public static bool QuitRequested => EngineContext.Current.QuitRequested;

    public static void Quit()
    {
        var c = EngineContext.Current;
        if (!c.QuitRequested) Log.Info("quit requested");
        c.QuitRequested = true;
    }
}
