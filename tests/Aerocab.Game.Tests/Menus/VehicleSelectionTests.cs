/*
 * Exercises the taxi selection screen: browsing with arrows and keys, buying, selecting, earning
 * coins from a video, and leaving with the back key. OpenTaxis reaches the screen through the Play
 * button, after a test has seeded the balance and the current taxi. Purchases are checked in the
 * store and on the screen together, and the carousel by comparing each taxi's position with the
 * marker it should stand on. Panels that lie over the menu can take the keys, so tests that press
 * keys clear those panels first.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Menus;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

public class VehicleSelectionTests : MenuTestBase
{
    private const string Screen = Canvas + "/VehicleSelection";

    private VehicleSelectionController OpenTaxis()
    {
        LoadMenu();
        Click(Canvas + "/MainMenu/PlayButton");
        return Find<VehicleSelectionController>();
    }

    private static Vector3 Station(string name) => Obj("Taxi Carousel/" + name).Transform.Position;

    private static Vector3 TaxiAt(int k) => Obj("Taxi Carousel/taxi_" + k).Transform.Position;

    /// <summary>
    /// Counts the lit segments among the twelve of each bar, in the order acceleration, controls,
    /// strength, fuel.
    /// </summary>
    private static int[] LitSegments(VehicleSelectionController v) =>
        new[] { v.acceleration!, v.controls!, v.strength!, v.fuel! }
            .Select(bar => Enumerable.Range(0, 12).Count(i => bar.Transform.GetChild(i).GameObject.ActiveSelf)).ToArray();

    [Fact]
    public void BuyingTaxi2TakesExactlyItsPriceAndShowsTheNewStateAtOnce()
    {
        // Exactly the price of taxi 2, the smallest balance that can buy it; the test after this
        // one has a coin less.
        Prefs.SetInt(PrefKeys.MyCoins, 5000);
        var v = OpenTaxis();
        Click(Screen + "/btnRight");
        Assert.True(Obj(Screen + "/iconLock").ActiveSelf);
        Assert.Equal("5000", v.taxiCoinsTxt!.Content);
        Click(Screen + "/btnUnlock");

        Assert.Equal(0, Prefs.GetInt(PrefKeys.MyCoins, -1));
        Assert.Same(Aerocab.Kits.SoundKit.Purchase, Aerocab.Kits.UiSounds.Last);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Taxi2Unlocked, 0));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.CurrentTaxi, 0));
        // A purchase also selects the taxi and goes straight on to the levels, without a press of
        // the select button.
        Assert.True(Obj(Canvas + "/LevelSelection").ActiveSelf);
        Assert.Equal("0", v.myCoinsTxt!.Content);

        // Back on the screen the taxi is owned: select, no lock.
        Click(Canvas + "/LevelSelection/BackButton");
        Assert.True(Obj(Screen + "/btnSelect").ActiveSelf);
        Assert.False(Obj(Screen + "/iconLock").ActiveSelf);
        Assert.False(Obj(Screen + "/btnUnlock").ActiveSelf);
    }

    [Fact]
    public void OneCoinShortShowsTheInfoDialogAndChangesNothing()
    {
        Prefs.SetInt(PrefKeys.MyCoins, 4999);
        OpenTaxis();
        Click(Screen + "/btnRight");
        Click(Screen + "/btnUnlock");
        Assert.True(Obj(Screen + "/infoDialog").ActiveSelf);
        Assert.Equal("Opps! You don't have enough coins. Play the game to earn some extra.", Get<Text>(Screen + "/infoDialog/Message").Content);
        Assert.Equal(4999, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Taxi2Unlocked, 0));
        // Browsing to taxi 2 alone does not change the stored choice; it stays 1 until a taxi is
        // bought or selected.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.CurrentTaxi, 0));
        Assert.False(Obj(Canvas + "/LevelSelection").ActiveSelf);
        // The dialog closes by itself within 2.1 seconds, with no click.
        Host.StepSeconds(2.1f);
        Assert.False(Obj(Screen + "/infoDialog").ActiveSelf);
    }

    /// <summary>
    /// Stations count from 0 at the far left over 2 in the middle to 4 at the far right. The
    /// figures equal k - middle + 2, held to 0..4: with taxi 4 in the middle, taxi 1 gives -1 and
    /// is held at 0, where it shares the far left with taxi 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2, 3, 4, 4 })]
    [InlineData(2, new[] { 1, 2, 3, 4 })]
    [InlineData(3, new[] { 0, 1, 2, 3 })]
    [InlineData(4, new[] { 0, 0, 1, 2 })]
    public void TheCarouselStationsFollowTheMiddleTaxi(int middle, int[] stations)
    {
        Assert.Equal(stations, Enumerable.Range(1, 4).Select(k => VehicleSelectionController.StationIndex(k, middle)).ToArray());
    }

    [Fact]
    public void StartingOnTaxi3PlacesTheCarouselAtOnceAndLeavesBothArrows()
    {
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        Prefs.SetInt(PrefKeys.CurrentTaxi, 3);
        OpenTaxis();
        // No time is stepped for a slide, so the taxis must be placed directly when the screen
        // opens.
        Assert.Equal(Station("positionLeftMost"), TaxiAt(1));
        Assert.Equal(Station("positionLeft"), TaxiAt(2));
        Assert.Equal(Station("positionMain"), TaxiAt(3));
        Assert.Equal(Station("positionRight"), TaxiAt(4));
        Assert.True(Obj(Screen + "/btnLeft").ActiveSelf);
        Assert.True(Obj(Screen + "/btnRight").ActiveSelf);
        // Never written: the strength text shows the default 5, the bar the taxi's own figure.
        Assert.Equal("Strength: 5", Get<Text>(Screen + "/Info Card/Strength Text").Content);
    }

    [Fact]
    public void TwoLeftsFromTaxi4SlideTheTaxisAndLightTheBars()
    {
        Prefs.SetInt(PrefKeys.CurrentTaxi, 4);
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        var v = OpenTaxis();
        Assert.False(Obj(Screen + "/btnRight").ActiveSelf);
        Click(Screen + "/btnLeft");
        Assert.True(Obj(Screen + "/btnRight").ActiveSelf);
        Prefs.SetInt(PrefKeys.Claim, 1);
        Obj(Canvas + "/Consent").SetActive(false); // the keys are the taxi screen's, not the consent's
        Host.Input.Hold(KeyCode.LeftArrow); // the keyboard does the second one
        Host.Step();
        Host.Input.Release(KeyCode.LeftArrow);
        Assert.Equal(2, v.mainCar);
        // The third figure is taxi 2's strength, 7, though no strength was stored here.
        Assert.Equal(new[] { 4, 6, 7, 8 }, LitSegments(v));
        // A second later the moved taxis stand on their new stations.
        Host.StepSeconds(1.1f);
        Assert.Equal(Station("positionLeft"), TaxiAt(1));
        Assert.Equal(Station("positionMain"), TaxiAt(2));
        Assert.Equal(Station("positionRight"), TaxiAt(3));
        Assert.Equal(Station("positionRightMost"), TaxiAt(4));
        Assert.True(Obj(Screen + "/btnLeft").ActiveSelf);

        // Left again reaches taxi 1 and hides the left arrow; one more does nothing.
        Click(Screen + "/btnLeft");
        Assert.False(Obj(Screen + "/btnLeft").ActiveSelf);
        // Calls the handler directly because the arrow is hidden now. The handler has to keep the
        // lower bound itself, since the left key can ask for the move without the arrow.
        v.LeftButtonClicked();
        Assert.Equal(1, v.mainCar);
    }

    [Fact]
    public void AStoredTaxiOutOfRangePlacesNothingAndBrowsingDoesNothing()
    {
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        // Taxis run from 1 to 4. The screen keeps a stored 7 as it is, and both arrow handlers
        // leave it alone.
        Prefs.SetInt(PrefKeys.CurrentTaxi, 7);
        var v = OpenTaxis();
        v.LeftButtonClicked();
        v.RightButtonClicked();
        Assert.Equal(7, v.mainCar);
        Assert.Equal(new[] { 0, 0, 0, 0 }, LitSegments(v));
        Assert.Equal("0", v.taxiCoinsTxt!.Content); // the scene's own text, never set
    }

    [Fact]
    public void SelectingAnOwnedTaxiStoresItAndOpensTheLevels()
    {
        ReturningPlayer();
        var v = OpenTaxis();
        // With no stored first-start flag the welcome panel is open over the menu; hiding it lets
        // the Return key reach the taxi screen.
        Obj(Canvas + "/WelcomePanel").SetActive(false);
        Host.Input.Hold(KeyCode.Return);
        Host.Step();
        Host.Input.Release(KeyCode.Return);
        Host.Step();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.CurrentTaxi, 0));
        Assert.True(Obj(Canvas + "/LevelSelection").ActiveSelf);
        Assert.False(v.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWatchedVideoGrantsFiftyCoins()
    {
        Prefs.SetInt(PrefKeys.MyCoins, 120);
        var v = OpenTaxis();
        Click(Screen + "/WatchVideoButton");
        // The video is only requested at this point; FireCompleted below plays its end, and 120 +
        // 50 gives 170.
        Assert.Contains("show video 4", Ads.Calls);
        Assert.Equal(120, Prefs.GetInt(PrefKeys.MyCoins, 0)); // nothing before the end of the video
        Ads.FireCompleted();
        Assert.Equal(170, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.Equal("170", v.myCoinsTxt!.Content);
    }

    [Fact]
    public void TheBackKeyReturnsToTheMainMenuWithoutAskingToQuit()
    {
        ReturningPlayer();
        OpenTaxis();
        Host.Input.Hold(KeyCode.Escape);
        // The main menu appears while the key is still down. The held key must not count there as
        // a request to quit, although a key first pressed on that menu does.
        Host.Step(4); // a tap lasts a few frames
        Host.Input.Release(KeyCode.Escape);
        Host.Step();
        Assert.True(Obj(Canvas + "/MainMenu").ActiveSelf);
        Assert.False(Obj(Screen).ActiveSelf);
        Assert.DoesNotContain("showExitDialog()", Phone.HelperCalls);

        // A new press on the main menu is the exit request.
        Host.Input.Hold(KeyCode.Escape);
        Host.Step();
        Host.Input.Release(KeyCode.Escape);
        Host.Step();
        Assert.Single(Phone.HelperCalls, "showExitDialog()");
    }
}
