using Aerocab.Engine;
using Aerocab.Game.Menus;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

/// <summary>
/// "MainMenu": a taxi stand in front of the city skyline, with the main menu, vehicle selection
/// and level selection screens and the menu dialogs (welcome bonus, daily reward, rate us, consent).
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Coins of each day of the daily reward row.</summary>
    public static readonly int[] DayRewards = { 100, 200, 300, 400, 500, 750, 1000 };

    /// <summary>
    /// Four names, as many as the taxis BuildBackdrop creates; they are passed to the TaxiNameLabel
    /// of the vehicle screen.
    /// </summary>
    public static readonly string[] TaxiNames = { "CITY CAB", "GREEN ESTATE", "SPORTS CAB", "BIG BLUE VAN" };

    public static void Build(Scene scene)
    {
        var manager = new GameObject("MenuManager");
        manager.AddComponent<MenuManagerController>();
        // The level loads that follow take the city's geometry made meanwhile.
        manager.AddComponent<GamePlay.GamePlayAhead>();

        // Each start of the menu pushes the one daily reminder a day further out.
        var reminder = new GameObject("DailyNotification").AddComponent<Game.Services.DailyNotification>();
        (reminder.Hours, reminder.MessageText) = (24, "Your flying taxi is waiting! Come back for today's reward.");

        var buttonSound = Sound("Button Sound", AudioClip.Jingle("click", new[] { (880f, 0.04f), (1320f, 0.05f) }, 0.35f));
        var scrollSound = Sound("Scroll Sound", AudioClip.Tone("whoosh", 420f, 0.12f, 0.25f, AudioClip.Wave.Triangle));
        Kits.UiSounds.FollowFocus(scene);
        // The theme and the city's distant hum, under the menus.
        var music = Sound("Menu Music", GamePlay.GamePlayAudio.MenuMusic);
        (music.Loop, music.Bus, music.Volume, music.PlayOnAwake) = (true, AudioBus.Music, 0.6f, true);
        music.GameObject.AddComponent<Kits.CityAmbience>().Volume = 0.1f;

        var carousel = BuildBackdrop(out var rig);

        var canvas = UI.Canvas("Menu Canvas");
        canvas.GameObject.AddComponent<Game.Menus.Menus>();

        var mainMenu = UI.FullElement(canvas.Transform, "MainMenu").GameObject;
        var aboutUs = UI.FullElement(canvas.Transform, "AboutUs").GameObject;
        var options = OptionsScreen.Build(canvas.Transform, 12);
        var vehicle = UI.FullElement(canvas.Transform, "VehicleSelection").GameObject;
        var level = UI.FullElement(canvas.Transform, "LevelSelection").GameObject;
        var welcome = UI.FullElement(canvas.Transform, "WelcomePanel").GameObject;
        var daily = new GameObject("DailyReward", canvas.Transform);
        daily.AddComponent<RectTransform>().Stretch();
        var rate = UI.FullElement(canvas.Transform, "RateUsDialog").GameObject;
        var consent = UI.FullElement(canvas.Transform, "Consent").GameObject;

        rig.mainMenu = mainMenu;
        var mmc = mainMenu.AddComponent<MainMenuController>();
        var vsc = vehicle.AddComponent<VehicleSelectionController>();
        var lsc = level.AddComponent<LevelSelectionController>();

        BuildMainMenu(mainMenu, mmc, buttonSound, rate, options);
        BuildAboutUs(aboutUs, mmc);
        BuildVehicleSelection(vehicle, vsc, carousel, buttonSound, scrollSound, mainMenu, level);
        BuildLevelSelection(level, lsc, buttonSound, vehicle);
        BuildWelcome(welcome, mmc);
        mmc.vehicleSelectionCanvas = vehicle;
        mmc.aboutUsScreen = aboutUs;
        mmc.buttonSound = buttonSound;

        var dialog = BuildDailyReward(daily);
        BuildRateUs(rate, mmc.btnRateUs!);
        BuildConsent(consent);

        var opener = daily.AddComponent<DailyRewardOpener>();
        opener.dailyRewardDialog = dialog;
        opener.waitFor = new[] { consent, welcome };

        aboutUs.SetActive(false);
        vehicle.SetActive(false);
        level.SetActive(false);
        welcome.SetActive(false);
        rate.SetActive(false);
    }
}
