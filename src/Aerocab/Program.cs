using System.Reflection;
using Aerocab.Engine;
using Aerocab.Scenes;

namespace Aerocab;

public static class Program
{
    public static string VersionText =>
        "Aerocab " + (typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0");

    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(VersionText);
            return 0;
        }
        Options.Current = options;

        SceneList.Register();
        string? sceneName = options.Scene ?? SceneManager.NameOf(0);
        if (sceneName == null || SceneManager.IndexOf(sceneName) < 0)
        {
            var names = Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.NameOf(i));
            Console.Error.WriteLine($"no scene named \"{sceneName}\"; the scenes are: {string.Join(", ", names)}");
            return 2;
        }
        // Said before anything else is written, so a machine without a display gets one clear line.
        if (!WindowHost.CanReachDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return 2;
        }

        Log.OpenFile(AppPaths.LogFile);
        Prefs.Use(new PrefsStore(AppPaths.PrefsFile));
        Aerocab.Platform.LocalServices.Install(Application.Quit);
        Log.Info($"{VersionText} starting, scene \"{sceneName}\"");
        int code = WindowHost.Run(options.ToWindowOptions(), () => SceneManager.LoadSceneNow(sceneName));
        Prefs.Save();
        Log.Info($"Aerocab stopped ({code})");
        Log.CloseFile();
        return code;
    }
}
