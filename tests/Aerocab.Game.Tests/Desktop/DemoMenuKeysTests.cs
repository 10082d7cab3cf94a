using Aerocab.Kits.Services;
using Aerocab.Platform;
using Aerocab.Scenes;
using Xunit;

namespace Aerocab.Game.Tests.Desktop;

public class DemoMenuKeysTests
{
    [Theory]
    [InlineData(MainMenuScene.Name, null, false, true)]                  // the menus go on by Enter
    [InlineData(GamePlayScene.Name, null, false, false)]                 // a level is the gameplay autopilot's
    [InlineData(GamePlayScene.Name, CoverKind.Interstitial, true, true)] // an advert that can close, anywhere
    [InlineData(MainMenuScene.Name, CoverKind.Interstitial, false, false)] // not yet: the press would be wasted on it
    [InlineData(MainMenuScene.Name, CoverKind.ExitDialog, true, false)]  // Enter would answer yes and quit
    public void EnterIsPressedOnlyInTheMenusAndOnAnAdvertThatCanClose(string scene, CoverKind? cover, bool canClose, bool wanted) =>
        Assert.Equal(wanted, DemoMenuKeys.Wanted(scene, cover, canClose));
}
