/*
 * Tests HouseAdMediation, which puts interstitials and rewarded videos on a CoverStack. Make
 * builds a mediator whose events feed two counters, and Frames moves the engine and the mediator
 * forward together, because the test has to call Tick itself. The tests show or load an ad, step
 * past a time threshold, then read the covers, Time.TimeScale, Input.Blocked and the counters. A
 * rewarded video goes through load, ready, show and close in that order, and its completion is
 * raised at the close.
 */
using Aerocab.Engine;
using Aerocab.Kits.Services;
using Xunit;

namespace Aerocab.Kits.Tests.Services;

public class HouseAdMediationTests : StandInTestBase
{
    private readonly CoverStack covers = new();
    private int completions;
    private int initReports;

    /// <summary>
    /// Subscribes before Initialize so that the counters miss nothing, then ticks once because the
    /// success report is sent on a tick. Without other settings a rewarded load lasts 1 second,
    /// which the frame counts in the video test rely on.
    /// </summary>
    private HouseAdMediation Make(ServiceSettings? settings = null, bool init = true)
    {
        var ads = new HouseAdMediation(settings ?? new ServiceSettings { RewardedLoadSeconds = 1f }, covers);
        ads.RewardedVideoCompleted += () => completions++;
        ads.InitializationSucceeded += () => initReports++;
        if (init)
        {
            ads.Initialize(true);
            ads.Tick();
        }
        return ads;
    }

    private void Frames(HouseAdMediation ads, float seconds)
    {
        // Rounded, because a float quotient can land just under a whole number and a bare cast
        // would then lose a frame: 1.1 s at 0.1 s a frame must give 11 steps.
        for (int i = 0; i < (int)Math.Round(seconds / Host.FrameTime); i++)
        {
            Host.Step();
            ads.Tick();
        }
    }

    [Fact]
    public void NothingShowsBeforeInitialisationAndTheReportComesOnTheNextTick()
    {
        var ads = Make(init: false);
        ads.ShowInterstitial(5);
        ads.LoadRewardedVideo(4);
        // Twice the 1 second load time, so a video that is still not ready shows that the early
        // load request did not count.
        Frames(ads, 2f);
        Assert.False(covers.IsCovered);
        Assert.False(ads.IsRewardedVideoReady(4));

        ads.Initialize(false);
        Assert.Equal(0, initReports); // a handler registered right after the call still hears it
        ads.Tick();
        Assert.Equal(1, initReports);
        Assert.False(ads.Consent);
    }

    [Fact]
    public void AnInterstitialStopsTheGameUntilItsCloseButtonWorksAndIsUsed()
    {
        var ads = Make();
        Time.TimeScale = 0.001f; // a dialog had slowed the game

        ads.ShowInterstitial(5);
        var cover = covers.Top!;
        Assert.Equal((CoverKind.Interstitial, 5), (cover.Kind, cover.Placement));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Input.Blocked);

        Time.TimeScale = 1f; // game code under the cover sets the clock: it stays stopped
        Frames(ads, 1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(ads.Close(cover)); // the close button is not active yet
        // Brings the total to 2.1 s: the button is still dead at 1 s and works by now.
        Frames(ads, 1.1f);
        Assert.True(ads.Close(cover));

        Assert.False(covers.IsCovered);
        Assert.Equal(1f, Time.TimeScale); // the last value the game set
        Assert.False(Input.Blocked);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void OnlyAVideoWatchedToTheEndSendsTheCompletion()
    {
        var ads = Make();
        ads.LoadRewardedVideo(4);
        Frames(ads, 0.5f);
        Assert.False(ads.IsRewardedVideoReady(4));
        Frames(ads, 0.6f);
        Assert.True(ads.IsRewardedVideoReady(4));

        ads.ShowRewardedVideo(4);
        Assert.False(ads.IsRewardedVideoReady(4)); // used up
        Frames(ads, 3f);
        Assert.True(ads.Close(covers.Top!)); // closed early
        Assert.Equal(0, completions);

        ads.LoadRewardedVideo(4);
        Frames(ads, 1.1f);
        ads.ShowRewardedVideo(4);
        var video = covers.Top!;
        Frames(ads, 4.9f);
        // About a tenth of a second remains and is reported as 1, so the countdown rounds up; the
        // next 0.2 s passes the end.
        Assert.Equal(1, video.SecondsLeft(Time.RealtimeExact));
        Frames(ads, 0.2f);
        Assert.True(video.Watched);
        Assert.Equal(0, completions); // delivered when the player is back in the game
        ads.Close(video);
        Assert.Equal(1, completions);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void SwitchedOffVideosNeverBecomeReady()
    {
        var ads = Make(new ServiceSettings { RewardedVideosUnavailable = true });
        ads.LoadRewardedVideo(4);
        Frames(ads, 5f);

        Assert.False(ads.IsRewardedVideoReady(4));
        ads.ShowRewardedVideo(4);
        Assert.False(covers.IsCovered);
    }

    [Theory]
    [InlineData(1, true)]   // not a configured placement
    [InlineData(4, true)]   // a rewarded placement asked for an interstitial
    [InlineData(3, false)]
    public void InterstitialsOnlyForConfiguredPlacements(int placement, bool refused)
    {
        var ads = Make();
        ads.ShowInterstitial(placement);

        Assert.Equal(!refused, covers.IsCovered);
        // A refusal leaves one error line in the log, an accepted placement none.
        Assert.Equal(refused ? 1 : 0, Errors.Count());
    }

    [Fact]
    public void ASecondAdWhileOneShowsIsNotStacked()
    {
        var ads = Make();
        ads.ShowInterstitial(5);
        ads.ShowInterstitial(0);

        // Fails on an empty stack as well as on two covers.
        Assert.Single(covers.Covers);
    }
}
