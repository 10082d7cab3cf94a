using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildLoading(Transform root, GPUIController hud)
    {
        // Shown from the first frame: the gameplay start shows it anyway, and the raw scene never flashes.
        var screen = UI.Image(root, "LoadingScreen", HudArt.Gradient(new Color(0.16f, 0.21f, 0.36f), new Color(0.05f, 0.06f, 0.11f)), AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        Checkers(screen.Transform, 300f);
        var title = UI.Label(screen.Transform, "Title", "AEROCAB", AnchorPreset.Center, new Vector2(0, 150), new Vector2(1400, 200), 180, TextAnchor.MiddleCenter, TaxiYellow);
        title.Bold = true;
        title.Outline = true;
        UI.Label(screen.Transform, "Subtitle", "THE FLYING TAXI", AnchorPreset.Center, new Vector2(0, 20), new Vector2(1200, 70), 52, TextAnchor.MiddleCenter, new Color(0.85f, 0.9f, 1f)).Bold = true;
        var loading = UI.Label(screen.Transform, "Loading", "LOADING...", AnchorPreset.Bottom, new Vector2(0, 150), new Vector2(800, 70), 46);
        loading.Bold = true;
        var bob = loading.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.06f;
        UI.Label(screen.Transform, "Tip", "Tip: park inside the glowing zone and stay there until the gauge fills.", AnchorPreset.Bottom, new Vector2(0, 70), new Vector2(1600, 56), 34, TextAnchor.MiddleCenter, new Color(0.7f, 0.76f, 0.88f));
        // Opaque over the whole window: the first frame shows it without drawing the city behind.
        screen.GameObject.AddComponent<ScreenCover>();
        hud.loadingScreenDialog = screen.GameObject;
    }
}
