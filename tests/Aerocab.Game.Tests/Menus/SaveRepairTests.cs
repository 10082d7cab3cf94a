/*
 * Starts the menu on stored numbers outside their range and checks that each is brought back to
 * the nearest allowed value, written to the store and reported in one error line. The tests seed
 * Prefs, load the menu, open the screen that uses the value, and compare both the screen and the
 * store. The last two tests cover the coin sum, which stops at the ends of int instead of
 * wrapping.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Menus;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

/// <summary>Stored progress out of its range, as a damaged or hand-edited save holds it: clamped, one line, written back.</summary>
public class SaveRepairTests : MenuTestBase
{
    private List<string> ErrorLines() => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>
    /// The default -12345 is no expected value, so a key that was removed instead of repaired fails
    /// here. Assert.Single also fails when a repair is logged twice or something else logs an
    /// error.
    /// </summary>
    private void AssertRepairedOnce(string key, int value)
    {
        Assert.Equal(value, Prefs.GetInt(key, -12345));
        var line = Assert.Single(ErrorLines());
        Assert.Contains($"\"{key}\"", line);
    }

    /// <summary>
    /// Levels run from 1 to 10: 0 and -7 rise to 1, 11 and int.MaxValue fall to 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(11, 10)]
    [InlineData(int.MaxValue, 10)]
    public void AnUnlockedLevelOutOfRangeStillLeavesTheCardsUsable(int stored, int repaired)
    {
        // Marks the player as known, so the first-start writes stay out of the way of the seeded
        // value.
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        Prefs.SetInt(PrefKeys.LevelUnlocked, stored);
        LoadMenu();
        Obj(Canvas + "/LevelSelection").SetActive(true);
        Host.Step();

        var pressable = Enumerable.Range(1, 10).Select(n => Get<Button>(Canvas + "/LevelSelection/Level_" + n).Interactable);
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n <= repaired), pressable);
        AssertRepairedOnce(PrefKeys.LevelUnlocked, repaired);

        // Opening the screen again finds the value whole: no second line.
        Obj(Canvas + "/LevelSelection").SetActive(false);
        Obj(Canvas + "/LevelSelection").SetActive(true);
        Host.Step();
        Assert.Single(ErrorLines());
    }

    /// <summary>
    /// The row has seven day buttons, so the streak index runs from 0 to 6. A stored 7 is held to
    /// 6, which is the last day, and then starts again at 0; -3 is held to 0 and stays there.
    /// </summary>
    [Theory]
    [InlineData(7, 6)]
    [InlineData(1000, 6)]
    [InlineData(-3, 0)]
    public void AStreakPastTheDayButtonsIsHeldToTheLastDay(int stored, int repaired)
    {
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        Prefs.SetInt(PrefKeys.ConsentValue, 2);
        var last = new DateTime(2026, 12, 20, 18, 30, 15);
        Prefs.SetInt(PrefKeys.IsFirstTime, 1);
        Prefs.SetInt(PrefKeys.OldDateYear, last.Year);
        Prefs.SetInt(PrefKeys.OldDateMonth, last.Month);
        Prefs.SetInt(PrefKeys.OldDateDay, last.Day);
        Prefs.SetInt(PrefKeys.OldDateHour, last.Hour);
        Prefs.SetInt(PrefKeys.OldDateMinute, last.Minute);
        Prefs.SetInt(PrefKeys.OldDateSecond, last.Second);
        Prefs.SetInt(PrefKeys.ContinuesDaysPlaying, stored);
        // Thirty hours after the last claim, that is 22 December 00:30:15.
        Phone.Now = last.AddHours(30);
        LoadMenu();

        var r = Find<DailyReward>();
        Assert.Equal(7, r.DaysButton.Count);
        var line = Assert.Single(ErrorLines());
        Assert.Contains("\"continuesDaysPlaying\"", line);
        // The last day held is the end of the row: the in-range rule then starts the streak again.
        int expected = repaired == r.DaysButton.Count - 1 ? 0 : repaired;
        Assert.Equal(expected, r.dayCount);
        Assert.Equal(expected, Prefs.GetInt(PrefKeys.ContinuesDaysPlaying, -1));
    }

    /// <summary>
    /// An ownership flag is 0 or 1. A stored 2 becomes 1 and the taxi can be selected; -1 becomes 0
    /// and the taxi is locked.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(-1, 0)]
    public void AnOwnedTaxiFlagOutOfRangeIsRepaired(int stored, int repaired)
    {
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        Prefs.SetInt(PrefKeys.Taxi2Unlocked, stored);
        Prefs.SetInt(PrefKeys.MyCoins, 9000);
        LoadMenu();
        Click(Canvas + "/MainMenu/PlayButton");
        Click(Canvas + "/VehicleSelection/btnRight");

        Assert.Equal(repaired == 1, Obj(Canvas + "/VehicleSelection/btnSelect").ActiveSelf);
        Assert.Equal(repaired == 0, Obj(Canvas + "/VehicleSelection/iconLock").ActiveSelf);
        AssertRepairedOnce(PrefKeys.Taxi2Unlocked, repaired);
        // The repair must not pass for a purchase: the balance is as it was.
        Assert.Equal(9000, Prefs.GetInt(PrefKeys.MyCoins, 0));
    }

    /// <summary>
    /// In the first row the plain sum would pass int.MaxValue by 40 and wrap to a negative balance.
    /// Only the ends of int limit the sum, not zero: 100 - 150 gives -50.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, -50, int.MinValue)]
    [InlineData(100, 50, 150)]
    [InlineData(100, -150, -50)]
    public void CoinsStopAtTheEndsInsteadOfWrapping(int balance, int amount, int sum) =>
        Assert.Equal(sum, StoredValues.AddCoins(balance, amount));

    [Fact]
    public void AVideoOnAFullPurseKeepsItFull()
    {
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        // Leaves room for 20 coins while the video grants 50, so the balance must stop at
        // int.MaxValue.
        Prefs.SetInt(PrefKeys.MyCoins, int.MaxValue - 20);
        LoadMenu();
        Click(Canvas + "/MainMenu/PlayButton");
        Click(Canvas + "/VehicleSelection/WatchVideoButton");
        Ads.FireCompleted();
        Assert.Equal(int.MaxValue, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.Equal(int.MaxValue.ToString(), Find<VehicleSelectionController>().myCoinsTxt!.Content);
    }
}
