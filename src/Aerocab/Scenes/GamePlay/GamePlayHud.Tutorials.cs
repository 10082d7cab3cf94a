/*
 * Builds the driving and flying lessons under one Tutorials overlay and words their help from the
 * player's current bindings. BuildTutorials gives each help label its text at once and also the
 * function that makes it, and that function picks the pad or keyboard wording from
 * Controls.UsingPad on each call. The lessons close through listeners on GOT IT and on the HUD's
 * fly button. The finished objects are handed out through links for the code that shows them.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    // The tutorials name the keys as the player bound them.
    private static string Keys(GameAction a)
    {
        var b = Controls.Bindings[a];
        // KeyCode.None marks an unused second key, so such an action is named by its main key
        // alone; keys named W and Up read "W or Up".
        return b.AltKey != KeyCode.None ? $"{Controls.KeyName(b.Key)} or {Controls.KeyName(b.AltKey)}" : Controls.KeyName(b.Key);
    }

    /// <summary>
    /// Joins the main keys, or with alt the second ones: names A and D give "A D". It does not test
    /// for KeyCode.None, so a caller passing alt must check both bindings first, as KeyDriveHelp
    /// does.
    /// </summary>
    private static string Pair(GameAction a, GameAction b, bool alt = false)
    {
        var x = Controls.Bindings[a];
        var y = Controls.Bindings[b];
        return alt ? $"{Controls.KeyName(x.AltKey)} {Controls.KeyName(y.AltKey)}" : $"{Controls.KeyName(x.Key)} {Controls.KeyName(y.Key)}";
    }

    // On the gamepad they name its inputs instead.
    private static string PadPair(GameAction a, GameAction b) => $"{Controls.Cap(a)} / {Controls.Cap(b)}";

    private static string DriveHelp() => Controls.UsingPad ? PadDriveHelp() : KeyDriveHelp();

    /// <summary>
    /// Keeps the same lines as KeyDriveHelp, so a change to the wording or layout belongs in both.
    /// </summary>
    private static string PadDriveHelp() =>
        $"{Controls.Cap(GameAction.Accelerate)}: accelerate     {Controls.Cap(GameAction.Brake)}: brake, reverse\n{PadPair(GameAction.SteerLeft, GameAction.SteerRight)}: steer     {Controls.Cap(GameAction.Handbrake)}: handbrake\n"
        + $"{Controls.Cap(GameAction.CameraView)}: change the camera     {Controls.Cap(GameAction.Pause)}: pause\n{Controls.Cap(GameAction.Map)} (hold): the whole map\n\nFollow the arrow to the glowing pick-up zone and stop inside it until the gauge is full.";

    private static string KeyDriveHelp()
    {
        // The second pair is named only if both directions have one; with a single second key the
        // pair would include KeyCode.None.
        bool alts = Controls.Bindings[GameAction.SteerLeft].AltKey != KeyCode.None && Controls.Bindings[GameAction.SteerRight].AltKey != KeyCode.None;
        string steer = Pair(GameAction.SteerLeft, GameAction.SteerRight) + (alts ? " or " + Pair(GameAction.SteerLeft, GameAction.SteerRight, alt: true) : "");
        return $"{Keys(GameAction.Accelerate)}: accelerate     {Keys(GameAction.Brake)}: brake, reverse\n{steer}: steer     {Keys(GameAction.Handbrake)}: handbrake\n"
            + $"{Keys(GameAction.CameraView)}: change the camera     {Keys(GameAction.Pause)}: pause\n{Keys(GameAction.Map)} (hold): the whole map\n\nFollow the arrow to the glowing pick-up zone and stop inside it until the gauge is full.";
    }

    private static string FlyHelp() => Controls.UsingPad ? PadFlyHelp() : KeyFlyHelp();

    private static string PadFlyHelp() =>
        $"Your customer is aboard. Press {Controls.Cap(GameAction.Fly)} or tap FLY to turn your taxi into a flying car.\nIn the air: {PadPair(GameAction.FlyForward, GameAction.FlyBack)} forward and back, "
        + $"{PadPair(GameAction.TurnLeft, GameAction.TurnRight)} turn, {Controls.Cap(GameAction.Climb)} climb, {Controls.Cap(GameAction.Descend)} descend. Press {Controls.Cap(GameAction.Land)} to land again.";

    /// <summary>
    /// Pair is called without alt here, so second keys bound to flying and turning are not named.
    /// </summary>
    private static string KeyFlyHelp() =>
        $"Your customer is aboard. Press {Controls.KeyCap(GameAction.Fly)} or tap FLY to turn your taxi into a flying car.\nIn the air: {Pair(GameAction.FlyForward, GameAction.FlyBack)} forward and back, "
        + $"{Pair(GameAction.TurnLeft, GameAction.TurnRight)} turn, {Controls.KeyCap(GameAction.Climb)} climb, {Controls.KeyCap(GameAction.Descend)} descend. Press {Controls.KeyCap(GameAction.Land)} to land again.";

    private static void BuildTutorials(Transform root, GPUIController hud, HudLinks links)
    {
        var tutorials = UI.FullElement(root, "Tutorials");

        var drive = UI.FullElement(tutorials.Transform, "DriveTutorial");
        var card = Card(drive.Transform, "Card", AnchorPreset.Center, new Vector2(-200, 40), new Vector2(1080, 660), NavySolid.WithAlpha(0.95f));
        Header(card.Transform, "HOW TO DRIVE", TaxiYellow, 1080);
        // In the 660 high card the text keeps 360 and sits 10 above the middle, from 160 to 520:
        // between the button's top at 150 and the header's lower edge at 542.
        var lines = DevicePrompt.Follow(UI.Label(card.Transform, "Text",
            DriveHelp(),
            AnchorPreset.Stretch, new Vector2(0, 10), new Vector2(-110, -300), 40, TextAnchor.MiddleLeft), DriveHelp);
        lines.LineSpacing = 1.2f;
        var gotIt = WideButton(card.Transform, "GotIt", "GOT IT", "Enter", AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(420, 110), Go, 48);
        // The call is bound by its name as a string, so renaming TutorialComplete must be repeated
        // here. Without a game manager the button still closes the lesson through the listener
        // below.
        if (links.GameManager != null)
            gotIt.AddCall(links.GameManager, "TutorialComplete");
        Shortcut(gotIt, KeyCode.Return, KeyCode.KeypadEnter);
        // Only the cap is affected: the pad's press comes from the focus set below, not from this
        // binding.
        NameMenuKey(gotIt, KeyCode.Return);
        UI.Focus(drive.GameObject, 10, gotIt, passEscape: true);
        // A ghost of the accelerator where the real one appears, for the hand to point at.
        var ghost = UI.Panel(drive.Transform, "AcceleratorGhost", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(190, 270), TaxiYellow.WithAlpha(0.35f));
        ghost.Sprite = HudArt.Rounded(190, 270, 40);
        UI.Image(ghost.Transform, "Arrow", HudArt.Arrow("up"), AnchorPreset.Center, new Vector2(0, 20), new Vector2(110, 110));
        DevicePrompt.Follow(UI.Label(ghost.Transform, "Key", Controls.KeyCap(GameAction.Accelerate), AnchorPreset.Bottom, new Vector2(0, 14), new Vector2(160, 50), 38), () => Controls.Cap(GameAction.Accelerate)).Bold = true;

        // Centred over the ghost: 87 + 48 and 40 + 95 both put the middle 135 from the right edge,
        // and 320 clears the ghost's top at 310. Move the two together.
        var gasHand = UI.Image(tutorials.Transform, "GasHand", HudArt.Hand, AnchorPreset.BottomRight, new Vector2(-87, 320), new Vector2(96, 128));
        gasHand.RaycastTarget = false;
        gasHand.GameObject.AddComponent<HudBob>().offset = new Vector2(0, 34);

        var flying = UI.FullElement(tutorials.Transform, "FlyingTutorial");
        // Bottom left, clear of the taxi in the middle, the pointer's usual ways and the FLY button it points to.
        var flyCard = Card(flying.Transform, "Card", AnchorPreset.BottomLeft, new Vector2(40, 40), new Vector2(660, 450), NavySolid.WithAlpha(0.95f));
        Header(flyCard.Transform, "TIME TO FLY!", Sky, 660);
        // The text runs from 19 to 319 in the 450 high card, under the header's lower edge at 332.
        DevicePrompt.Follow(UI.Label(flyCard.Transform, "Text",
            FlyHelp(),
            AnchorPreset.Stretch, new Vector2(0, -56), new Vector2(-70, -150), 32, TextAnchor.MiddleCenter), FlyHelp).LineSpacing = 1.15f;
        // The player has to reach the controls while this card is up. The hand is outside this
        // group, so it gives up its raycasts itself.
        SetClickThrough(flying.GameObject);
        var flyHand = UI.Image(tutorials.Transform, "FlyingHand", HudArt.Hand, AnchorPreset.BottomRight, new Vector2(-150, 610), new Vector2(96, 128));
        flyHand.RaycastTarget = false;
        flyHand.GameObject.AddComponent<HudBob>().offset = new Vector2(0, 34);
        // The driving card is active by default within the overlay, so showing the overlay for the
        // flying lesson would otherwise bring up both.
        flying.GameObject.AddComponent<HideOnShow>().others = new[] { drive.GameObject, gasHand.GameObject };

        // Finishing a tutorial puts the overlay away: the driving one by its button, the flying one by taking off.
        gotIt.OnClick.AddListener(() =>
        {
            // Switched off itself, not just through its parent, so it stays away when the overlay
            // is shown again for flying.
            drive.GameObject.SetActive(false);
            gasHand.GameObject.SetActive(false);
            tutorials.GameObject.SetActive(false);
        });
        // The fly button must be built before the tutorials; without its Button component the next
        // line throws.
        var flyButton = hud.FlyConversionButton.GetComponent<Button>()!;
        flyButton.OnClick.AddListener(() =>
        {
            flying.GameObject.SetActive(false);
            flyHand.GameObject.SetActive(false);
        });

        // Hidden last, once everything is wired. The driving card keeps its own active state, so
        // turning on the overlay alone shows it without either hand.
        Hidden(gasHand.GameObject);
        Hidden(flying.GameObject);
        Hidden(flyHand.GameObject);
        // A child shows only while the overlay is active too, so the flying lesson needs the
        // overlay, its panel and its hand all turned on.
        links.Tutorials = Hidden(tutorials.GameObject);
        links.GasHand = gasHand.GameObject;
        links.FlyingTutorial = flying.GameObject;
        links.FlyingHand = flyHand.GameObject;
    }
}
