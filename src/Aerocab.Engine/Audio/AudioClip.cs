using System.Buffers.Binary;

namespace Aerocab.Engine;

/// <summary>
/// A sound: mono samples from -1 to 1 at a sample rate. Made in code (tones, noise, jingles, an
/// engine hum) or read from a WAV file (8 or 16 bit PCM; stereo is mixed down).
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        madeRate = sampleRate;
        madeSamples = samples;
    }

    /// <summary>
    /// A clip whose samples are worked out by <paramref name="make"/> on a worker thread from now
    /// on, so a scene can set up its sounds without waiting for them; the first read of
    /// <see cref="Samples"/> (or <see cref="Length"/>) waits until they are there.
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        madeRate = sampleRate;
        making = Task.Run(() => (make(), sampleRate));
    }

    private AudioClip(string name, Task<(float[] Samples, int Rate)> making)
    {
        Name = name;
        this.making = making;
    }

    /// <summary>
    /// A clip that <paramref name="make"/> reads or works out on a worker thread from now on (a WAV
    /// file's samples and rate); reading <see cref="Samples"/> or <see cref="SampleRate"/> waits for it.
    /// </summary>
    public static AudioClip Later(string name, Func<AudioClip> make) =>
        new(name, Task.Run(() =>
        {
            var clip = make();
            return (clip.Samples, clip.SampleRate);
        }));

    private volatile float[]? madeSamples;
    private int madeRate;
    private readonly Task<(float[] Samples, int Rate)>? making;

    public string Name { get; }

    public float[] Samples => madeSamples ?? Finish();

    public int SampleRate
    {
        get
        {
            if (madeRate == 0) Finish();
            return madeRate;
        }
    }

    private float[] Finish()
    {
        var (samples, rate) = making!.GetAwaiter().GetResult();
        madeRate = rate;
        madeSamples = samples;
        return samples;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Set by the sound device: its copy of this clip.</summary>
    internal object? DeviceData { get; set; }

    public enum Wave { Sine, Square, Triangle, Saw }

    /// <summary>A tone with short fade in and out so it does not click.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Wave wave = Wave.Sine)
    {
        int n = SampleCount(seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
            s[i] = Oscillate(wave, frequency * i / DefaultSampleRate) * volume * Envelope(i, n, 0.005f, 0.03f);
        return new AudioClip(name, s);
    }

    /// <summary>White noise (bumps, crashes, wind), faded at both ends.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.4f, int seed = 7)
    {
        var rng = new Random(seed);
        int n = SampleCount(seconds);
        var s = new float[n];
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            // A touch of low-pass keeps it from hissing.
            low += ((float)rng.NextDouble() * 2f - 1f - low) * 0.5f;
            s[i] = low * volume * Envelope(i, n, 0.005f, 0.08f);
        }
        return new AudioClip(name, s);
    }

    /// <summary>Notes one after another: (frequency in Hz, 0 for a rest; length in seconds).</summary>
    public static AudioClip Jingle(string name, IReadOnlyList<(float Frequency, float Seconds)> notes, float volume = 0.4f, Wave wave = Wave.Triangle)
    {
        var all = new List<float>();
        foreach (var (f, d) in notes)
        {
            int n = SampleCount(d);
            for (int i = 0; i < n; i++)
                all.Add(f <= 0f ? 0f : Oscillate(wave, f * i / DefaultSampleRate) * volume * Envelope(i, n, 0.005f, MathF.Min(0.06f, d * 0.4f)));
        }
        return new AudioClip(name, all.ToArray());
    }

    /// <summary>A loopable engine drone: a base tone with harmonics and a slow wobble; whole cycles so the loop is seamless.</summary>
    public static AudioClip EngineHum(string name, float baseFrequency = 55f, float seconds = 1f, float volume = 0.35f)
    {
        // Round the length to whole periods of the base tone and the wobble.
        float wobble = 1f / seconds * MathF.Max(1f, MathF.Round(seconds * 6f));
        int n = SampleCount(seconds);
        float f = MathF.Max(1f, MathF.Round(baseFrequency * seconds)) / seconds;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)DefaultSampleRate;
            float v = MathF.Sin(MathF.Tau * f * t) * 0.6f + Oscillate(Wave.Saw, 2f * f * t) * 0.25f + MathF.Sin(MathF.Tau * 3f * f * t) * 0.15f;
            s[i] = v * volume * (0.85f + 0.15f * MathF.Sin(MathF.Tau * wobble * t));
        }
        return new AudioClip(name, s);
    }

    /// <summary>
    /// Reads a sound file: WAV by our own reader, OGG, MP3 and FLAC through raylib's decoders
    /// (which need no sound device). A relative path is looked up next to the program first.
    /// </summary>
    public static unsafe AudioClip FromFile(string path)
    {
        string full = Path.IsPathRooted(path) || !File.Exists(Path.Combine(AppContext.BaseDirectory, path)) ? path : Path.Combine(AppContext.BaseDirectory, path);
        if (!File.Exists(full)) throw new FileNotFoundException($"sound file {path} not found", path);
        if (full.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return FromWav(full);
        var wave = Raylib_cs.Raylib.LoadWave(full);
        if (wave.Data == null || wave.SampleCount == 0) throw new InvalidDataException($"{path}: not a sound file raylib can read");
        try
        {
            float* samples = Raylib_cs.Raylib.LoadWaveSamples(wave);
            // raylib counts frames (one sample per channel) in this field.
            int frames = (int)wave.SampleCount;
            var mono = new float[frames];
            int ch = (int)Math.Max(wave.Channels, 1u);
            for (int i = 0; i < frames; i++)
            {
                float sum = 0f;
                for (int c = 0; c < ch; c++) sum += samples[i * ch + c];
                mono[i] = sum / ch;
            }
            Raylib_cs.Raylib.UnloadWaveSamples(samples);
            return new AudioClip(Path.GetFileNameWithoutExtension(path), mono, (int)wave.SampleRate);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Reads a sound file; a missing, empty or damaged one is said in one error line and gives an
    /// empty clip, which plays nothing, so the game goes on without that sound.
    /// </summary>
    public static AudioClip LoadOrSilence(string path)
    {
        try
        {
            var clip = FromFile(path);
            if (clip.Samples.Length > 0) return clip;
            Log.Error($"sound file {path} holds no sound; skipped");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"sound file {path} skipped: {e.Message}");
        }
        return new AudioClip(Path.GetFileNameWithoutExtension(path), Array.Empty<float>());
    }

    /// <summary>Reads a WAV file (PCM, 8 or 16 bit, mono or stereo).</summary>
    public static AudioClip FromWav(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        return FromWavBytes(Path.GetFileNameWithoutExtension(path), data);
    }

    public static AudioClip FromWavBytes(string name, byte[] data)
    {
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A')
            throw new InvalidDataException($"{name}: not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException($"{name}: damaged WAV format chunk");
                int format = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body));
                if (format != 1) throw new InvalidDataException($"{name}: only PCM WAV files are read");
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0 || bits is not (8 or 16)) throw new InvalidDataException($"{name}: unsupported WAV format");
                int bytesPerFrame = channels * bits / 8;
                int frames = size / bytesPerFrame;
                var s = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0f;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = body + i * bytesPerFrame + c * bits / 8;
                        sum += bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(at)) / 32768f : (data[at] - 128) / 128f;
                    }
                    s[i] = sum / channels;
                }
                return new AudioClip(name, s, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: WAV file without sound data");
    }

    private static int SampleCount(float seconds) => Math.Max(1, (int)(MathF.Max(seconds, 0f) * DefaultSampleRate));

    private static float Oscillate(Wave wave, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return wave switch
        {
            Wave.Square => p < 0.5f ? 1f : -1f,
            Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Wave.Saw => 2f * p - 1f,
            _ => MathF.Sin(MathF.Tau * p),
        };
    }

    private static float Envelope(int i, int n, float attack, float release)
    {
        float t = i / (float)DefaultSampleRate, left = (n - i) / (float)DefaultSampleRate;
        return MathF.Min(1f, MathF.Min(attack <= 0 ? 1f : t / attack, release <= 0 ? 1f : left / release));
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.##} s)";
}
