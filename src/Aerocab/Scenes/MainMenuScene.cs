/*
 * Assembles the menu scene entirely in code, with Build as the entry point. It first makes the 3D
 * street, the camera rig and the taxi carousel, then one canvas holding a root object per screen
 * or dialog, and then lets a private builder fill each root. The builders create the widgets, bind
 * buttons to controller methods and store widgets and neighbouring screens in the controllers'
 * public fields, through which the controllers reach them later. Build keeps an order: roots and
 * controllers exist before the builders that refer to them, BuildMainMenu runs before BuildRateUs,
 * and the screens that start hidden are switched off last.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Game.Platform;
using Aerocab.Scenes.GamePlay;
using Aerocab.Scenes.Menu;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

/// <summary>
/// "MainMenu": a taxi stand in front of the city skyline, with the main menu, vehicle selection
/// and level selection screens and the menu dialogs (welcome bonus, daily reward, rate us, consent).
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Coins of each day of the daily reward row.</summary>
    public static readonly int[] DayRewards = { 100, 200, 300, 400, 500, 750, 1000 };

    /// <summary>
    /// Has four entries, as many as the taxis BuildBackdrop makes from GamePlayContent.TaxiStyles.
    /// BuildVehicleSelection hands the list to TaxiNameLabel, so a taxi added or moved there needs
    /// the same change here.
    /// </summary>
    public static readonly string[] TaxiNames = { "CITY CAB", "GREEN ESTATE", "SPORTS CAB", "BIG BLUE VAN" };

    /// <summary>
    /// Creates every object of the menu in one pass. Nothing is returned: the result is the set of
    /// live game objects and the references stored in their components.
    /// </summary>
    public static void Build(Scene scene)
    {
        var manager = new GameObject("MenuManager");
        manager.AddComponent<MenuManagerController>();

        // Each start of the menu pushes the one daily reminder a day further out.
        var reminder = new GameObject("DailyNotification").AddComponent<Game.Services.DailyNotification>();
        (reminder.Hours, reminder.MessageText) = (24, "Your flying taxi is waiting! Come back for today's reward.");

        var buttonSound = Sound("Button Sound", AudioClip.Jingle("click", new[] { (880f, 0.04f), (1320f, 0.05f) }, 0.35f));
        var scrollSound = Sound("Scroll Sound", AudioClip.Tone("whoosh", 420f, 0.12f, 0.25f, AudioClip.Wave.Triangle));

        // The backdrop comes first because the vehicle screen needs its stations and taxis. The
        // rig comes out separately, since its mainMenu field can't be filled until that screen
        // exists further down.
        var carousel = BuildBackdrop(out var rig);

        var canvas = UI.Canvas("Menu Canvas");
        canvas.GameObject.AddComponent<Game.Menus.Menus>();

        var mainMenu = UI.FullElement(canvas.Transform, "MainMenu").GameObject;
        var aboutUs = UI.FullElement(canvas.Transform, "AboutUs").GameObject;
        var vehicle = UI.FullElement(canvas.Transform, "VehicleSelection").GameObject;
        var level = UI.FullElement(canvas.Transform, "LevelSelection").GameObject;
        var welcome = UI.FullElement(canvas.Transform, "WelcomePanel").GameObject;
        // This root is a holder that stays active. DailyReward and DailyRewardOpener sit on it,
        // while the visible dialog is a child that starts switched off, so hiding the dialog
        // leaves the two components on an active object.
        var daily = new GameObject("DailyReward", canvas.Transform);
        daily.AddComponent<RectTransform>().Stretch();
        var rate = UI.FullElement(canvas.Transform, "RateUsDialog").GameObject;
        var consent = UI.FullElement(canvas.Transform, "Consent").GameObject;

        rig.mainMenu = mainMenu;
        // The controllers are attached before any builder runs, because the builders take them as
        // parameters and fill their fields.
        var mmc = mainMenu.AddComponent<MainMenuController>();
        var vsc = vehicle.AddComponent<VehicleSelectionController>();
        var lsc = level.AddComponent<LevelSelectionController>();

        // Must run before BuildRateUs: it sets mmc.btnRateUs, which is passed on below with a
        // null-forgiving operator and would be null if the two calls changed places.
        BuildMainMenu(mainMenu, mmc, buttonSound, rate);
        BuildAboutUs(aboutUs, mmc);
        BuildVehicleSelection(vehicle, vsc, carousel, buttonSound, scrollSound, mainMenu, level);
        BuildLevelSelection(level, lsc, buttonSound, vehicle);
        BuildWelcome(welcome, mmc);
        // These links point from the main menu to screens and a sound that its own builder isn't
        // given, so they are set here, where all of them are in reach.
        mmc.vehicleSelectionCanvas = vehicle;
        mmc.aboutUsScreen = aboutUs;
        mmc.buttonSound = buttonSound;

        var dialog = BuildDailyReward(daily);
        BuildRateUs(rate, mmc.btnRateUs!);
        BuildConsent(consent);

        // The opener gets the dialog to show and the two screens to wait for. Of those, consent is
        // left on at the end of Build and welcome is switched off.
        var opener = daily.AddComponent<DailyRewardOpener>();
        opener.dailyRewardDialog = dialog;
        opener.waitFor = new[] { consent, welcome };

        // Hiding comes after all the wiring. The main menu, the consent screen and the daily
        // reward holder are left active; the daily reward dialog was already switched off by its
        // own builder.
        aboutUs.SetActive(false);
        vehicle.SetActive(false);
        level.SetActive(false);
        welcome.SetActive(false);
        rate.SetActive(false);
    }

    /// <summary>
    /// Carries the backdrop's objects to the vehicle screen. Stations holds five points from
    /// leftmost to rightmost with the main one at index 2, and Taxis holds four with taxi_1 at
    /// index 0. BuildVehicleSelection reads both by fixed index, so the order matters.
    /// </summary>
    private sealed record Carousel(GameObject[] Stations, GameObject[] Taxis);

    /// <summary>
    /// Sets the scene's sky, fog and ambient colours, places camera and sun, then builds street,
    /// skyline, show stand and taxis. The street runs along x, the skyline stands towards positive
    /// z, and the stand is centred on the origin.
    /// </summary>
    private static Carousel BuildBackdrop(out MenuCameraRig rig)
    {
        var look = RenderSettings.Look;
        look.SkyTopColor = new Color(0.16f, 0.32f, 0.62f);
        look.SkyHorizonColor = new Color(0.98f, 0.7f, 0.45f);
        look.FogColor = new Color(0.9f, 0.66f, 0.5f);
        look.FogStartDistance = 40f;
        look.FogEndDistance = 190f;
        look.AmbientLight = new Color(0.5f, 0.48f, 0.52f);

        var camGo = new GameObject("Menu Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        // The far plane lies well beyond the fog's end distance of 190, so distant geometry is
        // lost in fog before it could be visibly cut off.
        cam.FarClipPlane = 400f;
        rig = camGo.AddComponent<MenuCameraRig>();
        rig.Place(rig.menuPosition, rig.menuTarget);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.78f);
        light.Intensity = 1.1f;
        sun.Transform.Rotation = MathUtil.Euler(42f, -35f, 0f);

        var world = new MeshBuilder();
        // Boxes are given by centre and full size, so this one has its top at y = 0, the road
        // level on which the rest is placed, and reaches from z = -50 to 110.
        world.AddBox(new Vector3(0, -0.05f, 30f), new Vector3(240f, 0.1f, 160f), new Color(0.24f, 0.25f, 0.28f));
        // Kerb and pavement in front of the skyline, and lane marks on the road.
        world.AddBox(new Vector3(0, 0.01f, 27f), new Vector3(240f, 0.12f, 12f), new Color(0.55f, 0.55f, 0.57f));
        // Gives 25 dashes from x = -96 to 96, each 3.5 long with gaps of 4.5. They span y = 0.002
        // to 0.022, just clear of the road surface at 0, so the two don't flicker against each
        // other.
        for (int i = -12; i <= 12; i++)
            world.AddBox(new Vector3(i * 8f, 0.012f, 12f), new Vector3(3.5f, 0.02f, 0.25f), new Color(0.95f, 0.92f, 0.8f));
        // The fixed seed gives the same skyline on each build. Every draw below shares this one
        // sequence, so adding, removing or reordering a call changes all the buildings after it.
        var rng = new Random(7);
        Color[] facades =
        {
            new(0.62f, 0.58f, 0.66f), new(0.45f, 0.5f, 0.6f), new(0.74f, 0.62f, 0.5f), new(0.38f, 0.42f, 0.5f),
            new(0.82f, 0.78f, 0.7f), new(0.5f, 0.36f, 0.36f),
        };
        // Rows start at z = 34, 52 and 70. A building is less than 14 deep, so the first row ends
        // before z = 48 and can't run into the second. Heights go up to 14, 26 and 38, which lets
        // the rear rows show above the front one.
        for (int row = 0; row < 3; row++)
        {
            float z = 34f + row * 18f;
            // The loop has no step of its own: x moves on at the end of the body by the width just
            // used plus a gap. A building may start just short of 70 and so reach past it, to at
            // most about 84.
            for (float x = -70f; x < 70f;)
            {
                float w = 6f + (float)rng.NextDouble() * 8f;
                float h = 6f + (float)rng.NextDouble() * (8f + row * 12f);
                float d = 8f + (float)rng.NextDouble() * 6f;
                Color c = facades[rng.Next(facades.Length)] * (1f - row * 0.12f);
                // The factor that darkens the rear rows (1, 0.88, 0.76) is applied to the colour
                // as a whole, so alpha is put back to 1 to keep the walls opaque.
                c.A = 1f;
                world.AddBox(new Vector3(x + w * 0.5f, h * 0.5f, z + d * 0.5f), new Vector3(w, h, d), c);
                // Rows of lit windows facing the street.
                for (float wy = 3f; wy < h - 1.5f; wy += 3f)
                    world.AddBox(new Vector3(x + w * 0.5f, wy, z - 0.02f), new Vector3(w * 0.8f, 0.9f, 0.05f),
                        rng.NextDouble() < 0.35 ? new Color(1f, 0.86f, 0.5f) : new Color(0.2f, 0.25f, 0.34f));
                // Leaves a gap of 1 to 3 between neighbours. This line also ends the loop, so x
                // must grow here on every pass.
                x += w + 1f + (float)rng.NextDouble() * 2f;
            }
        }
        // Street lamps along the pavement.
        for (int i = -5; i <= 5; i++)
        {
            // Posts stand 9 apart from x = -40.5 to 49.5. The offset of 4.5 puts the middle pair
            // on either side of x = 0, so no post is directly behind the centre of the show stand.
            world.AddBox(new Vector3(i * 9f + 4.5f, 2.5f, 22f), new Vector3(0.18f, 5f, 0.18f), new Color(0.2f, 0.2f, 0.22f));
            world.AddBox(new Vector3(i * 9f + 4.5f, 5f, 21.6f), new Vector3(0.5f, 0.2f, 0.9f), new Color(1f, 0.92f, 0.7f));
        }
        // Road, pavement, buildings and lamps end up in a single mesh with one renderer. Their
        // colours were given per box, so the renderer's own colour is plain white.
        MeshRenderer.Create("City Backdrop", world.ToMesh("Menu backdrop"), Color.White, Vector3.Zero);

        // The show stand the browsed taxi turns on.
        var stand = new MeshBuilder();
        // Three stacked discs that overlap a little in height: the base reaches y = 0.16, the
        // yellow one 0.19 and the deck 0.225. With radii of 3.1 and 2.95, the yellow disc shows as
        // a rim 0.15 wide around the deck.
        stand.AddCylinder(new Vector3(0, 0.08f, 0), 3.4f, 0.16f, 40, new Color(0.16f, 0.17f, 0.2f));
        stand.AddCylinder(new Vector3(0, 0.17f, 0), 3.1f, 0.04f, 40, new Color(0.98f, 0.76f, 0.1f));
        stand.AddCylinder(new Vector3(0, 0.2f, 0), 2.95f, 0.05f, 40, new Color(0.22f, 0.23f, 0.27f));
        MeshRenderer.Create("Show Stand", stand.ToMesh("Show stand"), Color.White, Vector3.Zero);

        var root = new GameObject("Taxi Carousel");
        // Points run from left to right. Index 2 is the centre of the stand, and the outer ones
        // lie further back. The height of 0.22 matches the top of the deck at 0.225 to within a
        // hair.
        Vector3[] at =
        {
            new(-13f, 0.22f, 5f), new(-6.2f, 0.22f, 3.2f), new(0f, 0.22f, 0f), new(6.2f, 0.22f, 3.2f), new(13f, 0.22f, 5f),
        };
        // Must keep the order of the points above, since both arrays are read with the same index
        // and the vehicle screen later picks the stations by number.
        string[] names = { "positionLeftMost", "positionLeft", "positionMain", "positionRight", "positionRightMost" };
        var stations = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            stations[i] = new GameObject(names[i], root.Transform);
            stations[i].Transform.Position = at[i];
        }
        var taxis = new GameObject[4];
        for (int k = 1; k <= 4; k++)
        {
            var taxi = new GameObject("taxi_" + k, root.Transform);
            // Starts with the first taxi on the stand and the others waiting to the right: taxi 1
            // goes to index 2, taxi 2 to index 3, and taxis 3 and 4 both to index 4. Without the
            // limit, taxi 4 would ask for index 5, past the end of the array.
            taxi.Transform.Position = at[Math.Min(k + 1, 4)];
            // The gameplay scene's own body and wheels, merged into one mesh: on the stand nothing rolls.
            var style = GamePlayContent.TaxiStyles[k - 1];
            var merged = new MeshBuilder();
            merged.AddMesh(GamePlayModels.CarBody("taxi" + k, style), Matrix4x4.Identity, Color.White);
            foreach (var wheel in GamePlayModels.WheelPositions(style))
                merged.AddMesh(GamePlayModels.Wheel, Matrix4x4.CreateTranslation(wheel), Color.White);
            var model = MeshRenderer.Create("Model", merged.ToMesh("Show taxi " + k), Color.White, Vector3.Zero, taxi.Transform).GameObject;
            // The turning is put on the child model, not on the taxi object, so the taxi can be
            // moved between stations without its own rotation changing. At 14 degrees a second, a
            // full turn takes about 26 seconds.
            model.Transform.LocalRotation = MathUtil.Euler(0f, -140f, 0f);
            model.AddComponent<Turntable>().degreesPerSecond = 14f;
            taxis[k - 1] = taxi;
        }
        return new Carousel(stations, taxis);
    }

    /// <summary>
    /// Fills the title column and its buttons. Most clicks go to the controller by method name, and
    /// nameof lets the compiler catch a renamed method. It also leaves the rate button in
    /// mmc.btnRateUs for Build to pass on.
    /// </summary>
    private static void BuildMainMenu(GameObject screen, MainMenuController mmc, AudioSource click, GameObject rateDialog)
    {
        var t = screen.Transform;
        // A dark column on the left keeps the buttons readable over the city.
        UI.Panel(t, "Side Shade", AnchorPreset.StretchLeft, Vector2.Zero, new Vector2(820, 0), new Color(0.02f, 0.04f, 0.1f, 0.62f));
        var title = UI.Label(t, "Title", "AEROCAB", AnchorPreset.TopLeft, new Vector2(90, -70), new Vector2(700, 170), 150f, TextAnchor.MiddleLeft, Yellow);
        title.Bold = true;
        title.Outline = true;
        var sub = UI.Label(t, "Subtitle", "THE FLYING TAXI", AnchorPreset.TopLeft, new Vector2(96, -230), new Vector2(700, 70), 50f, TextAnchor.MiddleLeft);
        sub.Bold = true;

        var play = Button(t, "PlayButton", "PLAY", AnchorPreset.TopLeft, new Vector2(90, -350), new Vector2(620, 150), Yellow, 84f, Ink);
        play.AddCall(mmc, nameof(MainMenuController.PlayButtonClicked));
        var bike = Button(t, "BikeRideButton", "BIKE RIDE", AnchorPreset.TopLeft, new Vector2(90, -530), new Vector2(620, 104), Purple, 52f);
        // This click doesn't pass through a controller, so the handler plays the sound itself
        // before it changes scene. The scene is found by this string, which has to match the name
        // the bike scene is known by.
        bike.OnClick.AddListener(() =>
        {
            click.Play();
            SceneManager.LoadScene("BikeRide");
        });
        var rate = Button(t, "RateUsButton", "RATE US", AnchorPreset.TopLeft, new Vector2(90, -660), new Vector2(300, 96), Green, 44f);
        rate.OnClick.AddListener(() =>
        {
            click.Play();
            rateDialog.SetActive(true);
        });
        // Two buttons of 300 with a gap of 20 fill the same 620 as PLAY above: this one starts at
        // 410 and ends at 710, as PLAY does from 90.
        var more = Button(t, "MoreAppsButton", "MORE APPS", AnchorPreset.TopLeft, new Vector2(410, -660), new Vector2(300, 96), Blue, 44f);
        more.AddCall(mmc, nameof(MainMenuController.MoreApps));
        var about = Button(t, "AboutUsButton", "ABOUT US", AnchorPreset.TopLeft, new Vector2(90, -780), new Vector2(300, 96), Blue, 44f);
        about.AddCall(mmc, nameof(MainMenuController.AboutUsButtonClicked));
        var privacy = Button(t, "PrivacyButton", "PRIVACY", AnchorPreset.TopLeft, new Vector2(410, -780), new Vector2(300, 96), new Color(0.35f, 0.38f, 0.45f), 44f);
        privacy.AddCall(mmc, nameof(MainMenuController.Privacy));
        UI.Label(t, "Keys Hint", "Esc: quit", AnchorPreset.BottomLeft, new Vector2(96, 30), new Vector2(600, 50), 30f, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.5f));

        var coins = CoinPill(t, "Coin Balance", AnchorPreset.TopRight, new Vector2(-40, -36));
        screen.AddComponent<CoinLabel>().label = coins;
        mmc.btnRateUs = rate.GameObject;
    }

    /// <summary>
    /// This screen has no controller of its own; its buttons call the main menu's, which also holds
    /// the screen in aboutUsScreen.
    /// </summary>
    private static void BuildAboutUs(GameObject screen, MainMenuController mmc)
    {
        var t = screen.Transform;
        Dimmer(t, "Dim");
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1100, 700), Navy);
        var b = box.Transform;
        Header(b, "Heading", "ABOUT US", new Vector2(0, -30), 72f);
        // With a stretched anchor the size is an addition to the parent's, so negative values are
        // margins: the text gets 960 by 380 inside the 1100 by 700 box. Raised by 10, it ends 170
        // above the lower edge, clear of the buttons, whose tops are at 160.
        var text = UI.Label(b, "Text",
            "Aerocab is made by a small team who love cities, cars and things that fly.\n\nPick up your fares, beat the clock, outrun the police and earn enough to buy every taxi in town.\n\nThank you for playing!",
            AnchorPreset.Stretch, new Vector2(0, 10), new Vector2(-140, -320), 40f);
        text.Wrap = true;
        var store = Button(b, "RateOnStoreButton", "RATE ON STORE", AnchorPreset.Bottom, new Vector2(-230, 50), new Vector2(420, 110), Green, 44f);
        store.AddCall(mmc, nameof(MainMenuController.RateUsButtonClicked));
        var close = Button(b, "CloseButton", "CLOSE", AnchorPreset.Bottom, new Vector2(230, 50), new Vector2(420, 110), Red, 44f);
        close.AddCall(mmc, nameof(MainMenuController.CloseAboutUs));
    }

    /// <summary>
    /// Builds the taxi shop's overlay and hands the controller what it works on: the stations and
    /// taxis of the 3D backdrop, the two neighbouring screens, the sounds, and the labels and
    /// buttons made here.
    /// </summary>
    private static void BuildVehicleSelection(GameObject screen, VehicleSelectionController vsc, Carousel carousel, AudioSource click, AudioSource scroll,
        GameObject mainMenu, GameObject levelSelection)
    {
        var t = screen.Transform;
        vsc.mainMenuCanvas = mainMenu;
        vsc.levelSelectionCanvas = levelSelection;
        // The indices follow the left-to-right order set in BuildBackdrop; a change there without
        // one here would mix up the places.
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
        vsc.myCoinsTxt = CoinPill(t, "Coin Balance", AnchorPreset.TopRight, new Vector2(-40, -36));
        var video = Button(t, "WatchVideoButton", "WATCH VIDEO  +50", AnchorPreset.TopRight, new Vector2(-40, -150), new Vector2(360, 84), Purple, 36f);
        video.AddCall(vsc, nameof(VehicleSelectionController.WatchVideoForCoins));

        var left = IconButton(t, "btnLeft", MenuArt.ArrowLeft, AnchorPreset.Left, new Vector2(60, 80), 150f, Blue);
        left.AddCall(vsc, nameof(VehicleSelectionController.LeftButtonClicked));
        var right = IconButton(t, "btnRight", MenuArt.ArrowRight, AnchorPreset.Right, new Vector2(-60, 80), 150f, Blue);
        right.AddCall(vsc, nameof(VehicleSelectionController.RightButtonClicked));
        vsc.btnLeft = left.GameObject;
        vsc.btnRight = right.GameObject;

        // The info card under the taxi: name, price, strength and the four stat bars.
        var card = Panel(t, "Info Card", AnchorPreset.BottomLeft, new Vector2(40, 40), new Vector2(1240, 300), Navy);
        var c = card.Transform;
        var name = UI.Label(c, "Taxi Name", "", AnchorPreset.TopLeft, new Vector2(50, -22), new Vector2(620, 80), 60f, TextAnchor.MiddleLeft, Yellow);
        name.Bold = true;
        screen.AddComponent<TaxiNameLabel>().Bind(vsc, name, TaxiNames);
        var priceIcon = UI.Image(c, "Price Icon", MenuArt.Coin, AnchorPreset.TopLeft, new Vector2(50, -118), new Vector2(64, 64));
        priceIcon.RaycastTarget = false;
        // The label texts here are starting values. The controller holds the price, strength and
        // coin labels in its fields and can write to them from there.
        vsc.taxiCoinsTxt = UI.Label(c, "Price", "0", AnchorPreset.TopLeft, new Vector2(130, -110), new Vector2(400, 80), 56f, TextAnchor.MiddleLeft);
        vsc.taxiCoinsTxt.Bold = true;
        vsc.strengthTxt = UI.Label(c, "Strength Text", "Strength: ", AnchorPreset.TopLeft, new Vector2(50, -200), new Vector2(500, 70), 44f, TextAnchor.MiddleLeft, new Color(0.85f, 0.9f, 1f));

        string[] statNames = { "ACCELERATION", "CONTROLS", "STRENGTH", "FUEL" };
        var bars = new GameObject[4];
        for (int s = 0; s < 4; s++)
        {
            // The rows start at -30, -92, -154 and -216. The last track ends at -260, inside the
            // card's height of 300.
            float y = -30 - s * 62;
            UI.Label(c, statNames[s] + " Label", statNames[s], AnchorPreset.TopLeft, new Vector2(460, y), new Vector2(260, 50), 30f, TextAnchor.MiddleRight, new Color(0.8f, 0.85f, 0.95f));
            var track = UI.Element(c, statNames[s] + " Track", AnchorPreset.TopLeft, new Vector2(740, y - 6), new Vector2(12 * 38, 38));
            // Track and bar have the same place and size, with the bar created second. The track's
            // faint slots are separate objects, so they stay visible wherever a segment of the bar
            // is switched off.
            var bar = UI.Element(c, statNames[s] switch { "ACCELERATION" => "acceleration", "CONTROLS" => "controls", "STRENGTH" => "strength", _ => "fuel" },
                AnchorPreset.TopLeft, new Vector2(740, y - 6), new Vector2(12 * 38, 38));
            // Twelve segments of 32 at a pitch of 38 leave gaps of 6, and the last one ends at 450
            // of 456. Children are added from left to right. The colour runs from green at 0 to
            // yellow at 11, and the divisor is a float because whole-number division would give 0
            // up to the last segment.
            for (int i = 0; i < 12; i++)
            {
                UI.Panel(track.Transform, "Slot " + i, AnchorPreset.Left, new Vector2(i * 38, 0), new Vector2(32, 34), new Color(1, 1, 1, 0.12f)).RaycastTarget = false;
                var seg = UI.Panel(bar.Transform, "Segment " + i, AnchorPreset.Left, new Vector2(i * 38, 0), new Vector2(32, 34),
                    Color.Lerp(Green, Yellow, i / 11f));
                seg.RaycastTarget = false;
            }
            bars[s] = bar.GameObject;
        }
        // The numbers follow statNames, so reordering those names means changing these four lines
        // as well.
        vsc.acceleration = bars[0];
        vsc.controls = bars[1];
        vsc.strength = bars[2];
        vsc.fuel = bars[3];

        // SELECT and UNLOCK share one corner and one size, so either fills the same spot when the
        // other is off. Both are active when built, and the controller gets both objects to
        // switch.
        var select = Button(t, "btnSelect", "SELECT", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(560, 170), Green, 72f);
        select.AddCall(vsc, nameof(VehicleSelectionController.SelectButtonClicked));
        var unlock = Button(t, "btnUnlock", "UNLOCK", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(560, 170), Yellow, 72f, Ink);
        unlock.AddCall(vsc, nameof(VehicleSelectionController.UnlockButtonClicked));
        vsc.btnSelect = select.GameObject;
        vsc.btnUnlock = unlock.GameObject;
        var lockIcon = UI.Image(t, "iconLock", MenuArt.Padlock, AnchorPreset.BottomRight, new Vector2(-255, 230), new Vector2(150, 150));
        lockIcon.RaycastTarget = false;
        vsc.iconLock = lockIcon.GameObject;

        // The key handler gets the same button objects as the mouse uses, so keyboard and pointer
        // share the calls added above.
        var keys = screen.AddComponent<MenuKeys>();
        keys.left = left;
        keys.right = right;
        keys.select = select;
        keys.unlock = unlock;
        UI.Label(t, "Keys Hint", "Arrow keys: browse    Enter: select    Esc: back", AnchorPreset.Top, new Vector2(0, -150), new Vector2(1200, 40), 26f, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.5f));

        // The info dialog: child 0 carries the message.
        var info = Panel(t, "infoDialog", AnchorPreset.Center, new Vector2(0, 200), new Vector2(1100, 240), new Color(0.55f, 0.1f, 0.1f, 0.95f));
        // The message has to stay the first child of the panel, so add any further element after
        // it.
        var msg = UI.Label(info.Transform, "Message", "", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-80, -40), 48f);
        msg.Bold = true;
        msg.Wrap = true;
        vsc.infoDialog = info.GameObject;
        info.GameObject.SetActive(false);
    }

    /// <summary>
    /// Lays out ten level cards and gives them to the controller as an array, where card 0 is level
    /// 1.
    /// </summary>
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
            // Whole-number division splits the cards into two rows of five around the middle: i =
            // 0 lands at (-640, 150) and i = 7, in row 1 and column 2, at (0, -180).
            int row = i / 5, col = i % 5;
            var pos = new Vector2((col - 2) * 320, 150 - row * 330);
            var card = Button(t, "Level_" + (i + 1), "", AnchorPreset.Center, pos, new Vector2(280, 290), Blue);
            // Cards start disabled and in the grey set on the next line, so a level can't be
            // picked before it has been enabled.
            card.Interactable = false;
            card.Colors.Disabled = new Color(0.45f, 0.47f, 0.55f, 1f);
            // The level number passed on starts at 1, unlike the array index. It is worked out
            // now, while the loop runs, so each card keeps its own number.
            card.AddCall(lsc, nameof(LevelSelectionController.SelectButtonClicked), i + 1);
            var word = UI.Label(card.Transform, "Word", "LEVEL " + (i + 1), AnchorPreset.Top, new Vector2(0, -24), new Vector2(260, 50), 36f);
            word.Bold = true;
            var num = UI.Label(card.Transform, "Number", (i + 1).ToString(), AnchorPreset.Center, new Vector2(0, -20), new Vector2(260, 170), 130f);
            num.Bold = true;
            num.Outline = true;
            var padlock = UI.Image(card.Transform, "Lock", MenuArt.Padlock, AnchorPreset.Center, new Vector2(0, -20), new Vector2(140, 140));
            // The padlock lies on top of the card and must not catch the pointer itself, or it
            // would cover the button beneath. It shares its centre with the number, and
            // LevelCardLook gets both.
            padlock.RaycastTarget = false;
            var look = card.GameObject.AddComponent<LevelCardLook>();
            look.card = card;
            look.lockIcon = padlock.GameObject;
            look.number = num;
            cards[i] = card.GameObject;
        }
        lsc.levelCards = cards;

        var video = Button(t, "UnlockByVideoButton", "WATCH A VIDEO TO UNLOCK THE NEXT LEVEL", AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(1000, 110), Purple, 40f);
        video.AddCall(lsc, nameof(LevelSelectionController.RewardedVideoToUnlockLevel));

        // Browse controls of an older layout that the screen still switches; they draw nothing.
        var legacy = UI.Element(t, "Browse Controls", AnchorPreset.Bottom, Vector2.Zero, Vector2.Zero);
        // Empty elements of zero size give the controller's fields real objects to switch. Leaving
        // them out would leave those fields unset.
        lsc.btnLeft = UI.Element(legacy.Transform, "btnLeft", AnchorPreset.Center, Vector2.Zero, Vector2.Zero).GameObject;
        lsc.btnSelect = UI.Element(legacy.Transform, "btnSelect", AnchorPreset.Center, Vector2.Zero, Vector2.Zero).GameObject;
        lsc.btnSelect_Disabled = UI.Element(legacy.Transform, "btnSelect_Disabled", AnchorPreset.Center, Vector2.Zero, Vector2.Zero).GameObject;
        lsc.iconLock = UI.Element(legacy.Transform, "iconLock", AnchorPreset.Center, Vector2.Zero, Vector2.Zero).GameObject;
    }

    private static void BuildWelcome(GameObject panel, MainMenuController mmc)
    {
        var t = panel.Transform;
        Dimmer(t, "Dim");
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1000, 640), Navy);
        var b = box.Transform;
        Header(b, "Heading", "WELCOME, DRIVER!", new Vector2(0, -36), 76f);
        UI.Image(b, "Coin", MenuArt.Coin, AnchorPreset.Center, new Vector2(0, 70), new Vector2(170, 170)).RaycastTarget = false;
        // The 1000 here and on the claim button is only text. The click runs getWelcomeCoins
        // without passing an amount, so a different gift needs a change in both places.
        var text = UI.Label(b, "WelcomeText", "Here is a gift to start your taxi business: 1000 coins!", AnchorPreset.Center, new Vector2(0, -90), new Vector2(860, 130), 44f);
        text.Wrap = true;
        // The close button comes up over the spent claim button.
        var claim = Button(b, "ClaimBtn", "CLAIM 1000", AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(460, 130), Yellow, 56f, Ink);
        claim.AddCall(mmc, nameof(MainMenuController.getWelcomeCoins));
        var close = Button(b, "bonusClose", "CONTINUE", AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(460, 130), Green, 56f);
        // Closing just switches the panel off. The same panel is in the opener's waitFor list, so
        // this also ends its part in holding back the daily reward.
        close.OnClick.AddListener(() => panel.SetActive(false));
        close.GameObject.SetActive(false);
        mmc.Welcomepanel = panel;
        mmc.WelcomeText = text;
        mmc.ClaimBtn = claim;
        mmc.bonusClose = close.GameObject;
    }

    /// <summary>
    /// Puts the DailyReward component on the holder and the visible parts in a child dialog, which
    /// it returns switched off so that Build can pass it to the opener.
    /// </summary>
    private static GameObject BuildDailyReward(GameObject holder)
    {
        var reward = holder.AddComponent<DailyReward>();
        var dialog = UI.FullElement(holder.Transform, "DailyRewardDialog").GameObject;
        var t = dialog.Transform;
        Dimmer(t, "Dim");
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1640, 720), Navy);
        var b = box.Transform;
        Header(b, "Heading", "DAILY REWARD", new Vector2(0, -30), 80f);
        UI.Label(b, "Hint", "Come back every day: the rewards grow with your streak.", AnchorPreset.Top, new Vector2(0, -140), new Vector2(1400, 60), 36f, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 0.95f));
        // One pass adds both the button and its coins, so DaysButton and DayReward stay in step by
        // index. The 3 centres exactly seven cards, from x = -660 to 660; an eighth would sit at
        // 880, outside the box, whose half width is 820.
        for (int d = 0; d < DayRewards.Length; d++)
        {
            var day = Button(b, "Day " + (d + 1), "", AnchorPreset.Center, new Vector2((d - 3) * 220, 20), new Vector2(200, 260), d == DayRewards.Length - 1 ? Purple : Blue);
            // Every day button runs the same handler with no day number, so the handler can't tell
            // from the call which card was pressed.
            day.AddCall(reward, nameof(DailyReward.DailyRewardButtonClick));
            day.Colors.Disabled = new Color(0.4f, 0.42f, 0.48f, 0.8f);
            var word = UI.Label(day.Transform, "Day", "DAY " + (d + 1), AnchorPreset.Top, new Vector2(0, -16), new Vector2(190, 50), 36f);
            word.Bold = true;
            UI.Image(day.Transform, "Coin", MenuArt.Coin, AnchorPreset.Center, new Vector2(0, 10), new Vector2(90, 90)).RaycastTarget = false;
            var amount = UI.Label(day.Transform, "Amount", DayRewards[d].ToString(), AnchorPreset.Bottom, new Vector2(0, 20), new Vector2(190, 60), 44f, TextAnchor.MiddleCenter, Yellow);
            amount.Bold = true;
            reward.DaysButton.Add(day);
            reward.DayReward.Add(DayRewards[d]);
        }
        var claim = Button(b, "ClaimButton", "CLAIM", AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(460, 130), Yellow, 64f, Ink);
        claim.AddCall(reward, nameof(DailyReward.GetReward));
        reward.Claim = claim;
        reward.DailyRewardDilog = dialog;
        // Bound once the buttons, amounts and claim button are in place, so the marker is handed a
        // complete DailyReward.
        dialog.AddComponent<DailyRewardDayMarker>().Bind(reward);
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Builds two boxes in the same dialog, the star rating and the thanks, with the thanks
    /// switched off at first. The component gets both, along with the main menu's rate button.
    /// </summary>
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
        for (int i = 0; i < 5; i++)
        {
            // Uses the plain engine button in white so that the star sprite keeps its own colours.
            // The Image lookup relies on that button carrying an Image and would fail here if it
            // didn't. Stars report 1 to 5, and five at a pitch of 165 fill the row's width of 800
            // exactly.
            var star = UI.Button(stars.Transform, "Star " + (i + 1), "", AnchorPreset.Left, new Vector2(i * 165, 0), new Vector2(140, 140), Color.White);
            star.GetComponent<Image>()!.Sprite = MenuArt.StarEmpty;
            star.AddCall(rate, nameof(handleRateUs.starCliked), i + 1);
        }
        var submit = Button(b, "SubmitButton", "SUBMIT", AnchorPreset.Bottom, new Vector2(220, 50), new Vector2(380, 110), Green, 48f);
        submit.AddCall(rate, nameof(handleRateUs.RateUsSubmit));
        // Hidden at first, so opening the dialog offers just the stars and NOT NOW. RateUsReset
        // gets this button too, as it is part of the state to restore.
        submit.GameObject.SetActive(false);
        var notNow = Button(b, "NotNowButton", "NOT NOW", AnchorPreset.Bottom, new Vector2(-220, 50), new Vector2(380, 110), new Color(0.35f, 0.38f, 0.45f), 48f);
        notNow.AddCall(rate, nameof(handleRateUs.NotNowClicked));

        var thanks = Panel(t, "ThanksBox", AnchorPreset.Center, Vector2.Zero, new Vector2(900, 460), Navy);
        Header(thanks.Transform, "Heading", "THANK YOU!", new Vector2(0, -50), 80f);
        UI.Label(thanks.Transform, "Text", "Your rating helps us make the game better.", AnchorPreset.Center, new Vector2(0, 10), new Vector2(800, 100), 40f).Wrap = true;
        var close = Button(thanks.Transform, "CloseButton", "CLOSE", AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(380, 110), Blue, 48f);
        // Both ways out of the dialog, this one and NOT NOW, end in the same method, so a change
        // to it affects the thanks box as well.
        close.AddCall(rate, nameof(handleRateUs.NotNowClicked));
        thanks.GameObject.SetActive(false);

        rate.ClickedStar = MenuArt.Star;
        rate.UnclickedStar = MenuArt.StarEmpty;
        rate.Stars = stars;
        rate.RateUsBox = box.GameObject;
        rate.ThanksBox = thanks.GameObject;
        rate.RateUsButton = mainMenuRateButton;
        rate.SubmitButton = submit.GameObject;
        rate.RateUsDialog = dialog;
        // Opened again: the rating panel, not the thanks of last time.
        dialog.AddComponent<RateUsReset>().Bind(box.GameObject, thanks.GameObject, submit.GameObject);
        return rate;
    }

    /// <summary>
    /// Builds the consent screen in its waiting state: an empty heading, a loading text and no
    /// visible buttons. Build leaves the screen active, so it is up from the start, and the Consent
    /// component holds all the parts it needs to fill in.
    /// </summary>
    private static void BuildConsent(GameObject screen)
    {
        var consent = screen.AddComponent<Consent>();
        var t = screen.Transform;
        UI.Panel(t, "Backdrop", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.05f, 0.12f, 0.97f));
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1400, 820), new Color(0.1f, 0.14f, 0.26f));
        var b = box.Transform;
        consent.Heading = Header(b, "Heading", "", new Vector2(0, -40), 76f);
        consent.mText = UI.Label(b, "Text", "Loading...", AnchorPreset.Stretch, new Vector2(0, 30), new Vector2(-160, -360), 40f);
        consent.mText.Wrap = true;
        var accept = Button(b, "AcceptButton", "ACCEPT", AnchorPreset.Bottom, new Vector2(-420, 60), new Vector2(380, 120), Green, 52f);
        accept.AddCall(consent, nameof(Consent.ConsentAccepted));
        var decline = Button(b, "DeclineButton", "DECLINE", AnchorPreset.Bottom, new Vector2(0, 60), new Vector2(380, 120), Red, 52f);
        decline.AddCall(consent, nameof(Consent.ConsentDeclined));
        var privacy = Button(b, "PrivacyPolicyButton", "PRIVACY POLICY", AnchorPreset.Bottom, new Vector2(420, 60), new Vector2(380, 120), Blue, 40f);
        privacy.AddCall(consent, nameof(Consent.PrivacyPolicy));
        consent.AcceptButton = accept.GameObject;
        consent.DeclineButton = decline.GameObject;
        consent.PrivacyPolicyButton = privacy.GameObject;
        // The three buttons stay hidden while the text still says it is loading, so nobody can
        // accept or decline before there is something to read.
        accept.GameObject.SetActive(false);
        decline.GameObject.SetActive(false);
        privacy.GameObject.SetActive(false);
        consent.privacyLink = PlatformServices.Addresses.PrivacyPage;
        consent.privacyTextLink = PlatformServices.Addresses.ConsentTextAddress;
    }
}
