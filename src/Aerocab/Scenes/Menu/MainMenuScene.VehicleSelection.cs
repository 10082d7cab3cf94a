/*
 * Builds the taxi browsing screen over the 3D carousel and fills the fields of the
 * VehicleSelectionController. The controller gets the stations and taxis from BuildBackdrop, the
 * two neighbouring screens, the sounds, and the labels, bars and buttons made here. Clicks go back
 * to it by method name, while MenuKeys holds the same four buttons for the keyboard. The method
 * only builds and wires; apart from the info dialog, which it hides, it leaves each part active.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Scenes.Menu;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    private static void BuildVehicleSelection(GameObject screen, VehicleSelectionController vsc, Carousel carousel, AudioSource click, AudioSource scroll,
        GameObject mainMenu, GameObject levelSelection)
    {
        var t = screen.Transform;
        vsc.mainMenuCanvas = mainMenu;
        vsc.levelSelectionCanvas = levelSelection;
        // The fixed indexes follow the order in which BuildBackdrop fills the arrays. Reordering
        // them there would swap stations or taxis here with no error.
        vsc.positionLeftMost = carousel.Stations[0];
        vsc.positionLeft = carousel.Stations[1];
        vsc.positionMain = carousel.Stations[2];
        vsc.positionRight = carousel.Stations[3];
        vsc.positionRightMost = carousel.Stations[4];
        vsc.taxi_1 = carousel.Taxis[0];
        vsc.taxi_2 = carousel.Taxis[1];
        vsc.taxi_3 = carousel.Taxis[2];
        vsc.taxi_4 = carousel.Taxis[3];
        vsc.buttonSound = click;
        vsc.scrollSound = scroll;

        UI.Panel(t, "Top Shade", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0, 170), new Color(0.02f, 0.04f, 0.1f, 0.6f));
        Header(t, "Heading", "CHOOSE YOUR TAXI", new Vector2(0, -25));
        var back = IconButton(t, "BackButton", MenuArt.ArrowLeft, AnchorPreset.TopLeft, new Vector2(36, -30), 110f, Red);
        back.AddCall(vsc, nameof(VehicleSelectionController.BackButtonClicked));
        // This label goes straight to the controller; the main menu and level screens give theirs
        // to a CoinLabel instead.
        vsc.myCoinsTxt = CoinPill(t, "Coin Balance", AnchorPreset.TopRight, new Vector2(-40, -36));
        // The 50 is only text. The click passes no amount, so the caption must be kept in step
        // with WatchVideoForCoins.
        var video = Button(t, "WatchVideoButton", "WATCH VIDEO  +50", AnchorPreset.TopRight, new Vector2(-40, -150), new Vector2(360, 84), Purple, 36f);
        video.AddCall(vsc, nameof(VehicleSelectionController.WatchVideoForCoins));

        var left = IconButton(t, "btnLeft", MenuArt.ArrowLeft, AnchorPreset.Left, new Vector2(60, 80), 150f, Blue);
        left.AddCall(vsc, nameof(VehicleSelectionController.LeftButtonClicked));
        var right = IconButton(t, "btnRight", MenuArt.ArrowRight, AnchorPreset.Right, new Vector2(-60, 80), 150f, Blue);
        right.AddCall(vsc, nameof(VehicleSelectionController.RightButtonClicked));
        // The controller takes the arrows as game objects, while MenuKeys below takes them as
        // buttons.
        vsc.btnLeft = left.GameObject;
        vsc.btnRight = right.GameObject;

        // The info card under the taxi: name, price, strength and the four stat bars.
        var card = Panel(t, "Info Card", AnchorPreset.BottomLeft, new Vector2(40, 40), new Vector2(1240, 300), Navy);
        var c = card.Transform;
        var name = UI.Label(c, "Taxi Name", "", AnchorPreset.TopLeft, new Vector2(50, -22), new Vector2(620, 80), 60f, TextAnchor.MiddleLeft, Yellow);
        name.Bold = true;
        // The name starts empty; this component is given the controller, the label and the list of
        // names.
        screen.AddComponent<TaxiNameLabel>().Bind(vsc, name, TaxiNames);
        var priceIcon = UI.Image(c, "Price Icon", MenuArt.Coin, AnchorPreset.TopLeft, new Vector2(50, -118), new Vector2(64, 64));
        priceIcon.RaycastTarget = false;
        vsc.taxiCoinsTxt = UI.Label(c, "Price", "0", AnchorPreset.TopLeft, new Vector2(130, -110), new Vector2(400, 80), 56f, TextAnchor.MiddleLeft);
        vsc.taxiCoinsTxt.Bold = true;
        vsc.strengthTxt = UI.Label(c, "Strength Text", "Strength: ", AnchorPreset.TopLeft, new Vector2(50, -200), new Vector2(500, 70), 44f, TextAnchor.MiddleLeft, new Color(0.85f, 0.9f, 1f));

        // The order counts: bars[0] to bars[3] are assigned to the controller's fields by index
        // after the loop.
        string[] statNames = { "ACCELERATION", "CONTROLS", "STRENGTH", "FUEL" };
        var bars = new GameObject[4];
        for (int s = 0; s < 4; s++)
        {
            // Rows are 62 apart, from y = -30 down to -216, which keeps all four inside the card's
            // height of 300.
            float y = -30 - s * 62;
            UI.Label(c, statNames[s] + " Label", statNames[s], AnchorPreset.TopLeft, new Vector2(460, y), new Vector2(260, 50), 30f, TextAnchor.MiddleRight, new Color(0.8f, 0.85f, 0.95f));
            // Twelve slots with a pitch of 38 make the track 456 wide; each slot is 32 wide, which
            // leaves gaps of 6.
            var track = UI.Element(c, statNames[s] + " Track", AnchorPreset.TopLeft, new Vector2(740, y - 6), new Vector2(12 * 38, 38));
            // The bar has the same position and size as the track, so a segment that is switched
            // off uncovers the faint slot behind it. Its object name is the lower-case stat name;
            // the last arm takes any other text, so a fifth stat would also be called "fuel".
            var bar = UI.Element(c, statNames[s] switch { "ACCELERATION" => "acceleration", "CONTROLS" => "controls", "STRENGTH" => "strength", _ => "fuel" },
                AnchorPreset.TopLeft, new Vector2(740, y - 6), new Vector2(12 * 38, 38));
            for (int i = 0; i < 12; i++)
            {
                UI.Panel(track.Transform, "Slot " + i, AnchorPreset.Left, new Vector2(i * 38, 0), new Vector2(32, 34), new Color(1, 1, 1, 0.12f)).RaycastTarget = false;
                // Segments are added from left to right, so the child index is the step on the
                // scale. The colour runs from green at i = 0 to yellow at i = 11; the float
                // divisor matters, since whole-number division would give 0 up to the last
                // segment.
                var seg = UI.Panel(bar.Transform, "Segment " + i, AnchorPreset.Left, new Vector2(i * 38, 0), new Vector2(32, 34),
                    Color.Lerp(Green, Yellow, i / 11f));
                seg.RaycastTarget = false;
            }
            bars[s] = bar.GameObject;
        }
        vsc.acceleration = bars[0];
        vsc.controls = bars[1];
        vsc.strength = bars[2];
        vsc.fuel = bars[3];

        // Select and Unlock have the same anchor, offset and size, so they cover each other if
        // both are active. The controller holds both objects to tell them apart.
        var select = Button(t, "btnSelect", "SELECT", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(560, 170), Green, 72f);
        select.AddCall(vsc, nameof(VehicleSelectionController.SelectButtonClicked));
        var unlock = Button(t, "btnUnlock", "UNLOCK", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(560, 170), Yellow, 72f, Ink);
        unlock.AddCall(vsc, nameof(VehicleSelectionController.UnlockButtonClicked));
        vsc.btnSelect = select.GameObject;
        vsc.btnUnlock = unlock.GameObject;
        var lockIcon = UI.Image(t, "iconLock", MenuArt.Padlock, AnchorPreset.BottomRight, new Vector2(-255, 230), new Vector2(150, 150));
        lockIcon.RaycastTarget = false;
        vsc.iconLock = lockIcon.GameObject;

        // Left and right browse the taxis (the keys below); Escape stays the screen's back key.
        UI.Focus(screen, 0, select, back, passEscape: true).Horizontal = false;
        // The focus call above has Horizontal turned off, so left and right are not also used to
        // move between buttons. MenuKeys gets both Select and Unlock because they share one place
        // on the screen.
        var keys = screen.AddComponent<MenuKeys>();
        keys.left = left;
        keys.right = right;
        keys.select = select;
        keys.unlock = unlock;
        // On a dark pill, so a lamp post or a bright sky behind never eats the words.
        var hintBack = Panel(t, "Keys Hint Backing", AnchorPreset.Top, new Vector2(0, -146), new Vector2(1100, 58), new Color(0.02f, 0.04f, 0.1f, 0.72f), 29f);
        hintBack.RaycastTarget = false;
        // The text is centred on the pill: 150 + 50 / 2 and 146 + 58 / 2 both give 175. The
        // label's box is wider than the pill, 1400 against 1100, so a longer hint could run past
        // its ends.
        UI.Label(t, "Keys Hint", "Left/Right: browse    Up/Down: choose a button    Enter or A: select    Esc or B: back", AnchorPreset.Top, new Vector2(0, -150), new Vector2(1400, 50), 30f, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.95f));

        // The info dialog: child 0 carries the message.
        var info = Panel(t, "infoDialog", AnchorPreset.Center, new Vector2(0, 200), new Vector2(1100, 240), new Color(0.55f, 0.1f, 0.1f, 0.95f));
        // Keep this the first thing added to the dialog; an element created before it would take
        // child index 0.
        var msg = UI.Label(info.Transform, "Message", "", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-80, -40), 48f);
        msg.Bold = true;
        msg.Wrap = true;
        vsc.infoDialog = info.GameObject;
        info.GameObject.SetActive(false);
    }
}
