using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Kits;
using Xunit;
using Xunit.Abstractions;

namespace Aerocab.Game.Tests.Sound;

/// <summary>
/// Level 3 played for 1200 frames (20 s of game time) by scripted keys, its sound rendered to a
/// WAV file as `--scene GamePlay --level 3 --frames 1200 --audio-out FILE` renders it, then the
/// file measured: the engine's note follows the revs and drops at a gear change, the siren sounds once the chase starts,
/// and ramming the police car makes a knock that stands out of the mix.
/// </summary>
public class LevelSoundRenderTests : GamePlayTestBase
{
    private const int Rate = AudioMixer.SampleRate;
    private readonly ITestOutputHelper output;

    public LevelSoundRenderTests(ITestOutputHelper output) => this.output = output;

    private sealed record Moment(double Second, float Rpm, float Kmh, int Gear, float Throttle, float ZonePitch);

    [Fact]
    public void TheRenderedLevelHasAnEngineRisingWithSpeedASirenInTheChaseAndAKnockOnTheHit()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "level3.wav");
        var moments = new List<Moment>();
        double chaseAt = -1, knockAt = -1;
        var mixer = new AudioMixer();
        mixer.RecordTo(path);
        Audio.Backend = mixer;
        try
        {
            Play(3);
            var car = Taxi.GetComponent<CarController>()!;
            var sound = Taxi.GetComponent<CarAudio>()!;
            var zone = Scene.Current!.FindObjectOfType<ZoneGaugeTone>()!;
            var pick = PickUp.Transform;
            // 60 m before the pick-up on its street: drive up, stop in the zone, wait for the fare,
            // then go straight for the police car when it comes.
            Place(Taxi, pick.Position - pick.Forward * 60f, pick.EulerAngles.Y);
            while (Time.FrameCount < 1200)
            {
                Host.Input.ReleaseAll();
                if (Vm.cutScene == null && !Vm.isCustomerInTaxi)
                {
                    float d = Vector3.Dot(pick.Position - Taxi.Transform.Position, pick.Forward);
                    if (d > 1f + car.ForwardSpeed * car.ForwardSpeed / 12f) Host.Input.Hold(KeyCode.W);
                    else if (car.ForwardSpeed > 0.3f) Host.Input.Hold(KeyCode.S);
                }
                else if (Vm.isCustomerInTaxi && Vm.otherVehicleGO is { ActiveSelf: true } police)
                {
                    if (chaseAt < 0) chaseAt = mixer.RenderedSeconds;
                    float side = Vector3.Dot(police.Transform.Position - Taxi.Transform.Position, car.RightVector);
                    Host.Input.Hold(KeyCode.W);
                    if (side > 1f) Host.Input.Hold(KeyCode.D);
                    else if (side < -1f) Host.Input.Hold(KeyCode.A);
                }
                int knocks = sound.Knocks;
                Host.Step();
                if (knockAt < 0 && sound.Knocks > knocks) knockAt = mixer.RenderedSeconds;
                moments.Add(new Moment(mixer.RenderedSeconds, car.Rpm, car.SpeedKmh, car.Gear, car.Throttle, zone.Sounding ? zone.Pitch : 0f));
            }
        }
        finally
        {
            Audio.Backend = null;
            mixer.Dispose();
        }

        var wav = AudioClip.FromWav(path);
        Assert.Equal(Rate, wav.SampleRate);
        float[] s = wav.Samples;
        Assert.InRange(s.Length / (float)Rate, 19.9f, 20.1f);
        Describe(s, moments, chaseAt, knockAt);

        // The engine: while the taxi pulls away in first gear its note is the firing rate of the
        // revs (a four fires twice a turn), rising with the speed.
        var pulling = moments.TakeWhile(m => m.Gear == 1).Where(m => m.Throttle > 0.5f && m.Kmh > 15f && m.Kmh < 55f).ToList();
        Assert.True(pulling.Count > 30, $"the taxi pulled away for {pulling.Count} frames");
        var first = pulling[3];
        var second = pulling.First(m => m.Rpm > first.Rpm * 1.3f);
        var third = pulling.First(m => m.Rpm > second.Rpm * 1.3f);
        var checks = new[] { first, second, third };
        float last = 0f;
        foreach (var m in checks)
        {
            float f = AudioAnalysis.DominantFrequency(Window(s, m.Second, 0.1), Rate, 40f, 400f);
            float expected = m.Rpm / 30f;
            Assert.InRange(f, expected * 0.93f, expected * 1.07f);
            Assert.True(f > last * 1.1f, $"engine at {m.Kmh:0} km/h: {f:0} Hz after {last:0} Hz");
            last = f;
        }

        // The change up to second gear is heard: the note falls with the revs at once.
        int shift = moments.FindIndex(m => m.Gear == 2);
        Assert.True(shift > 0 && moments[shift].Second < chaseAt, "the taxi changed up before the chase");
        float beforeShift = AudioAnalysis.DominantFrequency(Window(s, moments[shift].Second - 0.08, 0.1), Rate, 40f, 400f);
        float afterShift = AudioAnalysis.DominantFrequency(Window(s, moments[shift].Second + 0.12, 0.1), Rate, 40f, 400f);
        Assert.True(afterShift < beforeShift * 0.8f, $"the note went from {beforeShift:0} Hz to {afterShift:0} Hz at the gear change");

        // The siren: nothing of its notes before the chase, plainly there through it.
        Assert.True(chaseAt > 5 && chaseAt < 18, $"the chase started at {chaseAt:0.0} s");
        float before = 0f, during = float.MaxValue;
        for (double t = 0.5; t < chaseAt - 0.5; t += 0.5) before = MathF.Max(before, Siren(s, t));
        for (double t = chaseAt + 0.5; t < 19.5; t += 0.5) during = MathF.Min(during, Siren(s, t));
        Assert.True(during > 0.01f && during > before * 4f, $"siren before {before:0.0000}, in the chase at least {during:0.0000}");

        // The hit: a transient, the loudness over 20 ms jumping well above the half second before.
        Assert.True(knockAt > chaseAt, $"knock at {knockAt:0.00} s");
        float burst = 0f, usual = 0f;
        for (int k = 0; k < 5; k++) burst = MathF.Max(burst, AudioAnalysis.Rms(Window(s, knockAt + 0.01 + k * 0.02, 0.02)));
        for (int k = 0; k < 25; k++) usual += AudioAnalysis.Rms(Window(s, knockAt - 0.51 + k * 0.02, 0.02)) / 25f;
        Assert.True(burst > usual * 2f, $"knock {burst:0.000} over {usual:0.000} before");
    }

    /// <summary>A stretch of the mono samples centred on a second.</summary>
    private static ReadOnlySpan<float> Window(float[] s, double centre, double seconds)
    {
        int n = (int)(seconds * Rate);
        int from = Math.Clamp((int)(centre * Rate) - n / 2, 0, s.Length - n);
        return s.AsSpan(from, n);
    }

    /// <summary>
    /// The siren over the second around <paramref name="centre"/>: its weaker note at its strongest
    /// in quarter-second stretches (a little doppler allowed for). Both notes must come within
    /// the second, which a melody passing over one of them does not do.
    /// </summary>
    private static float Siren(float[] s, double centre)
    {
        float weaker = float.MaxValue;
        foreach (float note in new[] { SoundKit.SirenLowHz, SoundKit.SirenHighHz })
        {
            float best = 0f;
            for (double t = centre - 0.375; t <= centre + 0.376; t += 0.125)
            {
                var w = Window(s, t, 0.25);
                for (float k = 0.97f; k <= 1.031f; k += 0.01f) best = MathF.Max(best, AudioAnalysis.Magnitude(w, note * k, Rate));
            }
            weaker = MathF.Min(weaker, best);
        }
        return weaker;
    }

    /// <summary>Second by second: level, the engine's note against the revs, the siren, the loudest moment.</summary>
    private void Describe(float[] s, List<Moment> moments, double chaseAt, double knockAt)
    {
        output.WriteLine($"chase from {chaseAt:0.00} s, knock at {knockAt:0.00} s");
        for (int i = 1; i < moments.Count; i++)
            if (moments[i].Gear != moments[i - 1].Gear) output.WriteLine($"gear {moments[i - 1].Gear} -> {moments[i].Gear} at {moments[i].Second:0.00} s, {moments[i].Kmh:0} km/h");
        for (int sec = 0; sec < 20; sec++)
        {
            var w = Window(s, sec + 0.5, 1.0);
            var m = moments.OrderBy(x => Math.Abs(x.Second - (sec + 0.5))).First();
            float note = AudioAnalysis.DominantFrequency(Window(s, sec + 0.5, 0.1), Rate, 20f, 400f);
            string zone = m.ZonePitch > 0f ? $"zone note {330f * m.ZonePitch,4:0} Hz at {AudioAnalysis.Magnitude(Window(s, m.Second, 0.1), 330f * m.ZonePitch, Rate):0.000}" : "";
            output.WriteLine($"{sec,2}-{sec + 1,2} s: rms {AudioAnalysis.Rms(w):0.000} peak {AudioAnalysis.Peak(w):0.000}  {m.Kmh,4:0} km/h gear {m.Gear} {m.Rpm,5:0} rpm (firing {m.Rpm / 30f,4:0} Hz) low note {note,4:0} Hz  siren {Siren(s, sec + 0.5):0.000} {zone}");
        }
    }
}
