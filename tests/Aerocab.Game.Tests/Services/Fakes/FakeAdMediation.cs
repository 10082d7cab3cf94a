/*
 * Keeps the calls it logs in one list as short texts, so a test can check the order across
 * different kinds of call. Nothing is shown or loaded: readiness comes from a field, and events
 * are raised only through the Fire methods.
 */
using Aerocab.Game.Platform;

namespace Aerocab.Game.Tests.Services.Fakes;

/// <summary>Records every call; a test decides whether a video is ready and fires the notifications.</summary>
public sealed class FakeAdMediation : IAdMediation
{
    public readonly List<string> Calls = new();
    public bool VideoReady = true;
    public string? UnitId = "unit-banner";
    private Action? completed;
    private Action? initialized;

    /// <summary>
    /// Counts handlers, including the same one added twice; a delegate with no handlers is null and
    /// gives 0.
    /// </summary>
    public int CompletionSubscribers => completed?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Subscribing is logged, so its place relative to Initialize can be checked. Removing is not,
    /// and neither is subscribing to the completion event.
    /// </summary>
    public event Action? InitializationSucceeded
    {
        add { initialized += value; Calls.Add("subscribe init"); }
        remove { initialized -= value; }
    }

    public event Action? RewardedVideoCompleted
    {
        add { completed += value; }
        remove { completed -= value; }
    }

    /// <summary>Set to make the banner configuration read fail, as a broken service would.</summary>
    public Exception? UnitIdFault;

    /// <summary>
    /// A set fault wins over UnitId, so the read throws even when an id is present.
    /// </summary>
    public string? BannerAdUnitId => UnitIdFault != null ? throw UnitIdFault : UnitId;

    /// <summary>
    /// Reads the live log on each enumeration, so clearing Calls empties it too. "inter 5" gives 5,
    /// the text after the six-character prefix.
    /// </summary>
    public IEnumerable<int> Interstitials => Calls.Where(c => c.StartsWith("inter ")).Select(c => int.Parse(c[6..]));

    public void Initialize(bool consent) => Calls.Add("init " + consent);

    public void ShowInterstitial(int placement) => Calls.Add("inter " + placement);

    public bool IsRewardedVideoReady(int placement)
    {
        Calls.Add("ready? " + placement);
        return VideoReady;
    }

    public void ShowRewardedVideo(int placement) => Calls.Add("show video " + placement);

    public void LoadRewardedVideo(int placement) => Calls.Add("load video " + placement);

    public void FireCompleted() => completed?.Invoke();

    public void FireInitialized() => initialized?.Invoke();
}
