namespace Aerocab.Engine;

/// <summary>What a sound device does for audio sources. Without one the sources run silently.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>Once a frame while the source plays: volume, pitch, position, and restarting a loop.</summary>
    void Sync(AudioSource source);

    /// <summary>Plays a clip once from the source (its bus and place) at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The source is gone; free what the device holds for it.</summary>
    void Release(AudioSource source);

    /// <summary>At the end of every frame, with the frame's real length in seconds.</summary>
    void EndFrame(float realSeconds) { }
}
