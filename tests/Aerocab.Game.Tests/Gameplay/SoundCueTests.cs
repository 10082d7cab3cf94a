/*
 * Checks that the SoundController plays and stops the right AudioSource for each sound event. The
 * scene holds the SoundDelegate bus and a controller with ten named sources as children. The test
 * raises events in the order a ride would and after each group compares the names of the playing
 * sources, so a source left running by mistake shows up too.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

public class SoundCueTests
{
    [Fact]
    public void MusicSwitchesFollowTheSoundEvents_AndTheSuccessJingleEndsAllMusic()
    {
        using var host = new HeadlessHost();
        SoundController? sc = null;
        host.Load(_ =>
        {
            new GameObject("Delegates").AddComponent<SoundDelegate>();
            var go = new GameObject("SoundController");
            sc = go.AddComponent<SoundController>();
            AudioSource Source(string name)
            {
                var s = go.AddChild(name).AddComponent<AudioSource>();
                s.PlayOnAwake = false;
                // Looping keeps a one-second tone playing until something stops it, so the checks
                // do not depend on when a clip runs out.
                s.Loop = true;
                s.Clip = AudioClip.Tone(name, 440, 1f);
                return s;
            }
            sc.gamePlaySound_Normal = Source("normal");
            sc.gamePlaySound_PoliceChase = Source("police");
            sc.gamePlaySound_CriminalChase = Source("criminal");
            sc.buttonClick = Source("click");
            sc.levelCompleteSound = Source("complete");
            sc.levelFailSound = Source("fail");
            sc.goGoGo = Source("gogo");
            sc.catchCar = Source("catch");
            sc.inHurry = Source("hurry");
            sc.keepQuite = Source("quiet");
        });
        host.Step();
        var bus = SoundDelegate.Instance;
        // Names come in the order the sources were created above, not in the order they began to
        // play; the expected strings rely on that.
        string Playing() => string.Join(" ", sc!.GetComponentsInChildren<AudioSource>().Where(s => s.IsPlaying).Select(s => s.Name));

        // Stopping music that never started must do no harm.
        bus.GamePlayPoliceChaseSound!(false);
        Assert.Equal("", Playing());
        bus.GamePlayNormalSound!(true);
        Assert.Equal("normal", Playing());
        // A spy ride: voice, normal music off, criminal chase on.
        bus.KeepQuiteSound!();
        bus.GamePlayNormalSound!(false);
        bus.GamePlayCriminalChaseSound!(true);
        Assert.Equal("criminal quiet", Playing());
        // Half a second moves the playback position on; had the second call not restarted the
        // clip, Time would be near 0.5.
        host.StepSeconds(0.5f);
        bus.GamePlayCriminalChaseSound!(true);
        Assert.True(sc!.gamePlaySound_CriminalChase!.Time < 0.05f, "playing again starts from the beginning");

        bus.GamePlayNormalSound!(false);
        bus.GamePlayCriminalChaseSound!(false);
        bus.GamePlayPoliceChaseSound!(false);
        bus.LevelSuccessSound!(true);
        // The voice is still heard because its source loops and the music events leave it alone.
        Assert.Equal("complete quiet", Playing());
        foreach (var cue in new Action[] { () => bus.GoGoSound!(), () => bus.CatchCarSound!(), () => bus.InHurrySound!(), () => bus.ButtonClickSound!() })
            cue();
        Assert.Equal("click complete gogo catch hurry quiet", Playing());
    }
}
