/*
 * Carries requests from the gameplay classes to whatever draws the HUD, so neither side holds a
 * reference to the other. A delegate type fixes the arguments of an event and a public field of
 * that type holds its handlers; listeners add themselves with += and raisers invoke the field
 * through the shared Instance. Invocation is synchronous, so handlers finish before the raiser's
 * next statement, and they must be attached before the first raise. GameManagerController relies
 * on this when it raises ShowLoadingScreen from its Start.
 */
namespace Aerocab.Game.Core;

/// <summary>What the HUD shows and the game-flow notices.</summary>
public sealed class GameDelegates : EventBus<GameDelegates>
{
    public delegate void EscapeText();
    public delegate void EscapeTextHide();
    public delegate void InDangerText();
    public delegate void InDangerTextHide();
    public delegate void OutOfSightText();
    public delegate void OutOfSightTextHide();
    public delegate void CrashTheCarText();
    public delegate void CrashTheCarTextHide();
    /// <summary>
    /// levelText comes from the LevelModel on the current level object.
    /// </summary>
    public delegate void ObjectiveDialog(string levelText);
    public delegate void LevelFailDialog();
    public delegate void LevelSuccessDialog();
    public delegate void LevelCompleteFare();
    public delegate void RateUsDialog();
    public delegate void BustedScreen();
    public delegate void TimeOverScreen();
    public delegate void CriminalEscapedScreen();
    public delegate void FuelEndedScreen();
    public delegate void CriminalLostScreen();
    /// <summary>
    /// GameManagerController passes true before the level is set and false once loading has
    /// completed.
    /// </summary>
    public delegate void LoadingScreen(bool flag);
    public delegate void LoadingFinish();
    public delegate void LogEventScreen(string str);
    public delegate void StopTime();
    public delegate void DangerBar_S();
    /// <summary>
    /// CarDangerManager passes true when the target car enters its volume and false when it leaves.
    /// </summary>
    public delegate void DangerBar_I(bool flag);
    /// <summary>
    /// LevelController passes the numSec of the pick-up zone's PointModel, so a zone with 45 gives
    /// a 45 second timer.
    /// </summary>
    public delegate void Timer_S(float numSec);
    public delegate void Timer_I();
    public delegate void FuelBar_S(float numSec);
    public delegate void FuelBar_I();
    public delegate void DamageBar_S();
    public delegate void DamageBar_I();
    public delegate void CoinBar_S();
    /// <summary>
    /// LevelController passes its Fare here, so a win there sends 2000.
    /// </summary>
    public delegate void CoinBar_M(int val);

    // Event fields, in this order. Raisers call them directly; a field with no handler faults
    // the raising step, as does a throwing handler.
    public EscapeText? showEscapeText;
    public EscapeTextHide? hideEscapeText;
    public InDangerText? showInDangerText;
    public InDangerTextHide? hideInDangerText;
    public OutOfSightText? showOutOfSightText;
    public OutOfSightTextHide? hideOutOfSightText;
    public CrashTheCarText? showCrashTheCarText;
    public CrashTheCarTextHide? hideCrashTheCarText;
    public ObjectiveDialog? ShowObjectiveDialog;
    public LevelFailDialog? ShowLevelFailDialog;
    /// <summary>
    /// LevelController also listens here and switches the level objects off.
    /// </summary>
    public LevelSuccessDialog? ShowLevelSuccessDialog;
    public LevelCompleteFare? ShowLevelSuccessCoins;
    public RateUsDialog? ShowRateUsDialog;
    public BustedScreen? ShowBustedScreen;
    public TimeOverScreen? ShowTimeOverScreen;
    public CriminalEscapedScreen? ShowCriminalEscapedScreen;
    public FuelEndedScreen? ShowFuelEndedScreen;
    public CriminalLostScreen? ShowCriminalLostScreen;
    public LoadingScreen? ShowLoadingScreen;
    public LoadingFinish? LoadingComplete;
    public LogEventScreen? LogTheEvent;
    public StopTime? StopTimerAnim;
    public DangerBar_S? ShowDangerBar;
    public DangerBar_I? InitDangerBar;
    /// <summary>
    /// LevelController raises this before InitTimer, and keeps the same show-then-init order for
    /// the fuel, damage and danger gauges.
    /// </summary>
    public Timer_S? ShowTimer;
    public Timer_I? InitTimer;
    public FuelBar_S? ShowFuelBar;
    public FuelBar_I? InitFuelBar;
    public DamageBar_S? ShowDamageBar;
    public DamageBar_I? InitDamageBar;
    public CoinBar_S? ShowCoinBar;
    public CoinBar_M? ManageCoinBar;
}
