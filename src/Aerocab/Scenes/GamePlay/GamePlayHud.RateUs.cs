/*
 * Builds the hidden rating dialog and stores it on the GPUIController, whose methods handle its
 * three answers. Build must call this before wiring the pause dialog's RATE US button, whose
 * listener captures hud.rateUsDialog at that moment.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildRateUs(Transform root, GPUIController hud)
    {
        var dialog = UI.FullElement(root, "RateUsDialog");
        Dim(dialog.Transform, Vector2.Zero, new Vector2(860, 600));
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(860, 600), NavySolid);
        Header(card.Transform, "ENJOYING THE RIDE?", TaxiYellow, 860);
        UI.Label(card.Transform, "Text", "If you like driving our cab, please rate us five stars!", AnchorPreset.Top, new Vector2(0, -150), new Vector2(760, 120), 42);
        // The keys here, Y, Backspace and N, avoid those of the pause dialog beneath: Enter, R, M,
        // O and U.
        ActionButton(card.Transform, "RateUs", "RATE US", AnchorPreset.Center, new Vector2(0, -40), new Vector2(560, 110), Go, 46, hud, nameof(GPUIController.RateUsClicked), KeyCode.Y);
        // Not Enter: the rate dialog opens over the pause dialog, whose Enter resumes.
        var later = ActionButton(card.Transform, "Later", "LATER", AnchorPreset.Bottom, new Vector2(-150, 40), new Vector2(280, 100), Sky, 38, hud, nameof(GPUIController.RemindMeLaterClicked), KeyCode.Backspace);
        // LATER spans -290 to -10 and NEVER 10 to 290, so the pair keeps a gap of 20 about the
        // card's middle.
        ActionButton(card.Transform, "Never", "NEVER", AnchorPreset.Bottom, new Vector2(150, 40), new Vector2(280, 100), Slate, 38, hud, nameof(GPUIController.RateNeverClicked), KeyCode.N);
        UI.Focus(dialog.GameObject, 20, later, later);
        hud.rateUsDialog = Hidden(dialog.GameObject);
    }
}
