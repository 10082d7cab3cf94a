using System.Reflection;
using Aerocab.Engine;
using Aerocab.Scenes;

namespace Aerocab;

public static class Program
{
    /// <summary>
    /// An informational version such as "1.4.0+abc" is cut at the plus and gives "1.4.0"; without
    /// that attribute the three-part assembly version is used, and "0" if that is missing too.
    /// </summary>
    public static string VersionText =>
        "Aerocab " + (typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0");

    // Held for the whole run (a static, so the collector never closes it early).
    private static SaveLock? saveLock;

    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out string? error);
        if (options != null && !options.Help && !options.Version && OptionChecks.Problem(options) is string problem)
            (options, error) = (null, problem);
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
        InputScript? script = null;
        if (options.Get("input-script") is string scriptPath)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllLines(scriptPath), out string? why);
                if (script == null)
                {
                    Console.Error.WriteLine(why);
                    return 2;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read the input script {scriptPath}: {e.Message}");
                return 2;
            }
        }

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

        // One copy of the game per save: a second one would write over the first one's progress.
        saveLock = SaveLock.TryTake(AppPaths.PrefsFile, out string? lockFailure, out bool heldElsewhere);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"another copy of Aerocab is running with the save {AppPaths.PrefsFile}; close it first");
            return 2;
        }

        // The city's meshes are the same every time: a worker makes them while the window opens.
        if (sceneName is GamePlayScene.Name or BikeRideScene.Name or TestDriveScene.Name) City.CityBuilder.PrepareMeshes();

        Log.OpenFile(AppPaths.LogFile);
        if (saveLock == null)
            Log.Error($"cannot lock {AppPaths.PrefsFile} ({LogText.Escape(lockFailure)}); going on without the one-copy guard");
        Prefs.Use(new PrefsStore(AppPaths.PrefsFile));
        // A level started from the command line finds the program warmed up by a load beside it.
        if (sceneName == GamePlayScene.Name) Scenes.GamePlay.GamePlayWarmUp.Start();
        using var settings = SettingsStore.OpenAndUse(SettingsStore.DefaultPath);
        Aerocab.Platform.LocalServices.Install(Application.Quit);
        // The demo plays on from level to level: the menus and adverts between them by Enter.
        if (options.Has("autopilot")) Aerocab.Platform.DemoMenuKeys.Install();
        Log.Info($"{VersionText} starting, scene \"{sceneName}\"");
        script?.Start();
        int code = WindowHost.Run(options.ToWindowOptions(PlayerSettings.Current), () => SceneManager.LoadSceneNow(sceneName));
        Prefs.Save();
        Log.Info($"Aerocab stopped ({code})");
        Log.CloseFile();
        saveLock?.Dispose();
        return code;
    }
}
