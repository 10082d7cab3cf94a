namespace Aerocab.Engine;

/// <summary>
/// Fault isolation: an exception in a callback stops that callback only; it is logged with the
/// object and component it came from and the loop goes on.
/// </summary>
public static class Faults
{
    // The same fault every frame would bury the log: each distinct report is written a few times, then muted.
    private const int RepeatsLogged = 3;
    private static readonly Dictionary<string, int> Seen = new();

    /// <summary>Counts reported faults (tests and the window host read it).</summary>
    public static int Count { get; private set; }

    public static void Report(Component? c, string callback, Exception e)
    {
        string where = c == null ? callback : $"{callback} of {c.GetType().Name} on \"{c.gameObject?.Name}\"";
        Write($"{where} failed: {e.GetType().Name}: {e.Message}{TopFrame(e)}");
    }

    public static void Report(string what, Exception e) =>
        Write($"{what} failed: {e.GetType().Name}: {e.Message}{TopFrame(e)}");

    /// <summary>Forgets which faults were muted (a fresh program start, or a new test).</summary>
    public static void ResetMuting()
    {
        lock (Seen) Seen.Clear();
    }

    private static void Write(string line)
    {
        Count++;
        int n;
        lock (Seen)
        {
            Seen.TryGetValue(line, out n);
            Seen[line] = ++n;
        }
        if (n <= RepeatsLogged) Log.Error(line);
        if (n == RepeatsLogged) Log.Error("the fault above keeps repeating; further reports of it are muted");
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
