/*
 * Checks which day of the reward row the menu offers, what a claim pays and what it stores. The
 * state lives in the preferences: six numbers for the date of the last claim, the streak, and a
 * Claim flag that is 0 while a reward is due and 1 once it is taken. Tests fill these first, then
 * set the phone's clock and load the menu, because the day is worked out during that start. Claims
 * go through the dialog's button, and coins and streak are read back afterwards.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Menus;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

public class DailyRewardTests : MenuTestBase
{
    private const string Dialog = Canvas + "/DailyReward/DailyRewardDialog";
    private static readonly DateTime LastClaim = new(2026, 12, 20, 18, 30, 15);

    /// <summary>A player who already took the welcome bonus and answered the consent screen.</summary>
    private void Returning()
    {
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        Prefs.SetInt(PrefKeys.ConsentValue, 2);
    }

    /// <summary>
    /// Writes the state that a claim at this time leaves behind. The date is kept in whole seconds,
    /// and Claim is 1, so a start that finds a new reward due has to set it back to 0.
    /// </summary>
    private void ClaimedAt(DateTime t, int streak)
    {
        Prefs.SetInt(PrefKeys.IsFirstTime, 1);
        Prefs.SetInt(PrefKeys.OldDateYear, t.Year);
        Prefs.SetInt(PrefKeys.OldDateMonth, t.Month);
        Prefs.SetInt(PrefKeys.OldDateDay, t.Day);
        Prefs.SetInt(PrefKeys.OldDateHour, t.Hour);
        Prefs.SetInt(PrefKeys.OldDateMinute, t.Minute);
        Prefs.SetInt(PrefKeys.OldDateSecond, t.Second);
        Prefs.SetInt(PrefKeys.ContinuesDaysPlaying, streak);
        Prefs.SetInt(PrefKeys.Claim, 1);
    }

    /// <summary>
    /// Call this after the preferences are filled, since loading the menu reads them. Negative
    /// hours put the clock before the last claim.
    /// </summary>
    private DailyReward StartMenuAfter(double hours)
    {
        Phone.Now = LastClaim.AddHours(hours);
        LoadMenu();
        return Find<DailyReward>();
    }

    private static bool[] DaysOn(DailyReward r) => r.DaysButton.Select(b => b.Interactable).ToArray();

    [Fact]
    public void TheFirstStartOffersDayZeroAndAClaimStoresTheDateAndTheStreak()
    {
        Prefs.SetInt(PrefKeys.ConsentValue, 2);
        Phone.Now = new DateTime(2026, 12, 23, 9, 41, 7);
        LoadMenu();
        var r = Find<DailyReward>();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.IsFirstTime, 0));
        Assert.Equal(0, r.dayCount);
        // The welcome panel is first; the reward follows once it is closed.
        Assert.False(Obj(Dialog).ActiveSelf);
        Click(Canvas + "/WelcomePanel/Box/ClaimBtn");
        Click(Canvas + "/WelcomePanel/Box/bonusClose");
        Host.Step();
        Assert.True(Obj(Dialog).ActiveSelf);

        Click(Dialog + "/Box/ClaimButton");
        // The 1000 come from the welcome bonus claimed just above; a returning player gets the
        // day's reward alone.
        Assert.Equal(1000 + r.DayReward[0], Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.Same(Aerocab.Kits.SoundKit.Reward, Aerocab.Kits.UiSounds.Last);
        // The key names are spelled out instead of taken from PrefKeys, so renaming a stored key
        // fails here.
        Assert.Equal(new[] { 2026, 12, 23, 9, 41, 7 }, new[] { "olddateyear", "olddatemonth", "olddateday", "olddatehour", "olddateminit", "olddatesec" }
            .Select(k => Prefs.GetInt(k, 0)).ToArray());
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ContinuesDaysPlaying, 0));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Claim, 0));
        Assert.False(Obj(Dialog).ActiveSelf);
    }

    /// <summary>
    /// In the first row 30 hours have passed with a streak of 2: day 2 is offered, buttons 2 to 6
    /// are on, the claim pays DayReward[2] and the streak becomes 3.
    /// </summary>
    [Theory]
    [InlineData(30, 2, 2, 2)]     // a day on: day 2 is today
    [InlineData(30, 6, 0, 0)]     // the row of seven is done: back to day 0
    [InlineData(49, 3, 0, 0)]     // two days or more: the streak starts again
    [InlineData(-30, 2, 2, 2)]    // a clock set back counts like the same distance forward
    public void ADueRewardPaysTheDayOfTheStreak(double hours, int streak, int today, int streakAfterStart)
    {
        Returning();
        ClaimedAt(LastClaim, streak);
        var r = StartMenuAfter(hours);
        Assert.Equal(today, r.dayCount);
        Assert.Equal(streakAfterStart, Prefs.GetInt(PrefKeys.ContinuesDaysPlaying, -1));
        // The default of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Claim, -1));
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i >= today).ToArray(), DaysOn(r));
        Assert.True(Obj(Dialog).ActiveSelf);
        Assert.True(r.Claim!.Interactable);

        Prefs.SetInt(PrefKeys.MyCoins, 40);
        Click(Dialog + "/Box/ClaimButton");
        Assert.Equal(40 + r.DayReward[today], Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.Equal(streakAfterStart + 1, Prefs.GetInt(PrefKeys.ContinuesDaysPlaying, 0));
    }

    [Fact]
    public void WithinADayNothingIsOfferedAndADayButtonSwitchesTheClaimOff()
    {
        Returning();
        ClaimedAt(LastClaim, 2);
        var r = StartMenuAfter(23);
        Assert.Equal(0, r.dayCount);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Claim, 0));
        // Gives the dialog a few frames in which it could wrongly open.
        Host.Step(3);
        Assert.False(Obj(Dialog).ActiveSelf);

        r.DailyRewardButtonClick();
        Assert.False(r.Claim!.Interactable);
        Assert.False(r.DaysButton[0].Interactable);
    }

    [Fact]
    public void StartedBeforeButNeverClaimedOffersDayZero()
    {
        Returning();
        Prefs.SetInt(PrefKeys.IsFirstTime, 1); // the six date keys were never written
        var r = StartMenuAfter(0);
        Assert.Equal(0, r.dayCount);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Claim, -1));
        Assert.True(Obj(Dialog).ActiveSelf);
        Click(Dialog + "/Box/ClaimButton");
        Assert.Equal(r.DayReward[0], Prefs.GetInt(PrefKeys.MyCoins, 0));
    }

    [Fact]
    public void ARowOfRewardsShorterThanTheStreakPaysItsLastEntry()
    {
        Returning();
        ClaimedAt(LastClaim, 4);
        // After 30 hours a streak of 4 offers day 4, which is past the end of the three entries
        // set below, so the last one, 30, is paid. The list is replaced after the start, so it
        // must be read at the moment of the claim.
        var r = StartMenuAfter(30);
        r.DayReward = new List<int> { 10, 20, 30 };
        Click(Dialog + "/Box/ClaimButton");
        Assert.Equal(30, Prefs.GetInt(PrefKeys.MyCoins, 0));
    }

    [Fact]
    public void TheFareLabelShowsTwoThousandWheneverItAppears()
    {
        Host.Load(_ =>
        {
            var go = new GameObject("Fare");
            go.AddComponent<RectTransform>();
            go.AddComponent<Text>().Content = "0";
            go.AddComponent<coinsanim>();
        });
        Host.Step();
        Assert.Equal("2000", Scene.Current!.Find("Fare")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void AFailingDeviceClockStillLetsTheMenuStartAndTheRewardBeClaimed()
    {
        Returning();
        // Uses the real clock because the reward falls back to it when the phone's clock throws.
        // Day 2 comes out only if the 30 hours are measured against the system time.
        ClaimedAt(DateTime.Now.AddHours(-30), 2);
        Phone.NowFault = new InvalidOperationException("clock gone");
        LoadMenu();
        var r = Find<DailyReward>();
        Assert.Equal(2, r.dayCount);
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("device clock failed"));
        Click(Dialog + "/Box/ClaimButton");
        Assert.Equal(3, Prefs.GetInt(PrefKeys.ContinuesDaysPlaying, 0));
    }
}
