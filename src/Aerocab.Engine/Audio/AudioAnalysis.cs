namespace Aerocab.Engine;

/// <summary>
/// Measures rendered sound (tests, the sound report tool): level, peak and the strongest
/// frequency of a stretch of one channel of interleaved samples.
/// </summary>
public static class AudioAnalysis
{
    /// <summary>Every <paramref name="channels"/>-th sample from <paramref name="channel"/>, over [start, start+count) frames.</summary>
    public static float[] Channel(ReadOnlySpan<float> interleaved, int channels, int channel, int start = 0, int count = int.MaxValue)
    {
        int frames = interleaved.Length / channels;
        start = Math.Clamp(start, 0, frames);
        count = Math.Clamp(count, 0, frames - start);
        var mono = new float[count];
        for (int i = 0; i < count; i++) mono[i] = interleaved[(start + i) * channels + channel];
        return mono;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (float x in s) sum += x * (double)x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>Amplitude of one frequency in the stretch (Goertzel): a sine of amplitude A reads about A.</summary>
    public static float Magnitude(ReadOnlySpan<float> s, float frequency, int sampleRate)
    {
        if (s.Length == 0) return 0f;
        double w = 2 * Math.PI * frequency / sampleRate, c = 2 * Math.Cos(w);
        double q1 = 0, q2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A Hann window keeps neighbouring tones from leaking in.
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1 == 0 ? 1 : s.Length - 1));
            double q0 = c * q1 - q2 + s[i] * win;
            q2 = q1;
            q1 = q0;
        }
        double re = q1 - q2 * Math.Cos(w), im = q2 * Math.Sin(w);
        return (float)(Math.Sqrt(re * re + im * im) * 4.0 / s.Length);
    }

    /// <summary>The frequency between <paramref name="low"/> and <paramref name="high"/> Hz that is strongest in the stretch, to about 1%.</summary>
    public static float DominantFrequency(ReadOnlySpan<float> s, int sampleRate, float low = 40f, float high = 4000f)
    {
        float best = low, bestMag = -1f;
        // A coarse sweep in 2% steps, then a fine one around the winner.
        for (float f = low; f <= high; f *= 1.02f)
        {
            float m = Magnitude(s, f, sampleRate);
            if (m > bestMag) { bestMag = m; best = f; }
        }
        float centre = best;
        for (float f = centre * 0.98f; f <= centre * 1.02f; f += centre * 0.002f)
        {
            float m = Magnitude(s, f, sampleRate);
            if (m > bestMag) { bestMag = m; best = f; }
        }
        return best;
    }
}
