/*
 * Runs the taxi carousel, where mainCar is the number (1 to 4) of the browsed taxi and decides
 * what the screen shows. Start places the taxis and fills the labels; the arrow buttons then
 * change mainCar, slide the models between five stations and redraw lock, price and stats. Prefs
 * holds the lasting state, and the unlock fields are a copy that must be reread after a purchase.
 * Buying or selecting stores the current taxi before opening the level selection.
 */
using System.Collections;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Services;
using Aerocab.Kits;

namespace Aerocab.Game.Menus;

/// <summary>
/// The taxi carousel: browse the four taxis, see price, strength and stats, buy a locked one
/// with coins or select an owned one, then go on to the level selection.
/// </summary>
public sealed class VehicleSelectionController : Behaviour, RewardedVideoListenrer
{
    public GameObject? mainMenuCanvas;
    public GameObject? levelSelectionCanvas;
    public GameObject? positionLeftMost;
    public GameObject? positionLeft;
    public GameObject? positionMain;
    public GameObject? positionRight;
    public GameObject? positionRightMost;
    public GameObject? taxi_1;
    public GameObject? taxi_2;
    public GameObject? taxi_3;
    public GameObject? taxi_4;
    public GameObject? btnLeft;
    public GameObject? btnRight;
    public GameObject? btnUnlock;
    public GameObject? btnSelect;
    public GameObject? iconLock;
    public AudioSource? buttonSound;
    public AudioSource? scrollSound;
    public Text? myCoinsTxt;
    public Text? taxiCoinsTxt;
    public Text? strengthTxt;
    public GameObject? acceleration;
    public GameObject? controls;
    public GameObject? strength;
    public GameObject? fuel;
    public GameObject? infoDialog;

    /// <summary>
    /// Taxi numbers start at 1. Start replaces this with the stored taxi, and a number outside 1 to
    /// 4 leaves the carousel unplaced and the stat bars empty.
    /// </summary>
    public int mainCar = 1;
    /// <summary>
    /// Copies of the stored owned flags, 1 for owned; ReadUnlockFlags refreshes them.
    /// </summary>
    public int taxi1Unlocked;
    public int taxi2Unlocked;
    public int taxi3Unlocked;
    public int taxi4Unlocked;
    public int taxi1Amount = 0;
    public int taxi2Amount = 5000;
    public int taxi3Amount = 10000;
    public int taxi4Amount = 15000;
    /// <summary>
    /// Each stat is the number of lit segments in a bar of 12, so values belong in 0 to 12.
    /// </summary>
    public int taxi1Acc = 4;
    public int taxi2Acc = 4;
    public int taxi3Acc = 11;
    public int taxi4Acc = 10;
    public int taxi1Con = 3;
    public int taxi2Con = 6;
    public int taxi3Con = 9;
    public int taxi4Con = 12;
    public int taxi1Stre = 5;
    public int taxi2Stre = 7;
    public int taxi3Stre = 10;
    public int taxi4Stre = 12;
    public int taxi1Fuel = 4;
    public int taxi2Fuel = 8;
    public int taxi3Fuel = 9;
    public int taxi4Fuel = 11;

    /// <summary>Seconds a carousel move takes.</summary>
    public const float MoveTime = 1f;

    public const string NotEnoughCoins = "Opps! You don't have enough coins. Play the game to earn some extra.";

    /// <summary>
    /// Keeps OnEnable from refreshing the labels before Start has read the stored taxi into
    /// mainCar.
    /// </summary>
    [NonSerialized] private bool started;

    protected override void Start()
    {
        mainMenuCanvas!.SetActive(false);
        levelSelectionCanvas!.SetActive(false);
        mainCar = Prefs.GetInt(PrefKeys.CurrentTaxi, 1);
        ReadUnlockFlags();
        myCoinsTxt!.Content = Prefs.GetInt(PrefKeys.MyCoins, 0).ToString();
        if (mainCar >= 1 && mainCar <= 4)
        {
            // Taxis are set down directly, without a tween, so the screen opens with the stored
            // taxi already in the middle.
            for (int k = 1; k <= 4; k++)
                Taxi(k)!.Transform.Position = Station(StationIndex(k, mainCar))!.Transform.Position;
            ShowBrowsedTaxi();
            if (mainCar == 1) btnLeft!.SetActive(false);
            if (mainCar == 4) btnRight!.SetActive(false);
        }
        ManageStats();
        started = true;
    }

    protected override void OnEnable()
    {
        mainMenuCanvas!.SetActive(false);
        levelSelectionCanvas!.SetActive(false);
        // Coming back within the same visit: show what was bought or earned meanwhile.
        if (started) RefreshFromStore();
    }

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.Escape))
            BackButtonClicked();
    }

    /// <summary>The station (0 far left .. 4 far right) of taxi k when taxi m is in the middle.</summary>
    public static int StationIndex(int k, int m)
    {
        // With taxi 2 in the middle, taxis 1 to 4 get stations 1, 2, 3 and 4. With taxi 4 there
        // they get 0, 0, 1 and 2, so taxis can share an end station.
        if (k <= m - 2) return 0;
        if (k == m - 1) return 1;
        if (k == m) return 2;
        if (k == m + 1) return 3;
        return 4;
    }

    public void LeftButtonClicked()
    {
        scrollSound!.Play();
        if (mainCar >= 2 && mainCar <= 4)
        {
            // The old number is kept because the move needs both ends, and leaving taxi 4 is what
            // brings the right arrow back.
            int from = mainCar;
            mainCar--;
            MoveCarousel(from, mainCar);
            if (mainCar == 1) btnLeft!.SetActive(false);
            if (from == 4) btnRight!.SetActive(true);
        }
        ManageStats();
    }

    public void RightButtonClicked()
    {
        scrollSound!.Play();
        if (mainCar >= 1 && mainCar <= 3)
        {
            // Mirror of the left move: arriving at taxi 4 hides the right arrow, and leaving taxi
            // 1 shows the left one.
            int from = mainCar;
            mainCar++;
            MoveCarousel(from, mainCar);
            if (mainCar == 4) btnRight!.SetActive(false);
            if (from == 1) btnLeft!.SetActive(true);
        }
        ManageStats();
    }

    public void SelectButtonClicked()
    {
        buttonSound!.Play();
        Prefs.SetInt(PrefKeys.CurrentTaxi, mainCar);
        levelSelectionCanvas!.SetActive(true);
    }

    public void UnlockButtonClicked()
    {
        // A number outside 2 to 4 is treated as taxi 1, so price, owned flag and selection below
        // all refer to one valid taxi.
        int n = mainCar is 2 or 3 or 4 ? mainCar : 1;
        int p = n switch { 2 => taxi2Amount, 3 => taxi3Amount, 4 => taxi4Amount, _ => taxi1Amount };
        // A balance equal to the price is enough: 5000 coins buy taxi 2 and leave 0, while 4999
        // only bring up the dialog and change nothing in the store.
        if (Prefs.GetInt(PrefKeys.MyCoins, 0) < p)
        {
            ShowInfoDialog(NotEnoughCoins);
            return;
        }
        Prefs.SetInt(PrefKeys.MyCoins, Prefs.GetInt(PrefKeys.MyCoins, 0) - p);
        Prefs.SetInt(PrefKeys.TaxiUnlocked(n), 1);
        UiSounds.Purchase();
        mainCar = n;
        // Buying also selects the taxi. The writes come before the refresh, which reads balance
        // and flags back from the store.
        Prefs.SetInt(PrefKeys.CurrentTaxi, n);
        // The purchase shows at once: balance, lock icon and select button.
        RefreshFromStore();
        levelSelectionCanvas!.SetActive(true);
        buttonSound!.Play();
    }

    public void BackButtonClicked()
    {
        buttonSound!.Play();
        // Only the menu is activated here; MainMenuController switches its vehicleSelectionCanvas
        // off when it is enabled.
        mainMenuCanvas!.SetActive(true);
    }

    public void WatchVideoForCoins()
    {
        buttonSound!.Play();
        AdsUtility.showRewardedVideo(this);
    }

    /// <summary>The rewarded video this screen asked for was watched to the end.</summary>
    public void RewardedVideoComplete() => RewardedVideoAdShown();

    public void RewardedVideoAdShown()
    {
        Log.Info("Rewarded video watched, 50 coins granted");
        StoredValues.GrantCoins(50);
        // Read back after the grant, so the label shows the stored balance rather than a sum
        // worked out here.
        myCoinsTxt!.Content = Prefs.GetInt(PrefKeys.MyCoins, 1).ToString();
    }

    public void ShowInfoDialog(string txt)
    {
        infoDialog!.SetActive(true);
        // The dialog's first child must carry the Text, so reordering its children breaks this.
        infoDialog.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content = txt;
        StartCoroutine(LittleDelay());
    }

    private IEnumerator LittleDelay()
    {
        yield return new WaitForSeconds(2f);
        infoDialog!.SetActive(false);
    }

    /// <summary>
    /// The argument is an owned flag in spite of its name: 1 shows the select button, and any other
    /// value shows the padlock and the unlock button.
    /// </summary>
    public void CheckForLock(int isLocked)
    {
        bool owned = isLocked == 1;
        iconLock!.SetActive(!owned);
        btnUnlock!.SetActive(!owned);
        btnSelect!.SetActive(owned);
    }

    public void ManageStats()
    {
        int acc = 0, con = 0, stre = 0, fue = 0;
        switch (mainCar)
        {
            case 1: (acc, con, stre, fue) = (taxi1Acc, taxi1Con, taxi1Stre, taxi1Fuel); break;
            case 2: (acc, con, stre, fue) = (taxi2Acc, taxi2Con, taxi2Stre, taxi2Fuel); break;
            case 3: (acc, con, stre, fue) = (taxi3Acc, taxi3Con, taxi3Stre, taxi3Fuel); break;
            case 4: (acc, con, stre, fue) = (taxi4Acc, taxi4Con, taxi4Stre, taxi4Fuel); break;
        }
        var bars = new[] { acceleration!, controls!, strength!, fuel! };
        // All twelve segments go dark first, since the previous taxi may have had more lit. An
        // acceleration of 11 then lights children 0 to 10, so each bar needs at least 12 children.
        foreach (var bar in bars)
            for (int i = 0; i < 12; i++)
                bar.Transform.GetChild(i).GameObject.SetActive(false);
        int[] values = { acc, con, stre, fue };
        for (int b = 0; b < 4; b++)
            for (int i = 0; i < values[b]; i++)
                bars[b].Transform.GetChild(i).GameObject.SetActive(true);
    }

    private void ShowBrowsedTaxi()
    {
        // Uses the cached flag, so ReadUnlockFlags must have run since the last change to the
        // store.
        CheckForLock(UnlockFlag(mainCar));
        taxiCoinsTxt!.Content = Price(mainCar).ToString();
        strengthTxt!.Content = "Strength: " + Prefs.GetInt(PrefKeys.TaxiStrength(mainCar), 5);
    }

    private void RefreshFromStore()
    {
        // Flags come first because ShowBrowsedTaxi picks the padlock and buttons from them.
        ReadUnlockFlags();
        myCoinsTxt!.Content = Prefs.GetInt(PrefKeys.MyCoins, 0).ToString();
        if (mainCar >= 1 && mainCar <= 4)
            ShowBrowsedTaxi();
    }

    private void ReadUnlockFlags()
    {
        // An owned flag is 0 or 1; anything else from a damaged save is clamped and written back.
        taxi1Unlocked = StoredValues.ReadInRange(PrefKeys.Taxi1Unlocked, 0, 0, 1, nameof(VehicleSelectionController));
        taxi2Unlocked = StoredValues.ReadInRange(PrefKeys.Taxi2Unlocked, 0, 0, 1, nameof(VehicleSelectionController));
        taxi3Unlocked = StoredValues.ReadInRange(PrefKeys.Taxi3Unlocked, 0, 0, 1, nameof(VehicleSelectionController));
        taxi4Unlocked = StoredValues.ReadInRange(PrefKeys.Taxi4Unlocked, 0, 0, 1, nameof(VehicleSelectionController));
    }

    private void MoveCarousel(int from, int to)
    {
        for (int k = 1; k <= 4; k++)
        {
            // Only taxis whose station changes are moved. Going from taxi 1 to 2 shifts taxis 1, 2
            // and 3 one station left, while taxi 4 stays at the far right.
            int was = StationIndex(k, from), now = StationIndex(k, to);
            if (was != now)
                MoveTaxi(Taxi(k)!, Station(now)!.Transform.Position);
        }
        // Lock, price and strength change at once, without waiting for the slide to end.
        ShowBrowsedTaxi();
    }

    // A quick second press restarts the taxi's move from where it is now.
    private static void MoveTaxi(GameObject taxi, Vector3 to) => Tween.MoveTo(taxi, to, MoveTime);

    /// <summary>
    /// An unknown number counts as not owned.
    /// </summary>
    private int UnlockFlag(int k) => k switch { 1 => taxi1Unlocked, 2 => taxi2Unlocked, 3 => taxi3Unlocked, 4 => taxi4Unlocked, _ => 0 };

    private int Price(int k) => k switch { 1 => taxi1Amount, 2 => taxi2Amount, 3 => taxi3Amount, 4 => taxi4Amount, _ => 0 };

    /// <summary>
    /// Any number other than 1 to 3 yields taxi 4, so callers keep k within 1 to 4.
    /// </summary>
    private GameObject? Taxi(int k) => k switch { 1 => taxi_1, 2 => taxi_2, 3 => taxi_3, _ => taxi_4 };

    private GameObject? Station(int i) => i switch
    {
        0 => positionLeftMost,
        1 => positionLeft,
        2 => positionMain,
        3 => positionRight,
        _ => positionRightMost,
    };
}
