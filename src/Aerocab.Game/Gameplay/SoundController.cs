/*
 * Turns sound events into calls on audio sources, so gameplay code can ask for a sound without
 * knowing which source plays it. Start attaches one handler per SoundDelegate field; it has to run
 * before loading completes, because GameManagerController then raises GamePlayNormalSound.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Gameplay;

/// <summary>The gameplay scene's music, jingles, click and voice cues, played on the sound events.</summary>
public class SoundController : Behaviour
{
    /// <summary>
    /// The sources must be assigned before their events are raised, since the handlers use them
    /// without a null check and an exception would travel back into the raising step.
    /// </summary>
    public AudioSource? gamePlaySound_Normal;
    public AudioSource? gamePlaySound_PoliceChase;
    public AudioSource? gamePlaySound_CriminalChase;
    public AudioSource? buttonClick;
    public AudioSource? levelCompleteSound;
    public AudioSource? levelFailSound;
    public AudioSource? goGoGo;
    public AudioSource? catchCar;
    public AudioSource? inHurry;
    public AudioSource? keepQuite;

    protected override void Start()
    {
        var bus = SoundDelegate.Instance;
        bus.GamePlayNormalSound += PlayGamePlayNormal;
        bus.GamePlayPoliceChaseSound += PlayGamePlayPolice;
        bus.GamePlayCriminalChaseSound += PlayGamePlayCriminal;
        bus.LevelSuccessSound += PlayLevelComplete;
        bus.LevelFailSound += PlayLevelFail;
        bus.ButtonClickSound += PlayButtonClick;
        bus.InHurrySound += PlayInHurry;
        bus.CatchCarSound += PlayCatchCar;
        bus.KeepQuiteSound += PlayKeepQuite;
        bus.GoGoSound += PlayGoGo;
    }

    /// <summary>
    /// Shared by the music and jingle handlers. It changes only the source it is given, so a raiser
    /// changing tracks must send false for the old one and true for the new.
    /// </summary>
    private static void Switch(AudioSource? source, bool flag)
    {
        if (flag) source!.Play();
        else source!.Stop();
    }

    public void PlayGamePlayNormal(bool flag) => Switch(gamePlaySound_Normal, flag);

    public void PlayGamePlayPolice(bool flag) => Switch(gamePlaySound_PoliceChase, flag);

    public void PlayGamePlayCriminal(bool flag) => Switch(gamePlaySound_CriminalChase, flag);

    public void PlayLevelComplete(bool flag) => Switch(levelCompleteSound, flag);

    public void PlayLevelFail(bool flag) => Switch(levelFailSound, flag);

    /// <summary>
    /// The click and voice cues take no flag and are only ever started here.
    /// </summary>
    public void PlayButtonClick() => buttonClick!.Play();

    public void PlayGoGo() => goGoGo!.Play();

    public void PlayCatchCar() => catchCar!.Play();

    public void PlayInHurry() => inHurry!.Play();

    public void PlayKeepQuite() => keepQuite!.Play();
}
