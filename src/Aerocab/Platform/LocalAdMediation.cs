/*
 * Adapts one HouseAdMediation to IAdMediation: calls, property reads and event subscriptions go
 * straight to it, and the only state here is that reference.
 */
using Aerocab.Game.Platform;
using Aerocab.Kits.Services;

namespace Aerocab.Platform;

/// <summary>The ad mediation service as the house ads stand in for it.</summary>
public sealed class LocalAdMediation : IAdMediation
{
    private readonly HouseAdMediation ads;

    public LocalAdMediation(HouseAdMediation ads) => this.ads = ads;

    public event Action? InitializationSucceeded
    {
        // The handler joins the inner event itself, so nothing here has to raise it, and a later
        // remove with an equal delegate takes it off again.
        add => ads.InitializationSucceeded += value;
        remove => ads.InitializationSucceeded -= value;
    }

    public event Action? RewardedVideoCompleted
    {
        add => ads.RewardedVideoCompleted += value;
        remove => ads.RewardedVideoCompleted -= value;
    }

    public string? BannerAdUnitId => ads.BannerAdUnitId;

    public void Initialize(bool consent) => ads.Initialize(consent);

    public void ShowInterstitial(int placement) => ads.ShowInterstitial(placement);

    public bool IsRewardedVideoReady(int placement) => ads.IsRewardedVideoReady(placement);

    public void ShowRewardedVideo(int placement) => ads.ShowRewardedVideo(placement);

    public void LoadRewardedVideo(int placement) => ads.LoadRewardedVideo(placement);
}
