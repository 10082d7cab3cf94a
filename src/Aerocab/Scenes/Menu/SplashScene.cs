using Aerocab.Engine;
using Aerocab.Game.Menus;

namespace Aerocab.Scenes;

/// <summary>The first scene: the splash clip (or the title card standing in for it), then the main menu.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Splash Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        var splash = new GameObject("Splash");
        splash.AddComponent<SplashVideo>().sceneToLoad = MainMenuScene.Name;
    }
}
