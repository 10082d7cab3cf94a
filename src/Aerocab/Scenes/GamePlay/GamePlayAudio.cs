using System.Reflection;
using Aerocab.Engine;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// The gameplay's clips: three music loops and two jingles synthesised here, a click, and the
/// four recorded voice cues kept as WAV files in the program. Made once and shared by every load.
/// </summary>
public static class GamePlayAudio
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private static readonly Dictionary<string, AudioClip> Cache = new();

    private static AudioClip Cached(string name, Func<AudioClip> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var c)) Cache[name] = c = make();
            return c;
        }
    }

    /// <summary>A synthesised clip at the usual rate, worked out on a worker thread while the scene goes on loading.</summary>
    private static AudioClip Synthesised(string name, Func<float[]> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var c)) Cache[name] = c = new AudioClip(name, make, Rate);
            return c;
        }
    }

    /// <summary>Semitones from A4 to a frequency.</summary>
    private static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>
    /// A loop of bars: a melody line (semitones, -99 a rest), a bass note per beat and a hi-hat,
    /// mixed into whole beats so the loop joins without a gap.
    /// </summary>
    private static float[] Loop(float bpm, int[] melody, int[] bass, float melodyVolume, float drive)
    {
        float beat = 60f / bpm;
        float eighth = beat / 2f;
        int total = (int)(melody.Length * eighth * Rate);
        var s = new float[total];
        int per = (int)(eighth * Rate);
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] == -99) continue;
            float f = Note(melody[i]);
            for (int j = 0; j < per && i * per + j < total; j++)
            {
                float t = j / (float)Rate;
                float env = MathF.Min(1f, j / 120f) * MathF.Exp(-t * 5f);
                float tri = 2f * MathF.Abs(2f * (t * f - MathF.Floor(t * f + 0.5f))) - 1f;
                s[i * per + j] += tri * melodyVolume * env;
            }
        }
        int perBeat = (int)(beat * Rate);
        int beats = total / perBeat;
        for (int b = 0; b < beats; b++)
        {
            float f = Note(bass[b % bass.Length] - 24);
            for (int j = 0; j < perBeat; j++)
            {
                float t = j / (float)Rate;
                float env = MathF.Min(1f, j / 80f) * (1f - 0.6f * j / perBeat);
                float saw = 2f * (t * f - MathF.Floor(t * f + 0.5f));
                float sq = MathF.Sin(MathF.Tau * f * t) > 0 ? 1f : -1f;
                s[b * perBeat + j] += (saw * (1f - drive) + sq * drive) * 0.16f * env;
                // A kick on every beat and a short noisy hat on the off-beat.
                if (j < 2200) s[b * perBeat + j] += MathF.Sin(MathF.Tau * (60f + 90f * MathF.Exp(-t * 30f)) * t) * 0.35f * MathF.Exp(-t * 18f);
                int off = j - perBeat / 2;
                if (off >= 0 && off < 700) s[b * perBeat + j] += (Hash(b * 9973 + off) - 0.5f) * 0.12f * (1f - off / 700f);
            }
        }
        return s;
    }

    private static float Hash(int n)
    {
        unchecked
        {
            uint x = (uint)n * 2654435761u;
            x ^= x >> 15;
            x *= 2246822519u;
            x ^= x >> 13;
            return (x & 0xFFFF) / 65535f;
        }
    }

    /// <summary>Easy-going city driving in a major key.</summary>
    public static AudioClip NormalMusic => Synthesised("music_normal", () => Loop(112f,
        new[] { 3, -99, 7, 10, 12, 10, 7, -99, 5, -99, 8, 12, 15, 12, 8, -99, 3, 7, 10, 15, 14, 10, 7, 5, 3, -99, 2, 3, 5, -99, -99, -99 },
        new[] { 3, 3, 8, 8, 3, 3, 10, 10 }, 0.16f, 0.2f));

    /// <summary>The menu's theme: unhurried, in a major key, with a light touch on the drums.</summary>
    public static AudioClip MenuMusic => Synthesised("music_menu", () => Loop(96f,
        new[] { 7, -99, 12, 14, 16, -99, 14, 12, 9, -99, 12, 16, 19, -99, 16, -99, 5, -99, 9, 12, 14, 12, 9, 7, 7, -99, 11, 14, 12, -99, -99, -99 },
        new[] { 0, 0, -3, -3, 5, 5, 7, 7 }, 0.13f, 0.1f));

    /// <summary>Fast and tense in minor, for the police chasing the taxi.</summary>
    public static AudioClip PoliceChaseMusic => Synthesised("music_police", () => Loop(150f,
        new[] { 0, 0, 3, 0, 7, 0, 6, 5, 0, 0, 3, 0, 10, 8, 7, 3, 0, 0, 3, 0, 7, 0, 6, 5, 12, 10, 8, 7, 5, 3, 2, -99 },
        new[] { 0, 0, 0, 0, -4, -4, -2, -2 }, 0.17f, 0.7f));

    /// <summary>Driving after a car: a low, stalking minor line.</summary>
    public static AudioClip CriminalChaseMusic => Synthesised("music_criminal", () => Loop(132f,
        new[] { -12, -99, -9, -12, -5, -99, -6, -7, -12, -99, -9, -12, -2, -3, -5, -99, -12, -99, -9, -12, -5, -99, -6, -7, 0, -2, -3, -5, -7, -9, -10, -99 },
        new[] { 0, 0, 1, 1, 0, 0, -2, -2 }, 0.18f, 0.5f));

    public static AudioClip SuccessJingle => Synthesised("jingle_success", () => AudioClip.Jingle("jingle_success",
        new (float, float)[] { (Note(3), 0.12f), (Note(7), 0.12f), (Note(10), 0.12f), (Note(15), 0.3f), (0f, 0.06f), (Note(10), 0.12f), (Note(15), 0.5f) }, 0.45f).Samples);

    public static AudioClip FailJingle => Synthesised("jingle_fail", () => AudioClip.Jingle("jingle_fail",
        new (float, float)[] { (Note(7), 0.22f), (Note(6), 0.22f), (Note(5), 0.22f), (Note(4), 0.6f) }, 0.4f, AudioClip.Wave.Square).Samples);

    public static AudioClip Click => Cached("click", () => AudioClip.Tone("click", 1400f, 0.04f, 0.35f, AudioClip.Wave.Square));

    /// <summary>
    /// A voice cue kept in the program: "goGoGo", "catchCar", "inHurry" or "keepQuite", read on a
    /// worker thread. A missing or damaged one is said once and left silent; the level plays on without it.
    /// </summary>
    public static AudioClip Voice(string name) => Cached("voice_" + name, () => AudioClip.Later(name, () =>
    {
        try
        {
            using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Voice." + name + ".wav")
                ?? throw new FileNotFoundException("not in the program");
            using var mem = new MemoryStream();
            stream.CopyTo(mem);
            return AudioClip.FromWavBytes(name, mem.ToArray());
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Error($"voice cue {name} skipped: {e.Message}");
            return new AudioClip(name, Array.Empty<float>());
        }
    }));
}
