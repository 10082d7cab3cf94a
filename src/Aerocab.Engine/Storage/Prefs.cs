namespace Aerocab.Engine;

/// <summary>The settings store the game reads and writes (the current engine context's).</summary>
public static class Prefs
{
    private static PrefsStore store { get => EngineContext.Current.Prefs; set => EngineContext.Current.Prefs = value; }

    public static PrefsStore Store => store;

    /// <summary>Replaces the store (the hosts open the file; tests use a fresh in-memory or temp store).</summary>
    public static void Use(PrefsStore s) => store = s;

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void Save() => store.Flush();
}
