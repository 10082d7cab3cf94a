/*
 * Builds the card that announces the fare earned, with a caption, an amount and a coin, and leaves
 * it hidden in `hud.coinFare` for the controller to show.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildFare(Transform root, GPUIController hud)
    {
        // It stays up once shown; it stands where the success dialog comes, which then covers it.
        var fare = Card(root, "CoinFare", AnchorPreset.Center, ResultCard + new Vector2(50, 150), new Vector2(640, 250), NavySolid.WithAlpha(0.94f));
        UI.Label(fare.Transform, "Caption", "FARE EARNED", AnchorPreset.Top, new Vector2(0, -22), new Vector2(600, 60), 40, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 0.95f)).Bold = true;
        var amount = UI.Label(fare.Transform, "Amount", "+2000", AnchorPreset.Center, new Vector2(50, -28), new Vector2(420, 130), 104, TextAnchor.MiddleCenter, TaxiYellow);
        amount.Bold = true;
        amount.Outline = true;
        // The coin shares the amount's height of -28, which keeps the two on one line.
        Coin(fare.Transform, new Vector2(-190, -28), 110);
        var bob = fare.GameObject.AddComponent<HudBob>();
        bob.offset = new Vector2(0, 14);
        bob.pulse = 0.02f;
        hud.coinFare = Hidden(ClickThrough(fare.GameObject));
    }
}
