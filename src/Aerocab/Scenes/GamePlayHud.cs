/*
 * Puts together the whole on-screen interface of a gameplay level and hands its pieces to a
 * GPUIController. Build creates the canvas and the controller, then runs a series of private
 * builders, each of which makes one group of elements and stores their objects in the controller's
 * fields. The order of those calls matters twice: later elements are drawn over earlier ones, and
 * BuildTutorials and the rate button use objects that earlier builders have stored. Most groups
 * are left inactive for the controller to show later. Small helpers at the end draw the shared
 * shapes, taking their pictures from HudArt, and attach keys to buttons.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;
using Aerocab.Kits;

namespace Aerocab.Scenes;

/// <summary>
/// Builds the gameplay HUD: one canvas (1920 x 1080 reference) with the gauges, warnings,
/// dialogs, result screens, loading screen, fare display, conversion buttons, on-screen
/// controls and the tutorials, and the <see cref="GPUIController"/> that drives them. Every
/// button has a key, shown on it. Result dialogs stand left of the middle, so the large banner
/// the ads put on the right third of the screen covers none of them.
/// </summary>
public static class GamePlayHud
{
    // The game's palette.
    private static readonly Color Navy = new(0.09f, 0.12f, 0.2f, 0.9f);
    /// <summary>
    /// Unlike Navy it is given no alpha, so it serves as the face of dialog cards; builders that
    /// want some of the scene to show through lower it with WithAlpha.
    /// </summary>
    private static readonly Color NavySolid = new(0.11f, 0.14f, 0.23f);
    private static readonly Color TaxiYellow = new(1f, 0.79f, 0.16f);
    private static readonly Color Go = new(0.18f, 0.72f, 0.38f);
    private static readonly Color Stop = new(0.86f, 0.25f, 0.22f);
    private static readonly Color Sky = new(0.2f, 0.56f, 0.92f);
    private static readonly Color Slate = new(0.36f, 0.42f, 0.52f);
    private static readonly Color Video = new(0.56f, 0.3f, 0.78f);
    private static readonly Color Amber = new(0.98f, 0.6f, 0.12f);
    private static readonly Color Ink = new(0.08f, 0.09f, 0.13f);

    /// <summary>Where the result dialogs stand: left of the middle, clear of the large banner.</summary>
    private static readonly Vector2 ResultCard = new(-330f, 0f);

    /// <summary>
    /// Call it once the flying car, the cameras and the game manager exist, because their
    /// references are copied from links here and not looked up again. It also writes to links: the
    /// canvas, the tutorial overlay, the flying panel and both hands are there for the caller when
    /// it returns.
    /// </summary>
    public static GPUIController Build(Scene scene, HudLinks links)
    {
        _ = scene;
        var canvas = UI.Canvas("HUD", 10);
        links.Canvas = canvas;
        var root = canvas.Transform;
        // The controller must exist before any builder runs, since each of them writes to its
        // fields and most bind their buttons to its methods by name.
        var hud = canvas.GameObject.AddComponent<GPUIController>();

        // Bottom layer: the danger overlay, then the controls, then the gauges.
        var vignette = UI.Image(root, "DangerOverlay", HudArt.Vignette, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        // The overlay covers the whole screen, so it must not catch presses or swipes meant for
        // the game.
        vignette.RaycastTarget = false;
        vignette.GameObject.AddComponent<HudBob>().offset = Vector2.Zero;
        hud.dangerImageScreen = Hidden(vignette.GameObject);

        BuildControls(root, hud);
        BuildGauges(root, hud);

        // The button sits in the corner by itself, outside the GameControls group, so hiding the
        // controls leaves it on screen. The camera button is placed to its left with a gap of 24.
        var pause = RoundButton(root, "PauseButton", "II", "Esc", AnchorPreset.TopRight, new Vector2(-36, -36), new Vector2(124, 124), Slate);
        pause.AddCall(hud, nameof(GPUIController.ShowPauseDialog));

        // Has to come before BuildTutorials, which fetches the FLY button from the controller to
        // hook the end of the flying tutorial to it.
        BuildConversionButtons(root, hud);
        BuildWarnings(root, hud);
        BuildFare(root, hud);
        BuildTutorials(root, hud, links);
        // From here on come the full-screen results and dialogs. They are built after the gauges,
        // controls and tutorials so that they cover them when shown.
        BuildResultScreens(root, hud);
        BuildObjective(root, hud);
        BuildPause(root, hud);
        BuildLevelFailed(root, hud);
        BuildLevelComplete(root, hud);
        BuildRateUs(root, hud);
        BuildLoading(root, hud);

        // The pause dialog is where the player may rate the game (resuming closes the rate dialog too).
        var rate = WideButton(hud.pauseDialog.Transform.Find("Card")!, "Rate", "RATE US", "U", AnchorPreset.Bottom, new Vector2(0, 36), new Vector2(360, 90), TaxiYellow, 36);
        // WideButton outlines its label for coloured faces; this face is yellow, so the label is
        // made dark and loses the outline.
        UI.LabelOf(rate)!.Color = Ink;
        UI.LabelOf(rate)!.Outline = false;
        var rateDialog = hud.rateUsDialog;
        // This listener only opens the dialog and leaves the pause dialog active beneath it, which
        // is why the keys of the two dialogs must differ.
        rate.OnClick.AddListener(() => rateDialog.SetActive(true));
        Shortcut(rate, KeyCode.U);

        // The exclamation marks only quiet the compiler: a link the caller left null arrives in
        // the controller as null. FlyingCars is the exception, replaced by an array of four empty
        // entries so that an index from 0 to 3 stays within range.
        hud.WW2Obj = links.WW2Obj!;
        hud.FlyingCars = links.FlyingCars ?? new GameObject[4];
        hud.flyingcar = links.FlyingCar!;
        hud.groundCamera = links.GroundCamera!;
        hud.FlyingColiderDetect = links.FlyingColiderDetect;
        // The game manager is optional. Its two fields can be set only now, because BuildTutorials
        // has filled links.Tutorials and links.GasHand in the meantime.
        if (links.GameManager != null)
        {
            links.GameManager.Tutorials = links.Tutorials;
            links.GameManager.gasHand = links.GasHand;
        }
        return hud;
    }

    // ---------------------------------------------------------------- gauges

    private static void BuildGauges(Transform root, GPUIController hud)
    {
        // Coins, top left (the minimap hangs below them).
        var coins = Pill(root, "CoinBar", AnchorPreset.TopLeft, new Vector2(40, -36), new Vector2(330, 100), Navy);
        var coinLabel = UI.Label(coins.Transform, "Coins", "0", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 54, TextAnchor.MiddleLeft, TaxiYellow);
        // The left inset of 112 keeps the number clear of the coin. The coin's centre is 115 left
        // of the middle of a bar 330 wide, so at 50 from its left edge, and with a radius of 38 it
        // ends at 88.
        coinLabel.RectTransform.Stretch(112, 0, 24, 0);
        coinLabel.Bold = true;
        Coin(coins.Transform, new Vector2(-115, 0), 76);
        hud.coinBar = Hidden(ClickThrough(coins.GameObject));

        // Timer, top centre: child 0 is the time label.
        // Timer, fuel, damage and danger stack under the top edge in this order, whichever show.
        var stack = UI.FullElement(root, "Gauges");
        // The timer ends 30 + 116 = 146 below the top edge, and the gauges after it are all
        // created at 164, one gap of 18 lower. They therefore start on the same spot and rely on
        // this component to be set apart.
        stack.GameObject.AddComponent<GaugeStack>();
        var timer = Pill(stack.Transform, "Timer", AnchorPreset.Top, new Vector2(0, -30), new Vector2(400, 116), Navy);
        // Created before the clock icon because children are numbered in the order they are made;
        // the icon would otherwise take index 0.
        var time = UI.Label(timer.Transform, "Time", "00 : 00", AnchorPreset.Stretch, new Vector2(40, 0), new Vector2(-110, 0), 66, TextAnchor.MiddleCenter);
        time.Bold = true;
        Clock(timer.Transform, new Vector2(-135, 0), 78);
        var timeAlarm = timer.GameObject.AddComponent<GaugeAlarm>();
        timeAlarm.target = time;
        hud.timer = Hidden(ClickThrough(timer.GameObject));

        // Fuel: child 0 the fill, child 1 the percentage.
        var fuel = Pill(stack.Transform, "FuelBar", AnchorPreset.Top, new Vector2(0, -164), new Vector2(640, 84), Navy);
        // Across the bar's width of 640 the caption takes 26 to 146, this fill 150 to 480 and the
        // percentage 508 to 618. Widening one of them means moving its neighbours. The fill and
        // the percentage must stay the first two children.
        var fuelFill = UI.Gauge(fuel.Transform, "Fill", FillMethod.Horizontal, AnchorPreset.Left, new Vector2(150, 0), new Vector2(330, 36), Amber, HudArt.Rounded(330, 36, 18));
        var fuelPct = UI.Label(fuel.Transform, "Percent", "100%", AnchorPreset.Right, new Vector2(-22, 0), new Vector2(110, 70), 40, TextAnchor.MiddleRight);
        fuelPct.Bold = true;
        UI.Label(fuel.Transform, "Caption", "FUEL", AnchorPreset.Left, new Vector2(26, 0), new Vector2(120, 70), 38, TextAnchor.MiddleLeft, Amber).Bold = true;
        var fuelAlarm = fuel.GameObject.AddComponent<GaugeAlarm>();
        fuelAlarm.target = fuelFill;
        // The timer's alarm keeps the component's defaults; this one is switched to fuel and given
        // its own threshold.
        fuelAlarm.isFuel = true;
        fuelAlarm.below = 0.25f;
        hud.fuelBar = Hidden(ClickThrough(fuel.GameObject));

        // Damage: child 0 the fill; the scene starts it full.
        var damage = Pill(stack.Transform, "DamageBar", AnchorPreset.Top, new Vector2(0, -164), new Vector2(640, 84), Navy);
        // Must be made before the caption to stay child 0. It runs from 210 to 610, which leaves
        // 30 free at the right end, as there is no percentage here.
        UI.Gauge(damage.Transform, "Fill", FillMethod.Horizontal, AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 36), Stop, HudArt.Rounded(400, 36, 18));
        UI.Label(damage.Transform, "Caption", "DAMAGE", AnchorPreset.Left, new Vector2(26, 0), new Vector2(180, 70), 38, TextAnchor.MiddleLeft, new Color(1f, 0.55f, 0.5f)).Bold = true;
        hud.damageBar = Hidden(ClickThrough(damage.GameObject));

        // Danger: calm and alarmed.
        var calm = Pill(stack.Transform, "DangerCalm", AnchorPreset.Top, new Vector2(0, -164), new Vector2(640, 84), Navy);
        // A plain panel of fixed width, not a gauge: the distance display has two states and
        // changes by swapping this whole pill for the alarmed one.
        UI.Panel(calm.Transform, "Bar", AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 36), Go).Sprite = HudArt.Rounded(400, 36, 18);
        UI.Label(calm.Transform, "Caption", "DISTANCE", AnchorPreset.Left, new Vector2(26, 0), new Vector2(180, 70), 36, TextAnchor.MiddleLeft, new Color(0.6f, 0.95f, 0.7f)).Bold = true;
        UI.Label(calm.Transform, "State", "SAFE", AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 70), 34, TextAnchor.MiddleCenter).Bold = true;
        hud.dangerBar_Deactive = Hidden(ClickThrough(calm.GameObject));

        // Same place, size and inner layout as the calm pill, so that swapping the two changes
        // colour and wording without a jump. Change the layout of both together.
        var alarm = Pill(stack.Transform, "DangerAlarm", AnchorPreset.Top, new Vector2(0, -164), new Vector2(640, 84), new Color(0.45f, 0.05f, 0.05f, 0.92f));
        UI.Panel(alarm.Transform, "Bar", AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 36), Stop).Sprite = HudArt.Rounded(400, 36, 18);
        UI.Label(alarm.Transform, "Caption", "DISTANCE", AnchorPreset.Left, new Vector2(26, 0), new Vector2(180, 70), 36, TextAnchor.MiddleLeft, new Color(1f, 0.7f, 0.65f)).Bold = true;
        UI.Label(alarm.Transform, "State", "DANGER!", AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 70), 36, TextAnchor.MiddleCenter).Bold = true;
        alarm.GameObject.AddComponent<HudBob>().offset = Vector2.Zero;
        alarm.GameObject.GetComponent<HudBob>()!.pulse = 0.04f;
        alarm.GameObject.GetComponent<HudBob>()!.speed = 9f;
        hud.dangerBar_Active = Hidden(ClickThrough(alarm.GameObject));
    }

    // ---------------------------------------------------------------- controls

    private static void BuildControls(Transform root, GPUIController hud)
    {
        // Parent of the camera button and both sets of pads, so switching this one object shows or
        // hides them together.
        var controls = UI.FullElement(root, "GameControls");
        hud.gameControls = Hidden(controls.GameObject);

        // The offset of 184 is the pause button's margin of 36, its width of 124 and a gap of 24.
        var cam = RoundButton(controls.Transform, "CameraButton", "CAM", "C", AnchorPreset.TopRight, new Vector2(-184, -36), new Vector2(124, 124), Slate);
        cam.AddCall(hud, nameof(GPUIController.ChangeCamera));
        // RoundButton only draws the key's name; this is what makes the key press the button.
        Shortcut(cam, KeyCode.C);

        // Hold-down pads of the on-screen controls; the car and the flying car read them with the keys.
        var ground = UI.FullElement(controls.Transform, "GroundControls");
        // The pads are spaced by hand: the second starts at 40 + 180 + 24 = 244 from the left, and
        // the handbrake stands at the same height over the brake. Resizing a pad means
        // recalculating its neighbours.
        PadButton(ground.Transform, "SteerLeft", OnScreenControl.Left, "left", "A", AnchorPreset.BottomLeft, new Vector2(40, 40), new Vector2(180, 180));
        PadButton(ground.Transform, "SteerRight", OnScreenControl.Right, "right", "D", AnchorPreset.BottomLeft, new Vector2(244, 40), new Vector2(180, 180));
        // A pad given a word shows it in place of an arrow, so the empty direction is never used
        // to pick a picture.
        PadButton(ground.Transform, "Handbrake", OnScreenControl.Handbrake, "", "Space", AnchorPreset.BottomRight, new Vector2(-250, 244), new Vector2(180, 110), "HAND");
        PadButton(ground.Transform, "Brake", OnScreenControl.Brake, "down", "S", AnchorPreset.BottomRight, new Vector2(-250, 40), new Vector2(180, 180));
        PadButton(ground.Transform, "Accelerate", OnScreenControl.Accelerate, "up", "W", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(190, 270));
        // Left active inside the hidden parent, while the flight pads are hidden on their own.
        // Showing the parent for the first time therefore brings up the driving pads alone.
        hud.groundControls = ground.GameObject;

        var flight = UI.FullElement(controls.Transform, "FlightControls");
        // Turning, forward and back reuse the driving controls Left, Right, Accelerate and Brake;
        // climbing and descending have controls of their own. The ground and flight pads overlap
        // on screen, so the two sets must not be shown together.
        PadButton(flight.Transform, "TurnLeft", OnScreenControl.Left, "left", "A", AnchorPreset.BottomLeft, new Vector2(40, 40), new Vector2(180, 180));
        PadButton(flight.Transform, "TurnRight", OnScreenControl.Right, "right", "D", AnchorPreset.BottomLeft, new Vector2(244, 40), new Vector2(180, 180));
        PadButton(flight.Transform, "Climb", OnScreenControl.Climb, "up", "Space", AnchorPreset.BottomRight, new Vector2(-250, 244), new Vector2(180, 150), "UP");
        PadButton(flight.Transform, "Descend", OnScreenControl.Descend, "down", "Shift", AnchorPreset.BottomRight, new Vector2(-250, 40), new Vector2(180, 180), "DOWN");
        PadButton(flight.Transform, "Forward", OnScreenControl.Accelerate, "up", "W", AnchorPreset.BottomRight, new Vector2(-40, 244), new Vector2(190, 180));
        PadButton(flight.Transform, "Back", OnScreenControl.Brake, "down", "S", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(190, 180));
        hud.flyingControl = Hidden(flight.GameObject);
    }

    /// <summary>
    /// FLY and LAND share one spot and size, as one replaces the other. Their offset of 470 from
    /// the bottom clears the tallest pads: Forward ends at 244 + 180 = 424 and Climb at 394.
    /// </summary>
    private static void BuildConversionButtons(Transform root, GPUIController hud)
    {
        var fly = ActionButton(root, "FlyConversionButton", "FLY", AnchorPreset.BottomRight, new Vector2(-40, 470), new Vector2(300, 130), Sky, 56, hud, nameof(GPUIController.FlyingCarActive), KeyCode.F);
        hud.FlyConversionButton = Hidden(fly.GameObject);

        var land = ActionButton(root, "GroundConversionButton", "LAND", AnchorPreset.BottomRight, new Vector2(-40, 470), new Vector2(300, 130), Go, 56, hud, nameof(GPUIController.GroundCarActive), KeyCode.L);
        hud.GroundConversionButton = Hidden(land.GameObject);
    }

    // ---------------------------------------------------------------- warnings and fare

    private static void BuildWarnings(Transform root, GPUIController hud)
    {
        // The first three banners share one height and would cover each other if shown together.
        // The out-of-sight banner is 120 lower, and with banners 104 tall that leaves a gap of 16,
        // so it can show beneath any of them.
        hud.escapeText = Warning(root, "EscapeText", "ESCAPE! THE POLICE ARE ON YOUR TAIL", Stop, 110);
        hud.crashTheCarText = Warning(root, "CrashTheCarText", "RAM IT! CRASH INTO THE CAR", Amber, 110);
        hud.inDangerText = Warning(root, "InDangerText", "TOO CLOSE! DROP BACK OR THEY'LL SPOT YOU", Stop, 110);
        hud.outOfSightText = Warning(root, "OutOfSightText", "OUT OF SIGHT! CATCH UP WITH THE CAR", Amber, -10);
    }

    /// <summary>
    /// Makes one hidden, pulsing banner; y is its distance above the middle of the screen. Presses
    /// pass through it, because it lies over the play area while the player is driving.
    /// </summary>
    private static GameObject Warning(Transform root, string name, string text, Color color, float y)
    {
        var banner = Pill(root, name, AnchorPreset.Center, new Vector2(0, y), new Vector2(1180, 104), color.WithAlpha(0.92f));
        var label = UI.Label(banner.Transform, "Text", text, AnchorPreset.Stretch, Vector2.Zero, new Vector2(-40, 0), 46);
        label.Bold = true;
        label.Outline = true;
        var bob = banner.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.03f;
        bob.speed = 7f;
        return Hidden(ClickThrough(banner.GameObject));
    }

    /// <summary>
    /// The panel's centre is at (-280, 150), so it spans -600 to 40 across and 25 to 275 in height.
    /// The success card spans -770 to 110 and -390 to 390, which covers it fully. Keep this inside
    /// those bounds if either is moved or resized.
    /// </summary>
    private static void BuildFare(Transform root, GPUIController hud)
    {
        // It stays up once shown; it stands where the success dialog comes, which then covers it.
        var fare = Card(root, "CoinFare", AnchorPreset.Center, ResultCard + new Vector2(50, 150), new Vector2(640, 250), NavySolid.WithAlpha(0.94f));
        UI.Label(fare.Transform, "Caption", "FARE EARNED", AnchorPreset.Top, new Vector2(0, -22), new Vector2(600, 60), 40, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 0.95f)).Bold = true;
        var amount = UI.Label(fare.Transform, "Amount", "+2000", AnchorPreset.Center, new Vector2(50, -28), new Vector2(420, 130), 104, TextAnchor.MiddleCenter, TaxiYellow);
        amount.Bold = true;
        amount.Outline = true;
        Coin(fare.Transform, new Vector2(-190, -28), 110);
        var bob = fare.GameObject.AddComponent<HudBob>();
        bob.offset = new Vector2(0, 14);
        bob.pulse = 0.02f;
        hud.coinFare = Hidden(ClickThrough(fare.GameObject));
    }

    // ---------------------------------------------------------------- tutorials

    private static void BuildTutorials(Transform root, GPUIController hud, HudLinks links)
    {
        // The overlay holds four children: the driving panel, its hand, the flying panel and its
        // hand. The hands are siblings of the panels, not parts of them, so each can be shown and
        // hidden by itself.
        var tutorials = UI.FullElement(root, "Tutorials");

        var drive = UI.FullElement(tutorials.Transform, "DriveTutorial");
        var card = Card(drive.Transform, "Card", AnchorPreset.Center, new Vector2(-200, 40), new Vector2(1080, 660), NavySolid.WithAlpha(0.95f));
        Header(card.Transform, "HOW TO DRIVE", TaxiYellow, 1080);
        var lines = UI.Label(card.Transform, "Text",
            "W or Up: accelerate     S or Down: brake, reverse\nA D or Left Right: steer     Space: handbrake\nC: change the camera     Esc: pause\n\nFollow the arrow to the glowing pick-up zone and stop inside it until the gauge is full.",
            AnchorPreset.Stretch, new Vector2(0, 10), new Vector2(-110, -300), 40, TextAnchor.MiddleLeft);
        lines.LineSpacing = 1.2f;
        var gotIt = WideButton(card.Transform, "GotIt", "GOT IT", "Enter", AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(420, 110), Go, 48);
        // Without a game manager the button still closes the overlay, through the listener added
        // further down.
        if (links.GameManager != null)
            gotIt.AddCall(links.GameManager, "TutorialComplete");
        Shortcut(gotIt, KeyCode.Return, KeyCode.KeypadEnter);
        // A ghost of the accelerator where the real one appears, for the hand to point at.
        var ghost = UI.Panel(drive.Transform, "AcceleratorGhost", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(190, 270), TaxiYellow.WithAlpha(0.35f));
        // The ghost repeats the anchor, offset, size and corner radius of the Accelerate pad in
        // BuildControls. Change them in both places, or the hand will point beside the real pedal.
        ghost.Sprite = HudArt.Rounded(190, 270, 40);
        UI.Image(ghost.Transform, "Arrow", HudArt.Arrow("up"), AnchorPreset.Center, new Vector2(0, 20), new Vector2(110, 110));
        UI.Label(ghost.Transform, "Key", "W", AnchorPreset.Bottom, new Vector2(0, 14), new Vector2(160, 50), 38).Bold = true;

        // Centred over the ghost: its middle is 87 + 48 = 135 from the right edge, the same as the
        // ghost's 40 + 95. Its lower edge at 320 is just above the ghost's top at 310.
        var gasHand = UI.Image(tutorials.Transform, "GasHand", HudArt.Hand, AnchorPreset.BottomRight, new Vector2(-87, 320), new Vector2(96, 128));
        gasHand.RaycastTarget = false;
        gasHand.GameObject.AddComponent<HudBob>().offset = new Vector2(0, 34);

        var flying = UI.FullElement(tutorials.Transform, "FlyingTutorial");
        var flyCard = Card(flying.Transform, "Card", AnchorPreset.Center, new Vector2(-160, 120), new Vector2(1060, 430), NavySolid.WithAlpha(0.95f));
        Header(flyCard.Transform, "TIME TO FLY!", Sky, 1060);
        UI.Label(flyCard.Transform, "Text",
            "Your customer is aboard. Press F or tap FLY to turn your taxi into a flying car.\nIn the air: W S forward and back, A D turn, Space climb, Shift descend. Press L to land again.",
            AnchorPreset.Stretch, new Vector2(0, -50), new Vector2(-100, -150), 38, TextAnchor.MiddleCenter).LineSpacing = 1.2f;
        // The overlay is drawn over the FLY button and the controls, so it has to let presses
        // through for the player to do what the text asks.
        SetClickThrough(flying.GameObject);
        // Stands 10 above the FLY button, whose top is at 470 + 130 = 600. Moving that button
        // means moving this hand too.
        var flyHand = UI.Image(tutorials.Transform, "FlyingHand", HudArt.Hand, AnchorPreset.BottomRight, new Vector2(-150, 610), new Vector2(96, 128));
        flyHand.RaycastTarget = false;
        flyHand.GameObject.AddComponent<HudBob>().offset = new Vector2(0, 34);
        // Showing the flying panel puts the driving panel and its hand away, so the two lessons do
        // not lie on top of each other under their shared parent.
        flying.GameObject.AddComponent<HideOnShow>().others = new[] { drive.GameObject, gasHand.GameObject };

        // Finishing a tutorial puts the overlay away: the driving one by its button, the flying one by taking off.
        gotIt.OnClick.AddListener(() =>
        {
            // The panel and the hand are switched off themselves, not just through their parent.
            // Otherwise they would come back when the overlay is shown again for the flying
            // lesson.
            drive.GameObject.SetActive(false);
            gasHand.GameObject.SetActive(false);
            tutorials.GameObject.SetActive(false);
        });
        // Reads a field that BuildConversionButtons has set. The button belongs to the normal HUD,
        // so this listener stays on it for good; hiding panels that are already hidden does no
        // harm.
        var flyButton = hud.FlyConversionButton.GetComponent<Button>()!;
        flyButton.OnClick.AddListener(() =>
        {
            flying.GameObject.SetActive(false);
            flyHand.GameObject.SetActive(false);
        });

        // The driving panel is the one child left active, so it appears as soon as the overlay
        // does. The hands and the flying panel wait to be switched on through the references put
        // in links.
        Hidden(gasHand.GameObject);
        Hidden(flying.GameObject);
        Hidden(flyHand.GameObject);
        links.Tutorials = Hidden(tutorials.GameObject);
        links.GasHand = gasHand.GameObject;
        links.FlyingTutorial = flying.GameObject;
        links.FlyingHand = flyHand.GameObject;
    }

    // ---------------------------------------------------------------- result screens

    private static void BuildResultScreens(Transform root, GPUIController hud)
    {
        hud.bustedScreen = ResultScreen(root, "BustedScreen", "BUSTED!", "The police caught up with you.", new Color(0.16f, 0.3f, 0.75f));
        hud.criminalEscapedScreen = ResultScreen(root, "CriminalEscapedScreen", "THEY GOT AWAY!", "The car you were after has escaped.", Stop);
        hud.criminalLostScreen = ResultScreen(root, "CriminalLostScreen", "TARGET LOST!", "You lost sight of the car.", Amber);
        hud.timeOverScreen = ResultScreen(root, "TimeOverScreen", "TIME OVER!", "The clock ran out.", Stop);
        hud.fuelEndedScreen = ResultScreen(root, "FuelEndedScreen", "OUT OF FUEL!", "Your tank is empty.", Amber);
    }

    /// <summary>
    /// Builds one full-screen announcement without buttons and returns it hidden, so whoever shows
    /// it must also move the game on from it.
    /// </summary>
    private static GameObject ResultScreen(Transform root, string name, string title, string line, Color color)
    {
        var screen = UI.FullElement(root, name);
        UI.Panel(screen.Transform, "Dim", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f));
        // On a stretched axis the size is added to the parent's, so 0 means the full width of the
        // screen and a negative number an inset. The other axis takes it as it stands, here 300.
        var band = UI.Panel(screen.Transform, "Band", AnchorPreset.StretchHorizontal, new Vector2(0, 40), new Vector2(0, 300), color.WithAlpha(0.93f));
        UI.Panel(band.Transform, "EdgeTop", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0, 10), TaxiYellow);
        UI.Panel(band.Transform, "EdgeBottom", AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0, 10), TaxiYellow);
        var t = UI.Label(band.Transform, "Title", title, AnchorPreset.Center, new Vector2(0, 40), new Vector2(1800, 170), 140);
        t.Bold = true;
        t.Outline = true;
        UI.Label(band.Transform, "Line", line, AnchorPreset.Center, new Vector2(0, -90), new Vector2(1600, 70), 48).Bold = true;
        // The pulse is put on the band and not on the screen, so the dimmed background keeps still
        // behind it.
        var bob = band.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.015f;
        bob.speed = 5f;
        return Hidden(screen.GameObject);
    }

    // ---------------------------------------------------------------- dialogs

    private static void BuildObjective(Transform root, GPUIController hud)
    {
        // Child 3 is the objective text.
        var dialog = UI.FullElement(root, "ObjectiveDialog");
        // Subtitle, text and button are children of the dialog instead of the card, which gives
        // the text a fixed index. An element inserted before the text would shift that index.
        Dim(dialog.Transform, Vector2.Zero, new Vector2(1100, 560));                                            // 0
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(1100, 560), NavySolid);   // 1
        Header(card.Transform, "OBJECTIVE", TaxiYellow, 1100);
        UI.Label(dialog.Transform, "Subtitle", "YOUR NEXT FARE", AnchorPreset.Center, new Vector2(0, 128), new Vector2(1000, 50), 34, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f)).Bold = true; // 2
        var text = UI.Label(dialog.Transform, "Text", "", AnchorPreset.Center, new Vector2(0, 10), new Vector2(960, 200), 44);          // 3
        // The text changes from level to level, so its font is fitted to the 960 x 200 box instead
        // of staying at 44.
        text.BestFit = true;
        ActionButton(dialog.Transform, "LetsGo", "LET'S GO", AnchorPreset.Center, new Vector2(0, -190), new Vector2(460, 120), Go, 52,
            hud, nameof(GPUIController.HideObjectiveDialog), KeyCode.Return, KeyCode.KeypadEnter); // 4
        hud.objectiveDialog = Hidden(dialog.GameObject);
    }

    /// <summary>
    /// The three buttons are 140 apart: 116 tall with gaps of 24. The last ends 218 below the
    /// card's middle, leaving 162 to the lower edge, and Build puts the rate button there, from 36
    /// to 126 above that edge.
    /// </summary>
    private static void BuildPause(Transform root, GPUIController hud)
    {
        var dialog = UI.FullElement(root, "PauseDialog");
        Dim(dialog.Transform, Vector2.Zero, new Vector2(760, 760));
        // Build looks this card up by the name Card to add the rate button, so the name is part of
        // how the two work together.
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(760, 760), NavySolid);
        Header(card.Transform, "PAUSED", TaxiYellow, 760);
        ActionButton(card.Transform, "Resume", "RESUME", AnchorPreset.Center, new Vector2(0, 120), new Vector2(560, 116), Go, 48, hud, nameof(GPUIController.ResumeGame), KeyCode.Return, KeyCode.KeypadEnter);
        ActionButton(card.Transform, "Restart", "RESTART", AnchorPreset.Center, new Vector2(0, -20), new Vector2(560, 116), Sky, 48, hud, nameof(GPUIController.RestartLevel), KeyCode.R);
        ActionButton(card.Transform, "MainMenu", "MAIN MENU", AnchorPreset.Center, new Vector2(0, -160), new Vector2(560, 116), Slate, 48, hud, nameof(GPUIController.GotoMainMenu), KeyCode.M);
        hud.pauseDialog = Hidden(dialog.GameObject);
    }

    private static void BuildLevelFailed(Transform root, GPUIController hud)
    {
        // One size for the card and for the shadow that Dim draws behind it; were they to differ,
        // the shadow would no longer follow the card's outline.
        var size = new Vector2(880, 780);
        var dialog = UI.FullElement(root, "LevelFailDialog");
        Dim(dialog.Transform, ResultCard, size);
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, ResultCard, size, NavySolid);
        Header(card.Transform, "LEVEL FAILED", Stop, size.X);
        var message = UI.Label(card.Transform, "Message", "You were Just Close, Lets Try Again", AnchorPreset.Top, new Vector2(0, -150), new Vector2(780, 130), 44);
        message.BestFit = true;
        hud.levelFailText = message;

        // Where no video is on offer, a word of comfort fills the middle; an offer replaces it.
        var comfort = UI.Label(card.Transform, "Comfort", "Shake it off, cabbie. The city is still waiting for you!", AnchorPreset.Center, new Vector2(0, 40), new Vector2(700, 110), 38, TextAnchor.MiddleCenter, TaxiYellow);
        comfort.Bold = true;
        // The time and fuel offers share a place and the key V, so no more than one of them may be
        // visible at a time. Both start hidden, and the controller holds them in separate fields.
        var time = ActionButton(card.Transform, "WatchVideoForTime", "+20 SECONDS", AnchorPreset.Center, new Vector2(0, 40), new Vector2(640, 124), Video, 46, hud, nameof(GPUIController.WatchVideoForTime), KeyCode.V);
        PlayIcon(time.Transform);
        hud.btnWVTime = Hidden(time.GameObject);
        var fuel = ActionButton(card.Transform, "WatchVideoForFuel", "+15 s OF FUEL", AnchorPreset.Center, new Vector2(0, 40), new Vector2(640, 124), Video, 46, hud, nameof(GPUIController.WatchVideoForFuel), KeyCode.V);
        PlayIcon(fuel.Transform);
        hud.btnWVFuel = Hidden(fuel.GameObject);
        time.GameObject.AddComponent<HideOnShow>().others = new[] { comfort.GameObject };
        fuel.GameObject.AddComponent<HideOnShow>().others = new[] { comfort.GameObject };

        // Two buttons 310 wide, centred 170 to either side, leave 30 between them. At 110 from the
        // bottom they also clear the hint, which takes 30 to 86.
        ActionButton(card.Transform, "Restart", "RESTART", AnchorPreset.Bottom, new Vector2(-170, 110), new Vector2(310, 116), Sky, 42, hud, nameof(GPUIController.RestartLevel), KeyCode.R);
        ActionButton(card.Transform, "MainMenu", "MENU", AnchorPreset.Bottom, new Vector2(170, 110), new Vector2(310, 116), Slate, 42, hud, nameof(GPUIController.GotoMainMenu), KeyCode.M);
        var hint = UI.Label(card.Transform, "TapToContinue", "Tap a button to continue", AnchorPreset.Bottom, new Vector2(0, 30), new Vector2(700, 56), 34, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f));
        var bob = hint.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.05f;
        hud.tapToContinue = Hidden(hint.GameObject);
        hud.levelFailDialog = Hidden(dialog.GameObject);
    }

    private static void BuildLevelComplete(Transform root, GPUIController hud)
    {
        var size = new Vector2(880, 780);
        var dialog = UI.FullElement(root, "LevelCompleteDialog");
        Dim(dialog.Transform, ResultCard, size);
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, ResultCard, size, NavySolid);
        Header(card.Transform, "LEVEL COMPLETE!", Go, size.X);
        // Runs over -1, 0 and 1, so i * 124 places the stars left, middle and right; the middle
        // one is larger and higher. All three are part of the fixed picture and do not depend on
        // how the level went.
        for (int i = -1; i <= 1; i++)
        {
            float starSize = i == 0 ? 120 : 96;
            // A darker copy made first, so it lies behind its star. It is 14 larger and its centre
            // is 4 lower, so the rim shows 3 wide at the top and 11 at the bottom, which gives the
            // star some depth.
            var shade = UI.Image(card.Transform, "StarShade", HudArt.Star, AnchorPreset.Top, new Vector2(i * 124, (i == 0 ? -130 : -150) - 4), new Vector2(starSize + 14, starSize + 14), new Color(0.8f, 0.45f, 0.02f));
            shade.RaycastTarget = false;
            UI.Image(card.Transform, "Star", HudArt.Star, AnchorPreset.Top, new Vector2(i * 124, i == 0 ? -137 : -157), new Vector2(starSize, starSize), TaxiYellow).RaycastTarget = false;
        }
        var message = UI.Label(card.Transform, "Message", "Good Job!!! Nice Timing Cab.", AnchorPreset.Top, new Vector2(0, -270), new Vector2(780, 120), 44);
        message.BestFit = true;
        hud.levelCompleteText = message;
        var reward = UI.Label(card.Transform, "Reward", "+2000", AnchorPreset.Center, new Vector2(40, -45), new Vector2(360, 90), 72, TextAnchor.MiddleCenter, TaxiYellow);
        reward.Bold = true;
        Coin(card.Transform, new Vector2(-130, -45), 80);

        // The main way onward gets Enter and a row to itself; the smaller pair below ends at 40 +
        // 110 = 150, so 30 stays free between the rows.
        ActionButton(card.Transform, "NextLevel", "NEXT LEVEL", AnchorPreset.Bottom, new Vector2(0, 180), new Vector2(640, 120), Go, 50, hud, nameof(GPUIController.NextLevel), KeyCode.Return, KeyCode.KeypadEnter);
        ActionButton(card.Transform, "Restart", "REPLAY", AnchorPreset.Bottom, new Vector2(-170, 40), new Vector2(310, 110), Sky, 42, hud, nameof(GPUIController.RestartLevel), KeyCode.R);
        ActionButton(card.Transform, "MainMenu", "MENU", AnchorPreset.Bottom, new Vector2(170, 40), new Vector2(310, 110), Slate, 42, hud, nameof(GPUIController.GotoMainMenu), KeyCode.M);
        hud.levelCompleteDialog = Hidden(dialog.GameObject);
    }

    /// <summary>
    /// Built after the pause dialog because it opens on top of it.
    /// </summary>
    private static void BuildRateUs(Transform root, GPUIController hud)
    {
        var dialog = UI.FullElement(root, "RateUsDialog");
        Dim(dialog.Transform, Vector2.Zero, new Vector2(860, 600));
        var card = Card(dialog.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(860, 600), NavySolid);
        Header(card.Transform, "ENJOYING THE RIDE?", TaxiYellow, 860);
        UI.Label(card.Transform, "Text", "If you like driving our cab, please rate us five stars!", AnchorPreset.Top, new Vector2(0, -150), new Vector2(760, 120), 42);
        // Enter, R, M and U already belong to the pause dialog beneath, so this dialog uses Y,
        // Backspace and N.
        ActionButton(card.Transform, "RateUs", "RATE US", AnchorPreset.Center, new Vector2(0, -40), new Vector2(560, 110), Go, 46, hud, nameof(GPUIController.RateUsClicked), KeyCode.Y);
        // Not Enter: the rate dialog opens over the pause dialog, whose Enter resumes.
        ActionButton(card.Transform, "Later", "LATER", AnchorPreset.Bottom, new Vector2(-150, 40), new Vector2(280, 100), Sky, 38, hud, nameof(GPUIController.RemindMeLaterClicked), KeyCode.Backspace);
        ActionButton(card.Transform, "Never", "NEVER", AnchorPreset.Bottom, new Vector2(150, 40), new Vector2(280, 100), Slate, 38, hud, nameof(GPUIController.RateNeverClicked), KeyCode.N);
        hud.rateUsDialog = Hidden(dialog.GameObject);
    }

    /// <summary>
    /// Must be the last builder that Build runs: the screen has to cover everything made before it,
    /// including the dialogs.
    /// </summary>
    private static void BuildLoading(Transform root, GPUIController hud)
    {
        // Shown from the first frame: the gameplay start shows it anyway, and the raw scene never flashes.
        var screen = UI.Image(root, "LoadingScreen", HudArt.Gradient(new Color(0.16f, 0.21f, 0.36f), new Color(0.05f, 0.06f, 0.11f)), AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        Checkers(screen.Transform, 300f);
        var title = UI.Label(screen.Transform, "Title", "AEROCAB", AnchorPreset.Center, new Vector2(0, 150), new Vector2(1400, 200), 180, TextAnchor.MiddleCenter, TaxiYellow);
        title.Bold = true;
        title.Outline = true;
        UI.Label(screen.Transform, "Subtitle", "THE FLYING TAXI", AnchorPreset.Center, new Vector2(0, 20), new Vector2(1200, 70), 52, TextAnchor.MiddleCenter, new Color(0.85f, 0.9f, 1f)).Bold = true;
        var loading = UI.Label(screen.Transform, "Loading", "LOADING...", AnchorPreset.Bottom, new Vector2(0, 150), new Vector2(800, 70), 46);
        loading.Bold = true;
        var bob = loading.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.06f;
        UI.Label(screen.Transform, "Tip", "Tip: park inside the glowing zone and stay there until the gauge fills.", AnchorPreset.Bottom, new Vector2(0, 70), new Vector2(1600, 56), 34, TextAnchor.MiddleCenter, new Color(0.7f, 0.76f, 0.88f));
        // Stored without Hidden, unlike the other screens, so it is up until the controller is
        // told to put it away.
        hud.loadingScreenDialog = screen.GameObject;
    }

    // ---------------------------------------------------------------- building blocks

    private static GameObject Hidden(GameObject go)
    {
        // Handing the object back lets a builder hide it and store it in a field in one statement.
        go.SetActive(false);
        return go;
    }

    /// <summary>Makes a gauge or notice click-through: a press on it reaches the controls and swipes beneath.</summary>
    private static GameObject ClickThrough(GameObject go)
    {
        SetClickThrough(go);
        return go;
    }

    /// <summary>
    /// Lets a key press the button, with an optional second key such as the keypad's Enter. The
    /// same key serves several dialogs, for example R in the pause, failure and success ones, so
    /// dialogs that can be open together need different keys.
    /// </summary>
    private static void Shortcut(Button b, KeyCode key, KeyCode alt = KeyCode.None)
    {
        var k = b.GameObject.AddComponent<KeyShortcut>();
        k.key = key;
        k.altKey = alt;
    }

    private static void SetClickThrough(GameObject go)
    {
        // A group acts on everything beneath it, so the pictures and labels inside need no setting
        // of their own.
        var g = go.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = false;
    }

    /// <summary>A rounded panel with its ends fully round.</summary>
    private static Image Pill(Transform parent, string name, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color)
    {
        var p = UI.Panel(parent, name, anchor, pos, size, color);
        // Half the height as radius turns the short sides into half circles. The timer, 400 x 116,
        // asks for 58; HudArt draws at a quarter of the size, so the picture is 100 x 29 with a
        // radius of 14.5.
        p.Sprite = HudArt.Rounded(size.X, size.Y, size.Y * 0.5f);
        return p;
    }

    /// <summary>A dialog card: a rounded panel with a thin yellow rim.</summary>
    private static Image Card(Transform parent, string name, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color)
    {
        // The rim is the object returned, and callers add their content to it. As the face is
        // already its first child, that content is drawn over the face.
        var rim = UI.Panel(parent, name, anchor, pos, size, TaxiYellow);
        rim.Sprite = HudArt.Rounded(size.X, size.Y, 44);
        // Inset by 6 on each side, which is the visible width of the rim. The radius drops by the
        // same 6, from 44 to 38, so the two outlines stay parallel around the corners.
        var inner = UI.Panel(rim.Transform, "Face", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-12, -12), color);
        inner.Sprite = HudArt.Rounded(size.X - 12, size.Y - 12, 38);
        return rim;
    }

    /// <summary>The darkened screen behind a dialog, with the card's shadow on it.</summary>
    private static void Dim(Transform dialog, Vector2 cardPos, Vector2 cardSize)
    {
        var dim = UI.Panel(dialog, "Dim", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.08f, 0.55f));
        const float blur = 40f;
        // HudArt.Shadow takes the card's own size and adds the blurred margin itself, so the
        // element has to be larger by the blur on both sides: a card 760 wide gets one of 840. The
        // shift of 16 down makes the card seem to float.
        UI.Image(dim.Transform, "Shadow", HudArt.Shadow(cardSize.X, cardSize.Y, 44, blur), AnchorPreset.Center,
            cardPos + new Vector2(0, -16), cardSize + new Vector2(2 * blur, 2 * blur), new Color(1, 1, 1, 0.8f));
    }

    /// <summary>The coloured title band across the top of a card.</summary>
    private static void Header(Transform card, string title, Color color, float width)
    {
        // Placed 6 down and 12 narrower than the card, so it fits exactly inside the rim and
        // shares the face's corner radius. The width passed in must be the card's full width.
        var band = UI.Panel(card, "Header", AnchorPreset.Top, new Vector2(0, -6), new Vector2(width - 12, 112), color);
        band.Sprite = HudArt.Rounded(width - 12, 112, 38);
        var t = UI.Label(band.Transform, "Title", title, AnchorPreset.Stretch, new Vector2(0, 4), Vector2.Zero, 60);
        t.Bold = true;
        t.Outline = true;
    }

    /// <summary>
    /// A HUD button that calls an operation of the HUD when clicked or when its key is pressed; the
    /// cap on the button names that key, so what it shows and what presses it cannot drift apart.
    /// </summary>
    private static Button ActionButton(Transform parent, string name, string label, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color, float fontSize,
        GPUIController hud, string operation, KeyCode key, KeyCode alt = KeyCode.None)
    {
        // The cap names the main key alone; the alternative given to Shortcut works without being
        // shown.
        var b = WideButton(parent, name, label, KeyLabel(key), anchor, pos, size, color, fontSize);
        b.AddCall(hud, operation);
        Shortcut(b, key, alt);
        return b;
    }

    /// <summary>
    /// Gives short names to a few keys; the others show their enum name, so KeyCode.F reads F. A
    /// key with a long name needs an entry here, because the name's length also sets the cap's
    /// width.
    /// </summary>
    private static string KeyLabel(KeyCode key) => key switch
    {
        KeyCode.Return => "Enter",
        KeyCode.Backspace => "Bksp",
        KeyCode.Escape => "Esc",
        KeyCode.Space => "Space",
        _ => key.ToString(),
    };

    /// <summary>A button with a rounded face, its label and the key that presses it on a small cap at the right.</summary>
    private static Button WideButton(Transform parent, string name, string label, string key, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color, float fontSize)
    {
        var b = UI.Button(parent, name, label, anchor, pos, size, color, null, fontSize);
        ((Image)b.TargetGraphic!).Sprite = HudArt.Rounded(size.X, size.Y, MathF.Min(36, size.Y * 0.5f));
        var text = UI.LabelOf(b)!;
        text.Outline = true;
        // The cap grows with the text: Enter gives 24 * 5 + 30 = 150, while a single letter would
        // give 54 and is raised to 64. The label then stops capW + 30 from the right edge, 12
        // short of the cap, which itself stands 18 in.
        float capW = Math.Max(64, 24 * key.Length + 30);
        text.RectTransform.Stretch(20, 0, capW + 30, 0);
        KeyCap(b.Transform, key, new Vector2(-18, 0), capW, AnchorPreset.Right);
        return b;
    }

    /// <summary>A square button with a short label and its key under it.</summary>
    private static Button RoundButton(Transform parent, string name, string label, string key, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color)
    {
        var b = UI.Button(parent, name, label, anchor, pos, size, color.WithAlpha(0.9f), null, 44);
        ((Image)b.TargetGraphic!).Sprite = HudArt.Rounded(size.X, size.Y, 30);
        var text = UI.LabelOf(b)!;
        // Keeps the lowest 40 free of the label for the key cap.
        text.RectTransform.Stretch(0, 0, 0, 40);
        // Here the key is only text. A caller that wants it to work adds a Shortcut, as the camera
        // button does. Esc makes a cap 22 * 3 + 24 = 90 wide; a single letter gets the minimum of
        // 56.
        KeyCap(b.Transform, key, new Vector2(0, 10), Math.Max(56, 22 * key.Length + 24), AnchorPreset.Bottom, 40, 28);
        return b;
    }

    /// <summary>An on-screen pedal or pad, held down to drive: an arrow (or a word) and its key.</summary>
    private static void PadButton(Transform parent, string name, OnScreenControl control, string direction, string key, AnchorPreset anchor, Vector2 pos, Vector2 size, string? word = null)
    {
        var pad = UI.Panel(parent, name, anchor, pos, size, new Color(0.08f, 0.1f, 0.16f, 0.55f));
        pad.Sprite = HudArt.Rounded(size.X, size.Y, 40);
        // Ties the pad to a control that is held down, not clicked, which is why this is a panel
        // with a TouchButton and not a Button.
        pad.GameObject.AddComponent<TouchButton>().Control = control;
        if (word != null)
        {
            // Shrinking by 44 and moving up by 22 leaves the top edge where it was and raises the
            // bottom by 44, so the word is centred in the space above the key.
            var w = UI.Label(pad.Transform, "Word", word, AnchorPreset.Stretch, new Vector2(0, 22), new Vector2(0, -44), 40);
            w.Bold = true;
        }
        else
        {
            var arrow = UI.Image(pad.Transform, "Arrow", HudArt.Arrow(direction), AnchorPreset.Center, new Vector2(0, 18), new Vector2(96, 96), new Color(1, 1, 1, 0.9f));
            arrow.RaycastTarget = false;
        }
        KeyCap(pad.Transform, key, new Vector2(0, 12), Math.Max(56, 22 * key.Length + 24), AnchorPreset.Bottom, 44, 30);
    }

    private static void KeyCap(Transform parent, string key, Vector2 pos, float width, AnchorPreset anchor, float height = 60, float font = 32)
    {
        var cap = UI.Panel(parent, "Key", anchor, pos, new Vector2(width, height), new Color(0.05f, 0.06f, 0.1f, 0.6f));
        cap.Sprite = HudArt.Rounded(width, height, 12);
        // The cap lies over part of its button or pad and must not take the press from it.
        cap.RaycastTarget = false;
        var t = UI.Label(cap.Transform, "Text", key, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, font);
        t.Bold = true;
    }

    /// <summary>
    /// Works on a button made by WideButton: it needs the Button component on that object and a
    /// label inside it.
    /// </summary>
    private static void PlayIcon(Transform button)
    {
        var icon = UI.Image(button, "Play", HudArt.Arrow("right"), AnchorPreset.Left, new Vector2(26, 0), new Vector2(64, 64));
        icon.RaycastTarget = false;
        // Replaces the insets WideButton has set. The icon starts at 26 and is 64 wide, so the
        // label begins at 90; the 110 on the right clears the cap of a one-letter key, which ends
        // at 18 + 64 = 82.
        UI.LabelOf(button.GameObject.GetComponent<Button>()!)!.RectTransform.Stretch(90, 0, 110, 0);
    }

    /// <summary>
    /// Draws a coin from a disc, a ring and a dollar sign, all scaled from size; pos is measured
    /// from the parent's middle.
    /// </summary>
    private static void Coin(Transform parent, Vector2 pos, float size)
    {
        var coin = UI.Image(parent, "CoinIcon", HudArt.Disc, AnchorPreset.Center, pos, new Vector2(size, size), TaxiYellow);
        coin.RaycastTarget = false;
        // Smaller than the disc by 18 percent in all, so a coin of 100 keeps a bright edge 9 wide
        // outside the ring.
        UI.Image(coin.Transform, "Rim", HudArt.Ring, AnchorPreset.Stretch, Vector2.Zero, new Vector2(-size * 0.18f, -size * 0.18f), new Color(0.82f, 0.52f, 0.04f)).RaycastTarget = false;
        UI.Label(coin.Transform, "Mark", "$", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, size * 0.55f, TextAnchor.MiddleCenter, new Color(0.72f, 0.42f, 0.02f)).Bold = true;
    }

    private static void Clock(Transform parent, Vector2 pos, float size)
    {
        var face = UI.Image(parent, "ClockIcon", HudArt.Disc, AnchorPreset.Center, pos, new Vector2(size, size), new Color(0.95f, 0.96f, 1f));
        face.RaycastTarget = false;
        UI.Image(face.Transform, "Rim", HudArt.Ring, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, TaxiYellow).RaycastTarget = false;
        // Each hand is shifted from the middle by about half its length, so that one end rests
        // near the centre: this one reaches from -0.02 to 0.26 of the size upwards, the other from
        // -0.01 to 0.29 to the right.
        UI.Panel(face.Transform, "Hour", AnchorPreset.Center, new Vector2(0, size * 0.12f), new Vector2(size * 0.08f, size * 0.28f), Ink).RaycastTarget = false;
        UI.Panel(face.Transform, "Minute", AnchorPreset.Center, new Vector2(size * 0.14f, 0), new Vector2(size * 0.3f, size * 0.08f), Ink).RaycastTarget = false;
    }

    /// <summary>A taxi's checker stripe across the loading screen.</summary>
    private static void Checkers(Transform parent, float y)
    {
        const float cell = 40f;
        // As wide as the screen and two cells high; y is its distance from the bottom edge.
        var row = UI.Element(parent, "Checkers", AnchorPreset.StretchBottom, new Vector2(0, y), new Vector2(0, cell * 2));
        // 52 cells of 40 make 2080, which is more than the 1920 of the reference width, so a
        // somewhat wider canvas is still filled to its edge.
        for (int i = 0; i < 52; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                // Neighbours differ by one in i + j, so the colours alternate both along and
                // between the rows: (0, 0) is yellow, (1, 0) and (0, 1) are dark, (1, 1) is yellow
                // again.
                var c = (i + j) % 2 == 0 ? TaxiYellow.WithAlpha(0.9f) : Ink.WithAlpha(0.9f);
                UI.Panel(row.Transform, "Cell", AnchorPreset.BottomLeft, new Vector2(i * cell, j * cell), new Vector2(cell, cell), c).RaycastTarget = false;
            }
        }
    }
}
