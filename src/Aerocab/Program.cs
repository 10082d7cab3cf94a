using Aerocab.Engine;

namespace Aerocab;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.OpenFile(AppPaths.LogFile);
        Prefs.Use(new PrefsStore(AppPaths.PrefsFile));
        Log.Info("Aerocab starting");
        Prefs.Save();
        return 0;
    }
}
