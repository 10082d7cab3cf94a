namespace Aerocab.Engine;

/// <summary>
/// The game's scene list (name and index) and scene loading. A load asked for during a frame
/// happens at the end of that frame: every object of the old scene is destroyed, then the new
/// scene is built. Static fields survive.
/// </summary>
public static class SceneManager
{
    private static SceneState S => EngineContext.Current.Scenes;
    private static List<(string Name, Action<Scene> Build)> List => S.List;
    private static int? pendingIndex { get => S.PendingIndex; set => S.PendingIndex = value; }

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static int SceneCount => List.Count;

    public static Scene? ActiveScene => Scene.Current;

    public static bool LoadPending => pendingIndex.HasValue;

    /// <summary>Adds a scene to the end of the scene list (or replaces the builder of a scene with that name).</summary>
    public static void Register(string name, Action<Scene> build)
    {
        int i = IndexOf(name);
        if (i >= 0) List[i] = (name, build);
        else List.Add((name, build));
    }

    public static void ClearRegistry()
    {
        List.Clear();
        pendingIndex = null;
    }

    public static int IndexOf(string name) => List.FindIndex(s => s.Name == name);

    public static string? NameOf(int index) => index >= 0 && index < List.Count ? List[index].Name : null;

    public static void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error($"LoadScene: no scene named \"{name}\" in the scene list");
            return;
        }
        SceneLoadClock.Requested();
        pendingIndex = i;
    }

    public static void LoadScene(int index)
    {
        if (index < 0 || index >= List.Count)
        {
            Log.Error($"LoadScene: no scene at index {index} (the list has {List.Count})");
            return;
        }
        SceneLoadClock.Requested();
        pendingIndex = index;
    }

    /// <summary>Loads at once (hosts at start, tests).</summary>
    public static Scene LoadSceneNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named \"{name}\" in the scene list");
        return LoadIndexNow(i);
    }

    internal static void ProcessPendingLoad()
    {
        if (!pendingIndex.HasValue) return;
        int i = pendingIndex.Value;
        pendingIndex = null;
        LoadIndexNow(i);
    }

    private static Scene LoadIndexNow(int index)
    {
        var (name, build) = List[index];
        return Build(name, index, build);
    }

    /// <summary>
    /// Builds a scene apart: in an engine context of its own, never brought to life (no Awake,
    /// no frame) and never current anywhere else, so any thread can build one beside the game's
    /// frames to make data from it (meshes a later load takes over). Returns what the builder returns.
    /// </summary>
    public static T BuildApart<T>(string name, Func<Scene, T> build)
    {
        using (new EngineContext().Enter())
        {
            var scene = new Scene(name);
            using (Scene.Enter(scene))
            {
                scene.Suspend();
                return build(scene);
            }
        }
    }

    /// <summary>Builds a scene from a builder that is not in the list (tests, tools).</summary>
    public static Scene LoadBuilt(string name, Action<Scene> build) => Build(name, -1, build);

    private static Scene Build(string name, int index, Action<Scene> build)
    {
        SceneLoadClock.BuildStarted(name);
        Scene.Current?.Unload();
        SceneLoadClock.UnloadDone();
        var scene = new Scene(name, index);
        Scene.Current = scene;
        Time.MarkLevelLoaded();
        scene.Suspend();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Faults.Report($"building scene \"{name}\"", e);
        }
        finally
        {
            scene.Resume();
        }
        SceneLoadClock.Step("waking its objects");
        SceneLoadClock.BuildEnded();
        S.SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal static void UnloadCurrent()
    {
        Scene.Current?.Unload();
        Scene.Current = null;
        pendingIndex = null;
    }
}

/// <summary>Scenes of one engine context: the scene list, a load asked for, the current scene.</summary>
internal sealed class SceneState
{
    public readonly List<(string Name, Action<Scene> Build)> List = new();
    public int? PendingIndex;
    public Action<Scene>? SceneLoaded;
    public Scene? Current;
    public readonly LoadTimes LoadTimes = new();
}
