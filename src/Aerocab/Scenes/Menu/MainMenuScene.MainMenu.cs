/*
 * Lays out the title, the menu buttons and the coin balance on the main menu screen. Most buttons
 * call the MainMenuController by method name. Bike ride, rate us and options use inline listeners
 * instead, which play the click sound themselves before they act. The rate button is left in the
 * controller's btnRateUs field, from which Build passes it to BuildRateUs, so this method has to
 * run first.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    private static void BuildMainMenu(GameObject screen, MainMenuController mmc, AudioSource click, GameObject rateDialog, OptionsScreen options)
    {
        var t = screen.Transform;
        // A dark column on the left keeps the buttons readable over the city.
        UI.Panel(t, "Side Shade", AnchorPreset.StretchLeft, Vector2.Zero, new Vector2(820, 0), new Color(0.02f, 0.04f, 0.1f, 0.62f));
        var title = UI.Label(t, "Title", "AEROCAB", AnchorPreset.TopLeft, new Vector2(90, -70), new Vector2(700, 170), 150f, TextAnchor.MiddleLeft, Yellow);
        title.Bold = true;
        title.Outline = true;
        var sub = UI.Label(t, "Subtitle", "THE FLYING TAXI", AnchorPreset.TopLeft, new Vector2(96, -230), new Vector2(700, 70), 50f, TextAnchor.MiddleLeft);
        sub.Bold = true;

        // The offsets count down from the top left corner. Play starts at -350 and is 150 high, so
        // it ends at -500, and the next button at -530 leaves a gap of 30.
        var play = Button(t, "PlayButton", "PLAY", AnchorPreset.TopLeft, new Vector2(90, -350), new Vector2(620, 150), Yellow, 84f, Ink);
        play.AddCall(mmc, nameof(MainMenuController.PlayButtonClicked));
        var bike = Button(t, "BikeRideButton", "BIKE RIDE", AnchorPreset.TopLeft, new Vector2(90, -530), new Vector2(620, 104), Purple, 52f);
        // No controller is involved: the scene is loaded by its name, which must match the bike
        // ride scene's.
        bike.OnClick.AddListener(() =>
        {
            click.Play();
            SceneManager.LoadScene("BikeRide");
        });
        // Two buttons of 300 with a gap of 20 fill the 620 of the Play button: the second starts
        // at 90 + 300 + 20 = 410 and ends at 710, inside the 820 wide shade.
        var rate = Button(t, "RateUsButton", "RATE US", AnchorPreset.TopLeft, new Vector2(90, -660), new Vector2(300, 96), Green, 44f);
        // The dialog is still empty when this listener is added. That does no harm, because it is
        // only used on a click, after BuildRateUs has filled it.
        rate.OnClick.AddListener(() =>
        {
            click.Play();
            rateDialog.SetActive(true);
        });
        var more = Button(t, "MoreAppsButton", "MORE APPS", AnchorPreset.TopLeft, new Vector2(410, -660), new Vector2(300, 96), Blue, 44f);
        more.AddCall(mmc, nameof(MainMenuController.MoreApps));
        var about = Button(t, "AboutUsButton", "ABOUT US", AnchorPreset.TopLeft, new Vector2(90, -780), new Vector2(300, 96), Blue, 44f);
        about.AddCall(mmc, nameof(MainMenuController.AboutUsButtonClicked));
        var privacy = Button(t, "PrivacyButton", "PRIVACY", AnchorPreset.TopLeft, new Vector2(410, -780), new Vector2(300, 96), new Color(0.35f, 0.38f, 0.45f), 44f);
        privacy.AddCall(mmc, nameof(MainMenuController.Privacy));
        var settings = Button(t, "OptionsButton", "OPTIONS", AnchorPreset.TopRight, new Vector2(-420, -36), new Vector2(300, 96), new Color(0.35f, 0.38f, 0.45f), 44f);
        settings.OnClick.AddListener(() =>
        {
            click.Play();
            options.Open();
        });
        UI.Label(t, "Keys Hint", "Arrows or d-pad: choose    Enter or A: press    Esc: quit", AnchorPreset.BottomLeft, new Vector2(96, 30), new Vector2(1100, 50), 30f, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.85f));

        var coins = CoinPill(t, "Coin Balance", AnchorPreset.TopRight, new Vector2(-40, -36));
        // The label component sits on the screen object, so it is switched on and off with the
        // screen.
        screen.AddComponent<CoinLabel>().label = coins;
        mmc.btnRateUs = rate.GameObject;
        // Escape stays the menu's own back key (the exit request, every frame while held).
        UI.Focus(screen, 0, play, passEscape: true);
    }
}
