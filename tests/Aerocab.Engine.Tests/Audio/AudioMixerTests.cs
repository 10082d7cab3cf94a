/*
 * Checks the audio mixer by ear, so to speak: each test builds a scene of pure tones, renders it
 * and measures the level or pitch of what comes out. Scene and Source set up the listener and the
 * tones, Render steps the host and collects the samples, and Left and Right cut out one ear for
 * AudioAnalysis. Tones sounding together get different frequencies, so each can be measured
 * separately in the mix. The mixer backend and the player settings are static state, which the
 * constructor sets and Dispose puts back around each test case.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Audio;

/// <summary>The mixer on the headless host: sources in a small scene, sound pulled as a device would, a frame's worth after each frame.</summary>
public sealed class AudioMixerTests : IDisposable
{
    private const int Rate = AudioMixer.SampleRate;
    private readonly HeadlessHost host = new();
    private readonly AudioMixer mixer = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings from before
    /// the test replaced them.
    /// </summary>
    private readonly PlayerSettings before = PlayerSettings.Current;

    public AudioMixerTests()
    {
        PlayerSettings.Use(new PlayerSettings());
        Engine.Audio.Backend = mixer;
    }

    public void Dispose()
    {
        // The backend is unhooked first, so that the engine no longer refers to the mixer by the
        // time the mixer is disposed.
        Engine.Audio.Backend = null;
        host.Dispose();
        mixer.Dispose();
        PlayerSettings.Use(before);
    }

    /// <summary>A scene with the listening camera at the origin facing +Z (right is +X).</summary>
    private void Scene(Action build) => host.Load(_ =>
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        build();
    });

    /// <summary>
    /// The clip loops unless told otherwise, so a one-second tone lasts through several renders.
    /// Giving a position makes the source spatial, with full loudness up to 5 units and a range of
    /// 500; without one, those spatial settings are left alone.
    /// </summary>
    private static AudioSource Source(string name, AudioClip clip, Vector3? at = null, AudioBus bus = AudioBus.Effects, float volume = 1f, bool loop = true)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.Bus = bus;
        if (at is Vector3 p)
        {
            go.Transform.Position = p;
            s.SpatialBlend = 1f;
            s.MinDistance = 5f;
            s.MaxDistance = 500f;
        }
        return s;
    }

    /// <summary>Steps frames and pulls each frame's sound: interleaved stereo.</summary>
    private float[] Render(float seconds)
    {
        // Time is rounded to whole frames at 60 a second: 0.4 s gives 24 frames, and 1/60 s gives
        // exactly one.
        int frames = (int)MathF.Round(seconds * 60f);
        int per = Rate / 60;
        var all = new float[frames * per * 2];
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            // The read follows the step, so each block reflects the positions and settings of the
            // frame just run. Each frame fills its own slice, two floats per sample moment.
            mixer.Read(all.AsSpan(f * per * 2, per * 2));
        }
        return all;
    }

    /// <summary>
    /// Drops the first 0.15 s by default, so the measurement sees the settled level and not a ramp
    /// after a start or a change. A render must be longer than the skip: 0.4 s leaves 0.25 s to
    /// analyse.
    /// </summary>
    private static float[] Left(float[] s, float skip = 0.15f) => AudioAnalysis.Channel(s, 2, 0, (int)(skip * Rate));

    private static float[] Right(float[] s, float skip = 0.15f) => AudioAnalysis.Channel(s, 2, 1, (int)(skip * Rate));

    /// <summary>
    /// One second of samples at the default rate. A whole number of hertz therefore fits whole
    /// cycles into the clip, and a looped tone has no jump at its seam.
    /// </summary>
    private static AudioClip Sine(float hz, float amplitude = 0.5f) =>
        new("sine" + hz, Enumerable.Range(0, AudioClip.DefaultSampleRate).Select(i => amplitude * MathF.Sin(MathF.Tau * hz * i / AudioClip.DefaultSampleRate)).ToArray());

    [Fact]
    public void AToneAtFullVolumeOnTheEffectsBusComesOutAtItsOwnLevelAndPitchInBothEars()
    {
        Scene(() => Source("Tone", Sine(440f)));
        var s = Render(0.6f);
        foreach (var ch in new[] { Left(s), Right(s) })
        {
            Assert.InRange(AudioAnalysis.Peak(ch), 0.49f, 0.51f);
            // A sine's RMS is its peak divided by the square root of two: 0.5 gives about 0.354,
            // allowed 2% either way.
            Assert.InRange(AudioAnalysis.Rms(ch), 0.5f / MathF.Sqrt(2f) * 0.98f, 0.5f / MathF.Sqrt(2f) * 1.02f);
            Assert.InRange(AudioAnalysis.DominantFrequency(ch, Rate), 436f, 444f);
        }
    }

    [Theory]
    [InlineData(AudioBus.Effects, "effects")]
    [InlineData(AudioBus.Music, "music")]
    [InlineData(AudioBus.Voice, "voice")]
    [InlineData(AudioBus.Effects, "master")]
    [InlineData(AudioBus.Music, "muted")]
    public void ABusTurnedDownToNothingIsSilentAtOnceAndComesBackWhenTurnedUp(AudioBus bus, string knob)
    {
        Scene(() => Source("Tone", Sine(440f), bus: bus));
        // Proves the tone is audible before the knob is turned, otherwise the silence below would
        // prove nothing.
        Assert.True(AudioAnalysis.Rms(Left(Render(0.3f))) > 0.2f);
        var p = PlayerSettings.Current;
        switch (knob)
        {
            case "effects": p.EffectsVolume = 0f; break;
            case "music": p.MusicVolume = 0f; break;
            case "voice": p.VoiceVolume = 0f; break;
            case "master": p.MasterVolume = 0f; break;
            default: p.MusicMuted = true; break;
        }
        PlayerSettings.NotifyChanged();
        var quiet = Render(0.4f);
        // Exactly zero, not merely quiet, once the skipped 0.15 s has passed.
        Assert.Equal(0f, AudioAnalysis.Peak(Left(quiet)));
        Assert.Equal(0f, AudioAnalysis.Peak(Right(quiet)));
        PlayerSettings.Use(new PlayerSettings());
        Assert.True(AudioAnalysis.Rms(Left(Render(0.3f))) > 0.2f);
    }

    [Theory]
    [InlineData(10f, 20f, 0.5f)]   // twice as far: half as loud (-6 dB)
    [InlineData(10f, 40f, 0.25f)]
    [InlineData(2f, 4f, 1f)]       // inside the full-loudness distance nothing changes
    public void APlacedSourceFurtherAwayIsQuieterByTheDistanceCurve(float near, float far, float ratio)
    {
        AudioSource s = null!;
        Scene(() => s = Source("Tone", Sine(440f), new Vector3(0, 0, near)));
        float a = AudioAnalysis.Rms(Left(Render(0.4f)));
        s.Transform.Position = new Vector3(0, 0, far);
        float b = AudioAnalysis.Rms(Left(Render(0.4f)));
        Assert.InRange(b / a, ratio * 0.97f, ratio * 1.03f);
        // Checks the curve itself more tightly than the rendered sound. The expected ratios are
        // those of minimum distance over distance: 5/10 = 0.5 and 5/20 = 0.25 give 0.5, while 2
        // and 4 both lie within the 5 units.
        Assert.InRange(Spatial.Attenuation(far, 5f, 500f) / Spatial.Attenuation(near, 5f, 500f), ratio * 0.999f, ratio * 1.001f);
        // Beyond its range a source is silent.
        s.Transform.Position = new Vector3(0, 0, 600f);
        Assert.Equal(0f, AudioAnalysis.Peak(Left(Render(0.4f))));
    }

    [Theory]
    [InlineData(20f, 0f, 1f)]   // to the right: the right ear
    [InlineData(-20f, 0f, -1f)] // to the left
    [InlineData(0f, 20f, 0f)]   // ahead: both alike
    [InlineData(0f, -20f, 0f)]  // behind: both alike
    public void APlacedSourceIsPannedByItsDirectionFromTheCamera(float x, float z, float side)
    {
        Scene(() => Source("Tone", Sine(440f), new Vector3(x, 0, z)));
        var s = Render(0.4f);
        // Only the ratio of the ears is compared, so the loss by distance cancels out. For a
        // source fully to one side, the far ear must still hear about a fifth of the near one.
        float l = AudioAnalysis.Rms(Left(s)), r = AudioAnalysis.Rms(Right(s));
        if (side == 0f) Assert.InRange(l / r, 0.98f, 1.02f);
        else if (side > 0f) Assert.InRange(l / r, 0.18f, 0.22f);
        else Assert.InRange(r / l, 0.18f, 0.22f);
    }

    [Fact]
    public void TheCameraTurningMovesTheSoundToTheOtherEar()
    {
        GameObject cam = null!;
        host.Load(_ =>
        {
            cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            Source("Tone", Sine(440f), new Vector3(20f, 0, 0));
        });
        var s = Render(0.4f);
        Assert.True(AudioAnalysis.Rms(Right(s)) > 3f * AudioAnalysis.Rms(Left(s)));
        // A half turn about the vertical axis puts +X on the listener's left while the source
        // itself stays put.
        cam.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        s = Render(0.4f);
        Assert.True(AudioAnalysis.Rms(Left(s)) > 3f * AudioAnalysis.Rms(Right(s)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithNoCameraTaggedMainTheViewCameraListens_SoFarSoundsStayFar(bool tagged)
    {
        // A vehicle's own follow camera has the view, as the flying car's does: far traffic stays out of earshot.
        host.Load(_ =>
        {
            // A decoy listener: from 2000 units away even the near tone would be out of its 500
            // range, so the 440 Hz check fails if this camera is chosen.
            var map = new GameObject("MapCamera").AddComponent<Camera>();
            map.Orthographic = true;
            map.Transform.Position = new Vector3(2000f, 0f, 0f);
            var cam = new GameObject("FollowCamera") { Tag = tagged ? Camera.MainCameraTag : "Untagged" };
            cam.AddComponent<Camera>().Depth = 1;
            Source("Near", Sine(440f), new Vector3(0f, 0f, 2f));
            // Twenty tones at 900 to 1090 units, all past the range. They share one frequency so
            // that any leak adds up at 660 Hz.
            for (int i = 0; i < 20; i++) Source("Far" + i, Sine(660f, 0.4f), new Vector3(0f, 0f, 900f + i * 10f));
        });
        var l = Left(Render(0.4f));
        Assert.InRange(AudioAnalysis.Magnitude(l, 440f, Rate), 0.45f, 0.55f);
        Assert.True(AudioAnalysis.Magnitude(l, 660f, Rate) < 0.002f, $"the far ones read {AudioAnalysis.Magnitude(l, 660f, Rate)}");
    }

    [Fact]
    public void AVoiceCueDucksTheMusicWhileItSpeaks()
    {
        AudioSource voice = null!;
        Scene(() =>
        {
            Source("Music", Sine(220f), bus: AudioBus.Music);
            voice = Source("Voice", Sine(880f, 0.3f), bus: AudioBus.Voice, loop: false);
            voice.PlayOnAwake = false;
        });
        PlayerSettings.Current.MusicVolume = 1f;
        PlayerSettings.NotifyChanged();
        // Measures only the 220 Hz music, so the 880 Hz voice does not count towards it. The
        // longer skip of 0.2 s leaves time for the ducking to set in or let go.
        float music(float[] s) => AudioAnalysis.Magnitude(Left(s, 0.2f), 220f, Rate);
        float alone = music(Render(0.5f));
        Assert.InRange(alone, 0.45f, 0.55f);
        voice.Play();
        var during = Render(0.8f);
        Assert.True(mixer.Ducking);
        Assert.InRange(music(during) / alone, mixer.DuckLevel * 0.9f, mixer.DuckLevel * 1.1f);
        Assert.InRange(AudioAnalysis.Magnitude(Left(during, 0.2f), 880f, Rate), 0.27f, 0.33f); // the voice itself is not ducked
        Render(0.4f); // the one-second cue ends
        // 0.8 s and 0.4 s make 1.2 s, past the end of the cue, which does not loop.
        Assert.False(voice.IsPlaying);
        Assert.False(mixer.Ducking);
        Assert.InRange(music(Render(0.5f)) / alone, 0.95f, 1.05f);
    }

    [Fact]
    public void PastTheVoiceCapTheQuietestFallSilentFirst()
    {
        float[] hz = { 300f, 500f, 700f, 900f, 1100f };
        float[] vol = { 0.9f, 0.2f, 0.7f, 0.1f, 0.5f };
        Scene(() =>
        {
            // The volumes are out of order on purpose for the check: the cap of three must keep
            // 0.9, 0.7 and 0.5 by loudness, not by order of creation. At 0.15 amplitude the five
            // tones add up to at most 0.36, well below full scale.
            for (int i = 0; i < hz.Length; i++) Source("T" + i, Sine(hz[i], 0.15f), volume: vol[i]);
        });
        mixer.MaxVoices = 3;
        var l = Left(Render(0.5f));
        Assert.Equal(2, mixer.SilencedVoices);
        for (int i = 0; i < hz.Length; i++)
        {
            float m = AudioAnalysis.Magnitude(l, hz[i], Rate);
            if (vol[i] >= 0.5f) Assert.InRange(m, 0.15f * vol[i] * 0.9f, 0.15f * vol[i] * 1.1f);
            else Assert.True(m < 0.002f, $"{hz[i]} Hz should be silenced, reads {m}");
        }
    }

    [Fact]
    public void ASourceComingCloseRisesInPitchByDoppler()
    {
        AudioSource s = null!;
        Scene(() =>
        {
            s = Source("Tone", Sine(440f), new Vector3(0, 0, 200f));
            s.DopplerLevel = 1f;
            s.MaxDistance = 1000f;
        });
        // 40 m/s towards the camera, then away.
        var toward = new List<float>();
        for (int f = 0; f < 30; f++)
        {
            // At 60 frames a second this is 40 m/s. One frame is rendered per move, so the source
            // goes from 200 to 180 over the half second.
            s.Transform.Position -= new Vector3(0, 0, 40f / 60f);
            toward.AddRange(Render(1f / 60f));
        }
        float up = AudioAnalysis.DominantFrequency(Left(toward.ToArray(), 0.1f), Rate, 300f, 700f);
        // Doppler for an approaching source with sound at 343 m/s: 440 × 343 / 303 is about 498
        // Hz, allowed 1% either way.
        Assert.InRange(up, 440f * 343f / (343f - 40f) * 0.99f, 440f * 343f / (343f - 40f) * 1.01f);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("pitch")]
    public void ASourceWithANaNPositionOrPitchStaysSilentWithoutFaulting(string what)
    {
        AudioSource s = null!, other = null!;
        Scene(() =>
        {
            s = Source("Bad", Sine(440f), new Vector3(0, 0, 5f));
            other = Source("Good", Sine(660f, 0.2f));
        });
        if (what == "position") s.Transform.Position = new Vector3(float.NaN, 0, 0);
        else s.Pitch = float.NaN;
        var l = Left(Render(0.4f));
        Assert.True(AudioAnalysis.Magnitude(l, 440f, Rate) < 0.002f);
        // The healthy source must keep its level, and the mix must stay finite: a single NaN added
        // to it would spoil both.
        Assert.InRange(AudioAnalysis.Magnitude(l, 660f, Rate), 0.18f, 0.22f);
        Assert.True(l.All(float.IsFinite));
        // A sane value again and it is heard.
        s.Transform.Position = new Vector3(0, 0, 5f);
        s.Pitch = 1f;
        // Full level again at 5 units, the edge of the full-loudness distance, so the NaN left
        // nothing behind in the source or the mixer.
        Assert.InRange(AudioAnalysis.Magnitude(Left(Render(0.4f)), 440f, Rate), 0.45f, 0.55f);
    }

    [Fact]
    public void OneShotsPlayOverTheSourceAndStoppingFadesInsteadOfClicking()
    {
        AudioSource s = null!;
        Scene(() => s = Source("Loop", Sine(440f)));
        Render(0.2f);
        s.PlayOneShot(Sine(990f, 0.2f), 0.5f);
        var l = Left(Render(0.3f), 0.02f);
        // The clip's 0.2 amplitude times the 0.5 volume scale gives 0.1, while the loop beneath
        // keeps its own 0.5.
        Assert.InRange(AudioAnalysis.Magnitude(l, 990f, Rate), 0.09f, 0.11f);
        Assert.InRange(AudioAnalysis.Magnitude(l, 440f, Rate), 0.45f, 0.55f);
        s.Stop();
        var tail = Left(Render(0.1f), 0f);
        // One frame after the stop all is silent, the one-shot included, although its one-second
        // clip was not yet over.
        Assert.Equal(0f, AudioAnalysis.Peak(tail.AsSpan(Rate / 60)));
        // The last frame's block falls to nothing rather than cutting off at full level.
        float maxStep = 0f;
        for (int i = 1; i < Rate / 60; i++) maxStep = MathF.Max(maxStep, MathF.Abs(tail[i] - tail[i - 1]));
        Assert.True(maxStep < 0.05f);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("damaged")]
    [InlineData("no sound")]
    public void ABadSoundFileIsSkippedWithOneErrorLine(string kind)
    {
        string dir = Directory.CreateTempSubdirectory("aerocab-sound").FullName;
        string path = Path.Combine(dir, "horn.wav");
        if (kind == "empty") File.WriteAllBytes(path, Array.Empty<byte>());
        else if (kind == "damaged") File.WriteAllBytes(path, "RIFF\x10\0\0\0WAVEfmt \x02\0\0\0\x01\0"u8.ToArray());
        else if (kind == "no sound") File.WriteAllBytes(path, WavHeaderOnly());
        // Capturing starts before the load and ends after the render, so the single error allowed
        // below covers loading and playing together.
        var log = new LogCapture();
        try
        {
            var clip = AudioClip.LoadOrSilence(path);
            Assert.Empty(clip.Samples);
            AudioSource s = null!;
            Scene(() => s = Source("Horn", clip, loop: false));
            var l = Left(Render(0.2f), 0f);
            Assert.Equal(0f, AudioAnalysis.Peak(l));
            Assert.False(s.IsPlaying);
        }
        finally
        {
            log.Dispose();
            Directory.Delete(dir, true);
        }
        var errors = log.Errors;
        Assert.Single(errors);
        Assert.Contains("horn", errors[0]);
    }

    /// <summary>
    /// A well-formed 44-byte WAV with a data chunk of zero length: PCM, mono, 22050 Hz, 16 bits,
    /// hence 44100 bytes a second and 2 per sample. The RIFF size of 36 counts all that follows it.
    /// The casts to short matter, as those fields are two bytes wide.
    /// </summary>
    private static byte[] WavHeaderOnly()
    {
        var m = new MemoryStream();
        var w = new BinaryWriter(m);
        w.Write("RIFF"u8); w.Write(36); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(0);
        return m.ToArray();
    }
}
