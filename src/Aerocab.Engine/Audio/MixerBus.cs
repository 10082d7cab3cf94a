using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Aerocab.Engine;

/// <summary>
/// One of the mixer's buses (music, effects, voice): its voices mixed, then its gain, which
/// glides to a new target over about a tenth of a second (volume changes, ducking).
/// </summary>
internal sealed class MixerBus : ISampleProvider
{
    private const float GlideSeconds = 0.1f;

    private readonly MixingSampleProvider mix;
    private readonly float step;
    private float gain = -1f;

    public MixerBus(WaveFormat format, AudioBus bus)
    {
        Bus = bus;
        mix = new MixingSampleProvider(format) { ReadFully = true };
        step = 1f / (GlideSeconds * format.SampleRate);
    }

    public AudioBus Bus { get; }

    public WaveFormat WaveFormat => mix.WaveFormat;

    /// <summary>Gain to glide to: the player's volume times any ducking.</summary>
    public volatile float Target = 1f;

    public int Count => mix.MixerInputs.Count();

    public void Add(MixerVoice v) => mix.AddMixerInput(v);

    public int Read(Span<float> buffer)
    {
        int n = mix.Read(buffer);
        float target = Target;
        if (gain < 0f) gain = target;
        float g = gain;
        for (int i = 0; i + 1 < n; i += 2)
        {
            if (g != target) g = g < target ? MathF.Min(g + step, target) : MathF.Max(g - step, target);
            buffer[i] *= g;
            buffer[i + 1] *= g;
        }
        gain = g;
        return n;
    }
}
