using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// The game's sound effects, all made here in code on first use and shared: engines, thrusters,
/// tyres, knocks, the siren and horn, the city's background, and the HUD and menu sounds. Loops
/// hold whole cycles of every tone in them so they join without a click.
/// </summary>
public static class SoundKit
{
    public const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Firing frequency of the engine loops at pitch 1, Hz.</summary>
    public const float EngineBaseHz = 50f;

    /// <summary>Revs the engine loops are made at: a four-stroke four fires twice a turn, so 1500 rpm is 50 Hz.</summary>
    public const float EngineBaseRpm = EngineBaseHz * 30f;

    /// <summary>The siren's two notes, Hz, each held half a second.</summary>
    public const float SirenLowHz = 740f, SirenHighHz = 988f;

    private static readonly Dictionary<string, AudioClip> Cache = new();

    private static AudioClip Cached(string name, Func<float[]> make)
    {
        lock (Cache)
        {
            // Made on a worker thread: a scene's set-up goes on while its sounds are worked out.
            if (!Cache.TryGetValue(name, out var c)) Cache[name] = c = new AudioClip(name, make);
            return c;
        }
    }

    // ---- engines

    /// <summary>The engine at light load: a round note with a few soft overtones.</summary>
    public static AudioClip EngineIdle => Cached("engine_idle", () => EngineLoop(new[] { 1f, 0.45f, 0.3f, 0.12f, 0.08f, 0.04f }, 0.04f, 11));

    /// <summary>The engine pulling: the same note, rougher and brighter, with exhaust noise on each firing.</summary>
    public static AudioClip EngineLoad => Cached("engine_load", () => EngineLoop(new[] { 1f, 0.6f, 0.5f, 0.35f, 0.3f, 0.2f, 0.15f, 0.1f, 0.07f }, 0.22f, 12));

    private static float[] EngineLoop(float[] harmonics, float noise, int seed)
    {
        int n = Rate; // one second: 50 whole firings, and the half-order rumble completes too
        var s = new float[n];
        var hiss = LoopNoise(n, seed, 0.3f);
        float norm = 0f;
        foreach (float h in harmonics) norm += h;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            for (int k = 0; k < harmonics.Length; k++) v += harmonics[k] * MathF.Sin(MathF.Tau * EngineBaseHz * (k + 1) * t + k * 0.7f);
            // Half-order: one cylinder a little stronger than the others gives the engine its lope.
            v += 0.18f * norm * MathF.Sin(MathF.Tau * EngineBaseHz * 0.5f * t);
            v /= norm * 1.2f;
            // Exhaust noise in bursts on each firing.
            float phase = EngineBaseHz * t % 1f;
            v += hiss[i] * noise * MathF.Exp(-phase * 6f) * 3f;
            s[i] = v * 0.7f;
        }
        return s;
    }

    /// <summary>A lifting fan: a low hum, a whine of blades and the rush of air (loop).</summary>
    public static AudioClip Thruster => Cached("thruster", () =>
    {
        int n = Rate * 2;
        var s = new float[n];
        var rng = new Random(21);
        float a = 0f, b = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)rng.NextDouble() * 2f - 1f;
            a += (white - a) * 0.25f;
            b += (a - b) * 0.25f;
            float rush = (a - b) * 1.6f * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 3f * t));
            float hum = 0.35f * MathF.Sin(MathF.Tau * 80f * t) + 0.12f * MathF.Sin(MathF.Tau * 160f * t);
            float whine = 0.1f * MathF.Sin(MathF.Tau * 620f * t + 0.3f * MathF.Sin(MathF.Tau * 4f * t));
            s[i] = (rush + hum + whine) * 0.6f;
        }
        return Seam(s);
    });

    // ---- tyres and knocks

    /// <summary>Tyres squealing: a wavering high note over hiss (loop).</summary>
    public static AudioClip TyreSqueal => Cached("tyre_squeal", () =>
    {
        int n = Rate;
        var s = new float[n];
        var rng = new Random(31);
        float low = 0f, wob = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            low += (((float)rng.NextDouble() * 2f - 1f) - low) * 0.6f;
            wob = 0.5f * MathF.Sin(MathF.Tau * 7f * t) + 0.3f * MathF.Sin(MathF.Tau * 13f * t);
            float ph = MathF.Tau * 1100f * t + 3f * MathF.Sin(MathF.Tau * 7f * t);
            float tone = MathF.Sin(ph) * (0.6f + 0.4f * wob) + 0.35f * MathF.Sin(2f * ph + 0.5f);
            s[i] = (tone * 0.45f + low * 0.2f) * 0.8f;
        }
        return Seam(s);
    });

    /// <summary>Locked wheels dragged over tarmac: rough, mid-pitched noise (loop).</summary>
    public static AudioClip Skid => Cached("skid", () => BandNoise(Rate, 41, 0.18f, 0.5f, grain: 90f, volume: 1.1f));

    /// <summary>Metal dragged along a wall: gritty noise with a rasping grain (loop).</summary>
    public static AudioClip Scrape => Cached("scrape", () => BandNoise(Rate, 51, 0.35f, 0.6f, grain: 37f, volume: 1.2f));

    /// <summary>A dull knock: a falling low note and a short slap.</summary>
    public static AudioClip Thump => Cached("thump", () =>
    {
        int n = (int)(Rate * 0.35f);
        var s = new float[n];
        var rng = new Random(61);
        float low = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 45f + 70f * MathF.Exp(-t * 25f);
            phase += MathF.Tau * f / Rate;
            low += (((float)rng.NextDouble() * 2f - 1f) - low) * 0.4f;
            s[i] = MathF.Sin(phase) * 0.95f * MathF.Exp(-t * 11f) + low * 0.7f * MathF.Exp(-t * 60f);
        }
        return s;
    });

    /// <summary>Bodywork crumpling: noisy cracks and a ringing of sheet metal.</summary>
    public static AudioClip Crunch => Cached("crunch", () =>
    {
        int n = (int)(Rate * 0.6f);
        var s = new float[n];
        var rng = new Random(71);
        float low = 0f;
        float[] ring = { 430f, 710f, 1190f, 1730f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            low += (((float)rng.NextDouble() * 2f - 1f) - low) * 0.7f;
            // Cracks: the noise comes in a few bursts over the first quarter second.
            float bursts = MathF.Exp(-t * 9f) * (0.55f + 0.45f * MathF.Sin(MathF.Tau * 23f * t));
            float metal = 0f;
            for (int k = 0; k < ring.Length; k++) metal += MathF.Sin(MathF.Tau * ring[k] * t) / (k + 1.5f);
            s[i] = low * bursts * 0.9f + metal * 0.5f * MathF.Exp(-t * 7f);
        }
        return s;
    });

    /// <summary>The gearbox taking the next gear: a short mechanical clack.</summary>
    public static AudioClip GearShift => Cached("gear_shift", () =>
    {
        int n = (int)(Rate * 0.09f);
        var s = new float[n];
        var rng = new Random(81);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            low += (((float)rng.NextDouble() * 2f - 1f) - low) * 0.5f;
            s[i] = (low * 0.6f + MathF.Sin(MathF.Tau * 240f * t) * 0.5f) * MathF.Exp(-t * 55f);
        }
        return s;
    });

    // ---- sirens, horns

    /// <summary>The police siren: two notes taking turns, half a second each (loop of one second).</summary>
    public static AudioClip Siren => Cached("siren", () =>
    {
        int n = Rate;
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.5f ? SirenHighHz : SirenLowHz;
            phase += MathF.Tau * f / Rate;
            // A soft square: strong odd overtones, as a horn speaker makes.
            float v = MathF.Sin(phase) + 0.3f * MathF.Sin(3f * phase) + 0.12f * MathF.Sin(5f * phase);
            // Each note swells in quickly so the change does not click.
            float local = t < 0.5f ? t : t - 0.5f;
            float env = MathF.Min(1f, local / 0.01f) * MathF.Min(1f, (0.5f - local) / 0.01f);
            s[i] = v * 0.5f * env;
        }
        return s;
    });

    /// <summary>A car horn: two reedy notes a third apart (loop while the key is held).</summary>
    public static AudioClip Horn => Cached("horn", () =>
    {
        int n = Rate / 2; // 440 Hz and 554 Hz (rounded to 440 and 554) both complete in half a second
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0f;
            foreach (float f in new[] { 440f, 554f })
                for (int k = 1; k <= 5; k++) v += MathF.Sin(MathF.Tau * f * k * t) / (k * k * 0.7f + 0.3f);
            s[i] = v * 0.22f;
        }
        return s;
    });

    // ---- the city

    /// <summary>The city far off: a low rumble of traffic with slow swells (loop of eight seconds).</summary>
    public static AudioClip CityAmbience => Cached("city_ambience", () =>
    {
        int n = Rate * 8;
        var s = new float[n];
        var rng = new Random(91);
        float a = 0f, b = 0f, c = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)rng.NextDouble() * 2f - 1f;
            a += (white - a) * 0.05f;
            b += (a - b) * 0.05f;
            c += (white - c) * 0.3f;
            // Cars passing in the distance: broad swells of hiss every few seconds.
            float swell = 0.5f + 0.3f * MathF.Sin(MathF.Tau * t / 8f) + 0.2f * MathF.Sin(MathF.Tau * 3f * t / 8f + 1f);
            float v = b * 6f + (c - a) * 0.25f * swell * swell;
            s[i] = v * 0.5f;
        }
        return Seam(s);
    });

    // ---- the HUD and menus

    /// <summary>The zone gauge's note; the gauge raises its pitch as it fills (loop).</summary>
    public static AudioClip ZoneTone => Cached("zone_tone", () =>
    {
        int n = Rate / 2; // 330 Hz: 165 whole cycles
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            s[i] = (MathF.Sin(MathF.Tau * 330f * t) * 0.8f + MathF.Sin(MathF.Tau * 660f * t) * 0.2f) * 0.35f * (0.8f + 0.2f * MathF.Sin(MathF.Tau * 8f * t));
        }
        return s;
    });

    /// <summary>A coin for the fare: two quick bell notes.</summary>
    public static AudioClip Coin => Cached("coin", () => Bells(new[] { (988f, 0f), (1319f, 0.07f) }, 0.45f, 0.4f));

    /// <summary>The daily reward: a rising sparkle of five bell notes.</summary>
    public static AudioClip Reward => Cached("reward", () => Bells(new[] { (784f, 0f), (988f, 0.08f), (1175f, 0.16f), (1568f, 0.24f), (1976f, 0.32f) }, 0.9f, 0.35f));

    /// <summary>A purchase: a clack of the till and a bright chord.</summary>
    public static AudioClip Purchase => Cached("purchase", () =>
    {
        var s = Bells(new[] { (1047f, 0.06f), (1319f, 0.06f), (1568f, 0.06f) }, 0.7f, 0.3f);
        var rng = new Random(101);
        for (int i = 0; i < Rate * 0.05f && i < s.Length; i++)
            s[i] += ((float)rng.NextDouble() * 2f - 1f) * 0.5f * MathF.Exp(-i / (Rate * 0.01f));
        return s;
    });

    /// <summary>A menu button pressed.</summary>
    public static AudioClip Click => Cached("ui_click", () => Blip(1800f, 0.035f, 0.4f));

    /// <summary>Focus moving to the next control: a tiny tick.</summary>
    public static AudioClip FocusTick => Cached("ui_tick", () => Blip(2600f, 0.012f, 0.22f));

    // ---- building blocks

    private static float[] Blip(float f, float seconds, float volume)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(MathF.Tau * f * t) * volume * MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / (seconds * 0.35f));
        }
        return s;
    }

    /// <summary>Bell notes (frequency, start second), each ringing out with a bright overtone.</summary>
    private static float[] Bells((float F, float At)[] notes, float seconds, float volume)
    {
        int n = (int)(Rate * seconds);
        var s = new float[n];
        foreach (var (f, at) in notes)
        {
            int from = (int)(at * Rate);
            for (int i = from; i < n; i++)
            {
                float t = (i - from) / (float)Rate;
                float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 7f);
                s[i] += (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 12f)) * env * volume;
            }
        }
        // Fade the very end so the last ring does not cut off.
        int tail = Math.Min(n, Rate / 50);
        for (int i = 0; i < tail; i++) s[n - 1 - i] *= i / (float)tail;
        return s;
    }

    /// <summary>Noise through a band filter (two one-pole stages) with a grainy tremble, made loopable.</summary>
    private static float[] BandNoise(int n, int seed, float lowCut, float highCut, float grain, float volume)
    {
        var s = new float[n];
        var rng = new Random(seed);
        float lo = 0f, hi = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float white = (float)rng.NextDouble() * 2f - 1f;
            hi += (white - hi) * highCut;
            lo += (hi - lo) * lowCut;
            float band = hi - lo;
            float tremble = 0.6f + 0.4f * MathF.Sin(MathF.Tau * grain * t + 2f * MathF.Sin(MathF.Tau * 3f * t));
            s[i] = band * tremble * volume;
        }
        return Seam(s);
    }

    /// <summary>Low-passed noise of exactly n samples that loops without a seam (its overrun crossfaded into its start).</summary>
    private static float[] LoopNoise(int n, int seed, float smooth)
    {
        int fade = Rate / 20;
        var raw = new float[n + fade];
        var rng = new Random(seed);
        float low = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            low += ((float)rng.NextDouble() * 2f - 1f - low) * smooth;
            raw[i] = low;
        }
        var o = new float[n];
        Array.Copy(raw, o, n);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            o[i] = raw[i] * w + raw[n + i] * (1f - w);
        }
        return o;
    }

    /// <summary>Crossfades the last 50 ms into the first so a noise loop joins without a click.</summary>
    private static float[] Seam(float[] s)
    {
        int fade = Math.Min(Rate / 20, s.Length / 4);
        int n = s.Length - fade;
        var o = new float[n];
        Array.Copy(s, o, n);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            o[i] = s[i] * w + s[n + i] * (1f - w);
        }
        return o;
    }
}
