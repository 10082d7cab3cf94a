using System.Numerics;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Aerocab.Engine;

/// <summary>
/// The game's mixer: every audio source becomes a voice on one of three buses (music, effects,
/// voice) whose volumes are the player's; placed sources are heard from the active camera
/// (quieter with distance, panned by direction, optionally shifted by doppler); music ducks
/// while a voice cue speaks; past <see cref="MaxVoices"/> the quietest voices fall silent.
/// The main thread only sets each voice's targets once a frame; mixing happens where
/// <see cref="Read"/> is called: a sound device's thread, or <see cref="EndFrame"/> itself
/// while rendering to a WAV file in game time.
/// </summary>
public sealed class AudioMixer : IAudioBackend, ISampleProvider, IDisposable
{
    public const int SampleRate = 44100;
    private const int PoolSize = 160;

    private readonly MixerBus[] buses = new MixerBus[3];
    private readonly MixingSampleProvider master;
    private readonly MixerVoice[] pool = new MixerVoice[PoolSize];
    private readonly MixerVoice[] ranked = new MixerVoice[PoolSize];
    private readonly object mixLock = new();
    private WaveFileWriter? recorder;
    private string? recordPath;
    private float[] renderBuffer = new float[4096];
    private double renderDebt;
    private long renderedFrames;
    private bool warnedFull;

    private int listenerFrame = -1;
    private bool hasListener;
    private Vector3 listenerPos, listenerRight = Vector3.UnitX, listenerVel, lastListenerPos;
    private bool hasLastListener;
    private float duck = 1f;

    public AudioMixer()
    {
        WaveFormat = WaveFormat.CreateIeeeFloatWaveFormat(SampleRate, 2);
        for (int i = 0; i < buses.Length; i++) buses[i] = new MixerBus(WaveFormat, (AudioBus)i);
        master = new MixingSampleProvider(buses) { ReadFully = true };
        for (int i = 0; i < pool.Length; i++) pool[i] = new MixerVoice(WaveFormat);
        PlayerSettings.Changed += OnSettingsChanged;
        ApplyBusVolumes();
    }

    public WaveFormat WaveFormat { get; }

    /// <summary>Voices heard at once; beyond this the quietest are silenced (they keep their place).</summary>
    public int MaxVoices { get; set; } = 32;

    /// <summary>The music's share while a voice cue speaks.</summary>
    public float DuckLevel { get; set; } = 0.35f;

    /// <summary>True while a voice cue holds the music down.</summary>
    public bool Ducking => duck < 1f;

    /// <summary>Voices playing now (silenced ones included).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in pool) if (v.State == MixerVoice.Playing) n++;
            return n;
        }
    }

    /// <summary>Voices that the cap silenced in the last frame.</summary>
    public int SilencedVoices { get; private set; }

    /// <summary>Seconds written to the WAV file so far.</summary>
    public double RenderedSeconds => renderedFrames / (double)SampleRate;

    /// <summary>
    /// From now on every frame's sound is mixed in <see cref="EndFrame"/> and written to this WAV
    /// file (16-bit stereo), in game time, whether or not a device exists.
    /// </summary>
    public void RecordTo(string path)
    {
        string full = Path.GetFullPath(path);
        // Like a screenshot, the file goes into a folder that is there: none is made on a typo.
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) throw new DirectoryNotFoundException($"the folder {dir} does not exist");
        recorder = new WaveFileWriter(full, new WaveFormat(SampleRate, 16, 2));
        recordPath = full;
    }

    /// <summary>Mixes the next stretch of sound: interleaved stereo, as many samples as the span holds.</summary>
    public int Read(Span<float> buffer)
    {
        lock (mixLock)
        {
            int n = master.Read(buffer);
            // A gentle ceiling: the sum of many loud voices bends instead of wrapping.
            for (int i = 0; i < n; i++)
            {
                float x = buffer[i];
                float a = MathF.Abs(x);
                if (a > 0.9f) buffer[i] = MathF.Sign(x) * (0.9f + 0.1f * MathF.Tanh((a - 0.9f) * 10f));
            }
            return n;
        }
    }

    // ---- the sources' side (main thread)

    public void Play(AudioSource source)
    {
        StopVoice(source);
        if (source.Clip == null) return;
        var v = Take();
        if (v == null) return;
        v.Owner = source;
        v.OneShot = false;
        v.VolumeScale = 1f;
        v.Bus = source.Bus;
        v.ClipRate = source.Clip.SampleRate;
        Apply(source, v);
        v.Begin(source.Clip, source.Loop);
        source.Voice = v;
        source.VoiceGeneration = v.Generation;
        buses[(int)v.Bus].Add(v);
    }

    /// <summary>Stops the source's clip and its one-shots, as the engine the game was written for does.</summary>
    public void Stop(AudioSource source)
    {
        StopVoice(source);
        foreach (var v in pool)
        {
            if (v.OneShot && v.Owner == source && v.State == MixerVoice.Playing)
            {
                v.StopRequested = true;
                v.Owner = null;
            }
        }
    }

    public void Pause(AudioSource source)
    {
        if (VoiceOf(source) is { } v) v.Paused = true;
    }

    public void Resume(AudioSource source)
    {
        if (VoiceOf(source) is { } v) v.Paused = false;
    }

    public void Sync(AudioSource source)
    {
        if (VoiceOf(source) is not { } v)
        {
            // The mixer let go of it (ended on the device before the source's own clock) but the
            // source still plays: a loop must go on.
            if (source.Loop && source.IsPlaying && source.Clip != null) Play(source);
            return;
        }
        v.Loop = source.Loop;
        Apply(source, v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var v = Take();
        if (v == null) return;
        v.Owner = source;
        v.OneShot = true;
        v.VolumeScale = volumeScale;
        v.Bus = source.Bus;
        v.ClipRate = clip.SampleRate;
        Apply(source, v);
        v.Begin(clip, false);
        buses[(int)v.Bus].Add(v);
    }

    public void Release(AudioSource source)
    {
        StopVoice(source);
        source.Voice = null;
        foreach (var v in pool)
            if (v.OneShot && v.Owner == source) v.Owner = null; // its one-shots ring out where they were
    }

    /// <summary>
    /// Once a frame, after the scene ran: one-shots follow their sources, the cap picks the voices
    /// to hear, the music ducks under a voice, and a recording takes this frame's share of sound.
    /// </summary>
    public void EndFrame(float realSeconds)
    {
        UpdateListener();
        bool voiceSpeaking = false;
        int count = 0;
        foreach (var v in pool)
        {
            if (v.State != MixerVoice.Playing || v.StopRequested) continue;
            if (v.OneShot && v.Owner != null)
            {
                if (v.Owner.IsDestroyed) v.Owner = null;
                else Apply(v.Owner, v);
            }
            if (v.Bus == AudioBus.Voice && !v.Paused && v.Audible > 0f) voiceSpeaking = true;
            if (!v.Paused) ranked[count++] = v;
        }
        CapVoices(count);
        duck = voiceSpeaking ? Math.Clamp(DuckLevel, 0f, 1f) : 1f;
        ApplyBusVolumes();
        if (recorder != null && realSeconds > 0f && float.IsFinite(realSeconds)) RenderFrame(realSeconds);
    }

    private void CapVoices(int count)
    {
        // Loudest first (insertion sort: a few dozen voices, and no garbage).
        for (int i = 1; i < count; i++)
        {
            var x = ranked[i];
            int j = i - 1;
            while (j >= 0 && ranked[j].Audible < x.Audible)
            {
                ranked[j + 1] = ranked[j];
                j--;
            }
            ranked[j + 1] = x;
        }
        int cap = Math.Max(MaxVoices, 0), silenced = 0;
        for (int i = 0; i < count; i++)
        {
            bool off = i >= cap;
            ranked[i].Silenced = off;
            if (off) silenced++;
            ranked[i] = null!;
        }
        SilencedVoices = silenced;
    }

    private void RenderFrame(float seconds)
    {
        renderDebt += seconds * SampleRate;
        int frames = (int)renderDebt;
        if (frames <= 0) return;
        renderDebt -= frames;
        int samples = frames * 2;
        if (renderBuffer.Length < samples) renderBuffer = new float[samples];
        var span = renderBuffer.AsSpan(0, samples);
        Read(span);
        recorder!.WriteSamples(renderBuffer, 0, samples);
        renderedFrames += frames;
    }

    private void OnSettingsChanged(PlayerSettings _) => ApplyBusVolumes();

    private void ApplyBusVolumes()
    {
        var s = PlayerSettings.Current;
        float master = Math.Clamp(Audio.Volume, 0f, 1f);
        buses[(int)AudioBus.Effects].Target = s.BusVolume(AudioBus.Effects) * master;
        buses[(int)AudioBus.Voice].Target = s.BusVolume(AudioBus.Voice) * master;
        buses[(int)AudioBus.Music].Target = s.BusVolume(AudioBus.Music) * master * duck;
    }

    // ---- voices

    private static MixerVoice? VoiceOf(AudioSource source) =>
        source.Voice is { } v && v.Generation == source.VoiceGeneration && v.State == MixerVoice.Playing && !v.OneShot && v.Owner == source
            ? v : null;

    private void StopVoice(AudioSource source)
    {
        if (VoiceOf(source) is { } v)
        {
            v.StopRequested = true;
            v.Owner = null;
        }
    }

    private MixerVoice? Take()
    {
        foreach (var v in pool)
            if (v.State == MixerVoice.Free) return v;
        if (!warnedFull) Log.Error($"sound: all {PoolSize} voices busy; a sound was skipped");
        warnedFull = true;
        return null;
    }

    private void UpdateListener()
    {
        if (listenerFrame == Time.FrameCount) return;
        listenerFrame = Time.FrameCount;
        var cam = ListenerCamera();
        hasListener = cam != null && !cam.IsDestroyed;
        if (!hasListener)
        {
            hasLastListener = false;
            listenerVel = Vector3.Zero;
            return;
        }
        var t = cam!.Transform;
        var p = t.Position;
        float dt = Time.UnscaledDeltaTime;
        listenerVel = hasLastListener && dt > 0f ? (p - lastListenerPos) / dt : Vector3.Zero;
        if (!float.IsFinite(listenerVel.X) || listenerVel.Length() > 150f) listenerVel = Vector3.Zero;
        lastListenerPos = p;
        hasLastListener = true;
        listenerPos = p;
        listenerRight = t.Right;
    }

    /// <summary>
    /// The camera the player hears from: the main camera, or while none is tagged so (a vehicle's
    /// own follow camera has the view), the first perspective camera to draw. With no listener
    /// every spatial sound would play at full strength: the whole town's traffic at once.
    /// </summary>
    private static Camera? ListenerCamera()
    {
        var main = Camera.Main;
        if (main != null) return main;
        var sys = Scene.Current?.TryGetSystem<RenderSystem>();
        if (sys == null) return null;
        var cams = sys.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (!cams[i].Orthographic && !cams[i].IsDestroyed) return cams[i];
        return null;
    }

    /// <summary>The voice's targets from its source: volume, bus, pitch, and where it stands from the listener.</summary>
    private void Apply(AudioSource source, MixerVoice v)
    {
        UpdateListener();
        float gain = source.Mute ? 0f : source.Volume * v.VolumeScale;
        float pitch = MathF.Abs(source.Pitch);
        float pan = 0f, doppler = 1f;
        float blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        if (!float.IsFinite(pitch) || !float.IsFinite(gain)) gain = 0f;
        if (blend > 0f && hasListener && gain > 0f)
        {
            var p = source.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                gain = 0f;
            }
            else
            {
                Vector3 d = p - listenerPos;
                float att = Spatial.Attenuation(d.Length(), source.MinDistance, source.MaxDistance);
                gain *= 1f + (att - 1f) * blend;
                pan = Spatial.Pan(d, listenerRight) * blend;
                if (source.DopplerLevel > 0f)
                {
                    float dt = Time.UnscaledDeltaTime;
                    Vector3 vel = v.HasLastPosition && dt > 0f ? (p - v.LastPosition) / dt : Vector3.Zero;
                    if (vel.Length() > 150f) vel = Vector3.Zero; // a teleport, not a speed
                    doppler = Spatial.Doppler(p, vel, listenerPos, listenerVel, source.DopplerLevel * blend);
                }
                v.LastPosition = p;
                v.HasLastPosition = true;
            }
        }
        var (l, r) = Spatial.PanGains(pan);
        v.Audible = gain;
        v.TargetLeft = gain * l;
        v.TargetRight = gain * r;
        v.Rate = float.IsFinite(pitch) ? pitch * doppler * v.ClipRate / SampleRate : 0f;
    }

    public void Dispose()
    {
        PlayerSettings.Changed -= OnSettingsChanged;
        if (recorder != null)
        {
            recorder.Dispose();
            Log.Info($"sound: {RenderedSeconds:0.0} s rendered to {recordPath}");
            recorder = null;
        }
    }
}
