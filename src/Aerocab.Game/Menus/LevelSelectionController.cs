using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Services;

namespace Aerocab.Game.Menus;

/// <summary>
/// The level cards: unlocked ones can be pressed and start the level in "GamePlay"; a rewarded
/// video unlocks the next one.
/// </summary>
public sealed class LevelSelectionController : Behaviour, RewardedVideoListenrer
{
    public GameObject? vehicleSelectionCanvas;
    public GameObject[] levelCards = Array.Empty<GameObject>();
    public GameObject? btnLeft;
    public GameObject? btnSelect;
    public GameObject? btnSelect_Disabled;
    public GameObject? iconLock;
    public int currentLevelSelected = 1;
    public AudioSource? buttonSound;

    protected override void Start()
    {
        vehicleSelectionCanvas!.SetActive(false);
        btnSelect!.SetActive(true);
        btnSelect_Disabled!.SetActive(false);
        iconLock!.SetActive(false);
        currentLevelSelected = 1;
        btnLeft!.SetActive(false);
        levelInitialization();
    }

    protected override void OnEnable()
    {
        vehicleSelectionCanvas!.SetActive(false);
        levelInitialization();
    }

    /// <summary>Makes the cards up to "LevelUnlocked" pressable; never locks one.</summary>
    public void levelInitialization()
    {
        // A damaged save may hold any number: at least the first level stays playable, and no card past the last is asked for.
        int unlocked = StoredValues.ReadInRange(PrefKeys.LevelUnlocked, 1, 1, Math.Max(1, levelCards.Length), nameof(LevelSelectionController));
        for (int i = 0; i < unlocked; i++)
        {
            levelCards[i].GetComponent<Button>()!.Interactable = true;
            Log.Info("LevelUnlocked " + Prefs.GetInt(PrefKeys.LevelUnlocked, 1));
        }
        // The keys start on the level to play next: the one a won level's NEXT moved on to (or a
        // lost one left), else the furthest open one. Enter then carries on rather than replaying level 1.
        int next = Prefs.GetInt(PrefKeys.CurrentLevel, 1);
        if (next < 1 || next > unlocked) next = unlocked;
        if (GameObject.GetComponent<FocusScope>() is { } keys && next <= levelCards.Length)
            keys.First = levelCards[next - 1].GetComponent<Button>();
    }

    public void SelectButtonClicked(int currentLevel)
    {
        AdsUtility.showAd(5);
        CustomAnalytics.logDesignEvent("Level_Started_No_" + currentLevel);
        if (Prefs.GetInt(PrefKeys.LevelUnlocked, 1) < currentLevel)
            return;
        buttonSound!.Play();
        Prefs.SetInt(PrefKeys.CurrentLevel, currentLevel);
        SceneManager.LoadScene("GamePlay");
    }

    public void BackButtonClicked()
    {
        buttonSound!.Play();
        vehicleSelectionCanvas!.SetActive(true);
    }

    public void RewardedVideoToUnlockLevel()
    {
        AdsUtility.showRewardedVideo(this);
    }

    public void RewardedVideoComplete()
    {
        int unlocked = Prefs.GetInt(PrefKeys.LevelUnlocked, 1);
        if (unlocked <= 9)
            Prefs.SetInt(PrefKeys.LevelUnlocked, unlocked + 1);
        levelInitialization();
    }

    public void CheckButtonUnlock()
    {
        bool locked = Prefs.GetInt(PrefKeys.LevelUnlocked, 1) < currentLevelSelected;
        iconLock!.SetActive(locked);
        btnSelect_Disabled!.SetActive(locked);
        btnSelect!.SetActive(!locked);
    }
}
