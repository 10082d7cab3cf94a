/*
 * Drives audio sources, clips and decoders on a headless host that has no sound device. Sources
 * are built inside the host's load callback, then played and checked while the host steps time by
 * hand. The decoder tests need no host: they read a file or bytes built in memory and check rate,
 * length and sample values.
 */
using Xunit;

namespace Aerocab.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void WithoutADeviceSourcesKeepTheirStateAndRunInRealTime()
    {
        using var host = new HeadlessHost();
        AudioSource once = null!, loop = null!, onAwake = null!;
        var clip = AudioClip.Tone("Beep", 440f, 0.5f);
        host.Load(_ =>
        {
            once = new GameObject("Once").AddComponent<AudioSource>();
            once.PlayOnAwake = false;
            once.Clip = clip;
            loop = new GameObject("Loop").AddComponent<AudioSource>();
            loop.PlayOnAwake = false;
            loop.Clip = clip;
            loop.Loop = true;
            loop.Pitch = 2f;
            // PlayOnAwake is left at its default here, so this source must be playing as soon as
            // the load returns, before any step.
            onAwake = new GameObject("Music").AddComponent<AudioSource>();
            onAwake.Clip = AudioClip.EngineHum("Hum");
            onAwake.Loop = true;
        });
        Assert.Null(Engine.Audio.Backend);
        Assert.True(onAwake.IsPlaying);
        Assert.False(once.IsPlaying);
        once.Play();
        loop.Play();
        Time.TimeScale = 0.001f; // dialogs slow the game clock; sound goes on
        // After 0.3 s the 0.5 s clip is still playing at about 0.3; the next 0.3 s takes it past
        // its end, so it stops by itself.
        host.StepSeconds(0.3f);
        Assert.True(once.IsPlaying);
        Assert.InRange(once.Time, 0.28f, 0.32f);
        host.StepSeconds(0.3f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // At pitch 2 the loop has covered about 1.2 s of a 0.5 s clip, so its position must wrap
        // to stay in this range.
        Assert.InRange(loop.Time, 0f, 0.5f);

        loop.Stop();
        Assert.False(loop.IsPlaying);
        once.Play();
        // Deactivating the object stops playback but leaves the clip assigned.
        once.GameObject.SetActive(false);
        Assert.False(once.IsPlaying);
        Assert.Equal(clip, once.Clip);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void PlayWithoutAClipIsReportedNotThrown_AndVolumeIsClamped()
    {
        using var host = new HeadlessHost();
        AudioSource s = null!;
        host.Load(_ => s = new GameObject("S").AddComponent<AudioSource>());
        s.Play();
        Assert.False(s.IsPlaying);
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        // A one-shot needs no Clip on the source, and it is remembered even with no device to play
        // it.
        s.PlayOneShot(AudioClip.Noise("Bump", 0.2f));
        Assert.Equal("Bump", s.LastOneShot?.Name);
    }

    [Fact]
    public void OggFilesAreDecodedWithoutADevice()
    {
        // A quarter second of a 440 Hz stereo tone made with sox.
        var clip = AudioClip.FromFile(Path.Combine("Assets", "tone.ogg"));
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.24f, 0.26f);
        Assert.InRange(clip.Samples.Max(), 0.5f, 1.01f);
        Assert.Throws<FileNotFoundException>(() => AudioClip.FromFile("no/such.ogg"));
    }

    [Fact]
    public void WavFilesRoundTripThroughTheReader()
    {
        // 16-bit stereo, 8 frames: left full up, right full down, so the mono mix is silence but the length is right.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size counts all that follows it: 4 for WAVE, 24 for the fmt chunk, 8 for the
        // data header and 32 of samples, 68 in all.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + 32); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(8000); w.Write(8000 * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(32);
        for (int i = 0; i < 8; i++) { w.Write((short)16384); w.Write((short)0); }
        var clip = AudioClip.FromWavBytes("t", ms.ToArray());
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(8, clip.Samples.Length);
        // Left is 16384 / 32768 = 0.5 and right is 0, so the mono average is 0.25.
        Assert.Equal(0.25f, clip.Samples[3], 3);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWavBytes("bad", new byte[] { 1, 2, 3 }));
    }
}
