/*
 * Keeps two lists: the banners not yet destroyed, and those whose load waits for the next tick.
 * Create only registers a banner; Load queues it, and Tick settles it as Shown or Failed. Hide and
 * Destroy change the state and empty the queue of that banner, so a load cancelled before the tick
 * has no result. The state on each banner ties these steps together.
 */
using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// The local banner service. A loaded banner shows itself from the next tick on, or reports a
/// load failure there (no unit id, or failures switched on in the service settings).
/// </summary>
public sealed class HouseBannerService
{
    private readonly ServiceSettings settings;
    private readonly List<HouseBanner> banners = new();
    private readonly List<HouseBanner> pending = new();
    /// <summary>
    /// Starts at 1, so with three cards the banners take cards 1, 2, 0, 1 and so on.
    /// </summary>
    private int nextCard = 1;

    public HouseBannerService(ServiceSettings settings) => this.settings = settings;

    /// <summary>Banners not yet destroyed, oldest first.</summary>
    public IReadOnlyList<HouseBanner> Banners => banners;

    public HouseBanner Create(string? unitId, int width, int height, BannerAnchor anchor) =>
        Add(new HouseBanner(unitId, width, height, anchor, 0, 0, NextCard()));

    public HouseBanner Create(string? unitId, int width, int height, int x, int y) =>
        Add(new HouseBanner(unitId, width, height, BannerAnchor.Position, x, y, NextCard()));

    public void Load(HouseBanner banner, IReadOnlyDictionary<string, string> extras)
    {
        if (banner.State == BannerState.Destroyed)
        {
            Log.Error("house banners: load of a destroyed banner ignored");
            return;
        }
        // Copied, so later changes to the caller's dictionary do not alter the recorded request.
        banner.RequestExtras = new Dictionary<string, string>(extras);
        banner.State = BannerState.Loading;
        // A second Load before the tick keeps one entry, giving one result with the newest extras.
        if (!pending.Contains(banner)) pending.Add(banner);
        string extra = extras.Count == 0 ? "" : " with " + string.Join(", ", extras.Select(e => e.Key + "=" + e.Value));
        Log.Info($"house banners: request for a {banner.Width}x{banner.Height} banner{Where(banner)}{extra}");
    }

    public void Hide(HouseBanner banner)
    {
        if (banner.State == BannerState.Destroyed) return;
        banner.State = BannerState.Hidden;
        pending.Remove(banner);
        Log.Info($"house banners: {banner.Width}x{banner.Height} banner hidden");
    }

    public void Destroy(HouseBanner banner)
    {
        if (banner.State == BannerState.Destroyed) return;
        banner.State = BannerState.Destroyed;
        banners.Remove(banner);
        pending.Remove(banner);
        Log.Info($"house banners: {banner.Width}x{banner.Height} banner destroyed");
    }

    /// <summary>Delivers this frame's loads: shown, or a failure notification.</summary>
    public void Tick()
    {
        if (pending.Count == 0) return;
        // Copied and cleared first, because a failure handler may call Load again; that request
        // then waits for the next tick instead of disturbing this loop.
        var due = pending.ToArray();
        pending.Clear();
        foreach (var b in due)
        {
            // An earlier banner's handler may have hidden or destroyed this one, and removing it
            // from pending does not touch the copied array.
            if (b.State != BannerState.Loading) continue;
            string? failure = b.UnitId == null ? "No ad unit id given for this banner."
                : settings.BannerLoadFails ? "No fill: banner loads are switched off in the service settings."
                : null;
            if (failure != null)
            {
                // Set before the handler runs, so a Load made inside it leaves the banner Loading
                // rather than being overwritten.
                b.State = BannerState.Failed;
                Log.Info($"house banners: {b.Width}x{b.Height} banner failed to load: {failure}");
                try { b.RaiseLoadFailed(failure); }
                catch (Exception e) { Faults.Report("house banners load failure", e); }
            }
            else
            {
                b.State = BannerState.Shown;
                Log.Info($"house banners: showing {b.Width}x{b.Height} banner{Where(b)}: \"{b.Card.Title}\"");
            }
        }
    }

    private HouseBanner Add(HouseBanner b)
    {
        banners.Add(b);
        return b;
    }

    private PromoCard NextCard() => PromoCard.All[nextCard++ % PromoCard.All.Count];

    private static string Where(HouseBanner b) => b.Anchor switch
    {
        BannerAnchor.TopCenter => " at the top centre",
        BannerAnchor.BottomCenter => " at the bottom centre",
        _ => $" at ({b.X}, {b.Y})",
    };
}
