/*
 * Drives the menu's level cards on the headless host and checks which can be pressed, which one
 * the keys start on, and what starting a level stores. A test that needs progress writes it to
 * Prefs before the menu loads, then opens the screen by activating its object directly, without
 * walking through the earlier menus. Results are read back from the card buttons, the Prefs keys,
 * the recorded ads and events, and the name of the current scene.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Menus;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

public class LevelSelectionTests : MenuTestBase
{
    private const string Screen = Canvas + "/LevelSelection";

    /// <summary>
    /// The step after activation gives the screen a frame to set up its cards before a test reads
    /// or clicks them.
    /// </summary>
    private void OpenLevels()
    {
        LoadMenu();
        Obj(Screen).SetActive(true);
        Host.Step();
    }

    /// <summary>
    /// Index 0 holds card 1, so with level 4 unlocked the first four entries are true and the other
    /// six false.
    /// </summary>
    private static bool[] Pressable() =>
        Enumerable.Range(1, 10).Select(n => Get<Button>(Screen + "/Level_" + n).Interactable).ToArray();

    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    public void CardsArePressableUpToTheUnlockedLevelAndTheOthersLookLocked(int? unlocked, int open)
    {
        // The null case leaves the key unwritten, so it covers a player with no stored progress:
        // card 1 alone must be open.
        if (unlocked.HasValue) Prefs.SetInt(PrefKeys.LevelUnlocked, unlocked.Value);
        OpenLevels();
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n <= open).ToArray(), Pressable());
        for (int n = 1; n <= 10; n++)
            Assert.Equal(n > open, Obj(Screen + "/Level_" + n + "/Lock").ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1, 1)]   // a first start
    [InlineData(3, 3, 3)]   // NEXT after winning level 2
    [InlineData(3, 2, 2)]   // back from a level 2 that was lost
    [InlineData(3, 7, 3)]   // a current level past the open ones: the furthest open one
    [InlineData(10, 10, 10)]
    public void TheKeysStartOnTheLevelToPlayNextAndEnterStartsIt(int unlocked, int current, int focused)
    {
        ReturningPlayer();
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        Prefs.SetInt(PrefKeys.LevelUnlocked, unlocked);
        Prefs.SetInt(PrefKeys.CurrentLevel, current);
        // OpenLevels would not do here: the dialog has to be switched off between loading the menu
        // and opening the screen.
        LoadMenu();
        // Today's reward is another test's: its dialog would have the keys.
        foreach (var scope in Scene.Current!.FindObjectsOfType<FocusScope>())
            if (scope.GameObject.Name == "DailyRewardDialog") scope.GameObject.SetActive(false);
        Obj(Screen).SetActive(true);
        Host.Step();
        Assert.Same(Get<Button>(Screen + "/Level_" + focused), Obj(Screen).GetComponent<FocusScope>()!.Focused);

        // The key is held for one whole frame and released in the next, so the press is seen once
        // and the scene change has a frame to finish.
        Host.Input.Hold(KeyCode.Return);
        Host.Step();
        Host.Input.Release(KeyCode.Return);
        Host.Step();
        Assert.Equal("GamePlay", Scene.Current!.Name);
        Assert.Equal(focused, Prefs.GetInt(PrefKeys.CurrentLevel, 0));
    }

    [Fact]
    public void PressingAnOpenCardStartsThatLevel()
    {
        Prefs.SetInt(PrefKeys.LevelUnlocked, 3);
        OpenLevels();
        Click(Screen + "/Level_3");
        // The 5 is not the level: pressing card 3 records it here, and level 5 records the same
        // number in the next test.
        Assert.Equal(new[] { 5 }, Ads.Interstitials.ToArray());
        Assert.Contains("Level_Started_No_3", Analytics.Events);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.CurrentLevel, 0));
        Assert.Equal("GamePlay", Scene.Current!.Name);
    }

    [Fact]
    public void ALockedCardDoesNotReactAndAPressAboveTheUnlockedLevelStaysOnTheScreen()
    {
        Prefs.SetInt(PrefKeys.LevelUnlocked, 2);
        OpenLevels();
        Click(Screen + "/Level_5"); // not interactable: no call at all
        Assert.Empty(Ads.Interstitials);

        // Reaching the operation anyway still asks for the ad and sends the event, but stores nothing.
        Find<LevelSelectionController>().SelectButtonClicked(5);
        Host.Step();
        Assert.Equal(new[] { 5 }, Ads.Interstitials.ToArray());
        Assert.Contains("Level_Started_No_5", Analytics.Events);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.CurrentLevel, 0)); // as the first start left it
        Assert.Equal("MainMenu", Scene.Current!.Name);
    }

    /// <summary>
    /// The second case is the upper end: with all ten levels open, a watched video must leave the
    /// stored value at 10.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(10, 10)]
    public void AWatchedVideoUnlocksTheNextLevelAtOnce(int before, int after)
    {
        Prefs.SetInt(PrefKeys.LevelUnlocked, before);
        OpenLevels();
        Click(Screen + "/UnlockByVideoButton");
        Assert.Contains("show video 4", Ads.Calls);
        // The unlock is expected only once the video reports completion, and the cards must follow
        // without the screen being reopened.
        Ads.FireCompleted();
        Host.Step();
        Assert.Equal(after, Prefs.GetInt(PrefKeys.LevelUnlocked, 0));
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n <= after).ToArray(), Pressable());
        Assert.False(Obj(Screen + "/Level_" + after + "/Lock").ActiveSelf);
    }

    [Fact]
    public void BackReturnsToTheVehicleSelection()
    {
        OpenLevels();
        Click(Screen + "/BackButton");
        Assert.True(Obj(Canvas + "/VehicleSelection").ActiveSelf);
        Assert.False(Obj(Screen).ActiveSelf);
    }
}
