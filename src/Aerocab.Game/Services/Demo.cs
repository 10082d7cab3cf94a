/*
 * Connects test buttons to AdsUtility and CustomAnalytics, and acts as the listener for the
 * rewarded video it requests.
 */
using Aerocab.Engine;

namespace Aerocab.Game.Services;

/// <summary>A test panel whose buttons exercise the ad and analytics services one by one.</summary>
public class Demo : Behaviour, RewardedVideoListenrer
{
    public void showInter()
    {
        // Asks for placement 2, but the request counter is shared, so a third request shows
        // placement 0 instead.
        AdsUtility.showAd(2);
        CustomAnalytics.logDesignEvent("AdShown");
        CustomAnalytics.logLevelStarted("1");
        CustomAnalytics.logLevelFailed("1");
        CustomAnalytics.logLevelCompleted("1");
        CustomAnalytics.logDesignEvent("TestEvent");
    }

    /// <summary>
    /// Passing itself lets AdsUtility call RewardedVideoComplete below when the video ends.
    /// </summary>
    public void showRewarded() => AdsUtility.showRewardedVideo(this);

    public void RewardedVideoComplete() => AdsUtility.log("Demo: Rewarded Video Completed, reward granted.");

    public void showBanner() => AdsUtility.showBanner();

    public void showLargeBanner() => AdsUtility.showBigBanner(BigBannerPosition.Right);

    public void getRemoteValues()
    {
    }
}
