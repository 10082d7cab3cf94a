using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Aerocab.Kits.Motorbike;
using Aerocab.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Aerocab.Game.Tests.Bike;

/// <summary>How the motorbike rides: wheels on their axles, the gear shown, cornering, the views.</summary>
public class BikeRideFeelTests
{
    private readonly ITestOutputHelper output;

    public BikeRideFeelTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The ride scene with the bike put on a road of the city, facing north, at rest.</summary>
    private sealed class Ride : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly BikeControl Bike;
        public readonly BikeCamera Cam;

        public Ride(Vector3 at)
        {
            Log.ToStandardError = false;
            SceneList.Register();
            Host = new HeadlessHost();
            Host.Load(BikeRideScene.Name);
            Host.Step(2);
            Bike = Host.Scene!.FindObjectOfType<BikeControl>()!;
            Cam = Host.Scene.FindObjectOfType<BikeCamera>()!;
            Bike.Transform.SetPositionAndRotation(at + new Vector3(0f, MotorbikeBuilder.RootHeight, 0f), Quaternion.Identity);
            Bike.myRigidbody!.Velocity = Vector3.Zero;
            Host.Step(30);
        }

        public float Heading => MathF.Atan2(Bike.Transform.Forward.X, Bike.Transform.Forward.Z) * MathUtil.Rad2Deg;

        public void Press(KeyCode key)
        {
            Host.Input.Hold(key);
            Host.Step();
            Host.Input.Release(key);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    private static float RoadX(int i) => -1150f + 100f * i;

    private static float RoadZ(int j) => -280f + 100f * j;

    [Fact]
    public void ThroughABoostWheelieAndACrashEveryWheelStaysOnItsAxle()
    {
        using var f = new BikeFixture();
        f.Step(10);
        var shape = f.Bike.bikeSetting.MainBody!.Transform.GetChild(0);
        var wheels = f.Bike.wheels.Select(w => w!.wheel!.Transform).ToArray();
        // Where each axle is fitted to the body; the suspension may slide the wheel up and down from there.
        var seat = f.Bike.wheels.Select(w => shape.InverseTransformPoint(w!.axle!.Transform.Parent!.TransformPoint(w.startPos))).ToArray();
        float travel = f.Bike.bikeWheels.setting.Distance;
        float worst = 0f, topWheelie = 0f;
        void Check(string state)
        {
            for (int i = 0; i < 2; i++)
            {
                Vector3 d = shape.InverseTransformPoint(wheels[i].Position) - seat[i];
                float off = MathF.Max(new Vector2(d.X, d.Z).Length(), MathF.Abs(d.Y) - travel);
                worst = MathF.Max(worst, off);
                Assert.True(off < 0.05f, $"{state}: wheel {i} {off:0.00} m off its axle");
            }
        }
        f.Hold(KeyCode.W);
        for (int s = 0; s < 60 * 10 && f.Bike.speed < 70f; s++) { f.Step(); Check("riding"); }
        f.Hold(KeyCode.LeftShift);
        for (int s = 0; s < 60 * 5; s++) { f.Step(); Check("boost wheelie"); topWheelie = MathF.Max(topWheelie, f.Bike.Wheelie); }
        f.Release(KeyCode.LeftShift);
        f.Release(KeyCode.W);
        f.Bike.GetComponent<RiderAnimation>()!.Fall();
        for (int s = 0; s < 60; s++) { f.Step(); Check("crashed"); }
        f.Bike.GetComponent<RiderAnimation>()!.GetUp();
        for (int s = 0; s < 60; s++) { f.Step(); Check("back on"); }
        output.WriteLine($"wheelie up to {topWheelie:0}°, wheels at most {worst * 100f:0.0} cm off their axles");
        Assert.True(topWheelie > 20f, $"the boost lifted the front only {topWheelie:0}°");
    }

    [Fact]
    public void TheGearShownIsTheGearboxGearAndFitsTheSpeedFromRestToTopAndBack()
    {
        using var r = new Ride(new Vector3(RoadX(3) + 2.5f, 0f, RoadZ(0)));
        var shown = r.Cam.BikeUI.GearText!;
        var samples = new List<(float Speed, int Gear)>();
        float top = 0f;
        void Sample(string phase)
        {
            r.Host.Step();
            var b = r.Bike;
            if (b.speed > 1f) Assert.Equal(b.currentGear.ToString(), shown.Content);
            samples.Add((b.speed, b.currentGear));
            top = MathF.Max(top, b.speed);
            // The engine turns with the road (through the gear), not with a tyre spinning on the spot.
            float road = MathF.Abs(Vector3.Dot(b.myRigidbody!.Velocity, b.Transform.Forward));
            float engine = road / (MathF.Tau * b.bikeWheels.setting.Radius) * 60f * MathF.Abs(b.bikeSetting.gears[b.currentGear]);
            if (road > 4f) Assert.True(b.motorRPM < engine * 1.25f + 1000f, $"{phase}: engine at {b.motorRPM:0} rpm for {engine:0} at {road:0.0} m/s in gear {b.currentGear}");
        }
        r.Host.Input.Hold(KeyCode.W);
        for (int s = 0; s < 60 * 12; s++) Sample("accelerating");
        r.Host.Input.Release(KeyCode.W);
        for (int s = 0; s < 60 * 12 && r.Bike.speed > 0.5f; s++) Sample("coasting");
        output.WriteLine($"top {top:0}; gear by speed: " + string.Join(" ", samples.Where((_, i) => i % 60 == 0).Select(x => $"{x.Speed:0}:{x.Gear}")));
        Assert.Equal(5, samples.Max(x => x.Gear));
        // Low gears at low speeds both ways (the engine braking slows the bike faster than the
        // gearbox steps down, so coming back a gear may lag a little): never fifth at town pace.
        Assert.All(samples.Where(x => x.Speed is > 2f and < 10f), x => Assert.InRange(x.Gear, 1, 2));
        Assert.All(samples.Where(x => x.Speed < 25f), x => Assert.InRange(x.Gear, 0, 3));
        Assert.All(samples.Where(x => x.Speed > 110f), x => Assert.InRange(x.Gear, 4, 5));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void ACrossingTakenAt60OnTheGaugeIsRiddenThroughWithoutAFall(int side)
    {
        // North up road x 3, then right (or left) into road z 4, on a line a rider would take:
        // in from the outside, close to the inner corner, out to the outside of the new road.
        float x = RoadX(3), z = RoadZ(4);
        using var r = new Ride(new Vector3(x - 6f * side, 0f, z - 160f));
        var rider = r.Bike.GetComponent<RiderAnimation>()!;
        const float radius = 30f;
        var centre = new Vector2(x - 6f * side + radius * side, z + 6f - radius);
        var steerKey = side > 0 ? KeyCode.D : KeyCode.A;
        float slowest = float.MaxValue, fastestIn = 0f;
        bool cornering = false;
        for (int s = 0; s < 60 * 20; s++)
        {
            Vector3 p = r.Bike.Transform.Position;
            var at = new Vector2(p.X, p.Z);
            // Aim a few metres ahead along the line: the straight, then the quarter circle, then the new road.
            Vector2 aim;
            if (p.Z < centre.Y) aim = new Vector2(x - 6f * side, p.Z + 12f);
            else
            {
                cornering = true;
                float a = MathF.Atan2(at.Y - centre.Y, (at.X - centre.X) * -side) + 12f / radius;
                aim = a < MathF.PI / 2f ? centre + new Vector2(-side * MathF.Cos(a), MathF.Sin(a)) * radius : new Vector2(p.X + 12f * side, centre.Y + radius);
            }
            Vector3 fwd = r.Bike.Transform.Forward;
            Vector2 to = aim - at;
            float err = MathF.Atan2(fwd.X * to.Y - fwd.Z * to.X, fwd.X * to.X + fwd.Z * to.Y);   // positive: aim is to the left
            if (-err * side > 0.04f) r.Host.Input.Hold(steerKey); else r.Host.Input.Release(steerKey);
            var other = side > 0 ? KeyCode.A : KeyCode.D;
            if (err * side > 0.04f) r.Host.Input.Hold(other); else r.Host.Input.Release(other);
            if (r.Bike.speed < 60f) r.Host.Input.Hold(KeyCode.W); else r.Host.Input.Release(KeyCode.W);
            r.Host.Step();
            if (!cornering) fastestIn = MathF.Max(fastestIn, r.Bike.speed);
            else slowest = MathF.Min(slowest, r.Bike.speed);
            Assert.False(rider.Fallen, $"fell at {p - new Vector3(x, 0, z)} at {r.Bike.speed:0}, heading {r.Heading:0}");
            if (MathF.Abs(p.X - x) > 45f) break;
        }
        Vector3 end = r.Bike.Transform.Position;
        output.WriteLine($"side {side}: in at {fastestIn:0}, slowest {slowest:0} in the corner, out at {end - new Vector3(x, 0, z)} heading {r.Heading:0}");
        Assert.True(fastestIn >= 58f, $"came in at only {fastestIn:0}");
        Assert.True(slowest > 45f, $"scrubbed off to {slowest:0} in the corner");
        Assert.True(MathF.Abs(end.X - x) > 40f, "rode on into the new road");
        Assert.InRange(MathF.Abs(r.Heading), 70f, 110f);
    }

    [Fact]
    public void AfterAStuntTheCameraKeyCyclesTheViewsAndAGaugeIsReadableInEveryView()
    {
        using var r = new Ride(new Vector3(RoadX(3) + 2.5f, 0f, RoadZ(0)));
        var cam = r.Cam;
        r.Host.Input.Hold(KeyCode.W);
        r.Host.Step(90);
        r.Host.Input.Release(KeyCode.W);
        var dash = r.Bike.speedometers.speedText!;
        void Readable(string view)
        {
            r.Host.Step();
            string speed = ((int)r.Bike.speed).ToString();
            bool panel = cam.BikeUI.SpeedoMeter!.ActiveInHierarchy && cam.BikeUI.speedText!.Content == speed;
            bool own = dash.GameObject.ActiveInHierarchy && dash.Content == speed;
            Assert.True(panel || own, $"{view}: no gauge shows the speed {speed}");
        }

        // Stunt from the chase view, pressed twice: one slow-motion stunt, then back to the chase.
        cam.StuntCam();
        cam.StuntCam();
        Assert.Equal((0.1f, 1), (Time.TimeScale, cam.Switch));
        Readable("stunt");
        r.Host.StepSeconds(5.5f);
        Assert.Equal((1f, 0), (Time.TimeScale, cam.Switch));
        Assert.True(cam.BikeUI.SpeedoMeter!.ActiveSelf);

        // C then cycles chase, cockpit, side, chase.
        var seen = new List<int>();
        for (int k = 0; k < 3; k++)
        {
            r.Press(KeyCode.C);
            seen.Add(cam.Switch);
            Assert.Equal(cam.Switch == 0, cam.BikeUI.SpeedoMeter.ActiveSelf);
            Readable($"view {cam.Switch}");
        }
        Assert.Equal(new[] { 1, 2, 0 }, seen);

        // C during a stunt ends it and moves on from the view the stunt took over.
        r.Press(KeyCode.C);
        cam.StuntCam();
        r.Host.Step(5);
        r.Press(KeyCode.C);
        Assert.Equal((1f, 2), (Time.TimeScale, cam.Switch));
        Assert.False(cam.IsStunting);
        Readable("side after the stunt");
        r.Host.StepSeconds(6f);
        Assert.Equal(2, cam.Switch);
        r.Press(KeyCode.C);
        Assert.Equal(0, cam.Switch);
        Assert.True(cam.BikeUI.SpeedoMeter.ActiveSelf);
    }
}
