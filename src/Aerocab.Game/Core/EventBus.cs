using Aerocab.Engine;

namespace Aerocab.Game.Core;

/// <summary>
/// Base of the gameplay scene's event buses. <c>Instance</c> remembers the bus of the loaded
/// scene and looks again when the remembered one was destroyed with its scene.
/// </summary>
public abstract class EventBus<T> : Behaviour where T : EventBus<T>
{
    private static T? instance;

    /// <summary>How many scene look-ups <c>Instance</c> has made (tests read it).</summary>
    internal static int Lookups { get; private set; }

    /// <summary>
    /// The bus of the loaded scene. A scene without one is a fault of the scene: the caller's
    /// step stops here with an error.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                Lookups++;
                instance = Scene.Current?.FindObjectOfType<T>();
                if (instance == null)
                    throw new InvalidOperationException($"no {typeof(T).Name} in scene \"{Scene.Current?.Name}\"");
            }
            return instance;
        }
    }
}
