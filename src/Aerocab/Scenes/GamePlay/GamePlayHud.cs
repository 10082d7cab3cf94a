using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

/// <summary>
/// Builds the gameplay HUD: one canvas (1920 x 1080 reference) with the gauges, warnings,
/// dialogs, result screens, loading screen, fare display, conversion buttons, on-screen
/// controls and the tutorials, and the <see cref="GPUIController"/> that drives them. Every
/// button has a key, shown on it. Result dialogs stand left of the middle, so the large banner
/// the ads put on the right third of the screen covers none of them.
/// </summary>
public static partial class GamePlayHud
{
    // The game's palette.
    private static readonly Color Navy = new(0.09f, 0.12f, 0.2f, 0.9f);
    private static readonly Color NavySolid = new(0.11f, 0.14f, 0.23f);
    private static readonly Color TaxiYellow = new(1f, 0.79f, 0.16f);
    private static readonly Color Go = new(0.18f, 0.72f, 0.38f);
    private static readonly Color Stop = new(0.86f, 0.25f, 0.22f);
    private static readonly Color Sky = new(0.2f, 0.56f, 0.92f);
    private static readonly Color Slate = new(0.36f, 0.42f, 0.52f);
    private static readonly Color Video = new(0.56f, 0.3f, 0.78f);
    private static readonly Color Amber = new(0.98f, 0.6f, 0.12f);
    private static readonly Color Ink = new(0.08f, 0.09f, 0.13f);

    /// <summary>Where the result dialogs stand: left of the middle, clear of the large banner.</summary>
    private static readonly Vector2 ResultCard = new(-330f, 0f);

    public static GPUIController Build(Scene scene, HudLinks links)
    {
        _ = scene;
        var canvas = UI.Canvas("HUD", 10);
        links.Canvas = canvas;
        var root = canvas.Transform;
        var hud = canvas.GameObject.AddComponent<GPUIController>();

        // Bottom layer: the danger overlay, then the controls, then the gauges.
        var vignette = UI.Image(root, "DangerOverlay", HudArt.Vignette, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        vignette.RaycastTarget = false;
        vignette.GameObject.AddComponent<HudBob>().offset = Vector2.Zero;
        hud.dangerImageScreen = Hidden(vignette.GameObject);

        BuildControls(root, hud);
        BuildGauges(root, hud);

        var pause = RoundButton(root, "PauseButton", "II", Controls.KeyCap(GameAction.Pause), AnchorPreset.TopRight, new Vector2(-36, -36), new Vector2(124, 124), Slate);
        pause.AddCall(hud, nameof(GPUIController.ShowPauseDialog));
        // Held, the pause key opens the dialog itself (every frame); the cap only names it.
        BindAction(pause, GameAction.Pause, presses: false);

        BuildConversionButtons(root, hud);
        BuildWarnings(root, hud);
        BuildFare(root, hud);
        BuildTutorials(root, hud, links);
        BuildResultScreens(root, hud);
        BuildObjective(root, hud);
        BuildPause(root, hud);
        BuildLevelFailed(root, hud);
        BuildLevelComplete(root, hud);
        BuildRateUs(root, hud);
        BuildLoading(root, hud);

        // The pause dialog is where the player may rate the game (resuming closes the rate dialog too).
        var rate = WideButton(hud.pauseDialog.Transform.Find("Card")!, "Rate", "RATE US", "U", AnchorPreset.Bottom, new Vector2(-170, 36), new Vector2(320, 90), TaxiYellow, 36);
        UI.LabelOf(rate)!.Color = Ink;
        UI.LabelOf(rate)!.Outline = false;
        var rateDialog = hud.rateUsDialog;
        rate.OnClick.AddListener(() => rateDialog.SetActive(true));
        Shortcut(rate, KeyCode.U);

        hud.WW2Obj = links.WW2Obj!;
        hud.FlyingCars = links.FlyingCars ?? new GameObject[4];
        hud.flyingcar = links.FlyingCar!;
        hud.groundCamera = links.GroundCamera!;
        hud.FlyingColiderDetect = links.FlyingColiderDetect;
        if (links.GameManager != null)
        {
            links.GameManager.Tutorials = links.Tutorials;
            links.GameManager.gasHand = links.GasHand;
        }
        return hud;
    }
}
