/*
 * Plays single levels against the real HUD and checks which dialog is up, how fast the clock runs,
 * what the prefs hold and which ads are asked for. A test builds a HudFixture, which loads the
 * level and runs its first frame, then usually calls StartDriving to get past the loading screen
 * and the objective, and CustomerRides to begin the ride. Endings come from a gauge running out
 * over stepped frames or from raising TimerOver by hand. The clock, prefs and delegates are
 * reached through statics, hence the using on the fixture.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Hud;
using Xunit;

namespace Aerocab.Game.Tests.Hud;

public class HudDialogTests
{
    /// <summary>
    /// Taps a key over two frames, one with it down and one with it up. The second frame lets the
    /// HUD see the release, so a later tap of the same key counts as a new press.
    /// </summary>
    private static void Press(HudFixture f, KeyCode key)
    {
        f.Host.Input.Hold(key);
        f.Host.Step();
        f.Host.Input.Release(key);
        f.Host.Step();
    }

    /// <summary>
    /// The loading screen lasts about two seconds: it is still up after 1.9 s and gone after 2.1 s,
    /// when the objective takes its place.
    /// </summary>
    [Fact]
    public void LoadingGivesWayToTheObjectiveWhichSlowsOnlyTheClock()
    {
        using var f = new HudFixture(level: 2);
        Assert.True(f.Hud.loadingScreenDialog.ActiveSelf);
        f.Host.StepSeconds(1.9f);
        Assert.True(f.Hud.loadingScreenDialog.ActiveSelf);
        f.Host.StepSeconds(0.2f);

        Assert.False(f.Hud.loadingScreenDialog.ActiveSelf);
        Assert.True(f.Hud.objectiveDialog.ActiveSelf);
        // The label is found by position, so putting another child before index 3 of the dialog
        // would break this lookup.
        Assert.Equal("objective 2", f.Hud.objectiveDialog.Transform.GetChild(3).GameObject.GetComponent<Text>()!.Content);
        // The clock drops to a thousandth but the physics step stays at 0.02, whereas the pause
        // dialog scales both.
        Assert.Equal((0.001f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Objective));
        Assert.False(f.Hud.gameControls.ActiveSelf);

        Press(f, KeyCode.Return);
        Assert.False(f.Hud.objectiveDialog.ActiveSelf);
        Assert.True(f.Hud.gameControls.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheBackKeyOpensNoPauseDialogUnderTheLoadingCover()
    {
        using var f = new HudFixture(level: 2);
        // Escape goes down and comes up again while the loading screen still has about half a
        // second to run.
        f.Host.Input.Hold(KeyCode.Escape);
        f.Host.StepSeconds(1.5f);
        Assert.True(f.Hud.loadingScreenDialog.ActiveSelf);
        Assert.False(f.Hud.pauseDialog.ActiveSelf);
        f.Host.Input.Release(KeyCode.Escape);
        f.Host.StepSeconds(0.6f);
        // The early press must not be stored up and open the dialog once the cover is gone.
        Assert.False(f.Hud.pauseDialog.ActiveSelf);
        f.Hud.HideObjectiveDialog();
        // The key does work once loading and objective are out of the way, so the checks above did
        // not pass merely because Escape does nothing.
        Press(f, KeyCode.Escape);
        Assert.True(f.Hud.pauseDialog.ActiveSelf);
    }

    [Fact]
    public void FirstPlayOfLevel1ShowsTheTutorialWhoseButtonBringsTheObjective()
    {
        // The fixture stores TutorialOn as 1 unless told otherwise, so a first play has to be
        // asked for with 0.
        using var f = new HudFixture(level: 1, tutorialOn: 0);
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Links.Tutorials!.ActiveSelf);
        Assert.True(f.Links.GasHand!.ActiveInHierarchy);
        Assert.False(f.Hud.objectiveDialog.ActiveSelf);

        Press(f, KeyCode.Return);
        Assert.False(f.Links.Tutorials.ActiveSelf);
        // The same press does not also close the objective it opened.
        Assert.True(f.Hud.objectiveDialog.ActiveSelf);
        Assert.Equal("objective 1", f.Hud.objectiveDialog.Transform.GetChild(3).GameObject.GetComponent<Text>()!.Content);

        // The flying tutorial later shows alone, without the driving card.
        f.Links.FlyingTutorial!.SetActive(true);
        f.Links.FlyingHand!.SetActive(true);
        f.Links.Tutorials.SetActive(true);
        // ActiveInHierarchy also takes inactive parents into account, so the hand counts as hidden
        // even if its own flag is still on.
        Assert.False(f.Links.GasHand.ActiveInHierarchy);
        Assert.False(f.Links.Tutorials.Transform.Find("DriveTutorial")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void HurriedCustomersTimerRunningOutFailsAndExtraTimeReopensTheDropOff()
    {
        // Level 4 is a Hurry level in the fixture and is built with 30 s, so the 31 s stepped
        // below are enough to run it out.
        using var f = new HudFixture(level: 4, seconds: 30f);
        f.StartDriving();
        f.CustomerRides();
        Assert.True(f.Rec.Has("InHurrySound"));
        Assert.True(f.DropOffOpen(4));
        f.Host.StepSeconds(31f);

        // A plain customer level fails straight into the dialog, with no video on offer.
        Assert.True(f.Hud.levelFailDialog.ActiveSelf);
        Assert.False(f.Hud.btnWVTime.ActiveSelf);
        Assert.False(f.Hud.btnWVFuel.ActiveSelf);
        Assert.Equal("Don't get disapointed. Lets try again", f.Hud.levelFailText.Content);
        Assert.Contains("Level_Failed_No_4", f.Analytics.Events);
        Assert.True(f.Rec.Has("LogTheEvent(Level Fail)"));
        Assert.True(f.Rec.Has("LevelFailSound(true)"));
        Assert.False(f.DropOffOpen(4));
        Assert.False(f.Gm.MinimapObj!.ActiveSelf);
        Assert.Equal(0.001f, Time.TimeScale);

        // The button is hidden on this level, so the method is called directly. The dialog stays
        // up until the ad reports completion, because the reward is granted then and not on the
        // request.
        f.Hud.WatchVideoForTime();
        Assert.True(f.Hud.levelFailDialog.ActiveSelf);
        f.Ads.FireCompleted();

        Assert.False(f.Hud.levelFailDialog.ActiveSelf);
        Assert.True(f.Hud.timerStart);
        // Extra time is 20 s, and no frame has run since the grant, so the value is exact.
        Assert.Equal(20f, f.Hud.numOfSecs);
        Assert.True(f.DropOffOpen(4));
        Assert.True(f.Gm.MinimapObj.ActiveSelf);
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TimeBarStart));
        Assert.True(f.Rec.Has("LogTheEvent(Video Reward For Extra Time)"));
        f.Host.Step();
        // One 0.02 s frame leaves a little under 20 s, and the label cuts off the fraction, hence
        // 19.
        Assert.Equal("00 : 19", f.TimeLabel);
    }

    [Fact]
    public void FuelRunningOutShowsItsScreenThenOffersTheExtraFuelVideo()
    {
        using var f = new HudFixture(level: 2, seconds: 20f);
        f.StartDriving();
        f.CustomerRides();
        Assert.True(f.Hud.fuelBar.ActiveSelf);
        // The limit of 2000 frames is 40 s, twice the 20 s the level is built with.
        f.Host.StepUntil(() => f.Hud.fuelEndedScreen.ActiveSelf, 2000);
        Assert.Equal(1, f.Rec.Count("TimerOver(fuel)"));
        Assert.False(f.DropOffOpen(2));
        // The fail dialog waits while the fuel screen shows, for about two seconds.
        Assert.False(f.Hud.levelFailDialog.ActiveSelf);

        f.Host.StepSeconds(2.05f);
        Assert.False(f.Hud.fuelEndedScreen.ActiveSelf);
        Assert.True(f.Hud.levelFailDialog.ActiveSelf);
        Assert.True(f.Hud.btnWVFuel.ActiveSelf);
        Assert.False(f.Hud.btnWVTime.ActiveSelf);
        Assert.True(f.Hud.tapToContinue.ActiveSelf);

        // The hint counts real time although the clock is slowed; then the ads follow.
        f.Host.StepSeconds(2.9f);
        Assert.True(f.Hud.tapToContinue.ActiveSelf);
        Assert.Empty(f.Ads.Interstitials);
        // The steps of 2.9 s and 0.2 s bracket a three second wait. The interstitial and the
        // banner arrive as the hint goes.
        f.Host.StepSeconds(0.2f);
        Assert.False(f.Hud.tapToContinue.ActiveSelf);
        Assert.Equal(new[] { 2 }, f.Ads.Interstitials);
        Assert.Single(f.Banners.Alive);

        // Asking for fuel closes the dialog and removes the banner at once, before the video has
        // finished. Asking for time leaves the dialog up until completion.
        f.ButtonAt("LevelFailDialog/Card/WatchVideoForFuel").Click();
        Assert.False(f.Hud.levelFailDialog.ActiveSelf);
        Assert.Empty(f.Banners.Alive);
        Assert.Contains("show video 4", f.Ads.Calls);
        f.Ads.FireCompleted();

        Assert.True(f.Hud.fuelStart);
        // The fuel reward is 15 s, against 20 s for extra time, and the bar starts full again.
        Assert.Equal(15f, f.Hud.numOfSecs);
        Assert.Equal(1f, f.FuelFill);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.FuelBarStart));
        Assert.True(f.DropOffOpen(2));
        Assert.True(f.Gm.MinimapObj!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // While this latch is set a further ending brings up no screen, so the grant has to clear
        // it or the next empty tank would go unshown.
        Assert.False(f.Hud.oneScreenTrue);
        Assert.True(f.Rec.Has("LogTheEvent(Video Reward For Extra Fuel)"));

        // The latch was cleared: running dry again shows the screen again.
        f.Host.StepSeconds(15.1f);
        Assert.True(f.Hud.fuelEndedScreen.ActiveSelf);
    }

    /// <summary>
    /// The two requests differ in what they cancel. Asking for time 1 s into the hint leaves the
    /// dialog up, and no interstitial or banner follows. Asking for fuel closes the dialog, yet the
    /// ads still arrive.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AVideoAskedForInTheFirstThreeSecondsKeepsTheAdsAwayOnlyForExtraTime(bool time, bool adsFollow)
    {
        using var f = new HudFixture(level: 2);
        f.StartDriving();
        // Setting the type by hand leads straight to the dialog without running a gauge down
        // first.
        f.Hud.levelFailType = time ? "time" : "fuel";
        f.Hud.ShowLevelFailDialog();
        f.Host.StepSeconds(1f);
        f.Ads.VideoReady = false;   // no video: no grant, only the toast
        if (time) f.Hud.WatchVideoForTime();
        else f.Hud.WatchVideoForFuel();
        // The time flag doubles as the expected state: dialog still open for time, closed for
        // fuel.
        Assert.Equal(time, f.Hud.levelFailDialog.ActiveSelf);
        // With the 1 s before it this passes the three second mark, so ads that are still due have
        // been shown by now.
        f.Host.StepSeconds(2.5f);
        Assert.Equal(adsFollow, f.Ads.Interstitials.Contains(2));
        Assert.Equal(adsFollow, f.Banners.Alive.Any());
    }

    [Fact]
    public void CopLevelOutOfTimeShowsTheEscapeScreenThenTheExtraTimeOffer()
    {
        // Level 6 is a Cop level in the fixture, and its 10 s run out well inside the 2000 frame
        // limit.
        using var f = new HudFixture(level: 6, seconds: 10f);
        f.StartDriving();
        f.CustomerRides();
        f.Host.StepUntil(() => f.Hud.criminalEscapedScreen.ActiveSelf, 2000);
        // A second ending in the same attempt is ignored.
        LevelDelegates.Instance.TimerOver!("lost");
        // The recorder shows that the lost screen was asked for, so it is the HUD that turns the
        // request down while another ending is showing.
        Assert.True(f.Rec.Has("ShowCriminalLostScreen"));
        Assert.False(f.Hud.criminalLostScreen.ActiveSelf);
        f.Host.StepSeconds(2.05f);
        Assert.False(f.Hud.criminalEscapedScreen.ActiveSelf);

        Assert.True(f.Hud.levelFailDialog.ActiveSelf);
        Assert.True(f.Hud.btnWVTime.ActiveSelf);
        Assert.Equal("come back and help the cop to chase criminal", f.Hud.levelFailText.Content);
        // V does the work of the extra time button. The last frame runs before the ad completes,
        // so the 20 s checked below are still whole.
        f.Host.Input.Hold(KeyCode.V);
        f.Host.Step();
        f.Host.Input.Release(KeyCode.V);
        f.Ads.FireCompleted();
        Assert.Equal(20f, f.Hud.numOfSecs);
        Assert.True(f.DropOffOpen(6));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Two endings in one attempt with a reward between them. If the grant did not clear the latch,
    /// the second ending would be ignored, as it is in the cop test.
    /// </summary>
    [Fact]
    public void SpyBustedAfterAnExtraTimeGrantShowsItsScreenAndOffersTimeAgain()
    {
        using var f = new HudFixture(level: 5);
        f.StartDriving();
        f.CustomerRides();
        LevelDelegates.Instance.TimerOver!("criminal");
        f.Host.StepSeconds(2.05f);
        f.Hud.WatchVideoForTime();
        f.Ads.FireCompleted();
        f.Host.Step();

        LevelDelegates.Instance.TimerOver!("busted");
        Assert.True(f.Hud.bustedScreen.ActiveSelf);
        f.Host.StepSeconds(2.05f);
        Assert.True(f.Hud.levelFailDialog.ActiveSelf);
        Assert.True(f.Hud.btnWVTime.ActiveSelf);
    }

    /// <summary>
    /// The same "caught" outcome wins in the three rows, so the message varies with the level
    /// played: 1 is a Customer level, 3 a Criminal one and 10 a Cop one. Level 10 is the last, so
    /// winning it leaves LevelUnlocked at 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, "Good Job!!! Nice Timing Cab.")]
    [InlineData(3, 6, 4, "Well Done Driver that was a superb escape.")]
    [InlineData(10, 10, 10, "You help me chasing the bad guy thank you friend.")]
    public void WinningShowsTheLevelsMessageUnlocksTheNextAndPaysTheFare(int level, int unlocked, int expectUnlocked, string message)
    {
        using var f = new HudFixture(level: level);
        Prefs.SetInt(PrefKeys.LevelUnlocked, unlocked);
        f.StartDriving();
        f.CustomerRides();
        LevelDelegates.Instance.TimerOver!("caught");

        Assert.True(f.Hud.levelCompleteDialog.ActiveSelf);
        Assert.Equal(message, f.Hud.levelCompleteText.Content);
        Assert.Equal(expectUnlocked, Prefs.GetInt(PrefKeys.LevelUnlocked));
        // A fresh store counts as 1 coin, and the fare adds 2000.
        Assert.Equal(2001, Prefs.GetInt(PrefKeys.MyCoins));
        Assert.Equal("2001", f.Hud.coinBar.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        Assert.Contains("Level_Completed_No_" + level, f.Analytics.Events);
        Assert.True(f.Rec.Has("LogTheEvent(Level Success)"));
        Assert.True(f.Rec.Has("LevelSuccessSound(true)"));
        // No frame has run since the win, so these ads come at once, without the three second wait
        // of the fail dialog.
        Assert.Equal(new[] { 2 }, f.Ads.Interstitials);
        Assert.Single(f.Banners.Alive);
        Assert.False(f.Gm.MinimapObj!.ActiveSelf);
        Assert.False(f.Level(level).ActiveSelf);
    }

    /// <summary>
    /// Return stores the next level and goes to the menu: 3 becomes 4, while 10 has no successor
    /// and stays. R and M leave the stored level alone.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return, 3, "MainMenu", 4)]
    [InlineData(KeyCode.Return, 10, "MainMenu", 10)]
    [InlineData(KeyCode.R, 3, "GamePlay", 3)]
    [InlineData(KeyCode.M, 3, "MainMenu", 3)]
    public void SuccessDialogButtonsLeaveTheScene(KeyCode key, int level, string scene, int currentAfter)
    {
        using var f = new HudFixture(level: level);
        f.StartDriving();
        GameDelegates.Instance.ShowLevelSuccessDialog!();
        // Slows the clock first, so that the check below can tell whether leaving put it back to
        // 1.
        f.Hud.manageTimeScale(0.001f);
        // A restart replaces f.Hud, so the controller is kept here for comparison. The scene is
        // called GamePlay before and after, so its name alone could not show a reload.
        var old = f.Hud;
        Press(f, key);

        Assert.Equal(scene, f.Host.Scene!.Name);
        Assert.Equal(currentAfter, Prefs.GetInt(PrefKeys.CurrentLevel));
        if (key != KeyCode.Return) Assert.Equal(1f, Time.TimeScale);
        if (scene == "GamePlay") Assert.NotSame(old, GPUIController.gPUI);
    }

    [Fact]
    public void RateDialogAnswers()
    {
        using var f = new HudFixture(level: 2);
        // The fixture's own load has already counted one play.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RateCount));
        // Opened from the pause dialog.
        f.StartDriving();
        f.Hud.ShowPauseDialog();
        Press(f, KeyCode.U);
        Assert.True(f.Hud.rateUsDialog.ActiveSelf);
        // Backspace closes the rate dialog alone. The pause dialog stays open and RateNever stays
        // 0, so U can bring the question up again.
        Press(f, KeyCode.Backspace);
        Assert.False(f.Hud.rateUsDialog.ActiveSelf);
        Assert.True(f.Hud.pauseDialog.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.RateNever));
        Press(f, KeyCode.U);
        // Y closes the dialog too, but stores RateNever as 1, which keeps the count from rising at
        // the next load.
        Press(f, KeyCode.Y);
        Assert.False(f.Hud.rateUsDialog.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RateNever));
        // Once the player said no more, a new play no longer counts.
        f.Load();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RateCount));
    }
}
