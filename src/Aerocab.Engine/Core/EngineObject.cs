namespace Aerocab.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    [NonSerialized] private bool destroyed;
    [NonSerialized] internal bool destroyPending;

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => destroyed;

    internal void MarkDestroyed() => destroyed = true;

    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => Scene.Current?.ScheduleDestroy(obj, 0f);

    /// <summary>Destroys after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay) => Scene.Current?.ScheduleDestroy(obj, delay);

    /// <summary>Destroys at once, not waiting for the end of the frame (templates, tests).</summary>
    public static void DestroyImmediate(EngineObject? obj) => Scene.DestroyNow(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        Cloner.Instantiate(original, parent, position, rotation);

    public static T? FindObjectOfType<T>() where T : class => Scene.Current?.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => Scene.Current?.FindObjectsOfType<T>() ?? new List<T>();
}
