/*
 * Builds the level screen: a grid of ten cards, a back button, the coin balance and a button that
 * unlocks by video. Clicks go to the LevelSelectionController by method name, and the card objects
 * are handed to it as an array in level order. Each card also gets a LevelCardLook that knows its
 * button, padlock and number. The controller receives the vehicle screen too, through a field.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Scenes.Menu;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    private static void BuildLevelSelection(GameObject screen, LevelSelectionController lsc, AudioSource click, GameObject vehicle)
    {
        var t = screen.Transform;
        lsc.vehicleSelectionCanvas = vehicle;
        lsc.buttonSound = click;
        Dimmer(t, "Dim", 0.66f);
        Header(t, "Heading", "SELECT LEVEL", new Vector2(0, -40));
        var back = IconButton(t, "BackButton", MenuArt.ArrowLeft, AnchorPreset.TopLeft, new Vector2(36, -30), 110f, Red);
        back.AddCall(lsc, nameof(LevelSelectionController.BackButtonClicked));
        screen.AddComponent<CoinLabel>().label = CoinPill(t, "Coin Balance", AnchorPreset.TopRight, new Vector2(-40, -36));

        var cards = new GameObject[10];
        for (int i = 0; i < 10; i++)
        {
            // Two rows of five, centred on column 2. Card i = 7 gives row 1, column 2, so it sits
            // at x = 0, y = 150 - 330 = -180.
            int row = i / 5, col = i % 5;
            var pos = new Vector2((col - 2) * 320, 150 - row * 330);
            var card = Button(t, "Level_" + (i + 1), "", AnchorPreset.Center, pos, new Vector2(280, 290), Blue);
            // Cards start locked to clicks; the disabled colour below is opaque, so the city does
            // not show through a locked card.
            card.Interactable = false;
            card.Colors.Disabled = new Color(0.45f, 0.47f, 0.55f, 1f);
            // The handler receives the level number counted from 1, while levelCards counts from
            // 0: cards[0] sends 1.
            card.AddCall(lsc, nameof(LevelSelectionController.SelectButtonClicked), i + 1);
            var word = UI.Label(card.Transform, "Word", "LEVEL " + (i + 1), AnchorPreset.Top, new Vector2(0, -24), new Vector2(260, 50), 36f);
            word.Bold = true;
            var num = UI.Label(card.Transform, "Number", (i + 1).ToString(), AnchorPreset.Center, new Vector2(0, -20), new Vector2(260, 170), 130f);
            num.Bold = true;
            num.Outline = true;
            // The padlock has the same anchor and offset as the number, so the two cover each
            // other when both are visible.
            var padlock = UI.Image(card.Transform, "Lock", MenuArt.Padlock, AnchorPreset.Center, new Vector2(0, -20), new Vector2(140, 140));
            padlock.RaycastTarget = false;
            var look = card.GameObject.AddComponent<LevelCardLook>();
            look.card = card;
            look.lockIcon = padlock.GameObject;
            look.number = num;
            cards[i] = card.GameObject;
        }
        lsc.levelCards = cards;
        // The first card is handed over here while its Interactable flag is still false.
        UI.Focus(screen, 0, cards[0].GetComponent<Button>(), back);

        var video = Button(t, "UnlockByVideoButton", "WATCH A VIDEO TO UNLOCK THE NEXT LEVEL", AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(1000, 110), Purple, 40f);
        video.AddCall(lsc, nameof(LevelSelectionController.RewardedVideoToUnlockLevel));

        // Browse controls of an older layout that the screen still switches; they draw nothing.
        var legacy = UI.Element(t, "Browse Controls", AnchorPreset.Bottom, Vector2.Zero, Vector2.Zero);
        // Four separate objects of zero size, so the controller's fields are filled and each can
        // be switched alone.
        lsc.btnLeft = UI.Element(legacy.Transform, "btnLeft", AnchorPreset.Center, Vector2.Zero, Vector2.Zero).GameObject;
        lsc.btnSelect = UI.Element(legacy.Transform, "btnSelect", AnchorPreset.Center, Vector2.Zero, Vector2.Zero).GameObject;
        lsc.btnSelect_Disabled = UI.Element(legacy.Transform, "btnSelect_Disabled", AnchorPreset.Center, Vector2.Zero, Vector2.Zero).GameObject;
        lsc.iconLock = UI.Element(legacy.Transform, "iconLock", AnchorPreset.Center, Vector2.Zero, Vector2.Zero).GameObject;
    }
}
