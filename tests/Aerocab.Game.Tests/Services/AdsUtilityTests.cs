/*
 * Checks the static AdsUtility class through the records its fakes keep: interstitial placements,
 * banners created, rewarded video calls, phone helper calls and log lines. A test usually sets the
 * fakes or preferences first, calls AdsUtility, then compares those records, often in exact order.
 * AdsUtility keeps state between calls, such as the interstitial counter, the current large banner
 * and the last reward listener. The expected values therefore hold only when a test starts with a
 * zero counter and no earlier banner or listener.
 */
using Aerocab.Engine;
using Aerocab.Game.Platform;
using Aerocab.Game.Services;
using Xunit;

namespace Aerocab.Game.Tests.Services;

public class AdsUtilityTests : ServiceTestBase
{
    /// <summary>
    /// Six requests make two full rounds: the third and sixth go to placement 0 in place of the 5
    /// asked for, and the counter is back at zero after the last.
    /// </summary>
    [Fact]
    public void EveryThirdInterstitialGoesToPlacementZero()
    {
        for (int i = 0; i < 6; i++)
            AdsUtility.showAd(5);

        Assert.Equal(new[] { 5, 5, 0, 5, 5, 0 }, Ads.Interstitials);
        Assert.Equal(
            new[] { "Showing Normal Ad from Mediation.", "Showing Normal Ad from Mediation.", "Showing CP",
                    "Showing Normal Ad from Mediation.", "Showing Normal Ad from Mediation.", "Showing CP" },
            ServiceLines());
        Assert.Equal(0, AdsUtility.CPCheck);
    }

    /// <summary>
    /// The exit ad asks for placement 0 itself and also moves the shared counter. With no requests
    /// before it, the list is 0 (exit), 5, then 0 by the every-third rule. With two before it, the
    /// exit is the third, and the closing 5 shows that a new round began.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 5, 0 })]      // exit first: counts as the first request
    [InlineData(2, new[] { 5, 5, 0, 5 })]   // exit third: placement 0 and the count starts again
    public void ExitRequestOpensTheDialogAndCountsTowardsTheRule(int requestsBefore, int[] expected)
    {
        for (int i = 0; i < requestsBefore; i++)
            AdsUtility.showAd(5);
        AdsUtility.showExitAd();
        // Tops the list up to the expected length. The loop ends only because each showAd adds one
        // interstitial, and Interstitials is counted afresh from the call log on each pass.
        while (Ads.Interstitials.Count() < expected.Length)
            AdsUtility.showAd(5);

        Assert.Equal(new[] { "showExitDialog()" }, Phone.HelperCalls);
        Assert.Equal(expected, Ads.Interstitials);
    }

    /// <summary>
    /// At 480 dpi the scale is 480 / 160 = 3, so 1080 by 1920 pixels become 360 by 640 units. The
    /// left banner starts at 18; the right one at 360 - 120 - 18 = 222, which leaves the same
    /// margin.
    /// </summary>
    [Theory]
    [InlineData(BigBannerPosition.Right, 222, "Call Sent to Show BigBanner with :360 Height Is: 640  120X290:::222::190")]
    [InlineData(BigBannerPosition.Left, 18, "Call Sent to Show BigBanner with :360 Height Is: 640  120X290:::18::190")]
    public void LargeBannerSizeAndPlaceFollowTheScreen(BigBannerPosition side, int x, string line)
    {
        Screen.Width = 1080;
        Screen.Height = 1920;
        Screen.Dpi = 480f;

        AdsUtility.showBigBanner(side);

        var banner = Assert.Single(Banners.Created);
        Assert.Equal((120, 290, x, 190), (banner.Size.Width, banner.Size.Height, banner.X, banner.Y));
        Assert.Equal("unit-banner", banner.UnitId);
        // The fake sets Request only in LoadAd, so this proves that the banner was loaded and not
        // just created.
        Assert.NotNull(banner.Request);
        Assert.Equal(line, ServiceLines().Last());
    }

    /// <summary>
    /// Showing a second large banner must first destroy the old one and drop its failure handler,
    /// or the old view would live on and still report. Hiding clears the stored view, which lets a
    /// repeated hide pass quietly and a later show start afresh.
    /// </summary>
    [Fact]
    public void OnlyOneLargeBannerLivesAtATime()
    {
        AdsUtility.showBigBanner(BigBannerPosition.Right);
        AdsUtility.showBigBanner(BigBannerPosition.Left);

        Assert.Equal(2, Banners.Created.Count);
        var (first, second) = (Banners.Created[0], Banners.Created[1]);
        Assert.True(first.Destroyed);
        Assert.Equal(0, first.FailureSubscribers);
        Assert.Same(second, Assert.Single(Banners.Alive));
        Assert.Equal(1, second.FailureSubscribers);

        AdsUtility.hideBigBanner();
        AdsUtility.hideBigBanner(); // nothing left to hide
        Assert.True(second.Hidden && second.Destroyed);
        Assert.Empty(Banners.Alive);
        Assert.Null(AdsUtility.BigbannerView);

        AdsUtility.showBigBanner(BigBannerPosition.Right);
        Assert.Single(Banners.Alive);
    }

    /// <summary>
    /// Only the stored value 1 adds the npa extra; 0 and 2 leave the extras empty. The standard
    /// banner's request carries no extras for any of the three values.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void DeclinedConsentAsksForNonPersonalisedLargeBanners(int consent, bool npa)
    {
        Prefs.SetInt("ConsentValue", consent);

        AdsUtility.showBigBanner(BigBannerPosition.Right);
        AdsUtility.showBanner();

        var extras = AdsUtility.bigBannerView_request!.Extras;
        if (npa)
            Assert.Equal("1", Assert.Single(extras, e => e.Key == "npa").Value);
        else
            Assert.Empty(extras);
        Assert.Empty(AdsUtility.SmartBannerView_request!.Extras);
    }

    /// <summary>
    /// The fake raises the failure by hand, as nothing is really loaded. A failure is only logged,
    /// and the banner stays undestroyed.
    /// </summary>
    [Fact]
    public void LargeBannerLoadFailureIsLoggedWithTheMessage()
    {
        AdsUtility.showBigBanner(BigBannerPosition.Right);
        Banners.Created[0].FailToLoad("No fill");

        Assert.Contains("HandleBannerFailedToReceiveAd event received with message: No fill", ServiceLines());
        Assert.False(Banners.Created[0].Destroyed);
    }

    /// <summary>
    /// Unlike the large banner, the standard one is hidden without being destroyed.
    /// </summary>
    [Fact]
    public void StandardBannerIsTopCentredAndOnlyHidden()
    {
        AdsUtility.showBanner();
        AdsUtility.hideBanner();

        var banner = Assert.Single(Banners.Created);
        Assert.Equal((320, 50), (banner.Size.Width, banner.Size.Height));
        Assert.Equal(Platform.AdAnchor.Top, banner.Anchor);
        Assert.True(banner.Hidden);
        Assert.False(banner.Destroyed);
        Assert.Equal(new[] { "Call sent for Banner...", "Hiding Banner in Utils." }, ServiceLines());
    }

    /// <summary>
    /// With a null unit id no view is created, yet the "Call sent" line still follows the warning,
    /// and hiding with no banner logs its line and does not throw.
    /// </summary>
    [Fact]
    public void NoBannerUnitIdMeansNoStandardBanner()
    {
        Ads.UnitId = null;

        AdsUtility.showBanner();
        AdsUtility.hideBanner();

        Assert.Empty(Banners.Created);
        Assert.Equal(new[] { "Banner ID is NUll, Cannot Show Banner AD.", "Call sent for Banner...", "Hiding Banner in Utils." }, ServiceLines());
    }

    /// <summary>
    /// Two shows leave a single completion handler, so one completion pays one reward, and it goes
    /// to the caller of the latest show. The next video is loaded only after the completion, which
    /// is why the load comes last in the call list.
    /// </summary>
    [Fact]
    public void CompletionIsSubscribedOnceAndRewardsTheLastListener()
    {
        var (first, second) = TwoListeners();

        AdsUtility.showRewardedVideo(first);
        AdsUtility.showRewardedVideo(second);
        Assert.Equal(1, Ads.CompletionSubscribers);

        Ads.FireCompleted();

        Assert.Equal(0, first.Rewards);
        Assert.Equal(1, second.Rewards);
        Assert.Equal(new[] { "ready? 4", "show video 4", "ready? 4", "show video 4", "load video 4" }, Ads.Calls);
        Assert.Equal("Rewarded Video Complete User Shall be rewarded", ServiceLines()[^1]);
    }

    /// <summary>
    /// When no video is ready, the request shows a toast and starts a load. The listener of the
    /// earlier show stays recorded, since the second caller's video never ran.
    /// </summary>
    [Fact]
    public void NoVideoReadyToastsAndPreloadsWithoutRecordingTheCaller()
    {
        var (first, second) = TwoListeners();
        AdsUtility.showRewardedVideo(first);
        Ads.VideoReady = false;

        AdsUtility.showRewardedVideo(second);

        Assert.Equal("showToast(No Video is Availble, Please Try Later.)", Assert.Single(Phone.HelperCalls));
        Assert.Equal(new[] { "ready? 4", "show video 4", "ready? 4", "load video 4" }, Ads.Calls);
        Assert.Contains("Rewarded Button Clicked... NotRewardedVideoAvailable 4", ServiceLines());
        Assert.Same(first, AdsUtility.RewardedcallbackObj);
    }

    /// <summary>
    /// The plain caller replaces the earlier listener even though it cannot be rewarded itself.
    /// Otherwise the first listener would be paid for a video it did not ask for.
    /// </summary>
    [Fact]
    public void ACallerThatIsNoListenerGetsOnlyTheMissingListenerLine()
    {
        var (listener, _) = TwoListeners();
        AdsUtility.showRewardedVideo(listener);
        var plain = new GameObject("Plain").AddComponent<PlainBehaviour>();

        AdsUtility.showRewardedVideo(plain);
        // Empties the log so that the last check sees only what the completion causes, not the
        // calls of the two shows.
        Ads.Calls.Clear();
        Ads.FireCompleted();

        Assert.Equal(0, listener.Rewards);
        Assert.Equal("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.", ServiceLines()[^1]);
        Assert.Empty(Ads.Calls); // no pre-load for nobody
    }

    /// <summary>
    /// Loading the next scene destroys the listener while AdsUtility still refers to it. The
    /// completion must then give no reward and load no video, and leave only a log line.
    /// </summary>
    [Fact]
    public void ACompletionAfterTheListenersSceneClosedIsSkipped()
    {
        var (listener, _) = TwoListeners();
        AdsUtility.showRewardedVideo(listener);
        Host.Load(_ => { }, "Next");
        Ads.Calls.Clear();

        Ads.FireCompleted();

        Assert.Equal(0, listener.Rewards);
        Assert.Contains("destroyed with its scene", ServiceLines()[^1]);
        Assert.Empty(Ads.Calls);
    }

    /// <summary>
    /// A space becomes %20 and a real plus sign %2B, because mail programs may show a plus in a
    /// mailto link literally. Other characters are escaped by their UTF-8 bytes, so é gives %C3%A9.
    /// </summary>
    [Theory]
    [InlineData("Please Type Your Feedback Below", "Please%20Type%20Your%20Feedback%20Below")]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("Issues With: Taxi", "Issues%20With%3A%20Taxi")]
    [InlineData("é&=?", "%C3%A9%26%3D%3F")]
    [InlineData("", "")]
    public void EscapingForMailLinksNeverUsesPlus(string text, string escaped) =>
        Assert.Equal(escaped, AdsUtility.MyEscapeURL(text));

    /// <summary>
    /// The subject and body are escaped, while the address keeps its @ as it is. The store link
    /// ends with the package name.
    /// </summary>
    [Fact]
    public void FeedbackMailAndStorePageGoToTheOpener()
    {
        AdsUtility.sendFeedbackEmail("help@example.org");
        AdsUtility.openRateApp();

        Assert.Equal(
            new[]
            {
                "mailto:help@example.org?subject=Issues%20With%3A%20Flying%20Taxi%20Platform%3A%20Linux&body=Please%20Type%20Your%20Feedback%20Below",
                "https://store.aerocab.example/apps/details?id=com.test.taxi",
            },
            Phone.Opened);
    }

    /// <summary>
    /// The package name goes in where the form has {0}; a form without it is opened unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/apps/{0}/page", "https://store.example/apps/com.test.taxi/page")]
    [InlineData("https://store.example/our-app", "https://store.example/our-app")]
    public void TheStorePageTakesThePackageOnlyWhereTheFormSaysSo(string form, string page)
    {
        PlatformServices.Addresses = new ServiceAddresses { StoreAddressForm = form };
        AdsUtility.openRateApp();
        Assert.Equal(new[] { page }, Phone.Opened);
    }

    /// <summary>
    /// Loads an empty scene first, so the two listeners belong to it and go away when a test loads
    /// another.
    /// </summary>
    private (CountingListener, CountingListener) TwoListeners()
    {
        Host.Load(_ => { });
        var a = new GameObject("First").AddComponent<CountingListener>();
        var b = new GameObject("Second").AddComponent<CountingListener>();
        return (a, b);
    }

    private sealed class CountingListener : Behaviour, RewardedVideoListenrer
    {
        /// <summary>
        /// A count rather than a flag, so a reward paid twice would show up as 2.
        /// </summary>
        public int Rewards;

        public void RewardedVideoComplete() => Rewards++;
    }

    /// <summary>
    /// A valid component that lacks the listener interface, for the case where the caller cannot be
    /// rewarded.
    /// </summary>
    private sealed class PlainBehaviour : Behaviour
    {
    }
}
