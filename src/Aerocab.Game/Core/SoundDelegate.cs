/*
 * Passes sound requests from the gameplay code to SoundController, which attaches a handler to
 * each field in its Start. LevelController and GameManagerController raise the fields through the
 * shared Instance, so those handlers must be in place before the first raise.
 */
namespace Aerocab.Game.Core;

/// <summary>Sound cues and music switches.</summary>
public sealed class SoundDelegate : EventBus<SoundDelegate>
{
    /// <summary>
    /// For the cues with a flag, true plays the source and false stops it.
    /// </summary>
    public delegate void GamePlayNormal(bool flag);
    public delegate void GamePlayPoliceChase(bool flag);
    public delegate void GamePlayCriminalChase(bool flag);
    public delegate void ButtonClick();
    public delegate void LevelSuccess(bool flag);
    public delegate void LevelFail(bool flag);
    public delegate void GoGo();
    public delegate void CatchCar();
    public delegate void KeepQuite();
    public delegate void InHurry();

    public GamePlayNormal? GamePlayNormalSound;
    public GamePlayPoliceChase? GamePlayPoliceChaseSound;
    public GamePlayCriminalChase? GamePlayCriminalChaseSound;
    public ButtonClick? ButtonClickSound;
    public LevelSuccess? LevelSuccessSound;
    public LevelFail? LevelFailSound;
    public GoGo? GoGoSound;
    public CatchCar? CatchCarSound;
    public KeepQuite? KeepQuiteSound;
    public InHurry? InHurrySound;
}
