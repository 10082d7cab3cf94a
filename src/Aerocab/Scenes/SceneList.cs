using Aerocab.Engine;

namespace Aerocab.Scenes;

/// <summary>
/// The game's scene list, in build order: index 0 is the first scene the program shows.
/// Each scene is built by code in its own file.
/// </summary>
public static class SceneList
{
    public static void Register()
    {
        SceneManager.ClearRegistry();
        // Game scenes first, in the order the game expects them by index.
        SceneManager.Register(SplashScene.Name, SplashScene.Build);
        SceneManager.Register(MainMenuScene.Name, MainMenuScene.Build);
        SceneManager.Register(GamePlayScene.Name, GamePlayScene.Build);
        SceneManager.Register(BikeRideScene.Name, BikeRideScene.Build);
        // Development and demo scenes after them.
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(AdsDemoScene.Name, AdsDemoScene.Build);
        SceneManager.Register(OrientationScene.Name, OrientationScene.Build);
        SceneManager.Register(DemoCityScene.Name, DemoCityScene.Build);
        SceneManager.Register(PhysicsDemoScene.Name, PhysicsDemoScene.Build);
        SceneManager.Register(TestDriveScene.Name, TestDriveScene.Build);
    }
}
