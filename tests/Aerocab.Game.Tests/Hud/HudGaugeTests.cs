/*
 * Checks the HUD's gauges by raising the game delegates that drive them and reading back labels,
 * fill amounts, prefs flags and recorded events. A gauge is first shown, with its seconds if it
 * counts down, and then started or changed by the matching Init call; stepped frames do the
 * counting. A countdown that ends raises TimerOver, which the fixture's recorder counts. Frames
 * last 0.02 s, so 50 steps make one second, and the frame counts below rest on that.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Hud;
using Xunit;

namespace Aerocab.Game.Tests.Hud;

public class HudGaugeTests
{
    /// <summary>
    /// One 0.02 s frame is taken off and the rest is cut to whole seconds: 600 becomes 599.98 and
    /// shows 09 : 59, 125.52 becomes 125.5 and shows 02 : 05. Zero stays at 00 : 00 and does not go
    /// negative. Minutes do not roll over into hours, so 6030 shows 100 : 29.
    /// </summary>
    [Theory]
    [InlineData(125.52f, "02 : 05")]
    [InlineData(59.99f, "00 : 59")]
    [InlineData(0f, "00 : 00")]
    [InlineData(600f, "09 : 59")]
    [InlineData(6030f, "100 : 29")]
    [InlineData(89.98f, "01 : 29")]
    public void SecToMinShowsTheTimeOneFrameAhead(float seconds, string text)
    {
        using var host = new HeadlessHost(0.02f);
        host.Step();
        Assert.Equal(text, TimerUtility.SecToMin(seconds));
    }

    [Fact]
    public void TimerCountsDownAndEndsOnceWithTimeOver()
    {
        using var f = new HudFixture(level: 2);
        f.StartDriving();
        var game = GameDelegates.Instance;
        // ShowTimer has to come first, because InitTimer counts down from the seconds given here.
        game.ShowTimer!(90f);
        game.InitTimer!();
        f.Host.Step();
        Assert.Equal("01 : 29", f.TimeLabel);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TimeBarStart));
        // The gauge does not catch the pointer: swipes and pads beneath it still get it.
        var centre = f.Hud.timer.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Null(UISystem.Of(f.Host.Scene!).Raycast(centre));
        // One start writes the flags of the three timer kinds, although level 2 is a Customer
        // level.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TimeBarStartCrim));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TimeBarStartCop));

        // This is one second more than the timer holds, so a countdown that failed to stop itself
        // would report again.
        f.Host.StepSeconds(91f);
        Assert.Equal(1, f.Rec.Count("TimerOver(time_over)"));
        Assert.Equal("00 : 00", f.TimeLabel);
        Assert.True(f.Hud.timer.ActiveSelf);
        Assert.False(f.Hud.timerStart);
    }

    /// <summary>
    /// With zero seconds the end is reported inside InitTimer itself, as no frame is run between
    /// the call and the checks.
    /// </summary>
    [Fact]
    public void TimerStartedWithNoTimeEndsAtOnceAndWritesNoFlags()
    {
        using var f = new HudFixture(level: 2);
        GameDelegates.Instance.ShowTimer!(0f);
        GameDelegates.Instance.InitTimer!();
        Assert.Equal(1, f.Rec.Count("TimerOver(time_over)"));
        Assert.False(f.Hud.timerStart);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TimeBarStart));
    }

    [Fact]
    public void FuelTankEmptiesAtItsRateAndReportsOnce()
    {
        using var f = new HudFixture(level: 2);
        f.StartDriving();
        GameDelegates.Instance.ShowFuelBar!(60f);
        GameDelegates.Instance.InitFuelBar!();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.FuelBarStart));
        // 1500 frames are 30 s, half of the 60 s tank.
        f.Host.Step(1500);
        Assert.Equal("50%", f.FuelLabel);
        Assert.False(f.Rec.Has("TimerOver"));

        f.Host.StepUntil(() => !f.Hud.fuelStart, 2000);
        Assert.Equal("0%", f.FuelLabel);
        Assert.Equal(0f, f.FuelFill);
        // Another second on an empty tank must not bring a second report.
        f.Host.Step(50);
        Assert.Equal(1, f.Rec.Count("TimerOver(fuel)"));
    }

    [Fact]
    public void StopTimerAnimFreezesBothCountdowns()
    {
        using var f = new HudFixture(level: 2);
        f.StartDriving();
        var game = GameDelegates.Instance;
        game.ShowFuelBar!(30f);
        game.InitFuelBar!();
        game.ShowTimer!(40f);
        game.InitTimer!();
        // Gets both countdowns under way, so the values compared are taken in mid-run.
        f.Host.Step(10);
        game.StopTimerAnim!();
        string time = f.TimeLabel, fuel = f.FuelLabel;
        float fill = f.FuelFill;
        // 60 s is longer than both the 30 s tank and the 40 s timer, so a countdown still running
        // would have ended and reported.
        f.Host.StepSeconds(60f);
        Assert.Equal(time, f.TimeLabel);
        Assert.Equal(fuel, f.FuelLabel);
        Assert.Equal(fill, f.FuelFill);
        Assert.False(f.Rec.Has("TimerOver"));
    }

    [Fact]
    public void DamageDangerAndCoinGauges()
    {
        using var f = new HudFixture(level: 2);
        var game = GameDelegates.Instance;
        var damage = f.Hud.damageBar.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        game.ShowDamageBar!();
        var fills = new List<float>();
        // A hit takes 0.3 off a bar that starts full, giving 0.7, 0.4 and 0.1. The fourth stops at
        // 0 instead of going to -0.2.
        for (int i = 0; i < 4; i++)
        {
            game.InitDamageBar!();
            fills.Add(damage.FillAmount);
        }
        Assert.True(f.Hud.damageBar.ActiveSelf);
        // Repeated float subtraction leaves tiny errors, so the fills are compared to four places.
        Assert.Equal(new[] { 0.7f, 0.4f, 0.1f, 0f }, fills.Select(x => MathF.Round(x, 4)));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Damagebar));

        game.ShowDangerBar!();
        Assert.True(f.Hud.dangerBar_Deactive.ActiveSelf);
        Assert.False(f.Hud.dangerBar_Active.ActiveSelf);
        // The two danger gauges take turns, and dangerImageScreen is on together with the active
        // one.
        game.InitDangerBar!(true);
        Assert.Equal((false, true, true), (f.Hud.dangerBar_Deactive.ActiveSelf, f.Hud.dangerBar_Active.ActiveSelf, f.Hud.dangerImageScreen.ActiveSelf));
        game.InitDangerBar!(false);
        Assert.Equal((true, false, false), (f.Hud.dangerBar_Deactive.ActiveSelf, f.Hud.dangerBar_Active.ActiveSelf, f.Hud.dangerImageScreen.ActiveSelf));

        // A cop level can show the timer, the damage gauge and the danger alarm at once: they stack, none over another.
        game.ShowTimer!(60f);
        game.InitDangerBar!(true);
        f.Host.Step();
        var rects = new[] { f.Hud.timer, f.Hud.damageBar, f.Hud.dangerBar_Active }.Select(g => g.GetComponent<RectTransform>()!.CanvasRect).ToArray();
        // The gauges are listed from top to bottom and Y grows upwards, so the lower edge of one
        // must lie at or above the upper edge of the next.
        for (int i = 0; i + 1 < rects.Length; i++)
            Assert.True(rects[i].Y >= rects[i + 1].YMax, $"gauge {i} overlaps the next: {rects[i]} over {rects[i + 1]}");

        // A fresh store: the counter shows 1 and the first fare makes 2001.
        var coinLabel = f.Hud.coinBar.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Assert.True(f.Hud.coinBar.ActiveSelf);
        Assert.Equal("1", coinLabel.Content);
        game.ManageCoinBar!(2000);
        Assert.Equal(2001, Prefs.GetInt(PrefKeys.MyCoins));
        Assert.Equal("2001", coinLabel.Content);
    }

    /// <summary>
    /// Both grants share numOfSecs, which ends up at the fuel's 15 s and not the timer's 20 s. The
    /// fuel bar has hardly moved after 10 s, so it is the timer that ends the attempt, between 14.9
    /// s and 15.1 s, with time_over.
    /// </summary>
    [Fact]
    public void BothVideosGrantedTogetherShareTheCountersAndTheTimerEndsAfterTheFuelSeconds()
    {
        using var f = new HudFixture(level: 2);
        f.StartDriving();
        f.Hud.isTimeVideo = f.Hud.isFuelVideo = true;
        f.Hud.RewardedVideoComplete();
        Assert.Equal(15f, f.Hud.numOfSecs);
        f.Host.StepSeconds(10f);
        Assert.True(f.FuelFill > 0.99f);
        f.Host.StepSeconds(4.9f);
        Assert.False(f.Rec.Has("TimerOver"));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1, f.Rec.Count("TimerOver(time_over)"));
    }

    [Fact]
    public void HoldingTheBackKeyOpensThePauseDialogOnEveryFrame()
    {
        using var f = new HudFixture(level: 2);
        f.StartDriving();
        f.Host.Input.Hold(KeyCode.Escape);
        // The key is acted on in every frame it is down, even with the dialog already open and the
        // clock slowed, so five frames give five events and five interstitial requests.
        f.Host.Step(5);
        f.Host.Input.Release(KeyCode.Escape);
        f.Host.Step();

        Assert.True(f.Hud.pauseDialog.ActiveSelf);
        Assert.Equal(5, f.Analytics.Events.Count(e => e == "User_On_Pause_Screen"));
        // Every third interstitial request goes to placement 0.
        Assert.Equal(new[] { 3, 3, 0, 3, 3 }, f.Ads.Interstitials);
        Assert.Equal(0.001f, Time.TimeScale);
        // Pausing scales the physics step along with the clock: 0.02 times 0.001.
        Assert.Equal(0.00002f, Time.FixedDeltaTime, 7);
        Assert.False(f.Gm.MinimapObj!.ActiveSelf);

        // Enter presses the resume button.
        f.Host.Input.Hold(KeyCode.Return);
        f.Host.Step();
        // No frame follows the release, so the resume must have happened on the frame with the key
        // down.
        f.Host.Input.Release(KeyCode.Return);
        Assert.False(f.Hud.pauseDialog.ActiveSelf);
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.True(f.Gm.MinimapObj.ActiveSelf);
    }
}
