using Aerocab.Engine;

namespace Aerocab.Game.Core;

/// <summary>
/// Base of the gameplay scene's event buses. <c>Instance</c> remembers the bus of the loaded
/// scene and looks again when the remembered one was destroyed with its scene.
/// </summary>
public abstract class EventBus<T> : Behaviour where T : EventBus<T>
{
    private static readonly ContextLocal<Cache> cache = new(static () => new Cache());

    private sealed class Cache
    {
        public T? Instance;
        public int Lookups;
    }

    /// <summary>How many scene look-ups <c>Instance</c> has made (tests read it).</summary>
    internal static int Lookups => cache.Value.Lookups;

    /// <summary>
    /// The bus of the loaded scene. A scene without one is a fault of the scene: the caller's
    /// step stops here with an error.
    /// </summary>
    public static T Instance
    {
        get
        {
            var c = cache.Value;
            var instance = c.Instance;
            if (instance == null || instance.IsDestroyed)
            {
                c.Lookups++;
                c.Instance = instance = Scene.Current?.FindObjectOfType<T>();
                if (instance == null)
                    throw new InvalidOperationException($"no {typeof(T).Name} in scene \"{Scene.Current?.Name}\"");
            }
            return instance;
        }
    }
}
