namespace Aerocab.Engine;

/// <summary>
/// Fault isolation: an exception in a callback stops that callback only; it is logged with the
/// object and component it came from and the loop goes on.
/// </summary>
public static class Faults
{
    // The same fault every frame would bury the log: each site (component type, callback, exception
    // type) is written a few times, then muted, however its message changes. The set of sites is bounded.
    private const int RepeatsLogged = 3;
    private const int SitesKept = 256;
    private const string OtherSites = "(other sites)";
    private static Dictionary<string, int> Seen => EngineContext.Current.Faults.Seen;

    /// <summary>Counts reported faults (tests and the window host read it).</summary>
    public static int Count { get => EngineContext.Current.Faults.Count; private set => EngineContext.Current.Faults.Count = value; }

    public static void Report(Component? c, string callback, Exception e)
    {
        string where = c == null ? callback : $"{callback} of {c.GetType().Name} on \"{c.gameObject?.Name}\"";
        string site = $"{c?.GetType().FullName}|{callback}|{e.GetType().FullName}";
        Write(site, $"{where} failed: {e.GetType().Name}: {e.Message}{TopFrame(e)}");
    }

    public static void Report(string what, Exception e) =>
        Write($"|{what}|{e.GetType().FullName}", $"{what} failed: {e.GetType().Name}: {e.Message}{TopFrame(e)}");

    /// <summary>How many fault sites are remembered for muting (bounded).</summary>
    public static int SitesSeen
    {
        get { lock (Seen) return Seen.Count; }
    }

    /// <summary>Forgets which faults were muted (a fresh program start, or a new test).</summary>
    public static void ResetMuting()
    {
        lock (Seen) Seen.Clear();
    }

    private static void Write(string site, string line)
    {
        Count++;
        int n;
        lock (Seen)
        {
            if (!Seen.ContainsKey(site) && Seen.Count >= SitesKept) site = OtherSites;
            Seen.TryGetValue(site, out n);
            Seen[site] = ++n;
        }
        if (n <= RepeatsLogged) Log.Error(line);
        if (n == RepeatsLogged) Log.Error(site == OtherSites
            ? "too many different faults; further new ones are muted"
            : "the fault above keeps repeating; further reports of it are muted");
    }

    private static string TopFrame(Exception e)
    {
        string? st = e.StackTrace;
        if (string.IsNullOrEmpty(st)) return "";
        int nl = st.IndexOf('\n');
        string first = (nl < 0 ? st : st[..nl]).Trim();
        return " (" + first + ")";
    }
}

/// <summary>The fault log of one engine context: how many faults, and how often each was seen (for muting).</summary>
internal sealed class FaultLog
{
    public readonly Dictionary<string, int> Seen = new();
    public int Count;

    public void ResetMuting()
    {
        lock (Seen) Seen.Clear();
    }
}
