/*
 * Builds the rating dialog as two boxes under one object: the stars with their buttons, and a
 * thank-you box that starts hidden. A handleRateUs component on the dialog receives the clicks and
 * holds both boxes, the star sprites and the main menu's rate button. A RateUsReset is bound to
 * the two boxes and the submit button. Build fills this dialog after the main menu, whose button
 * it needs, and then hides it.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Scenes.Menu;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    private static handleRateUs BuildRateUs(GameObject dialog, GameObject mainMenuRateButton)
    {
        var rate = dialog.AddComponent<handleRateUs>();
        var t = dialog.Transform;
        Dimmer(t, "Dim");
        var box = Panel(t, "RateUsBox", AnchorPreset.Center, Vector2.Zero, new Vector2(1000, 600), Navy);
        var b = box.Transform;
        Header(b, "Heading", "ENJOYING AEROCAB?", new Vector2(0, -36), 66f);
        UI.Label(b, "Ask", "Tap a star to rate the game.", AnchorPreset.Top, new Vector2(0, -150), new Vector2(900, 60), 40f);
        var stars = UI.Element(b, "Stars", AnchorPreset.Center, new Vector2(0, 10), new Vector2(800, 150)).GameObject;
        // Five stars of 140 at steps of 165 fill the row exactly: 4 * 165 + 140 = 800. Each passes
        // its number from 1 to 5 to the handler.
        for (int i = 0; i < 5; i++)
        {
            var star = UI.Button(stars.Transform, "Star " + (i + 1), "", AnchorPreset.Left, new Vector2(i * 165, 0), new Vector2(140, 140), Color.White);
            // The ! adds no check at run time; the line relies on UI.Button putting an Image on
            // the button's own object.
            star.GetComponent<Image>()!.Sprite = MenuArt.StarEmpty;
            star.AddCall(rate, nameof(handleRateUs.starCliked), i + 1);
        }
        var submit = Button(b, "SubmitButton", "SUBMIT", AnchorPreset.Bottom, new Vector2(220, 50), new Vector2(380, 110), Green, 48f);
        submit.AddCall(rate, nameof(handleRateUs.RateUsSubmit));
        // Submit starts hidden, so the focus call below is given the Not now button instead.
        submit.GameObject.SetActive(false);
        var notNow = Button(b, "NotNowButton", "NOT NOW", AnchorPreset.Bottom, new Vector2(-220, 50), new Vector2(380, 110), new Color(0.35f, 0.38f, 0.45f), 48f);
        notNow.AddCall(rate, nameof(handleRateUs.NotNowClicked));

        var thanks = Panel(t, "ThanksBox", AnchorPreset.Center, Vector2.Zero, new Vector2(900, 460), Navy);
        Header(thanks.Transform, "Heading", "THANK YOU!", new Vector2(0, -50), 80f);
        UI.Label(thanks.Transform, "Text", "Your rating helps us make the game better.", AnchorPreset.Center, new Vector2(0, 10), new Vector2(800, 100), 40f).Wrap = true;
        var close = Button(thanks.Transform, "CloseButton", "CLOSE", AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(380, 110), Blue, 48f);
        // Close uses the same handler as Not now, so a change to NotNowClicked affects both boxes.
        close.AddCall(rate, nameof(handleRateUs.NotNowClicked));
        thanks.GameObject.SetActive(false);
        UI.Focus(dialog, 20, notNow, notNow);

        rate.ClickedStar = MenuArt.Star;
        rate.UnclickedStar = MenuArt.StarEmpty;
        // This is the parent of the stars, whose children were added in rating order: child 0 is
        // star 1.
        rate.Stars = stars;
        rate.RateUsBox = box.GameObject;
        rate.ThanksBox = thanks.GameObject;
        // This button belongs to the main menu screen, not to the dialog.
        rate.RateUsButton = mainMenuRateButton;
        rate.SubmitButton = submit.GameObject;
        rate.RateUsDialog = dialog;
        // Opened again: the rating panel, not the thanks of last time.
        dialog.AddComponent<RateUsReset>().Bind(box.GameObject, thanks.GameObject, submit.GameObject);
        return rate;
    }
}
