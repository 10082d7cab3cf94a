/*
 * Builds the dialog for a won level: a dimmed backdrop, a card with three stars, a message and a
 * reward, and buttons for the next level, a replay or the menu. The controller receives the
 * message label and the hidden dialog, and its methods answer the buttons. `StarRating` gets the
 * star images and a reference to the dialog.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildLevelComplete(Transform root, GPUIController hud)
    {
        var size = new Vector2(880, 780);
        var dialog = UI.FullElement(root, "LevelCompleteDialog");
        Dim(dialog.Transform, ResultCard, size);
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, ResultCard, size, NavySolid);
        Header(card.Transform, "LEVEL COMPLETE!", Go, size.X);
        // The rating sits on the root, not on the dialog, so it is not switched off along with the
        // hidden dialog it refers to.
        var rating = root.GameObject.AddComponent<StarRating>();
        rating.dialog = dialog.GameObject;
        (rating.fullSprite, rating.emptySprite, rating.fullColor) = (HudArt.Star, HudArt.Star, TaxiYellow);
        var stars = new List<Image>();
        // Runs left, middle, right, at X -124, 0 and 124, so the array handed to the rating is in
        // reading order. The middle star is 24 larger and 20 higher than its neighbours.
        for (int i = -1; i <= 1; i++)
        {
            float starSize = i == 0 ? 120 : 96;
            // The shade is created before its star so that it lies behind it. Being 14 larger and
            // starting 3 higher, it shows as a rim of 3 above and 11 below.
            var shade = UI.Image(card.Transform, "StarShade", HudArt.Star, AnchorPreset.Top, new Vector2(i * 124, (i == 0 ? -130 : -150) - 4), new Vector2(starSize + 14, starSize + 14), new Color(0.8f, 0.45f, 0.02f));
            shade.RaycastTarget = false;
            var star = UI.Image(card.Transform, "Star", HudArt.Star, AnchorPreset.Top, new Vector2(i * 124, i == 0 ? -137 : -157), new Vector2(starSize, starSize), TaxiYellow);
            star.RaycastTarget = false;
            stars.Add(star);
        }
        rating.stars = stars.ToArray();
        var message = UI.Label(card.Transform, "Message", "Good Job!!! Nice Timing Cab.", AnchorPreset.Top, new Vector2(0, -270), new Vector2(780, 120), 44);
        message.BestFit = true;
        hud.levelCompleteText = message;
        var reward = UI.Label(card.Transform, "Reward", "+2000", AnchorPreset.Center, new Vector2(40, -45), new Vector2(360, 90), 72, TextAnchor.MiddleCenter, TaxiYellow);
        reward.Bold = true;
        Coin(card.Transform, new Vector2(-130, -45), 80);

        var next = ActionButton(card.Transform, "NextLevel", "NEXT LEVEL", AnchorPreset.Bottom, new Vector2(0, 180), new Vector2(640, 120), Go, 50, hud, nameof(GPUIController.NextLevel), KeyCode.Return, KeyCode.KeypadEnter);
        ActionButton(card.Transform, "Restart", "REPLAY", AnchorPreset.Bottom, new Vector2(-170, 40), new Vector2(310, 110), Sky, 42, hud, nameof(GPUIController.RestartLevel), KeyCode.R);
        ActionButton(card.Transform, "MainMenu", "MENU", AnchorPreset.Bottom, new Vector2(170, 40), new Vector2(310, 110), Slate, 42, hud, nameof(GPUIController.GotoMainMenu), KeyCode.M);
        // The back key opens nothing beneath a finished level's dialog.
        UI.Focus(dialog.GameObject, 10, next);
        hud.levelCompleteDialog = Hidden(dialog.GameObject);
    }
}
