/*
 * Builds the welcome gift panel and stores its parts in the MainMenuController, which handles the
 * claim. Build switches the panel off after wiring, and the daily reward opener gets it as an
 * object to wait for.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Scenes.Menu;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    private static void BuildWelcome(GameObject panel, MainMenuController mmc)
    {
        var t = panel.Transform;
        Dimmer(t, "Dim");
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1000, 760), Navy);
        var b = box.Transform;
        Header(b, "Heading", "WELCOME, DRIVER!", new Vector2(0, -36), 76f);
        UI.Image(b, "Coin", MenuArt.Coin, AnchorPreset.Center, new Vector2(0, 130), new Vector2(150, 150)).RaycastTarget = false;
        // The 1000 here and on the button is only text; the claim click passes no amount, so both
        // must match getWelcomeCoins.
        var text = UI.Label(b, "WelcomeText", "Here is a gift to start your taxi business: 1000 coins!", AnchorPreset.Center, new Vector2(0, -20), new Vector2(860, 140), 44f);
        text.Wrap = true;
        // A clear gap between the text and the button under it. The close button comes up over the spent claim button.
        var claim = Button(b, "ClaimBtn", "CLAIM 1000", AnchorPreset.Bottom, new Vector2(0, 56), new Vector2(460, 130), Yellow, 56f, Ink);
        claim.AddCall(mmc, nameof(MainMenuController.getWelcomeCoins));
        var close = Button(b, "bonusClose", "CONTINUE", AnchorPreset.Bottom, new Vector2(0, 56), new Vector2(460, 130), Green, 56f);
        // Continue closes the panel directly, without the controller, which only holds its object
        // in bonusClose.
        close.OnClick.AddListener(() => panel.SetActive(false));
        close.GameObject.SetActive(false);
        UI.Focus(panel, 20, claim, passEscape: true);
        mmc.Welcomepanel = panel;
        mmc.WelcomeText = text;
        // Stored as a button, unlike bonusClose, which is stored as a game object.
        mmc.ClaimBtn = claim;
        mmc.bonusClose = close.GameObject;
    }
}
