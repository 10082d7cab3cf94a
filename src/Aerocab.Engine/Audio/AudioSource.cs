namespace Aerocab.Engine;

/// <summary>
/// Plays a clip. Its state (playing, position, clip, volume, pitch) is kept in the engine and
/// advances in real time even when no sound device exists, so the game and tests can read it.
/// Like the engine the game was written for, sources ignore the game clock's time scale.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    private float volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    /// <summary>Starts playing when the object first comes to life.</summary>
    public bool PlayOnAwake = true;

    public bool Mute;

    /// <summary>The mixer bus it plays on; the player sets each bus's volume.</summary>
    public AudioBus Bus = AudioBus.Effects;

    /// <summary>0: heard the same everywhere; 1: placed at this object, heard from the active camera.</summary>
    public float SpatialBlend;

    /// <summary>Full loudness up to this distance (m), then halving with each doubling.</summary>
    public float MinDistance = 3f;

    /// <summary>Silent beyond this distance (m).</summary>
    public float MaxDistance = 250f;

    /// <summary>0: no doppler; 1: the full shift from the source's and listener's speeds.</summary>
    public float DopplerLevel;

    [NonSerialized] private bool playing;
    [NonSerialized] private bool paused;
    [NonSerialized] private float time;
    [NonSerialized] private bool warnedNoClip;

    /// <summary>Set by the mixer: its voice for this source, valid while the voice is still of this generation.</summary>
    [NonSerialized] internal MixerVoice? Voice;
    [NonSerialized] internal int VoiceGeneration;

    public float Volume
    {
        get => volume;
        set => volume = MathUtil.Clamp01(value);
    }

    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => time;
        set => time = Clip == null ? 0f : MathUtil.Clamp(value, 0f, Clip.Length);
    }

    /// <summary>The last clip given to <see cref="PlayOneShot"/> (tests and the log read it).</summary>
    public AudioClip? LastOneShot { get; private set; }

    public int OneShotCount { get; private set; }

    /// <summary>Plays the clip from the start (again, if it was playing).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            // Said once per source: game code may well ask every frame.
            if (!warnedNoClip) Log.Error($"AudioSource on \"{gameObject?.Name}\": Play without a clip");
            warnedNoClip = true;
            return;
        }
        time = 0f;
        playing = true;
        paused = false;
        Attach();
        Audio.Backend?.Play(this);
    }

    public void Stop()
    {
        if (!playing && !paused) return;
        playing = false;
        paused = false;
        time = 0f;
        Audio.Backend?.Stop(this);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        Audio.Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        Audio.Backend?.Resume(this);
    }

    /// <summary>Plays a clip once over whatever this source plays, with this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        LastOneShot = clip;
        OneShotCount++;
        if (!Mute) Audio.Backend?.PlayOneShot(this, clip, MathUtil.Clamp01(volumeScale));
    }

    private void Attach()
    {
        if (gameObject?.Scene != null) AudioSystem.Of(gameObject.Scene).Add(this);
    }

    /// <summary>Moves the logical play position on by real seconds; a clip that ends stops unless it loops.</summary>
    internal void Advance(float realSeconds)
    {
        if (!playing || paused || Clip == null) return;
        // A pitch gone NaN holds the clip where it is (and the mixer keeps it silent).
        float pitch = MathF.Abs(Pitch);
        if (float.IsFinite(pitch)) time += realSeconds * pitch;
        float len = Clip.Length;
        if (time >= len)
        {
            if (Loop && len > 0f)
            {
                time %= len;
            }
            else
            {
                playing = false;
                time = 0f;
                Audio.Backend?.Stop(this);
                return;
            }
        }
        Audio.Backend?.Sync(this);
    }

    protected internal override void OnEnable()
    {
        Attach();
        if (PlayOnAwake && Clip != null && !playing) Play();
    }

    protected internal override void OnDisable()
    {
        // A source on an object that goes inactive stops, as on the engine the game was made for.
        Stop();
        GameObject.Scene?.TryGetSystem<AudioSystem>()?.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        Audio.Backend?.Release(this);
    }
}
