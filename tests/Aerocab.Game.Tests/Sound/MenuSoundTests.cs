/*
 * Checks the menu's sounds in two ways: by counting the interface sounds that key and mouse input
 * cause, and by rendering the mix and measuring its loudness with and without music. The second
 * test swaps in its own mixer and player settings, which are shared static state, so it puts the
 * settings back and clears the backend in a finally block.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Tests.Menus;
using Aerocab.Kits;
using Xunit;

namespace Aerocab.Game.Tests.Sound;

public class MenuSoundTests : MenuTestBase
{
    [Fact]
    public void MovingTheFocusWithTheKeysTicksAndTheMouseAloneDoesNot()
    {
        ReturningPlayer();
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        LoadMenu();
        Host.Step(5);
        // Counted after five frames, so a sound made while the menu opens is not taken for a tick.
        int before = UiSounds.Count;
        Host.Input.MoveMouse(5, 5);
        Host.Step(2);
        Assert.Equal(before, UiSounds.Count);
        Host.Input.Hold(KeyCode.DownArrow);
        Host.Step();
        Host.Input.Release(KeyCode.DownArrow);
        Host.Step();
        Assert.Equal(before + 1, UiSounds.Count);
        Assert.Same(SoundKit.FocusTick, UiSounds.Last);
    }

    [Fact]
    public void TheMenuPlaysItsThemeOnTheMusicBusOverTheCityHum()
    {
        var mixer = new AudioMixer();
        Audio.Backend = mixer;
        var before = PlayerSettings.Current;
        // A fresh settings object takes the mute below, so the settings that were in use stay
        // untouched.
        PlayerSettings.Use(new PlayerSettings());
        try
        {
            ReturningPlayer();
            Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
            LoadMenu();
            // Steps the game and reads one frame's worth of stereo samples after each step,
            // keeping sound and game time together. For 2 seconds that is 120 steps, each filling
            // per * 2 floats.
            float Rms(float seconds)
            {
                int per = AudioMixer.SampleRate / 60;
                var all = new float[(int)(seconds * 60f) * per * 2];
                for (int f = 0; f < all.Length / (per * 2); f++)
                {
                    Host.Step();
                    mixer.Read(all.AsSpan(f * per * 2, per * 2));
                }
                return AudioAnalysis.Rms(AudioAnalysis.Channel(all, 2, 0, all.Length / 4));
            }
            var theme = Scene.Current!.FindObjectsOfType<AudioSource>().Single(a => a.Bus == AudioBus.Music);
            Assert.True(theme.IsPlaying && theme.Loop);
            float both = Rms(2f);
            PlayerSettings.Current.MusicMuted = true;
            PlayerSettings.NotifyChanged();
            // Thirty frames are played and their loudness dropped, so the moment of muting does
            // not count towards the hum.
            Rms(0.5f);
            float hum = Rms(2f);
            // Loud enough to hear, far from the ceiling; muting the music leaves the quiet hum.
            Assert.InRange(both, 0.02f, 0.2f);
            Assert.InRange(hum, 0.002f, both * 0.6f);
        }
        finally
        {
            Audio.Backend = null;
            mixer.Dispose();
            PlayerSettings.Use(before);
        }
    }
}
