/*
 * Checks the way from the splash to the main menu: the order of the scene list, the splash without
 * a clip, the clip run to its end, and the clip cut short by input. The plain splash goes to the
 * second scene of the list, so the order checked first is what makes it land on the menu.
 */
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Scenes;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

public class SplashTests : MenuTestBase
{
    [Fact]
    public void TheSceneListStartsWithTheSplashThenTheMainMenu()
    {
        Assert.Equal(SplashScene.Name, SceneManager.NameOf(0));
        Assert.Equal("MainMenu", SceneManager.NameOf(1));
    }

    [Fact]
    public void ThePlainSplashLoadsTheSecondSceneOfTheListAtOnce()
    {
        // Builds a scene that holds only the GameSplash component, so no clip delays the change.
        Host.Load(_ => new GameObject("Splash").AddComponent<GameSplash>());
        Host.Step(2);
        Assert.Equal("MainMenu", Scene.Current!.Name);
    }

    [Fact]
    public void TheSplashClipRunsItsLengthThenLoadsTheMenu()
    {
        Host.Load(SplashScene.Name);
        Host.Step();
        var video = Find<FullScreenVideo>();
        // Stops 0.2 seconds before the end, where the splash must still be current; the next 0.4
        // seconds pass the end by 0.2.
        Host.StepSeconds(video.Length - 0.2f);
        Assert.Equal(SplashScene.Name, Scene.Current!.Name);
        Host.StepSeconds(0.4f);
        Assert.Equal("MainMenu", Scene.Current!.Name);
        Assert.Contains(Lines, l => l.Text == "Loading...MainMenu");
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.None)] // a click
    public void AnyKeyOrClickEndsTheClip(KeyCode key)
    {
        Host.Load(SplashScene.Name);
        Host.Step(10);
        if (key == KeyCode.None) Host.Input.MouseDown(300, 300);
        else Host.Input.Hold(key);
        Host.Step(2);
        Assert.Equal("MainMenu", Scene.Current!.Name);
    }
}
