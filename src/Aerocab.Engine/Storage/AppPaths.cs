namespace Aerocab.Engine;

/// <summary>
/// Where the game keeps its data (saves), state (logs, analytics) and config (service settings).
/// AEROCAB_HOME puts all three in one folder, which is what tests and tools use.
/// </summary>
public static class AppPaths
{
    public const string HomeVariable = "AEROCAB_HOME";

    private static readonly ContextLocal<string?> home = new();

    /// <summary>
    /// One folder for all three in this engine context only, before <see cref="HomeVariable"/>
    /// (tests side by side each keep their own).
    /// </summary>
    public static string? Home { get => home.Value; set => home.Value = value; }

    public static string DataDir => Resolve("XDG_DATA_HOME", ".local/share");

    public static string StateDir => Resolve("XDG_STATE_HOME", ".local/state");

    public static string ConfigDir => Resolve("XDG_CONFIG_HOME", ".config");

    public static string PrefsFile => Path.Combine(DataDir, "prefs.json");

    public static string LogFile => Path.Combine(StateDir, "aerocab.log");

    private static string Resolve(string xdgVariable, string fallback)
    {
        string? folder = Home;
        if (string.IsNullOrEmpty(folder)) folder = Environment.GetEnvironmentVariable(HomeVariable);
        if (!string.IsNullOrEmpty(folder))
            return folder;
        string? xdg = Environment.GetEnvironmentVariable(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "aerocab");
        string user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(user, fallback, "aerocab");
    }
}
