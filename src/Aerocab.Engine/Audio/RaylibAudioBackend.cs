/*
 * Plays clips through raylib by turning samples into device sounds and giving each playing source
 * an alias of its clip's sound. Play and Sync go through VoiceOf, which reuses the alias stored in
 * the source's DeviceData or makes one with SoundOf, and Apply then pushes volume and pitch to it.
 * One-shots have no source, so their aliases are kept in a list here and swept when the next one
 * starts. An instance comes from TryOpen, which opens the device first, and Dispose closes it
 * again.
 */
using Raylib_cs;

namespace Aerocab.Engine;

/// <summary>Plays audio sources on raylib's sound device: one sound per clip, one alias (voice) per source.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Clips whose DeviceData holds a sound loaded here. SoundOf returns early for a loaded clip,
    /// so each load adds one entry and Dispose knows what to unload.
    /// </summary>
    private readonly List<AudioClip> clips = new();
    private readonly List<Sound> oneShots = new();

    /// <summary>Opens the device; null (and one information line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!DeviceLikely())
        {
            Log.Info("no audio device: sound is off (sources keep their state)");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Log.Info("no audio device: sound is off (sources keep their state)");
        }
        catch (Exception e)
        {
            Log.Info($"no audio device ({e.Message}): sound is off (sources keep their state)");
        }
        return null;
    }

    /// <summary>
    /// On Linux, asks before opening: without a sound card or a sound server the device library
    /// fills the terminal with errors before it gives up.
    /// </summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // A PulseAudio or PipeWire socket in the runtime directory is enough, even where no local
        // card is listed.
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            string cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (Exception)
        {
            // An unreadable card list counts as no card, so TryOpen returns null without touching
            // the device.
            return false;
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (clip.DeviceData is Sound s) return s;
        var samples = clip.Samples;
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        // Clamping comes before scaling so that loud samples flatten instead of wrapping round in
        // 16 bits: 1.5 becomes 32767, -1 becomes -32767 and 0.5 becomes 16383, the fraction being
        // cut.
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        // LoadSoundFromWave has copied the samples into its own buffer, so the wave can go at
        // once; UnloadWave also frees the MemAlloc block.
        Raylib.UnloadWave(wave);
        clip.DeviceData = sound;
        clips.Add(clip);
        return sound;
    }

    /// <summary>
    /// Finds the source's alias, valid only while it was made for the clip the source has now. With
    /// create, a changed clip releases the old alias before a new one is loaded; without it the
    /// answer is null, so Stop, Pause and Resume never load a sound.
    /// </summary>
    private Sound? VoiceOf(AudioSource src, bool create)
    {
        if (src.Clip == null) return null;
        if (src.DeviceData is (AudioClip c, Sound v) && c == src.Clip) return v;
        if (!create) return null;
        Release(src);
        var voice = Raylib.LoadSoundAlias(SoundOf(src.Clip));
        src.DeviceData = (src.Clip, voice);
        return voice;
    }

    private static void Apply(AudioSource src, Sound v)
    {
        Raylib.SetSoundVolume(v, src.Mute ? 0f : src.Volume * Audio.Volume);
        // The device gets a positive pitch: -1 plays forwards at 1, and 0 becomes 0.01.
        Raylib.SetSoundPitch(v, MathF.Max(MathF.Abs(src.Pitch), 0.01f));
    }

    public void Play(AudioSource source)
    {
        if (VoiceOf(source, true) is not { } v) return;
        Apply(source, v);
        Raylib.PlaySound(v);
    }

    public void Stop(AudioSource source)
    {
        if (VoiceOf(source, false) is { } v) Raylib.StopSound(v);
    }

    public void Pause(AudioSource source)
    {
        if (VoiceOf(source, false) is { } v) Raylib.PauseSound(v);
    }

    public void Resume(AudioSource source)
    {
        if (VoiceOf(source, false) is { } v) Raylib.ResumeSound(v);
    }

    public void Sync(AudioSource source)
    {
        if (VoiceOf(source, true) is not { } v) return;
        Apply(source, v);
        // raylib sounds do not loop by themselves; start the loop over when the device ran out.
        if (source.Loop && !Raylib.IsSoundPlaying(v)) Raylib.PlaySound(v);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        // Walks backwards because RemoveAt shifts the later entries down, which a forward walk
        // would then skip.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsSoundPlaying(oneShots[i]))
            {
                Raylib.UnloadSoundAlias(oneShots[i]);
                oneShots.RemoveAt(i);
            }
        }
        var v = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(v, volume);
        Raylib.SetSoundPitch(v, MathF.Max(MathF.Abs(pitch), 0.01f));
        Raylib.PlaySound(v);
        oneShots.Add(v);
    }

    public void Release(AudioSource source)
    {
        if (source.DeviceData is (AudioClip, Sound v))
        {
            Raylib.StopSound(v);
            Raylib.UnloadSoundAlias(v);
        }
        // Cleared even when no voice was held, so the next VoiceOf call with create starts afresh.
        source.DeviceData = null;
    }

    public void Dispose()
    {
        // Aliases share the sample data of their clip's sound, so these are unloaded before the
        // sounds, and the device closes last.
        foreach (var v in oneShots) Raylib.UnloadSoundAlias(v);
        oneShots.Clear();
        foreach (var c in clips)
        {
            if (c.DeviceData is Sound s) Raylib.UnloadSound(s);
            c.DeviceData = null;
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
