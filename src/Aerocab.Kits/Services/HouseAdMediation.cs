using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// The local ad mediation service: house ads for numbered placements. Interstitials cover the
/// game with a promotional card; rewarded videos become ready a short while after a load request
/// and play a card with a countdown. Only a video watched to its end sends the completion.
/// Notifications go out from <see cref="Tick"/>, which the frame loop calls between frames.
/// </summary>
public sealed class HouseAdMediation
{
    private readonly ServiceSettings settings;
    private readonly CoverStack covers;
    private readonly HashSet<int> ready = new();
    private readonly Dictionary<int, double> loading = new();
    private int nextCard;
    private bool initReportDue;
    private readonly Func<double> clock;

    /// <param name="clock">Real seconds; the engine's real-time clock unless a test gives one.</param>
    public HouseAdMediation(ServiceSettings settings, CoverStack covers, Func<double>? clock = null)
    {
        this.settings = settings;
        this.covers = covers;
        this.clock = clock ?? (() => Time.RealtimeExact);
    }

    private double now => clock();

    public event Action? InitializationSucceeded;

    public event Action? RewardedVideoCompleted;

    public bool IsInitialized { get; private set; }

    /// <summary>Null until initialised: whether the player agreed to personalised ads.</summary>
    public bool? Consent { get; private set; }

    public string? BannerAdUnitId => settings.BannerAdUnitId;

    public CoverStack Covers => covers;

    public void Initialize(bool consent)
    {
        Consent = consent;
        Log.Info($"house ads: initialise, personalised ads {(consent ? "allowed" : "refused")}{(IsInitialized ? " (already running)" : "")}");
        IsInitialized = true;
        // Reported from the next tick, so a handler registered right after this call hears it.
        initReportDue = true;
    }

    public void ShowInterstitial(int placement)
    {
        if (!Usable(placement, PlacementKind.Interstitial, "interstitial"))
            return;
        if (covers.Covers.Any(c => c.Kind != CoverKind.ExitDialog))
        {
            Log.Info($"house ads: interstitial for placement {placement} not shown, an ad is already on screen");
            return;
        }
        var card = NextCard();
        covers.Open(CoverKind.Interstitial, placement, card, now, (_, _) => Log.Info($"house ads: interstitial for placement {placement} closed"));
        Log.Info($"house ads: showing interstitial for placement {placement}: \"{card.Title}\"");
    }

    public bool IsRewardedVideoReady(int placement)
    {
        bool isReady = IsInitialized && ready.Contains(placement);
        Log.Info($"house ads: rewarded video for placement {placement} {(isReady ? "is ready" : "is not ready")}");
        return isReady;
    }

    public void LoadRewardedVideo(int placement)
    {
        if (!Usable(placement, PlacementKind.RewardedVideo, "rewarded video load"))
            return;
        if (settings.RewardedVideosUnavailable)
        {
            Log.Info($"house ads: rewarded video load for placement {placement}: no video available (switched off in the service settings)");
            return;
        }
        if (ready.Contains(placement) || loading.ContainsKey(placement))
        {
            Log.Info($"house ads: rewarded video load for placement {placement}: already {(ready.Contains(placement) ? "ready" : "loading")}");
            return;
        }
        loading[placement] = now + settings.RewardedLoadSeconds;
        Log.Info($"house ads: loading a rewarded video for placement {placement}");
    }

    public void ShowRewardedVideo(int placement)
    {
        if (!Usable(placement, PlacementKind.RewardedVideo, "rewarded video"))
            return;
        if (!ready.Remove(placement))
        {
            Log.Info($"house ads: rewarded video for placement {placement} not shown, none is ready");
            return;
        }
        var card = NextCard();
        covers.Open(CoverKind.RewardedVideo, placement, card, now, VideoClosed);
        Log.Info($"house ads: showing rewarded video for placement {placement}: \"{card.Title}\"");
    }

    /// <summary>Advances loads, countdowns and reports; called once a frame, after the game's updates.</summary>
    public void Tick()
    {
        covers.Hold();
        if (initReportDue)
        {
            initReportDue = false;
            Log.Info("house ads: initialised");
            Notify(InitializationSucceeded, "initialisation report");
        }
        if (loading.Count > 0)
        {
            foreach (var (placement, due) in loading.ToArray())
            {
                if (due > now) continue;
                loading.Remove(placement);
                ready.Add(placement);
                Log.Info($"house ads: rewarded video for placement {placement} loaded");
            }
        }
        var list = covers.Covers;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Kind == CoverKind.RewardedVideo && !c.Watched && c.Elapsed(now) >= Cover.VideoLength)
            {
                c.Watched = true;
                Log.Info($"house ads: rewarded video for placement {c.Placement} watched to the end");
            }
        }
    }

    /// <summary>The player closes an ad; refused while its close button is not yet active.</summary>
    public bool Close(Cover cover)
    {
        if (!cover.IsOpen || cover.Kind == CoverKind.ExitDialog || !cover.CanClose(now))
            return false;
        covers.Close(cover, cover.Watched);
        return true;
    }

    private void VideoClosed(Cover cover, bool watched)
    {
        if (!watched)
        {
            Log.Info($"house ads: rewarded video for placement {cover.Placement} closed early, no reward");
            return;
        }
        Log.Info($"house ads: rewarded video for placement {cover.Placement} completed");
        Notify(RewardedVideoCompleted, "rewarded completion");
    }

    // A handler's fault is the game's, not the service's: report it and carry on.
    private static void Notify(Action? handlers, string what)
    {
        if (handlers == null)
            return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Faults.Report("house ads " + what, e); }
        }
    }

    private bool Usable(int placement, PlacementKind kind, string what)
    {
        if (!IsInitialized)
        {
            Log.Info($"house ads: {what} for placement {placement} ignored, the service is not initialised");
            return false;
        }
        if (!settings.Placements.TryGetValue(placement, out var k) || k != kind)
        {
            Log.Error($"house ads: {what} for placement {placement} ignored, the ad configuration has no such placement");
            return false;
        }
        return true;
    }

    private PromoCard NextCard()
    {
        var card = PromoCard.All[nextCard % PromoCard.All.Count];
        nextCard++;
        return card;
    }
}
