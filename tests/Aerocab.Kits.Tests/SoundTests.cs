/*
 * Tests the sound components by building small scenes, stepping a headless engine and reading the
 * state the components expose, such as pitch, volume and counters. The constructor connects a real
 * AudioMixer as the audio backend, so sources take actual voices, though nothing reaches a sound
 * device. A typical test places a Listener, adds a car, siren, gauge or flyer inside host.Load,
 * steps a few frames so the component can create its sources, then changes input or position and
 * steps again before asserting. Components update during a step, so a value read without one is
 * usually still the old one.
 */
using System.Numerics;
using Aerocab.Engine;
using Xunit;

namespace Aerocab.Kits.Tests;

/// <summary>The cars', siren's, fans' and gauge's sounds on small scenes, heard through the real mixer.</summary>
public class SoundTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AudioMixer mixer = new();

    public SoundTests()
    {
        Log.ToStandardError = false;
        Audio.Backend = mixer;
    }

    /// <summary>
    /// The backend is disconnected before the mixer is disposed, so that tearing down the host
    /// afterwards cannot reach a disposed mixer.
    /// </summary>
    public void Dispose()
    {
        Audio.Backend = null;
        mixer.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Hearing distance is measured from this main camera, so a test can move it to bring a sound
    /// into or out of range.
    /// </summary>
    private static GameObject Listener(Vector3 at)
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = at;
        cam.AddComponent<Camera>();
        return cam;
    }

    /// <summary>
    /// The sound components create their sources as named child objects. Call this after a step; a
    /// missing child or source ends the test with a null reference.
    /// </summary>
    private static AudioSource Child(GameObject go, string name) => go.Transform.Find(name)!.GameObject.GetComponent<AudioSource>()!;

    /// <summary>
    /// Runs the same checks on both car models, with and without simulated wheels.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEngineFollowsTheRevsGetsRougherWithThrottleAndClacksAtEachGearChange(bool onWheels)
    {
        CarController car = null!;
        CarAudio sound = null!;
        host.Load(_ =>
        {
            Listener(new Vector3(0, 2, -8));
            car = Fixture.Car("Taxi", Vector3.Zero, 0f, player: true, onWheels: onWheels);
            sound = car.GameObject.AddComponent<CarAudio>();
            sound.IsPlayer = true;
        });
        host.Step(10);
        var idle = Child(car.GameObject, "EngineIdle");
        var load = Child(car.GameObject, "EngineLoad");
        Assert.True(idle.IsPlaying);
        // Pitch is the revs divided by the revs the loop was made at, checked to three decimals:
        // revs at twice the base give a pitch of 2.
        Assert.Equal(car.Rpm / SoundKit.EngineBaseRpm, sound.EnginePitch, 3);
        // Kept as plain numbers, because the properties change as soon as the throttle is held.
        float restPitch = sound.EnginePitch, restLoad = load.Volume;

        host.Input.Hold(KeyCode.W);
        host.StepSeconds(1.5f);
        Assert.True(sound.EnginePitch > restPitch * 1.5f, $"pitch {restPitch} -> {sound.EnginePitch}");
        Assert.Equal(car.Rpm / SoundKit.EngineBaseRpm, sound.EnginePitch, 3);
        // Under throttle the load loop must gain at least 0.2 over its resting volume and also
        // drown the idle loop.
        Assert.True(load.Volume > restLoad + 0.2f && load.Volume > idle.Volume, $"load {load.Volume}, idle {idle.Volume}");

        var knocks = Child(car.GameObject, "Knocks");
        // Stops at third gear or after 900 frames, whichever comes first, so the gear is asserted
        // again below.
        host.StepUntil(() => car.Gear >= 3, 60 * 15);
        Assert.True(car.Gear >= 3);
        Assert.True(sound.GearChanges >= 2);
        // Gear clacks and collision knocks are played as one-shots on the same source, so
        // LastOneShot tells which came last.
        Assert.Same(SoundKit.GearShift, knocks.LastOneShot);
        host.Input.Release(KeyCode.W);
    }

    [Fact]
    public void AKnockThumpsByItsSpeedAndAHardOneCrunchesTooButOnceNotForEveryReport()
    {
        CarAudio sound = null!;
        host.Load(_ =>
        {
            Listener(new Vector3(0, 2, -8));
            sound = Fixture.Car("Taxi", Vector3.Zero).GameObject.AddComponent<CarAudio>();
        });
        host.Step(2);
        var knocks = Child(sound.GameObject, "Knocks");
        sound.Knock(2f);
        Assert.Equal(1, sound.Knocks);
        Assert.Equal((1, SoundKit.Thump), (knocks.OneShotCount, knocks.LastOneShot));
        // Long enough for the next knock to count as a new one and not as a repeat of the first.
        host.StepSeconds(0.5f);
        sound.Knock(12f);
        // The count goes from 1 to 3 because a hard knock plays two one-shots, the thump and then
        // the crunch. Knock speed 2 gave the thump alone.
        Assert.Equal((3, SoundKit.Crunch), (knocks.OneShotCount, knocks.LastOneShot));
        // The same knock reported again a step later, by the other car or the next contact.
        host.Step();
        sound.Knock(11f);
        sound.Knock(float.NaN);
        // Neither the repeat one step later nor the NaN speed is counted, so the total stays at
        // the two real knocks.
        Assert.Equal(2, sound.Knocks);
    }

    [Fact]
    public void ACarRammingAWallThumpsAndOneSlidingSidewaysSqueals()
    {
        CarController car = null!;
        CarAudio sound = null!;
        host.Load(s =>
        {
            Listener(new Vector3(0, 2, -8));
            car = Fixture.Car("Car", Vector3.Zero);
            sound = car.GameObject.AddComponent<CarAudio>();
            // A wall across the car's path: the car starts at the origin facing +Z and meets it at
            // z = 30.
            Fixture.Solid(s, new Vector3(-10, 0, 30), new Vector3(10, 3, 31));
        });
        host.Step(2);
        car.SetInput(1f, 0f, 0f);
        Assert.True(host.StepUntil(() => sound.Knocks > 0, 60 * 8));
        Assert.True(sound.LastKnockSpeed > 3f, $"{sound.LastKnockSpeed}");

        // At x = 50 the car is well clear of the wall, which ends at x = 10, so no contact
        // disturbs the squeal check.
        car.Teleport(new Vector3(50, 0, 0), 0f);
        car.SetInput(0f, 0f, 0f);
        host.Step(2);
        Assert.Equal(0f, sound.SquealVolume);
        // With heading 0 the car faces +Z, so 12 of this velocity is sideways and 6 forward.
        // Setting it directly avoids having to drive the car into a slide.
        car.Velocity = new Vector3(12f, 0f, 6f); // mostly sideways to its heading
        host.Step();
        Assert.True(sound.SquealVolume > 0.2f, $"squeal {sound.SquealVolume}");
    }

    [Fact]
    public void PullingTheHandbrakeAtSpeedSkidsOnTheWheels()
    {
        CarController car = null!;
        CarAudio sound = null!;
        host.Load(_ =>
        {
            Listener(new Vector3(0, 2, -8));
            car = Fixture.Car("Taxi", Vector3.Zero, 0f, player: true, onWheels: true);
            sound = car.GameObject.AddComponent<CarAudio>();
            sound.IsPlayer = true;
        });
        host.Input.Hold(KeyCode.W);
        Assert.True(host.StepUntil(() => car.SpeedKmh > 50f, 60 * 10));
        host.Input.Release(KeyCode.W);
        host.Step();
        // A silent baseline at speed with the throttle released, so the skid heard below comes
        // from the handbrake.
        Assert.Equal(0f, sound.SkidVolume);
        host.Input.Hold(KeyCode.Space);
        float loudest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Keeps the peak over 60 frames, because the skid rises and fades as the car slows and
            // no single frame is sure to hold it.
            loudest = MathF.Max(loudest, sound.SkidVolume);
        }
        host.Input.Release(KeyCode.Space);
        Assert.True(loudest > 0.2f, $"skid {loudest}");
    }

    [Fact]
    public void TheHornSoundsWhileItsKeyIsHeldOnThePlayersCarOnly()
    {
        CarAudio mine = null!, theirs = null!;
        host.Load(_ =>
        {
            Listener(new Vector3(0, 2, -8));
            var car = Fixture.Car("Taxi", Vector3.Zero, player: true);
            mine = car.GameObject.AddComponent<CarAudio>();
            mine.IsPlayer = true;
            // This car is not marked as the player's, so the same held key must leave its horn
            // silent.
            theirs = Fixture.Car("Other", new Vector3(10, 0, 0)).GameObject.AddComponent<CarAudio>();
        });
        host.Step(2);
        host.Input.Hold(KeyCode.H);
        host.Step(2);
        Assert.True(mine.HornSounding);
        Assert.False(theirs.HornSounding);
        host.Input.Release(KeyCode.H);
        host.Step(2);
        Assert.False(mine.HornSounding);
    }

    [Fact]
    public void FarTrafficHoldsNoVoiceAndComesBackInRange()
    {
        GameObject traffic = null!, cam = null!;
        host.Load(_ =>
        {
            cam = Listener(Vector3.Zero);
            traffic = new GameObject("Traffic");
            traffic.Transform.Position = new Vector3(0, 0, 20);
            var engine = traffic.AddComponent<CarAudio>();
            engine.Tyres = false;
            // Sets the range for the distances below: 20 at the start is heard, 180 after the
            // camera moves to z = 200 is not, and 20 again with the camera at z = 40.
            engine.MaxDistance = 60f;
        });
        host.Step(3);
        var idle = Child(traffic, "EngineIdle");
        Assert.True(idle.IsPlaying);
        cam.Transform.Position = new Vector3(0, 0, 200);
        host.Step(2);
        Assert.False(idle.IsPlaying);
        // The stopped loops fade out over the device's next read, then free their voices.
        var block = new float[1024];
        mixer.Read(block);
        mixer.Read(block);
        // A source that is no longer playing may still hold its voice while it fades, so the mixer
        // is asked directly.
        Assert.Equal(0, mixer.ActiveVoices);
        cam.Transform.Position = new Vector3(0, 0, 40);
        host.Step(2);
        Assert.True(idle.IsPlaying);
    }

    [Fact]
    public void TheSirenSoundsWhileItsCarIsInPlayAndGivesTheLampsItsBeat()
    {
        GameObject police = null!;
        Siren siren = null!;
        host.Load(_ =>
        {
            Listener(Vector3.Zero);
            police = new GameObject("Police");
            siren = police.AddComponent<Siren>();
        });
        host.Step(2);
        Assert.True(siren.Sounding);
        bool high = siren.HighNote;
        host.StepSeconds(0.5f);
        // The two notes must have swapped within half a second; the lamps can take their beat from
        // HighNote.
        Assert.NotEqual(high, siren.HighNote);
        police.SetActive(false);
        // Deactivating the car silences the siren at once, with no step in between, while
        // switching On off is checked after the next step.
        Assert.False(siren.Sounding);
        police.SetActive(true);
        host.Step(2);
        Assert.True(siren.Sounding);
        siren.On = false;
        host.Step();
        Assert.False(siren.Sounding);
    }

    [Fact]
    public void TheZoneGaugesNoteRisesAsItFillsAndStopsWhenFullOrHidden()
    {
        Image gauge = null!;
        ZoneGaugeTone tone = null!;
        host.Load(_ =>
        {
            var canvas = UI.Canvas("Hud");
            gauge = UI.Gauge(canvas.Transform, "Gauge", FillMethod.Radial360, AnchorPreset.Center, Vector2.Zero, new Vector2(100, 100), Color.Yellow, Sprite.Circle(32));
            gauge.FillAmount = 0f;
            tone = new GameObject("Tone").AddComponent<ZoneGaugeTone>();
            tone.Gauges.Add(gauge);
        });
        host.Step(2);
        Assert.True(tone.Sounding);
        // Starts at 0, so even an empty gauge has to give a pitch above zero.
        float last = 0f;
        foreach (float fill in new[] { 0f, 0.3f, 0.7f, 0.95f })
        {
            gauge.FillAmount = fill;
            host.Step();
            Assert.True(tone.Pitch > last, $"pitch {tone.Pitch} at {fill}");
            last = tone.Pitch;
        }
        // The pitch at a fill of 0.95 has a range of its own, so a rise that is far too small or
        // too steep fails as well.
        Assert.InRange(last, 2.5f, 2.9f);
        gauge.FillAmount = 1f;
        host.Step();
        Assert.False(tone.Sounding);
        // Back to half full, a level that would sound, so that the silence below can only come
        // from hiding the gauge.
        gauge.FillAmount = 0.5f;
        gauge.GameObject.SetActive(false);
        host.Step();
        Assert.False(tone.Sounding);
    }

    [Fact]
    public void TheFansRiseAsTheFlyingCarClimbsAndSinkAsItComesDown()
    {
        FlyingCarController flight = null!;
        ThrusterAudio fans = null!;
        host.Load(_ =>
        {
            Listener(new Vector3(0, 0, -10));
            var go = new GameObject("Flyer");
            go.Transform.Position = new Vector3(0, 50, 0);
            flight = go.AddComponent<FlyingCarController>();
            flight.IsPlayerControlled = false;
            fans = go.AddComponent<ThrusterAudio>();
        });
        host.Step(30);
        // The hover pitch, taken after 30 frames, is the reference for both directions.
        float hover = fans.Pitch;
        // The second argument is the vertical input: 1 climbs and -1 descends.
        flight.SetInput(0f, 1f, 0f);
        host.StepSeconds(1.5f);
        // Copied before the input is reversed, since Pitch is live and the last assertion reads it
        // again during the descent.
        float climbing = fans.Pitch;
        flight.SetInput(0f, -1f, 0f);
        host.StepSeconds(1.5f);
        // The margins differ: climbing must raise the pitch by more than 0.1 over hover, while
        // descending need only lower it by more than 0.05.
        Assert.True(climbing > hover + 0.1f && fans.Pitch < hover - 0.05f, $"hover {hover}, climbing {climbing}, coming down {fans.Pitch}");
    }
}
