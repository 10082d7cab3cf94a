using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildPause(Transform root, GPUIController hud)
    {
        var dialog = UI.FullElement(root, "PauseDialog");
        Dim(dialog.Transform, Vector2.Zero, new Vector2(760, 760));
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(760, 760), NavySolid);
        Header(card.Transform, "PAUSED", TaxiYellow, 760);
        var resume = ActionButton(card.Transform, "Resume", "RESUME", AnchorPreset.Center, new Vector2(0, 120), new Vector2(560, 116), Go, 48, hud, nameof(GPUIController.ResumeGame), KeyCode.Return, KeyCode.KeypadEnter);
        ActionButton(card.Transform, "Restart", "RESTART", AnchorPreset.Center, new Vector2(0, -20), new Vector2(560, 116), Sky, 48, hud, nameof(GPUIController.RestartLevel), KeyCode.R);
        ActionButton(card.Transform, "MainMenu", "MAIN MENU", AnchorPreset.Center, new Vector2(0, -160), new Vector2(560, 116), Slate, 48, hud, nameof(GPUIController.GotoMainMenu), KeyCode.M);
        // Escape stays the HUD's back key (held, it opens the pause dialog every frame); B resumes.
        var scope = UI.Focus(dialog.GameObject, 15, resume, resume, passEscape: true);
        hud.pauseDialog = Hidden(dialog.GameObject);

        // The options open over the dialog; closing them comes back to it, with the keys on
        // RESUME again wherever the focus had wandered (Enter after the options goes on playing).
        var options = OptionsScreen.Build(root, 20, () => scope.Focus(resume));
        var open = WideButton(card.Transform, "Options", "OPTIONS", "O", AnchorPreset.Bottom, new Vector2(170, 36), new Vector2(320, 90), Sky, 36);
        open.OnClick.AddListener(options.Open);
        Shortcut(open, KeyCode.O);
    }
}
