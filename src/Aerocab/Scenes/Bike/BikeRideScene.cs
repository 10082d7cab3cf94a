/*
 * Puts the motorbike ride together in code: light and haze, the city with its colliders, one bike
 * at a spawn point, the chase camera, the voices and the whole HUD. Build runs once for a scene
 * and hands the bike and its camera to the two helper builders, so both must exist before the
 * voices and the HUD are made. The HUD code creates widgets and stores references to them on the
 * camera's BikeUI, the bike's speedometers and the touch controls; moving them during play is left
 * to those holders. Buttons act through calls bound to methods of the bike or the camera, and the
 * menu button leaves the scene through BackToMenu.
 */
using System.Numerics;
using Aerocab.City;
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Aerocab.Game.Hud;
using Aerocab.Kits;
using Aerocab.Kits.Motorbike;

namespace Aerocab.Scenes;

/// <summary>
/// The motorbike ride: the bike with its rider on the city's streets, the chase camera with two
/// viewpoints, the gauges, on-screen pedals, steering, hand brake and boost, the passenger
/// buttons and a way back to the menu.
/// </summary>
public static class BikeRideScene
{
    public const string Name = "BikeRide";

    private static readonly Color ButtonBlue = new(0.12f, 0.42f, 0.78f, 0.78f);
    private static readonly Color ButtonGrey = new(0.1f, 0.1f, 0.12f, 0.6f);

    /// <summary>
    /// Fills the scene in order of need: the colliders need the finished city, the bike needs a
    /// spawn point from it, the camera needs the bike as its target, and the HUD and the switcher
    /// need that camera.
    /// </summary>
    public static void Build(Scene scene)
    {
        var look = RenderSystem.Of(scene).Look;
        // A closer haze than the taxi's: the bike sees the street ahead, and the window draws
        // fewer of the city's far blocks.
        look.FogStartDistance = 50f;
        // Keep this below the camera's far clip plane, set to 180 further down: with the haze full
        // at 170, blocks are cut off only where it already hides them.
        look.FogEndDistance = 170f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.95f;

        var city = CityBuilder.Build(scene);
        // Must follow the city's building, since it reads the finished roads and solids. It also
        // moves the walls to the layer that the camera's line-of-sight mask names below.
        BikeCityColliders.Add(city);

        // Takes the middle entry by whole-number division, so 5 points give index 2 and 4 points
        // also give index 2. The city must have at least one spawn point, as an empty list has no
        // index 0.
        var spawn = city.SpawnPoints[city.SpawnPoints.Count / 2];
        var start = spawn.Position;
        var bike = MotorbikeBuilder.Build(start + new Vector3(0f, MotorbikeBuilder.RootHeight, 0f), spawn.Heading);

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The offset of 2.5 up and 5 back is turned by the spawn heading, so the camera begins
        // behind the bike whichever way the street runs. At heading 90 the offset (0, 2.5, -5)
        // becomes (-5, 2.5, 0), behind a bike that faces +X.
        camGo.Transform.SetPositionAndRotation(start + Vector3.Transform(new Vector3(0f, 2.5f, -5f), MathUtil.Euler(0f, spawn.Heading, 0f)), MathUtil.Euler(20f, spawn.Heading, 0f));
        var camera = camGo.AddComponent<Camera>();
        camera.FarClipPlane = 180f;
        var bikeCamera = camGo.AddComponent<BikeCamera>();
        // A mask holds one bit per layer, so layer 8 becomes 1 << 8 = 256. Passing the plain layer
        // number would select layer 3 instead.
        bikeCamera.lineOfSightMask = 1 << BikeCityColliders.BuildingLayer;
        bikeCamera.target = bike.GameObject;

        BuildVoiceOvers(camGo, bikeCamera);
        BuildHud(bike, bikeCamera);

        var switcher = new GameObject("BikeSwitcher").AddComponent<BikeSwitcher>();
        switcher.Bikes.Add(bike.GameObject);
        switcher.BikeCamera = bikeCamera;
    }

    /// <summary>
    /// Gives each spoken line an audio source of its own under the camera object and files it in
    /// the camera's lists by speaker and occasion. The driver alone has lines for picking up and
    /// dropping off; both passengers have one for a crash and one for enjoying the ride.
    /// </summary>
    private static void BuildVoiceOvers(GameObject host, BikeCamera cam)
    {
        var voices = new GameObject("VoiceOvers", host.Transform);
        AudioSource Line(string clip)
        {
            // The clip name serves both as the object's name and as the key for loading the asset.
            var s = new GameObject(clip, voices.Transform).AddComponent<AudioSource>();
            s.Clip = BikeAssets.Clip(clip);
            // Without this the lines could all start talking together as the scene opens.
            s.PlayOnAwake = false;
            s.Bus = AudioBus.Voice;
            return s;
        }
        cam.VoiceOversDriv.pickingPoints.Add(Line("driver_pick_1"));
        cam.VoiceOversDriv.pickingPoints.Add(Line("driver_pick_2"));
        cam.VoiceOversDriv.droppingPoints.Add(Line("driver_drop_1"));
        cam.VoiceOversDriv.droppingPoints.Add(Line("driver_drop_2"));
        cam.VoiceOversDriv.Crashed.Add(Line("driver_crash_1"));
        cam.VoiceOversDriv.EnjoyingRide.Add(Line("driver_enjoy_1"));
        cam.VoiceOversGirl.Crashed.Add(Line("girl_crash_1"));
        cam.VoiceOversGirl.EnjoyingRide.Add(Line("girl_enjoy_1"));
        cam.VoiceOverBoy.Crashed.Add(Line("boy_crash_1"));
        cam.VoiceOverBoy.EnjoyingRide.Add(Line("boy_enjoy_1"));
    }

    /// <summary>
    /// Builds every widget on one canvas. Two sets of gauges are wired to different owners: the
    /// large panel to the camera's BikeUI and the small dash to the bike's own speedometers, so a
    /// new readout has to be added to both.
    /// </summary>
    private static void BuildHud(BikeControl bike, BikeCamera cam)
    {
        var canvas = UI.Canvas("BikeHud");
        var root = canvas.Transform;
        var ui = cam.BikeUI;

        // The gauge panel, above the steering buttons (the bike fills the bottom centre): dial
        // with needle and arc, speed, gear and boost bar.
        var panel = UI.Panel(root, "SpeedoMeter", AnchorPreset.BottomLeft, new Vector2(30f, 250f), new Vector2(520f, 250f), new Color(0.05f, 0.06f, 0.08f, 0.55f));
        panel.RaycastTarget = false;
        ui.SpeedoMeter = panel.GameObject;
        var dial = UI.Image(panel.Transform, "Dial", Sprite.Circle(128), AnchorPreset.Left, new Vector2(20f, 10f), new Vector2(200f, 200f), new Color(0.15f, 0.16f, 0.2f, 0.95f));
        dial.RaycastTarget = false;
        var arc = UI.Gauge(dial.Transform, "TachoArc", FillMethod.Radial360, AnchorPreset.Center, Vector2.Zero, new Vector2(184f, 184f), new Color(1f, 0.55f, 0.1f, 0.9f), Sprite.Circle(128));
        arc.FillAmount = 0f;
        arc.FillOrigin = 0; // from the bottom, clockwise, as the needle turns
        arc.FillClockwise = true;
        var needle = UI.Panel(dial.Transform, "TachometerNeedle", AnchorPreset.Center, Vector2.Zero, new Vector2(8f, 96f), new Color(1f, 0.25f, 0.15f));
        // With the pivot at the foot, the needle turns about the dial's centre. It is 96 long and
        // the hub drawn over it has a radius of 60, so the outer 36 show, ending 4 short of the
        // dial's rim.
        needle.RectTransform.Pivot = new Vector2(0.5f, 0f);
        needle.RaycastTarget = false;
        ui.tachometerNeedle = needle;
        var hub = UI.Image(dial.Transform, "Hub", Sprite.Circle(64), AnchorPreset.Center, Vector2.Zero, new Vector2(120f, 120f), new Color(0.1f, 0.1f, 0.13f));
        hub.RaycastTarget = false;
        var gear = UI.Label(hub.Transform, "GearText", "N", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 64f);
        gear.Bold = true;
        ui.GearText = gear;
        UI.Label(dial.Transform, "RpmLabel", "RPM x1000", AnchorPreset.Bottom, new Vector2(0f, -6f), new Vector2(200f, 30f), 20f, color: new Color(0.8f, 0.8f, 0.85f));
        // The sweep gets the same needle as the camera's UI, and it is the only holder of the arc,
        // which pairs the two.
        var sweep = panel.GameObject.AddComponent<NeedleSweep>();
        sweep.Needle = needle;
        sweep.Arc = arc;

        var speed = UI.Label(panel.Transform, "SpeedText", "0", AnchorPreset.TopRight, new Vector2(-24f, -18f), new Vector2(250f, 120f), 110f, TextAnchor.MiddleRight);
        speed.Bold = true;
        ui.speedText = speed;
        UI.Label(panel.Transform, "Unit", "km/h", AnchorPreset.TopRight, new Vector2(-24f, -132f), new Vector2(250f, 36f), 30f, TextAnchor.MiddleRight, new Color(0.8f, 0.8f, 0.85f));
        UI.Label(panel.Transform, "BoostLabel", "BOOST", AnchorPreset.BottomRight, new Vector2(-200f, 52f), new Vector2(80f, 30f), 22f, color: new Color(1f, 0.75f, 0.3f));
        var barBack = UI.Panel(panel.Transform, "BoostBack", AnchorPreset.BottomRight, new Vector2(-24f, 24f), new Vector2(250f, 24f), new Color(0.2f, 0.2f, 0.24f));
        barBack.RaycastTarget = false;
        var bar = UI.Panel(barBack.Transform, "BarShiftGUI", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(1f, 0.6f, 0.1f));
        // Pivoting on the left edge keeps that end in place when the bar is scaled: at half width
        // it fills the left 125 of the 250 units.
        bar.RectTransform.Pivot = new Vector2(0f, 0.5f);
        bar.RaycastTarget = false;
        ui.barShiftGUI = bar;

        // The bike's own small gauge, top left, for the viewpoints where the panel is hidden.
        var dash = UI.Panel(root, "BikeDash", AnchorPreset.TopLeft, new Vector2(24f, -120f), new Vector2(260f, 96f), new Color(0.05f, 0.06f, 0.08f, 0.5f));
        dash.RaycastTarget = false;
        var dashNeedle = UI.Panel(dash.Transform, "DashNeedle", AnchorPreset.Left, new Vector2(50f, 0f), new Vector2(4f, 36f), new Color(1f, 0.3f, 0.1f));
        // The foot at x 50 sits on the middle of the arc below, which runs from 10 to 90.
        dashNeedle.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var dashArc = UI.Gauge(dash.Transform, "DashArc", FillMethod.Radial360, AnchorPreset.Left, new Vector2(10f, 0f), new Vector2(80f, 80f), new Color(1f, 0.55f, 0.1f, 0.9f), Sprite.Circle(64));
        dashArc.FillAmount = 0f;
        var dashSweep = dash.GameObject.AddComponent<NeedleSweep>();
        dashSweep.Needle = dashNeedle;
        dashSweep.Arc = dashArc;
        bike.speedometers.tachometerNeedle = dashNeedle;
        bike.speedometers.speedText = UI.Label(dash.Transform, "DashSpeed", "0", AnchorPreset.Right, new Vector2(-70f, 0f), new Vector2(110f, 80f), 56f, TextAnchor.MiddleRight);
        bike.speedometers.GearText = UI.Label(dash.Transform, "DashGear", "N", AnchorPreset.Right, new Vector2(-12f, 0f), new Vector2(56f, 80f), 44f);
        var dashBar = UI.Panel(dash.Transform, "DashBoost", AnchorPreset.StretchBottom, new Vector2(0f, 0f), new Vector2(0f, 8f), new Color(1f, 0.6f, 0.1f));
        dashBar.RectTransform.Pivot = new Vector2(0f, 0.5f);
        bike.speedometers.barShiftGUI = dashBar;

        // On-screen controls: each shows the key that does the same, as the player bound it.
        // On the desktop they keep out of sight until touched or clicked (as the options say).
        var controls = new GameObject("TouchControls").AddComponent<BikeTouchControls>();
        controls.bikeCamera = cam;
        // One parent for all the pads, so a single visibility component covers the whole group.
        var padRoot = UI.FullElement(root, "Pads");
        padRoot.GameObject.AddComponent<TouchPadVisibility>();
        var pads = padRoot.Transform;
        // The offsets leave gaps of 30 between pads: this one spans 40 to 220 and the next begins
        // at 250. Its top at 220 also stays clear of the gauge panel, which starts at 250, so
        // change sizes and positions together.
        controls.SteerLeft = Pad(pads, "SteerLeft", "<", GameAction.SteerLeft, AnchorPreset.BottomLeft, new Vector2(40f, 40f), new Vector2(180f, 180f), ButtonGrey, 90f);
        controls.SteerRight = Pad(pads, "SteerRight", ">", GameAction.SteerRight, AnchorPreset.BottomLeft, new Vector2(250f, 40f), new Vector2(180f, 180f), ButtonGrey, 90f);
        controls.Gas = Pad(pads, "Gas", "GAS", GameAction.Accelerate, AnchorPreset.BottomRight, new Vector2(-40f, 40f), new Vector2(170f, 230f), new Color(0.15f, 0.6f, 0.25f, 0.8f), 44f);
        controls.BrakePedal = Pad(pads, "Brake", "BRAKE", GameAction.Brake, AnchorPreset.BottomRight, new Vector2(-240f, 40f), new Vector2(170f, 170f), new Color(0.7f, 0.18f, 0.15f, 0.8f), 34f);
        controls.HandBrake = Pad(pads, "HandBrake", "HAND", GameAction.Handbrake, AnchorPreset.BottomRight, new Vector2(-440f, 40f), new Vector2(170f, 150f), ButtonGrey, 32f);
        var boost = Pad(pads, "NosButton", "BOOST", GameAction.BikeBoost, AnchorPreset.BottomRight, new Vector2(-40f, 300f), new Vector2(170f, 150f), new Color(0.95f, 0.5f, 0.05f, 0.85f), 34f);
        // Starts hidden, and nothing in this class shows it again; the object is handed to the
        // camera's UI as NosButton for that.
        boost.GameObject.SetActive(false);
        controls.Boost = boost;
        ui.NosButton = boost.GameObject;

        // View and ride buttons along the top right. The camera reads the view, siren and reset
        // keys itself, so those caps only name them; the stunt view's key presses its button.
        float x = -30f;
        // Places a button and moves the shared x left by its width plus a gap of 16, so the order
        // of calls is the order from right to left. CAMERA sits at -30, STUNT at -30 - 266 = -296,
        // SIREN at -542 and RESET at -788.
        Button Top(string name, string label, float width, GameAction action, bool presses)
        {
            var b = GamePlayHud.WideButton(root, name, label, Controls.KeyCap(action), AnchorPreset.TopRight, new Vector2(x, -30f), new Vector2(width, 80f), ButtonBlue, 30f);
            GamePlayHud.BindAction(b, action, presses);
            x -= width + 16f;
            return b;
        }
        // With presses set to true, one key press would act twice, once through the camera and
        // once through the button, and a switch could undo itself.
        Top("Camera", "CAMERA", 250f, GameAction.CameraView, false).AddCall(cam, nameof(BikeCamera.CameraSwitch));
        Top("Stunt", "STUNT", 230f, GameAction.BikeStunt, true).AddCall(cam, nameof(BikeCamera.StuntCam));
        Top("Lights", "SIREN", 230f, GameAction.BikeSiren, false).AddCall(cam, nameof(BikeCamera.PoliceLightSwitch));
        Top("Reset", "RESET", 230f, GameAction.BikeReset, false).AddCall(cam, nameof(BikeCamera.RestBike));

        // Passenger seat: pick a customer up or drop them off, with the driver's line.
        var seat = new Color(0.95f, 0.72f, 0.08f, 0.85f);
        var pick = GamePlayHud.WideButton(root, "PickUp", "PICK UP", Controls.KeyCap(GameAction.BikePickUp), AnchorPreset.Right, new Vector2(-30f, 60f), new Vector2(280f, 80f), seat, 30f);
        GamePlayHud.BindAction(pick, GameAction.BikePickUp, presses: true);
        // Both calls hang on the one button, and the key presses that button, so touch and key
        // alike show the customer and play the driver's line.
        pick.AddCall(bike, nameof(BikeControl.ShowCustomer)).AddCall(cam, nameof(BikeCamera.PlayPickingVoiceOvers));
        var drop = GamePlayHud.WideButton(root, "DropOff", "DROP OFF", Controls.KeyCap(GameAction.BikeDropOff), AnchorPreset.Right, new Vector2(-30f, -40f), new Vector2(280f, 80f), seat, 30f);
        GamePlayHud.BindAction(drop, GameAction.BikeDropOff, presses: true);
        drop.AddCall(bike, nameof(BikeControl.HideCustomer)).AddCall(cam, nameof(BikeCamera.PlaydroppingVoiceOvers));

        var menu = GamePlayHud.WideButton(root, "Menu", "MENU", Controls.KeyCap(GameAction.Pause), AnchorPreset.TopLeft, new Vector2(24f, -24f), new Vector2(230f, 80f), ButtonBlue, 30f);
        GamePlayHud.BindAction(menu, GameAction.Pause, presses: true);
        menu.OnClick.AddListener(BackToMenu);

        // The keys (or, on the gamepad, its inputs) without a button of their own, light on a dark pill under the top buttons.
        static string K(GameAction a) => Controls.Cap(a);
        static string Hint() => $"{K(GameAction.Accelerate)}/{K(GameAction.Brake)} ride   {K(GameAction.SteerLeft)}/{K(GameAction.SteerRight)} steer   "
            + $"{K(GameAction.Handbrake)} hand brake   {K(GameAction.BikeBoost)} boost   {K(GameAction.BikeRestart)} restart";
        var pill = GamePlayHud.Pill(root, "KeysBacking", AnchorPreset.Top, new Vector2(0f, -128f), new Vector2(1060f, 56f), new Color(0.02f, 0.04f, 0.1f, 0.8f));
        pill.RaycastTarget = false;
        // Follow gets the hint as text for the start and the function itself as well, so the line
        // can be worded anew when the input device changes.
        var keys = DevicePrompt.Follow(UI.Label(pill.Transform, "Keys", Hint(), AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 30f, color: new Color(1f, 1f, 1f, 0.97f)), Hint);
        keys.Bold = true;
        // The hint stays on one line and shrinks to fit the pill, however long the names of the
        // bound keys are.
        keys.Wrap = false;
        keys.BestFit = true;
    }

    /// <summary>A held pad: its word or arrow and, under it, the key of the action it stands for.</summary>
    private static Button Pad(Transform root, string name, string label, GameAction action, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color, float fontSize)
    {
        var b = GamePlayHud.RoundButton(root, name, label, Controls.KeyCap(action), anchor, pos, size, color);
        // Relies on RoundButton having made a label; without one this line would throw.
        UI.LabelOf(b)!.FontSize = fontSize;
        GamePlayHud.BindAction(b, action, presses: false);
        return b;
    }

    /// <summary>
    /// Looks the menu up by name and, when the list of scenes has no such entry, loads the first
    /// scene instead, so the button still leads out of the ride.
    /// </summary>
    private static void BackToMenu()
    {
        if (SceneManager.IndexOf("MainMenu") >= 0) SceneManager.LoadScene("MainMenu");
        else SceneManager.LoadScene(0);
    }
}
