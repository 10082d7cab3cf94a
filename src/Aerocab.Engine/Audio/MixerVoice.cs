using NAudio.Wave;

namespace Aerocab.Engine;

/// <summary>
/// One sound playing in the mixer: a clip read at a rate (pitch, doppler and the clip's own
/// sample rate in one step, linearly interpolated) into stereo with two gains. The main thread
/// sets the targets; the mixing thread ramps towards them over a block so changes do not click.
/// A voice that ends returns a short read, which takes it out of its bus, and frees itself.
/// </summary>
internal sealed class MixerVoice : ISampleProvider
{
    internal const int Free = 0, Playing = 1;

    public MixerVoice(WaveFormat format) => WaveFormat = format;

    public WaveFormat WaveFormat { get; }

    // Written by the main thread, read by the mixing thread.
    internal volatile int State;
    internal float[] Samples = Array.Empty<float>();
    internal volatile float TargetLeft, TargetRight, Rate;
    internal volatile bool Loop, Paused, Silenced, StopRequested;

    // Mixing thread only.
    private float left, right;
    private double position;
    private bool fadedOut;

    // Main thread only.
    internal int Generation;
    internal AudioBus Bus;
    internal int ClipRate = AudioClip.DefaultSampleRate;
    internal AudioSource? Owner;
    internal bool OneShot;
    internal float VolumeScale = 1f;
    internal float Audible;
    internal System.Numerics.Vector3 LastPosition;
    internal bool HasLastPosition;

    /// <summary>Readies a free voice for a clip; called before it joins a bus.</summary>
    internal void Begin(AudioClip clip, bool loop)
    {
        Samples = clip.Samples;
        Loop = loop;
        Paused = false;
        Silenced = false;
        StopRequested = false;
        position = 0;
        fadedOut = false;
        left = right = -1f; // first block starts at its targets
        HasLastPosition = false;
        Audible = 0f;
        Generation++;
        State = Playing;
    }

    public int Read(Span<float> buffer)
    {
        int frames = buffer.Length / 2;
        var s = Samples;
        int len = s.Length;
        if (fadedOut || len == 0)
        {
            Finish();
            return 0;
        }
        bool stopping = StopRequested;
        bool paused = Paused && !stopping;
        float rate = Rate;
        if (!float.IsFinite(rate) || rate < 0f) rate = 0f;
        float tl = stopping || Silenced ? 0f : TargetLeft, tr = stopping || Silenced ? 0f : TargetRight;
        if (!float.IsFinite(tl) || !float.IsFinite(tr)) tl = tr = 0f;
        if (left < 0f)
        {
            left = tl;
            right = tr;
        }
        if (paused)
        {
            buffer.Clear();
            return buffer.Length;
        }
        float dl = (tl - left) / Math.Max(frames, 1), dr = (tr - right) / Math.Max(frames, 1);
        bool quiet = left == 0f && right == 0f && tl == 0f && tr == 0f;
        double pos = position;
        int written = 0;
        for (int i = 0; i < frames; i++)
        {
            int k = (int)pos;
            if (k >= len)
            {
                if (!Loop) break;
                pos -= len * Math.Floor(pos / len);
                k = (int)pos;
            }
            float v = 0f;
            if (!quiet)
            {
                float frac = (float)(pos - k);
                float a = s[k];
                float b = k + 1 < len ? s[k + 1] : Loop ? s[0] : 0f;
                v = a + (b - a) * frac;
            }
            left += dl;
            right += dr;
            buffer[2 * i] = v * left;
            buffer[2 * i + 1] = v * right;
            pos += rate;
            written++;
        }
        position = pos;
        left = tl;
        right = tr;
        if (written < frames)
        {
            Finish();
            return written * 2;
        }
        // A stop fades over this one block, then the voice leaves its bus on the next read.
        if (stopping) fadedOut = true;
        return buffer.Length;
    }

    private void Finish()
    {
        fadedOut = false;
        Samples = Array.Empty<float>();
        State = Free;
    }
}
