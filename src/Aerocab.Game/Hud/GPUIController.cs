/*
 * Holds the HUD's shared state, connects it to the event bus and runs the two countdowns. Start
 * subscribes the handlers to GameDelegates; a gauge is then used in two calls, a show method that
 * loads the seconds and an init method that starts the count. Update lowers the running gauge each
 * frame, and at zero stops it and raises LevelDelegates.TimerOver with "time_over" or "fuel".
 * Timer and fuel share numOfSecs and numSecDeal, so they disturb each other if both run at once.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Services;

namespace Aerocab.Game.Hud;

/// <summary>
/// Everything drawn over the play: the timer, fuel, damage, danger and coin gauges, the warning
/// texts, the dialogs and result screens with their rewarded-video offers, and the switch
/// between the taxi and the flying car. Driven by the event buses; reports the end of the timer
/// or the fuel with <c>TimerOver</c>. Starts before the gameplay start, which raises at once.
/// </summary>
[ExecutionOrder(-100)]
public partial class GPUIController : Behaviour, RewardedVideoListenrer
{
    /// <summary>
    /// Null until Start has run, which is why GaugeAlarm checks it before reading the gauges.
    /// </summary>
    public static GPUIController? gPUI { get => gPUISlot.Value; set => gPUISlot.Value = value; }

    private static readonly ContextLocal<GPUIController?> gPUISlot = new();

    public GameObject btnWVFuel = null!;
    public GameObject btnWVTime = null!;
    public GameObject tapToContinue = null!;
    public GameObject escapeText = null!;
    public GameObject crashTheCarText = null!;
    public GameObject inDangerText = null!;
    public GameObject outOfSightText = null!;
    public GameObject coinFare = null!;
    public GameObject pauseDialog = null!;
    public GameObject rateUsDialog = null!;
    public GameObject objectiveDialog = null!;
    public GameObject levelFailDialog = null!;
    public GameObject levelCompleteDialog = null!;
    public Text levelCompleteText = null!;
    public Text levelFailText = null!;
    public GameObject loadingScreenDialog = null!;
    public GameObject bustedScreen = null!;
    public GameObject criminalEscapedScreen = null!;
    public GameObject criminalLostScreen = null!;
    public GameObject timeOverScreen = null!;
    public GameObject fuelEndedScreen = null!;
    public GameObject gameControls = null!;
    public GameObject timer = null!;
    public GameObject fuelBar = null!;
    public GameObject damageBar = null!;
    public GameObject dangerBar_Deactive = null!;
    public GameObject dangerBar_Active = null!;
    public GameObject coinBar = null!;
    public GameObject dangerImageScreen = null!;
    /// <summary>
    /// True while Update counts the timer down; GaugeAlarm also needs it before it will alarm.
    /// </summary>
    public bool timerStart;
    public bool dangerStart;
    public bool damageStart;
    public bool fuelStart;
    /// <summary>
    /// Latch that lets one result screen through per attempt; see ShowResultScreen.
    /// </summary>
    public bool oneScreenTrue;
    /// <summary>
    /// Seconds left when the timer runs, but the size of the full tank when the fuel gauge runs,
    /// where it stays fixed as the divisor.
    /// </summary>
    public float numOfSecs;
    /// <summary>
    /// Seconds of fuel left. For the timer it only mirrors numOfSecs, held at 0 once time is up.
    /// </summary>
    public float numSecDeal;
    /// <summary>
    /// "fuel" or "time" selects the matching video button in ShowLevelFailDialog.
    /// </summary>
    public string levelFailType = "";
    public GameObject FlyConversionButton = null!;
    public GameObject GroundConversionButton = null!;
    public GameObject? FlyingColiderDetect;
    public GameObject WW2Obj = null!;
    /// <summary>
    /// ActivateFlyingcar walks indexes 0 to 3 and shows the one at CurrentTaxi - 1, so the order
    /// must follow the taxi numbers.
    /// </summary>
    public GameObject[] FlyingCars = new GameObject[4];
    public bool isWatching;
    public GameObject? dropPoint;
    public bool isFuelVideo;
    /// <summary>
    /// Read in two places: RewardedVideoComplete grants the time, and initTimer reopens the
    /// drop-off zone.
    /// </summary>
    public bool isTimeVideo;
    public GameObject flyingcar = null!;
    public GameObject groundCamera = null!;
    public GameObject groundControls = null!;
    public GameObject flyingControl = null!;
    /// <summary>
    /// The taxi's conversion model, kept here so that the coroutine that ends the change 2 s later
    /// can find and hide it.
    /// </summary>
    public GameObject? convertedcar;
    public Animation? convertedFlyingcarAnim;

    /// <summary>
    /// Indexed by level - 1, so level 1 reads entry 0 and level 10 entry 9. FailMessage accepts 1
    /// to 10, so the table needs all ten entries.
    /// </summary>
    private static readonly string[] FailMessages =
    {
        "You were Just Close, Lets Try Again",
        "You Can Do It!!! Lets Try Again.",
        "try to escape the police again",
        "Don't get disapointed. Lets try again",
        "Dont worry next time you will be smart enough to help a spy",
        "come back and help the cop to chase criminal",
        "ou Can Do It!!! Lets Try Again",
        "You Are a great cab driver lets try again",
        "You were Just Close, Lets Try Again",
        "come back and help the cop to chase criminal",
    };

    /// <summary>
    /// Same indexing as FailMessages; the length has to match the range that SuccessMessage
    /// accepts.
    /// </summary>
    private static readonly string[] SuccessMessages =
    {
        "Good Job!!! Nice Timing Cab.",
        "Hey Cab!!! You have got Enough Coins to Unlock New Car.",
        "Well Done Driver that was a superb escape.",
        "Thank You for droping me in time",
        "You Chase well you, Yourself can be a perfect Spy",
        "You help me chasing the bad guy thank you friend",
        "Reached on Time thank you ",
        "You Are a great cab driver wellldone.",
        "Good Job!!! Nice Timing Cab.",
        "You help me chasing the bad guy thank you friend.",
    };

    /// <summary>The success dialog's message for a level 1 to 10, or null.</summary>
    public static string? SuccessMessage(int level) => level is >= 1 and <= 10 ? SuccessMessages[level - 1] : null;

    /// <summary>The level-failed dialog's message for a level 1 to 10, or null.</summary>
    public static string? FailMessage(int level) => level is >= 1 and <= 10 ? FailMessages[level - 1] : null;

    /// <summary>
    /// Looked up afresh on each use; the game manager must exist by then, or the member access
    /// throws.
    /// </summary>
    private static GameManagerController Gmc => GameManagerController.gmc!;

    protected override void Start()
    {
        // Set ahead of the subscriptions because initTimer, one of the handlers, reads gPUI
        // without a null check.
        gPUI = this;
        var g = GameDelegates.Instance;
        g.showEscapeText += showEscapeText;
        g.hideEscapeText += hideEscapeText;
        g.ShowLoadingScreen += showHideLoadingScreen;
        g.showCrashTheCarText += showCrashTheCarText;
        g.hideCrashTheCarText += hideCrashTheCarText;
        g.showInDangerText += showInDangerText;
        g.hideInDangerText += hideInDangerText;
        g.showOutOfSightText += showOutOfSightText;
        g.hideOutOfSightText += hideOutOfSightText;
        g.ShowFuelBar += showFuelBar;
        g.InitFuelBar += initFuelBar;
        g.ShowDangerBar += showDangerBar;
        g.InitDangerBar += initDangerBar;
        g.ShowTimer += showTimerBar;
        g.InitTimer += initTimer;
        g.ShowDamageBar += showDamageBar;
        g.InitDamageBar += initDamageBar;
        g.ShowCoinBar += ShowCoinBar;
        g.ManageCoinBar += ManageCoinBar;
        g.ShowLevelSuccessDialog += ShowCompleteDialog;
        g.ShowLevelSuccessCoins += ShowFareCoins;
        g.ShowLevelFailDialog += ShowLevelFailDialog;
        g.ShowRateUsDialog += ShowRateUsDialog;
        g.ShowObjectiveDialog += ShowObjectiveDialog;
        g.ShowBustedScreen += ShowBustedScreen;
        g.ShowTimeOverScreen += ShowTimeOverScreen;
        g.ShowCriminalEscapedScreen += ShowCriminalEscapedScreen;
        g.ShowFuelEndedScreen += ShowFuelEndedScreen;
        g.ShowCriminalLostScreen += ShowCriminalLostScreen;
        g.StopTimerAnim += StopAllTimer;

        ShowCoinBar();
        // Counts HUD starts only until the player answers the rate dialog with anything but a
        // reminder.
        if (Prefs.GetInt(PrefKeys.RateNever, 0) == 0)
            Prefs.SetInt(PrefKeys.RateCount, Prefs.GetInt(PrefKeys.RateCount, 0) + 1);
    }

    protected override void Update()
    {
        if (timerStart)
        {
            // Uses game time, so the count almost stops while a dialog holds the clock at 0.001.
            numOfSecs -= Time.DeltaTime;
            numSecDeal = numOfSecs;
            float shown;
            if (numOfSecs <= 0f)
            {
                numSecDeal = 0f;
                // Cleared before the event is raised, so the event fires once and a handler that
                // restarts the timer is not overruled.
                timerStart = false;
                Log.Info("HUD: timer reached zero");
                Log.Info("HUD: raising time_over");
                LevelDelegates.Instance.TimerOver!("time_over");
                shown = numSecDeal;
            }
            else
            {
                shown = numOfSecs;
            }
            // The last frame usually overshoots: 0.01 s left minus a 0.016 s frame is -0.006, so
            // the label is given 0 instead.
            ManageTimerBar(TimerUtility.SecToMin(shown));
        }
        if (fuelStart)
            ManageFuelBar();
        // The back key: held down, it opens the pause dialog again on every frame; not while the
        // loading cover is up, which would hide the dialog and whatever it opens.
        if (Controls.Held(GameAction.Pause) && !Loading)
            ShowPauseDialog();
    }

    /// <summary>Whether the loading cover is up.</summary>
    public bool Loading => loadingScreenDialog != null && loadingScreenDialog.ActiveInHierarchy;

    protected override void OnDisable()
    {
        // The result dialogs put the banner up and the methods that load a scene do not take it
        // down, so it goes when the HUD is disabled.
        AdsUtility.hideBigBanner();
        Log.Info("HUD: disabled, large banner hidden");
    }

    // ---- Gauges ----

    public void showTimerBar(float numSec)
    {
        // Only loads the time; counting begins with initTimer.
        numOfSecs = numSec;
        timer.SetActive(true);
    }

    public void initTimer()
    {
        // Needs showTimerBar first. With zero or negative time the timer does not start, and the
        // attempt is reported over at once.
        if (numOfSecs > 0f)
        {
            timerStart = true;
            Prefs.SetInt(PrefKeys.TimeBarStart, 1);
            Prefs.SetInt(PrefKeys.TimeBarStartCrim, 1);
            Prefs.SetInt(PrefKeys.TimeBarStartCop, 1);
        }
        else
        {
            timerStart = false;
            Log.Info("HUD: timer started without time left");
            LevelDelegates.Instance.TimerOver!("time_over");
        }
        // After a time video the ended attempt's drop-off zone and minimap have to come back along
        // with the clock.
        if (gPUI!.isTimeVideo)
            manageReward();
    }

    public void showFuelBar(float numSec)
    {
        // Tank size and remaining fuel start equal, which makes the first ratio 1. The value must
        // be above zero, since ManageFuelBar divides by it.
        numOfSecs = numSecDeal = numSec;
        fuelBar.SetActive(true);
    }

    public void initFuelBar()
    {
        FuelImage.FillAmount = 1f;
        fuelStart = true;
        Prefs.SetInt(PrefKeys.FuelBarStart, 1);
    }

    public void showDamageBar() => damageBar.SetActive(true);

    public void initDamageBar()
    {
        var img = damageBar.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        // Lowers the fill by 0.3 a call, so a full bar goes to 0.7, 0.4 and 0.1. Nothing here
        // refills it or raises an event.
        img.FillAmount -= 0.3f;
        Prefs.SetInt(PrefKeys.Damagebar, 1);
    }

    public void showDangerBar()
    {
        dangerBar_Deactive.SetActive(true);
        dangerBar_Active.SetActive(false);
    }

    public void initDangerBar(bool flag)
    {
        // The two bars are exact opposites; the screen tint follows the active one.
        dangerBar_Deactive.SetActive(!flag);
        dangerBar_Active.SetActive(flag);
        dangerImageScreen.SetActive(flag);
    }

    public void ShowCoinBar()
    {
        coinBar.SetActive(true);
        // The fallback of 1 is the same as in ManageCoinBar; if they differed, the label would
        // start from another amount than the grant does.
        CoinLabel.Content = Prefs.GetInt(PrefKeys.MyCoins, 1).ToString();
    }

    public void ManageCoinBar(int val)
    {
        CoinLabel.Content = StoredValues.GrantCoins(val, fallback: 1).ToString();
    }

    public void ShowFareCoins()
    {
        coinFare.SetActive(true);
        Aerocab.Kits.UiSounds.Coin();
    }

    public void StopAllTimer()
    {
        // Stops both counts without raising TimerOver. The remaining seconds are kept, so
        // initTimer would carry on from them.
        timerStart = false;
        fuelStart = false;
    }

    public void manageTimeScale(float timeScale)
    {
        Time.TimeScale = timeScale;
        // Scales the physics step with the clock: 0.02 at normal speed, 0.00002 at 0.001. Physics
        // thus keeps about 50 steps per real second instead of almost freezing between them.
        Time.FixedDeltaTime = Time.TimeScale * 0.02f;
    }

    public void ManageTimerBar(string timerStr) =>
        timer.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content = timerStr;

    public void ManageFuelBar()
    {
        // Only the remaining fuel falls; the tank size stays. With 15 s loaded and 6 s used, 9 /
        // 15 gives a fill of 0.6 and the label 60%.
        numSecDeal -= Time.DeltaTime;
        var img = FuelImage;
        img.FillAmount = numSecDeal / numOfSecs;
        // Halves round to the even neighbour.
        int percent = (int)MathF.Round(img.FillAmount * 100f, MidpointRounding.ToEven);
        fuelBar.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Content = percent + "%";
        if (img.FillAmount <= 0f)
        {
            img.FillAmount = 0f;
            // Cleared before raising, as with the timer, so that a handler can start a new tank
            // and the event does not repeat on the next frame.
            fuelStart = false;
            LevelDelegates.Instance.TimerOver!("fuel");
        }
    }

    /// <summary>
    /// Searches for the component on each access, so ManageFuelBar keeps the result in a local.
    /// Child 0 must be the fill and child 1 the percentage text.
    /// </summary>
    private Image FuelImage => fuelBar.Transform.GetChild(0).GameObject.GetComponent<Image>()!;

    private Text CoinLabel => coinBar.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
}
