/*
 * Builds the dialog for a lost level: a message, a middle slot for comfort or a video offer, and
 * buttons to restart or leave. The controller gets the message label, both offer buttons, the hint
 * and the dialog, and it can show each hidden part separately. The offers, hint and dialog all
 * start hidden, so showing the dialog alone gives the plain version with the comfort line.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildLevelFailed(Transform root, GPUIController hud)
    {
        var size = new Vector2(880, 780);
        var dialog = UI.FullElement(root, "LevelFailDialog");
        Dim(dialog.Transform, ResultCard, size);
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, ResultCard, size, NavySolid);
        Header(card.Transform, "LEVEL FAILED", Stop, size.X);
        var message = UI.Label(card.Transform, "Message", "You were Just Close, Lets Try Again", AnchorPreset.Top, new Vector2(0, -150), new Vector2(780, 130), 44);
        // The controller holds this label and can change its text, so the font size is fitted to
        // the box for longer messages.
        message.BestFit = true;
        hud.levelFailText = message;

        // Where no video is on offer, a word of comfort fills the middle; an offer replaces it.
        var comfort = UI.Label(card.Transform, "Comfort", "Shake it off, cabbie. The city is still waiting for you!", AnchorPreset.Center, new Vector2(0, 40), new Vector2(700, 110), 38, TextAnchor.MiddleCenter, TaxiYellow);
        comfort.Bold = true;
        // The time and fuel offers share one place and the V key, so only one should be shown for
        // a given failure.
        var time = ActionButton(card.Transform, "WatchVideoForTime", "+20 SECONDS", AnchorPreset.Center, new Vector2(0, 40), new Vector2(640, 124), Video, 46, hud, nameof(GPUIController.WatchVideoForTime), KeyCode.V);
        PlayIcon(time.Transform);
        hud.btnWVTime = Hidden(time.GameObject);
        var fuel = ActionButton(card.Transform, "WatchVideoForFuel", "+15 s OF FUEL", AnchorPreset.Center, new Vector2(0, 40), new Vector2(640, 124), Video, 46, hud, nameof(GPUIController.WatchVideoForFuel), KeyCode.V);
        PlayIcon(fuel.Transform);
        hud.btnWVFuel = Hidden(fuel.GameObject);
        // `HideOnShow` is needed because the comfort line lies in the same spot as the offers and
        // would otherwise show together with them.
        time.GameObject.AddComponent<HideOnShow>().others = new[] { comfort.GameObject };
        fuel.GameObject.AddComponent<HideOnShow>().others = new[] { comfort.GameObject };

        var restart = ActionButton(card.Transform, "Restart", "RESTART", AnchorPreset.Bottom, new Vector2(-170, 110), new Vector2(310, 116), Sky, 42, hud, nameof(GPUIController.RestartLevel), KeyCode.R);
        ActionButton(card.Transform, "MainMenu", "MENU", AnchorPreset.Bottom, new Vector2(170, 110), new Vector2(310, 116), Slate, 42, hud, nameof(GPUIController.GotoMainMenu), KeyCode.M);
        var hint = UI.Label(card.Transform, "TapToContinue", "Tap a button to continue", AnchorPreset.Bottom, new Vector2(0, 30), new Vector2(700, 56), 34, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f));
        var bob = hint.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.05f;
        hud.tapToContinue = Hidden(hint.GameObject);
        // Restart is the button handed to the focus, as the next-level button is in the dialog for
        // a won level.
        UI.Focus(dialog.GameObject, 10, restart);
        hud.levelFailDialog = Hidden(dialog.GameObject);
    }
}
