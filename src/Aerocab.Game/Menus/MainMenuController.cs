/*
 * Prepares stored progress on a first start, requests the banner and answers the main menu's
 * buttons and back key. Start does the one-off work, while OnEnable and Update share one flag that
 * tells a fresh Escape press from one carried over from another screen. Screens change by
 * activating the next canvas, and progress passes to the other menu screens through Prefs. Outside
 * pages go through OpenPage, which logs a failure and lets the menu carry on.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Platform;
using Aerocab.Game.Services;

namespace Aerocab.Game.Menus;

/// <summary>
/// The main menu screen: first-start progress and the welcome bonus, the banner, the outside
/// pages, and the back key as the exit request.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public GameObject? vehicleSelectionCanvas;
    public GameObject? aboutUsScreen;
    public GameObject? btnRateUs;
    public AudioSource? buttonSound;
    public GameObject? Welcomepanel;
    public Text? WelcomeText;
    public Button? ClaimBtn;
    public GameObject? bonusClose;

    protected override void Start()
    {
        if (Prefs.GetInt(PrefKeys.RateUs, 0) == 1)
            btnRateUs!.GetComponent<Button>()!.Interactable = false;
        Log.Info("Main menu started, requesting the banner");
        AdsUtility.showBanner();
        vehicleSelectionCanvas!.SetActive(false);
        // Despite the key's name, 0 or a missing value marks a first start; the 1 written inside
        // makes the block run once per save.
        if (Prefs.GetInt(PrefKeys.IsFirstTimeUser, 0) == 0)
        {
            Prefs.SetInt(PrefKeys.CurrentTaxi, 1);
            Prefs.SetInt(PrefKeys.Taxi1Unlocked, 1);
            Prefs.SetInt(PrefKeys.Taxi2Unlocked, 0);
            Prefs.SetInt(PrefKeys.Taxi3Unlocked, 0);
            Prefs.SetInt(PrefKeys.Taxi4Unlocked, 0);
            // These match the taxi1Stre to taxi4Stre defaults of VehicleSelectionController, whose
            // strength text reads the stored numbers while its bars use the fields, so change both
            // together.
            Prefs.SetInt(PrefKeys.Taxi1Strength, 5);
            Prefs.SetInt(PrefKeys.Taxi2Strength, 7);
            Prefs.SetInt(PrefKeys.Taxi3Strength, 10);
            Prefs.SetInt(PrefKeys.Taxi4Strength, 12);
            Welcomepanel!.SetActive(true);
            Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
            // Progress already stored is kept, and only a missing value becomes 1; the current
            // level then starts at the highest unlocked one.
            Prefs.SetInt(PrefKeys.LevelUnlocked, Prefs.GetInt(PrefKeys.LevelUnlocked, 1));
            Prefs.SetInt(PrefKeys.CurrentLevel, Prefs.GetInt(PrefKeys.LevelUnlocked, 1));
        }
    }

    [NonSerialized] private bool backHeldFromElsewhere;

    protected override void OnEnable()
    {
        vehicleSelectionCanvas?.SetActive(false);
        // A back press that began on the taxi screen brought us here; it is not a wish to quit.
        backHeldFromElsewhere = Input.GetKey(KeyCode.Escape);
    }

    protected override void OnDisable()
    {
        AdsUtility.hideBanner();
    }

    protected override void Update()
    {
        if (backHeldFromElsewhere)
        {
            // Nothing counts as an exit request until the key has been seen released once.
            if (Input.GetKey(KeyCode.Escape)) return;
            backHeldFromElsewhere = false;
        }
        // Held, not pressed: holding the key repeats the exit request every frame.
        if (Input.GetKey(KeyCode.Escape))
        {
            Log.Info("Back key on the main menu");
            AdsUtility.showExitAd();
        }
    }

    public void PlayButtonClicked()
    {
        buttonSound!.Play();
        // The menu isn't hidden here: VehicleSelectionController switches its mainMenuCanvas off
        // in Start and OnEnable.
        vehicleSelectionCanvas!.SetActive(true);
    }

    public void AboutUsButtonClicked()
    {
        buttonSound!.Play();
        aboutUsScreen!.SetActive(true);
    }

    public void CloseAboutUs()
    {
        aboutUsScreen!.SetActive(false);
    }

    public void RateUsButtonClicked()
    {
        buttonSound!.Play();
        AdsUtility.openRateApp();
    }

    public void MoreApps()
    {
        buttonSound!.Play();
        OpenPage(PlatformServices.Addresses.DeveloperPage);
    }

    public void Privacy()
    {
        OpenPage(PlatformServices.Addresses.PrivacyPage);
    }

    public void getWelcomeCoins()
    {
        // The balance is replaced, not increased.
        Prefs.SetInt(PrefKeys.MyCoins, 1000);
        WelcomeText!.Content = "You have Recieved 1000 coins Successfully Enjoy your play";
        ClaimBtn!.Interactable = false;
        bonusClose!.SetActive(true);
    }

    /// <summary>
    /// Any exception ends as a log line, so a page that can't be opened doesn't break the button
    /// handler calling this.
    /// </summary>
    internal static void OpenPage(string url)
    {
        try
        {
            PlatformServices.Web.OpenURL(url);
        }
        catch (Exception e)
        {
            Log.Error($"Could not open {LogText.Escape(url)}: {LogText.Escape(e.Message)}");
        }
    }
}
