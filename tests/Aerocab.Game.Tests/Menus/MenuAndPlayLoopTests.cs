/*
 * Follows one player through the menu, a purchase, a won level and back to the menu, to show that
 * progress made in one scene reaches the other. The coin balance carries the proof: 5000 stored,
 * plus 100 from the daily reward, minus 5000 for taxi 2, plus 2000 for the won level, gives 2100.
 * The steps depend on each other, so their order cannot change.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Game.Menus;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

/// <summary>From the menu into the real gameplay scene and back: the two scenes meet only in the settings store.</summary>
public class MenuAndPlayLoopTests : MenuTestBase
{
    [Fact]
    public void ABoughtTaxiAndAWonLevelShowInTheMenuOnReturn()
    {
        foreach (var (key, value) in new[] { ("IsFirstTimeUser", 1), ("ConsentValue", 2), ("MyCoins", 5000), ("LevelUnlocked", 3), ("Taxi1Unlocked", 1), ("Taxi2Strength", 7) })
            Prefs.SetInt(key, value);
        // A fixed clock, set before the menu loads, keeps the daily reward from depending on the
        // day the test runs.
        Phone.Now = new DateTime(2026, 12, 23, 12, 0, 0);
        LoadMenu();
        Click(Canvas + "/DailyReward/DailyRewardDialog/Box/ClaimButton"); // first run of the reward: day 0, 100 coins
        Click(Canvas + "/MainMenu/PlayButton");
        Click(Canvas + "/VehicleSelection/btnRight");
        Click(Canvas + "/VehicleSelection/btnUnlock");
        // 5000 + 100 - 5000 = 100. The reward has to be claimed first for this figure to come out.
        Assert.Equal(100, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Click(Canvas + "/LevelSelection/Level_3");
        Assert.Equal("GamePlay", Scene.Current!.Name);

        // The gameplay scene spawns what the menu stored, and a won chase pays the fare and unlocks level 4.
        Host.StepSeconds(2.1f);
        var hud = GPUIController.gPUI!;
        if (hud.objectiveDialog.ActiveSelf) hud.HideObjectiveDialog();
        Host.Step();
        Assert.StartsWith("Taxi_2", GameManagerController.gmc!.currentVehicleGO!.Name);
        // Ends the chase by calling the delegate directly, so the test need not drive to a win.
        LevelDelegates.Instance.TimerOver!("caught");
        Assert.True(hud.levelCompleteDialog.ActiveSelf);
        // The Return key leaves the level-complete dialog, and the menu scene is current two
        // frames later.
        Host.Input.Hold(KeyCode.Return);
        Host.Step();
        Host.Input.Release(KeyCode.Return);
        Host.Step();

        Assert.Equal("MainMenu", Scene.Current!.Name);
        Host.Step();
        Assert.Equal("2100", Get<Text>(Canvas + "/MainMenu/Coin Balance/Coins").Content);
        Assert.False(Obj(Canvas + "/WelcomePanel").ActiveSelf);
        Assert.False(Obj(Canvas + "/Consent").ActiveSelf);
        Obj(Canvas + "/LevelSelection").SetActive(true);
        Host.Step();
        Assert.True(Get<Button>(Canvas + "/LevelSelection/Level_4").Interactable);
        // Winning level 3 opens level 4 and no more.
        Assert.False(Get<Button>(Canvas + "/LevelSelection/Level_5").Interactable);
        Click(Canvas + "/LevelSelection/BackButton");
        var v = Find<VehicleSelectionController>();
        Assert.Equal(2, v.mainCar);
        Assert.True(Obj(Canvas + "/VehicleSelection/btnSelect").ActiveSelf);
        Assert.Equal("2100", v.myCoinsTxt!.Content);
    }
}
