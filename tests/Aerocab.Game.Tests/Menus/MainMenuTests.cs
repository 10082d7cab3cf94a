/*
 * Checks what the main menu does when it starts and when its buttons or the back key are used,
 * with the menu scene run frame by frame on the test host. A test seeds the settings store through
 * Prefs where it needs to, calls LoadMenu, acts with Click or a held key, and reads the outcome
 * from Prefs, the scene objects and the recording services. Seeding has to come before LoadMenu,
 * because the start acts on what is stored. Two loads in one test play two starts of the game,
 * with the store carried over between them.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

public class MainMenuTests : MenuTestBase
{
    private const string Welcome = Canvas + "/WelcomePanel";

    [Fact]
    public void FirstStartWritesTheStartingProgressAndShowsTheWelcomeBonusOnce()
    {
        LoadMenu();
        var expected = new Dictionary<string, int>
        {
            ["CurrentTaxi"] = 1, ["Taxi1Unlocked"] = 1, ["Taxi2Unlocked"] = 0, ["Taxi3Unlocked"] = 0, ["Taxi4Unlocked"] = 0,
            ["Taxi1Strength"] = 5, ["Taxi2Strength"] = 7, ["Taxi3Strength"] = 10, ["Taxi4Strength"] = 12,
            ["IsFirstTimeUser"] = 1, ["LevelUnlocked"] = 1, ["CurrentLevel"] = 1,
        };
        // The default of -1 tells a missing key from a stored 0, so Taxi2Unlocked = 0 passes only
        // if the start really wrote it.
        foreach (var (key, value) in expected)
            Assert.True(Prefs.GetInt(key, -1) == value, $"{key} is {Prefs.GetInt(key, -1)}, expected {value}");
        // The start leaves the balance unwritten; the coins key appears only with the claim of the
        // welcome bonus.
        Assert.False(Prefs.HasKey(PrefKeys.MyCoins));
        Assert.True(Obj(Welcome).ActiveInHierarchy);
        Assert.False(Obj(Canvas + "/VehicleSelection").ActiveSelf);

        // A later start, after progress was made, touches nothing and shows no panel.
        Prefs.SetInt(PrefKeys.CurrentTaxi, 3);
        // Level 6 unlocked but level 4 current: the two differ, so a start that copied one into
        // the other would show up in the check of CurrentLevel below.
        Prefs.SetInt(PrefKeys.LevelUnlocked, 6);
        Prefs.SetInt(PrefKeys.CurrentLevel, 4);
        LoadMenu();
        Assert.Equal(3, Prefs.GetInt(PrefKeys.CurrentTaxi, 0));
        Assert.Equal(4, Prefs.GetInt(PrefKeys.CurrentLevel, 0));
        Assert.False(Obj(Welcome).ActiveSelf);
    }

    [Fact]
    public void ABannerServiceThatFailsOnItsConfigurationDoesNotStopTheFirstStart()
    {
        // The line break in the message matters: the last assertion wants the logged failure on
        // one line, so text from an exception cannot start a log line of its own.
        Ads.UnitIdFault = new InvalidOperationException("no configuration\nforged line");
        LoadMenu();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.IsFirstTimeUser, 0));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Taxi1Unlocked, 0));
        Assert.True(Obj(Welcome).ActiveInHierarchy);
        // The fault comes before a banner is made, so the first start has to finish its writes and
        // show the welcome panel with none created.
        Assert.Empty(Banners.Created);
        Assert.Contains(ServiceLines(LogLevel.Error), l => l.StartsWith("ad service call failed: InvalidOperationException") && !l.Contains('\n'));
    }

    [Fact]
    public void FirstStartKeepsAStoredLevelProgress()
    {
        // IsFirstTimeUser is not set, so this is still a first start, but one that finds progress.
        // The stored 4 wins over the starting 1, and CurrentLevel follows it to 4 as well.
        Prefs.SetInt(PrefKeys.LevelUnlocked, 4);
        LoadMenu();
        Assert.Equal(4, Prefs.GetInt(PrefKeys.LevelUnlocked, 0));
        Assert.Equal(4, Prefs.GetInt(PrefKeys.CurrentLevel, 0));
    }

    [Fact]
    public void TheWelcomeBonusReplacesTheBalanceAndCanBeClaimedOnce()
    {
        // An odd balance shows replacing from adding: the claim must leave 1000, not 1350.
        Prefs.SetInt(PrefKeys.MyCoins, 350);
        LoadMenu();
        // The close button is hidden until the bonus is claimed, so the panel is closed only after
        // the claim below.
        Assert.False(Obj(Welcome + "/Box/bonusClose").ActiveSelf);
        Click(Welcome + "/Box/ClaimBtn");
        Assert.Equal(1000, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.Equal("You have Recieved 1000 coins Successfully Enjoy your play", Get<Text>(Welcome + "/Box/WelcomeText").Content);
        Assert.False(Get<Button>(Welcome + "/Box/ClaimBtn").Interactable);
        Click(Welcome + "/Box/ClaimBtn"); // not interactable: nothing more
        Assert.Equal(1000, Prefs.GetInt(PrefKeys.MyCoins, 0));
        // The balance on the main menu follows at once.
        Assert.Equal("1000", Get<Text>(Canvas + "/MainMenu/Coin Balance/Coins").Content);
        Click(Welcome + "/Box/bonusClose");
        Assert.False(Obj(Welcome).ActiveSelf);
    }

    [Fact]
    public void AfterRatingTheRateButtonIsOffFromTheNextStart()
    {
        LoadMenu();
        Assert.True(Get<Button>(Canvas + "/MainMenu/RateUsButton").Interactable);
        // The key is written directly, without the rating dialog, so it is the second load that
        // has to read it and turn the button off.
        Prefs.SetInt(PrefKeys.RateUs, 1);
        LoadMenu();
        Assert.False(Get<Button>(Canvas + "/MainMenu/RateUsButton").Interactable);
    }

    [Fact]
    public void HoldingTheBackKeyRequestsTheExitOncePerFrame()
    {
        LoadMenu();
        Host.Input.Hold(KeyCode.Escape);
        // The key is down for five frames and gives five requests; the three frames after the
        // release must add none.
        Host.Step(5);
        Host.Input.Release(KeyCode.Escape);
        Host.Step(3);
        Assert.Equal(5, Phone.HelperCalls.Count(c => c == "showExitDialog()"));
        // Every exit request is an interstitial; every third one goes to placement 0 anyway.
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, Ads.Interstitials.ToArray());
    }

    [Fact]
    public void ButtonsOpenTheScreensAndTheOutsidePages()
    {
        LoadMenu();
        Click(Canvas + "/MainMenu/AboutUsButton");
        Assert.True(Obj(Canvas + "/AboutUs").ActiveSelf);
        // Opens the store page from the About box; it is the first of the three addresses, which
        // are compared in the order of the clicks.
        Click(Canvas + "/AboutUs/Box/RateOnStoreButton");
        Click(Canvas + "/AboutUs/Box/CloseButton");
        Assert.False(Obj(Canvas + "/AboutUs").ActiveSelf);
        Click(Canvas + "/MainMenu/MoreAppsButton");
        Click(Canvas + "/MainMenu/PrivacyButton");
        Assert.Equal(new[]
        {
            "https://store.aerocab.example/apps/details?id=com.test.taxi",
            "https://store.aerocab.example/developer?id=Aerocab+Games",
            "https://aerocab.example/privacy",
        }, Phone.Opened);

        // Play shows the vehicle selection, which hides the main menu (and the banner goes with it).
        Click(Canvas + "/MainMenu/PlayButton");
        Assert.True(Obj(Canvas + "/VehicleSelection").ActiveSelf);
        Assert.False(Obj(Canvas + "/MainMenu").ActiveSelf);
        Assert.Contains("Hiding Banner in Utils.", ServiceLines());
    }
}
