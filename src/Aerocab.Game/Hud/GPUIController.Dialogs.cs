/*
 * Carries the HUD from the end of an attempt to the next scene or to a second chance. A result
 * screen records the failure type, waits 2 s and hands over to ShowLevelFailDialog, which picks
 * the video button from that type and slows the game. The WatchVideo methods note which reward was
 * asked for and pass this object as the listener; RewardedVideoComplete then refills the gauge,
 * clears the one-screen latch and restores normal speed. The steps share levelFailType,
 * oneScreenTrue and the video flags, so their order matters.
 */
using System.Collections;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Services;

namespace Aerocab.Game.Hud;

// Dialogs, result screens, the buttons that leave the scene and the rewarded-video grant.
public partial class GPUIController
{
    // ---- Loading and objective ----

    public void showHideLoadingScreen(bool flag)
    {
        loadingScreenDialog.SetActive(flag);
        // Only showing the cover starts the countdown; hiding it does not stop one that is already
        // running.
        if (flag)
            StartCoroutine(LoadingComplete());
    }

    private IEnumerator LoadingComplete()
    {
        yield return new WaitForSeconds(2f);
        // There is no null check, so a handler must be subscribed by the time the 2 s are up.
        GameDelegates.Instance.LoadingComplete!();
    }

    public void ShowObjectiveDialog(string levelText)
    {
        objectiveDialog.Transform.GetChild(3).GameObject.GetComponent<Text>()!.Content = levelText;
        // Only the clock slows here; the physics step is left as it is.
        Time.TimeScale = 0.001f;
        objectiveDialog.SetActive(true);
        Prefs.SetInt(PrefKeys.Objective, 1);
        Log.Info("HUD: objective dialog");
    }

    public void HideObjectiveDialog()
    {
        // Set directly and not through manageTimeScale, because ShowObjectiveDialog left the
        // physics step alone.
        Time.TimeScale = 1f;
        objectiveDialog.SetActive(false);
        gameControls.SetActive(true);
    }

    // ---- Pause ----

    public void ShowPauseDialog()
    {
        // Goes through manageTimeScale, so the physics step shrinks with the clock; ResumeGame has
        // to undo it the same way.
        manageTimeScale(0.001f);
        pauseDialog.SetActive(true);
        CustomAnalytics.logDesignEvent("User_On_Pause_Screen");
        Gmc.MinimapObj!.SetActive(false);
        Log.Info("HUD: pause dialog");
        AdsUtility.showAd(3);
    }

    public void ResumeGame()
    {
        Log.Info("HUD: resumed");
        manageTimeScale(1f);
        pauseDialog.SetActive(false);
        Gmc.MinimapObj!.SetActive(true);
        rateUsDialog.SetActive(false);
    }

    // ---- Chase warnings ----

    public void showEscapeText() => escapeText.SetActive(true);

    public void hideEscapeText() => escapeText.SetActive(false);

    public void showCrashTheCarText() => crashTheCarText.SetActive(true);

    public void hideCrashTheCarText() => crashTheCarText.SetActive(false);

    public void showInDangerText() => inDangerText.SetActive(true);

    public void hideInDangerText() => inDangerText.SetActive(false);

    public void showOutOfSightText() => outOfSightText.SetActive(true);

    public void hideOutOfSightText() => outOfSightText.SetActive(false);

    // ---- Result screens ----

    public void ShowFuelEndedScreen() => ShowResultScreen(fuelEndedScreen, "fuel");

    public void ShowTimeOverScreen() => ShowResultScreen(timeOverScreen, "time");

    public void ShowCriminalEscapedScreen() => ShowResultScreen(criminalEscapedScreen, "time");

    public void ShowBustedScreen() => ShowResultScreen(bustedScreen, null);

    public void ShowCriminalLostScreen() => ShowResultScreen(criminalLostScreen, null);

    /// <summary>One result screen per attempt; it gives way to the level-failed dialog after 2 s.</summary>
    private void ShowResultScreen(GameObject screen, string? failType)
    {
        // The first failure wins: while the latch is set, a later one neither shows its screen nor
        // changes levelFailType. RewardedVideoComplete clears it, so a continued attempt can fail
        // again.
        if (oneScreenTrue) return;
        oneScreenTrue = true;
        // Null keeps whatever type was stored before.
        if (failType != null) levelFailType = failType;
        screen.SetActive(true);
        StartCoroutine(HideScreen(screen));
    }

    private IEnumerator HideScreen(GameObject screen)
    {
        // Counted on the game clock, which ShowLevelFailDialog slows only after this wait has
        // ended.
        yield return new WaitForSeconds(2f);
        screen.SetActive(false);
        ShowLevelFailDialog();
    }

    // ---- Level failed ----

    public void ShowLevelFailDialog()
    {
        var s = SoundDelegate.Instance;
        s.GamePlayNormalSound!(false);
        s.GamePlayCriminalChaseSound!(false);
        s.GamePlayPoliceChaseSound!(false);
        s.LevelFailSound!(true);

        // The stored type decides which rewarded video is on offer: fuel, time, or neither for any
        // other value.
        if (levelFailType == "fuel")
        {
            btnWVFuel.SetActive(true);
            btnWVTime.SetActive(false);
        }
        else if (levelFailType == "time")
        {
            btnWVFuel.SetActive(false);
            btnWVTime.SetActive(true);
        }
        else
        {
            btnWVFuel.SetActive(false);
            btnWVTime.SetActive(false);
            tapToContinue.SetActive(false);
        }
        StartCoroutine(TapToContnueRoutine());

        string? message = FailMessage(Prefs.GetInt(PrefKeys.CurrentLevel, 1));
        // A level outside 1 to 10 gives null, and the label then keeps its present text.
        if (message != null) levelFailText.Content = message;
        levelFailDialog.SetActive(true);
        CustomAnalytics.logDesignEvent("Level_Failed_No_" + Prefs.GetInt(PrefKeys.CurrentLevel, 0));
        Gmc.MinimapObj!.SetActive(false);
        // From here game time nearly stands still: one second of it takes about 1000 real seconds,
        // until a reward, a restart or the main menu restores the speed.
        manageTimeScale(0.001f);
        GameDelegates.Instance.LogTheEvent!("Level Fail");
        Log.Info("HUD: level failed dialog");
    }

    /// <summary>Real time: it runs on while the dialog slows the game clock.</summary>
    private IEnumerator TapToContnueRoutine()
    {
        tapToContinue.SetActive(true);
        yield return new WaitForSecondsRealtime(3f);
        tapToContinue.SetActive(false);
        // Read after the wait, not before, so a time video asked for during those 3 s still keeps
        // this ad and banner away.
        if (!isWatching)
        {
            AdsUtility.showAd(2);
            AdsUtility.showBigBanner(BigBannerPosition.Right);
        }
    }

    // ---- Level complete ----

    public void ShowCompleteDialog()
    {
        var s = SoundDelegate.Instance;
        s.GamePlayNormalSound!(false);
        s.GamePlayCriminalChaseSound!(false);
        s.GamePlayPoliceChaseSound!(false);
        s.LevelSuccessSound!(true);

        int c = Prefs.GetInt(PrefKeys.CurrentLevel, 1);
        Prefs.SetInt(PrefKeys.LevelUnlocked, c + 1);
        Log.Info("HUD: level " + c + " complete");
        Log.Info("HUD: level " + (c + 1) + " unlocked");
        // Caps the stored level at 10: completing level 9 stores 10, while completing level 10
        // stores 11 and then 10.
        if (Prefs.GetInt(PrefKeys.LevelUnlocked, 1) > 10)
            Prefs.SetInt(PrefKeys.LevelUnlocked, 10);

        string? message = SuccessMessage(c);
        if (message != null) levelCompleteText.Content = message;
        levelCompleteDialog.SetActive(true);
        CustomAnalytics.logDesignEvent("Level_Completed_No_" + c);
        Gmc.MinimapObj!.SetActive(false);
        GameDelegates.Instance.LogTheEvent!("Level Success");
        Log.Info("HUD: level complete dialog");
        AdsUtility.showBigBanner(BigBannerPosition.Right);
        AdsUtility.showAd(2);
    }

    // ---- Leaving the scene ----

    public void NextLevel()
    {
        // Advances first and caps afterwards, so 9 becomes 10 and 10 stays 10. ShowCompleteDialog
        // leaves the clock alone, which is why no speed is restored here.
        Prefs.SetInt(PrefKeys.CurrentLevel, Prefs.GetInt(PrefKeys.CurrentLevel, 1) + 1);
        if (Prefs.GetInt(PrefKeys.CurrentLevel, 1) > 10)
            Prefs.SetInt(PrefKeys.CurrentLevel, 10);
        SceneManager.LoadScene("MainMenu");
    }

    public void GotoMainMenu()
    {
        // The pause and level-failed dialogs leave the clock at 0.001; this puts the clock and the
        // physics step back before the scene loads.
        manageTimeScale(1f);
        SceneManager.LoadScene("MainMenu");
    }

    public void RestartLevel()
    {
        manageTimeScale(1f);
        Gmc.MinimapObj!.SetActive(true);
        SceneManager.LoadScene("GamePlay");
    }

    // ---- Rate dialog ----

    public void ShowRateUsDialog()
    {
    }

    /// <summary>
    /// Leaves RateNever untouched, so Start goes on counting in RateCount.
    /// </summary>
    public void RemindMeLaterClicked() => rateUsDialog.SetActive(false);

    public void RateNeverClicked()
    {
        // The same flag that RateUsClicked sets; once it is 1, Start no longer raises RateCount.
        Prefs.SetInt(PrefKeys.RateNever, 1);
        rateUsDialog.SetActive(false);
    }

    public void RateUsClicked()
    {
        Prefs.SetInt(PrefKeys.RateNever, 1);
        rateUsDialog.SetActive(false);
    }

    // ---- Rewarded videos ----

    public void WatchVideoForFuel()
    {
        levelFailDialog.SetActive(false);
        AdsUtility.hideBigBanner();
        // Set before the video is requested, because RewardedVideoComplete reads it to choose the
        // grant.
        isFuelVideo = true;
        AdsUtility.showRewardedVideo(this);
    }

    public void WatchVideoForTime()
    {
        // Tells TapToContnueRoutine, which may still be in its 3 s wait, to skip its ad.
        isWatching = true;
        Log.Info("HUD: extra time video asked for");
        AdsUtility.hideBigBanner();
        isTimeVideo = true;
        AdsUtility.showRewardedVideo(this);
    }

    public void RewardedVideoComplete()
    {
        Log.Info("HUD: rewarded video complete");
        AdsUtility.hideBigBanner();
        levelFailDialog.SetActive(false);
        if (isTimeVideo)
        {
            Log.Info("HUD: granting 20 s of extra time");
            Prefs.SetInt(PrefKeys.TimeBarStart, 0);
            Prefs.SetInt(PrefKeys.TimeBarStartCrim, 0);
            Prefs.SetInt(PrefKeys.TimeBarStartCop, 0);
            levelFailDialog.SetActive(false);
            // Must come before initTimer, which reads numOfSecs: with no time left it would raise
            // TimerOver instead of starting. As isTimeVideo is set, initTimer also calls
            // manageReward, and it sets the three flags cleared above to 1 again.
            showTimerBar(20f);
            initTimer();
            oneScreenTrue = false;
            manageTimeScale(1f);
            GameDelegates.Instance.LogTheEvent!("Video Reward For Extra Time");
        }
        if (isFuelVideo)
        {
            Prefs.SetInt(PrefKeys.FuelBarStart, 0);
            // Loads a 15 s tank, which initFuelBar then starts at a full gauge. Unlike initTimer,
            // initFuelBar does not reopen the drop-off zone, hence the separate manageReward call.
            showFuelBar(15f);
            initFuelBar();
            manageReward();
            oneScreenTrue = false;
            manageTimeScale(1f);
            GameDelegates.Instance.LogTheEvent!("Video Reward For Extra Fuel");
        }
    }

    /// <summary>Reopens the current drop-off zone and the minimap, which the ended attempt closed.</summary>
    public void manageReward()
    {
        // Found by position, so the zone has to stay the third child of the level object.
        dropPoint = Gmc.currentLevelGO!.Transform.GetChild(2).GameObject;
        dropPoint.SetActive(true);
        Gmc.MinimapObj!.SetActive(true);
    }
}
