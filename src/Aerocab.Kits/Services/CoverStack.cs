using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// What covers the game right now. While anything covers it, the game clock stands still and the
/// game reads no input, as when an ad covers a phone's game; the cover reads the raw input itself.
/// The exit dialog always lies on top.
/// </summary>
public sealed class CoverStack
{
    private readonly List<Cover> covers = new();
    private float restoreScale = 1f;

    public IReadOnlyList<Cover> Covers => covers;

    public Cover? Top => covers.Count > 0 ? covers[^1] : null;

    public bool IsCovered => covers.Count > 0;

    public Cover Open(CoverKind kind, int placement, PromoCard card, double now, Action<Cover, bool>? closed = null)
    {
        var cover = new Cover(kind, placement, card, now, closed);
        if (covers.Count == 0)
        {
            restoreScale = Time.TimeScale;
            Time.TimeScale = 0f;
            Input.Blocked = true;
        }
        int exit = covers.FindIndex(c => c.Kind == CoverKind.ExitDialog);
        if (kind != CoverKind.ExitDialog && exit >= 0)
            covers.Insert(exit, cover);
        else
            covers.Add(cover);
        return cover;
    }

    /// <summary>Keeps the game stopped even when its code sets the clock while covered; the last value it set is restored.</summary>
    public void Hold()
    {
        if (covers.Count == 0 || Time.TimeScale == 0f)
            return;
        restoreScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Input.Blocked = true;
    }

    /// <summary>Takes a cover away and then tells its owner; the game runs again before that owner hears of it.</summary>
    public void Close(Cover cover, bool answer)
    {
        if (!covers.Remove(cover))
            return;
        cover.IsOpen = false;
        if (covers.Count == 0)
        {
            Time.TimeScale = restoreScale;
            Input.Blocked = false;
        }
        cover.Closed?.Invoke(cover, answer);
    }

    /// <summary>Drops every cover without telling anyone (a fresh program start, tests).</summary>
    public void Clear()
    {
        if (covers.Count > 0)
        {
            Time.TimeScale = restoreScale;
            Input.Blocked = false;
        }
        foreach (var c in covers) c.IsOpen = false;
        covers.Clear();
    }
}
