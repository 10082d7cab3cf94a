/*
 * Fills the about-us screen object with a dimmer, a text box and two buttons whose clicks go to
 * the main menu controller by method name. Build creates the object, calls this once and switches
 * the screen off afterwards, so nothing here decides when it is seen.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    private static void BuildAboutUs(GameObject screen, MainMenuController mmc)
    {
        var t = screen.Transform;
        Dimmer(t, "Dim");
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1100, 700), Navy);
        var b = box.Transform;
        Header(b, "Heading", "ABOUT US", new Vector2(0, -30), 72f);
        var text = UI.Label(b, "Text",
            "Aerocab is made by a small team who love cities, cars and things that fly.\n\nPick up your fares, beat the clock, outrun the police and earn enough to buy every taxi in town.\n\nThank you for playing!",
            AnchorPreset.Stretch, new Vector2(0, 10), new Vector2(-140, -320), 40f);
        text.Wrap = true;
        var store = Button(b, "RateOnStoreButton", "RATE ON STORE", AnchorPreset.Bottom, new Vector2(-230, 50), new Vector2(420, 110), Green, 44f);
        store.AddCall(mmc, nameof(MainMenuController.RateUsButtonClicked));
        var close = Button(b, "CloseButton", "CLOSE", AnchorPreset.Bottom, new Vector2(230, 50), new Vector2(420, 110), Red, 44f);
        close.AddCall(mmc, nameof(MainMenuController.CloseAboutUs));
        // Close is passed twice, in the places where the level screen passes its first card and
        // its back button.
        UI.Focus(screen, 10, close, close);
    }
}
