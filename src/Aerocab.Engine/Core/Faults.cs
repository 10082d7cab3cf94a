namespace Aerocab.Engine;

/// <summary>
/// Fault isolation: an exception in a callback stops that callback only; it is logged with the
/// object and component it came from and the loop goes on.
/// </summary>
public static class Faults
{
    /// <summary>Counts reported faults (tests and the window host read it).</summary>
    public static int Count { get; private set; }

    public static void Report(Component? c, string callback, Exception e)
    {
        Count++;
        string where = c == null ? callback : $"{callback} of {c.GetType().Name} on \"{c.gameObject?.Name}\"";
        Log.Error($"{where} failed: {e.GetType().Name}: {e.Message}{TopFrame(e)}");
    }

    public static void Report(string what, Exception e)
    {
        Count++;
        Log.Error($"{what} failed: {e.GetType().Name}: {e.Message}{TopFrame(e)}");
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
