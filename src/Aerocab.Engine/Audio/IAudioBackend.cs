namespace Aerocab.Engine;

/// <summary>What a sound device does for audio sources. Without one the sources run silently.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>Once a frame while the source plays: volume, pitch, and restarting a loop.</summary>
    void Sync(AudioSource source);

    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>The source is gone; free what the device holds for it.</summary>
    void Release(AudioSource source);
}
