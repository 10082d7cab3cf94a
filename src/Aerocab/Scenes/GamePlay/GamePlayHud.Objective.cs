/*
 * Builds the hidden dialog that shows the level's objective and stores it on the GPUIController;
 * LET'S GO, Enter or keypad Enter calls HideObjectiveDialog.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildObjective(Transform root, GPUIController hud)
    {
        // Child 3 is the objective text.
        var dialog = UI.FullElement(root, "ObjectiveDialog");
        // Children are counted in creation order under the dialog, so the trailing numbers hold
        // only while each call adds one direct child. Dim nests its shadow, and Card its face and
        // header, a level further down.
        Dim(dialog.Transform, Vector2.Zero, new Vector2(1100, 560));                                            // 0
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(1100, 560), NavySolid);   // 1
        Header(card.Transform, "OBJECTIVE", TaxiYellow, 1100);
        UI.Label(dialog.Transform, "Subtitle", "YOUR NEXT FARE", AnchorPreset.Center, new Vector2(0, 128), new Vector2(1000, 50), 34, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f)).Bold = true; // 2
        var text = UI.Label(dialog.Transform, "Text", "", AnchorPreset.Center, new Vector2(0, 10), new Vector2(960, 200), 44);          // 3
        text.BestFit = true;
        var go = ActionButton(dialog.Transform, "LetsGo", "LET'S GO", AnchorPreset.Center, new Vector2(0, -190), new Vector2(460, 120), Go, 52,
            hud, nameof(GPUIController.HideObjectiveDialog), KeyCode.Return, KeyCode.KeypadEnter); // 4
        UI.Focus(dialog.GameObject, 10, go, passEscape: true);
        hud.objectiveDialog = Hidden(dialog.GameObject);
    }
}
