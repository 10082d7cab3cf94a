/*
 * Tests BikeCamera together with a simulated bike: views, wall avoidance, gauges, gear labels,
 * reset, police lights, voice-over lock, stunt view and touch controls. CameraFixture builds the
 * bike, camera and both gauge sets, binds them and starts the camera; tests then set bike fields
 * or press keys and advance time through the inner BikeFixture. Pure calculations such as the
 * field of view are called directly. Where a test writes simulated values like speed, it reads the
 * result before stepping, as a step may compute them anew.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Aerocab.Kits.Motorbike;
using Xunit;

namespace Aerocab.Game.Tests.Bike;

public class BikeCameraTests
{
    /// <summary>The fixture bike with a chase camera, a gauge panel and its texts and images.</summary>
    private sealed class CameraFixture : IDisposable
    {
        public readonly BikeFixture F;
        /// <summary>
        /// Assigned inside the scene callback that runs while BikeFixture is being constructed, so
        /// it is set before the constructor goes on to use it.
        /// </summary>
        public BikeCamera Cam = null!;

        /// <summary>
        /// The tune action goes on to BikeFixture, viewpoints fixes the number of camera views on
        /// the bike, and extra adds objects to the scene after the camera and its UI exist.
        /// </summary>
        public CameraFixture(Action<BikeControl>? tune = null, int viewpoints = 2, Action<Scene>? extra = null)
        {
            F = new BikeFixture(tune, extra: scene =>
            {
                var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                go.AddComponent<Camera>();
                Cam = go.AddComponent<BikeCamera>();
                var canvas = UI.Canvas();
                Cam.BikeUI.SpeedoMeter = UI.Element(canvas.Transform, "SpeedoMeter", AnchorPreset.Bottom, Vector2.Zero, new Vector2(400, 200)).GameObject;
                var p = Cam.BikeUI.SpeedoMeter.Transform;
                Cam.BikeUI.NosButton = UI.Button(canvas.Transform, "Nos", "BOOST", AnchorPreset.Right, Vector2.Zero, new Vector2(100, 100)).GameObject;
                Cam.BikeUI.tachometerNeedle = UI.Panel(p, "Needle", AnchorPreset.Center, Vector2.Zero, new Vector2(4, 80), Color.Red);
                Cam.BikeUI.barShiftGUI = UI.Panel(p, "Bar", AnchorPreset.Bottom, Vector2.Zero, new Vector2(200, 20), Color.Yellow);
                Cam.BikeUI.speedText = UI.Label(p, "Speed", "", AnchorPreset.Center, Vector2.Zero, new Vector2(200, 80));
                Cam.BikeUI.GearText = UI.Label(p, "Gear", "", AnchorPreset.Center, Vector2.Zero, new Vector2(80, 80));
                extra?.Invoke(scene);
            });
            var bike = F.Bike;
            // The bike carries a second set of gauges of its own. They are made here, not in the
            // callback, because F is not assigned until the BikeFixture constructor returns.
            bike.speedometers.tachometerNeedle = UI.Panel(Cam.BikeUI.SpeedoMeter!.Transform, "OwnNeedle", AnchorPreset.Center, Vector2.Zero, new Vector2(4, 40), Color.Red);
            bike.speedometers.barShiftGUI = UI.Panel(Cam.BikeUI.SpeedoMeter.Transform, "OwnBar", AnchorPreset.Center, Vector2.Zero, new Vector2(100, 10), Color.Red);
            bike.speedometers.speedText = UI.Label(Cam.BikeUI.SpeedoMeter.Transform, "OwnSpeed", "", AnchorPreset.Center, Vector2.Zero, new Vector2(100, 40));
            bike.speedometers.GearText = UI.Label(Cam.BikeUI.SpeedoMeter.Transform, "OwnGear", "", AnchorPreset.Center, Vector2.Zero, new Vector2(40, 40));
            // The list is padded or cut to exactly the requested length, whatever the bike came
            // with.
            var views = bike.bikeSetting.cameraSwitchView;
            while (views.Count < viewpoints) views.Add(new GameObject($"View{views.Count}", bike.Transform));
            while (views.Count > viewpoints) views.RemoveAt(views.Count - 1);
            // The target and its views are settled before the camera starts.
            Cam.target = bike.GameObject;
            Cam.StartCam();
        }

        /// <summary>
        /// One step sees the key down and the next sees it up, so a following Press counts as a new
        /// one. Each call therefore advances time by two steps.
        /// </summary>
        public void Press(KeyCode k)
        {
            F.Hold(k);
            F.Step();
            F.Release(k);
            F.Step();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void CameraViewsCycleThroughTheViewpointsAndBackToTheChaseWithThePanel()
    {
        using var c = new CameraFixture(viewpoints: 3);
        c.F.Step();
        // Three viewpoints give four states: 1 to 3 are the fixed views with the panel hidden, and
        // 0 is the chase view with the panel shown.
        var expected = new (int Switch, bool Panel)[] { (1, false), (2, false), (3, false), (0, true) };
        foreach (var (sw, panel) in expected)
        {
            c.Press(KeyCode.C);
            Assert.Equal((sw, panel), (c.Cam.Switch, c.Cam.BikeUI.SpeedoMeter!.ActiveSelf));
            // Switch counts from 1 for the viewpoints, so view 1 is list entry 0; the chase view
            // has no entry to compare with.
            if (sw > 0)
                Assert.Equal(c.Cam.cameraSwitchView[sw - 1].Transform.Position, c.Cam.Transform.Position);
        }
    }

    [Fact]
    public void ChaseViewStandsTheFullDistanceBehindUnlessAMaskedWallIsInTheWay()
    {
        using var c = new CameraFixture(extra: _ =>
        {
            // The wall fills z from -3.25 to -2.75, between the bike and the camera's usual place
            // five units back.
            var wall = new GameObject("Wall") { Layer = 8 };
            wall.Transform.Position = new Vector3(0f, 2f, -3f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 0.5f);
        });
        c.F.Seconds(1f);
        // A function and not a stored value, because the bike may move between the two
        // measurements.
        Vector3 Pivot() => c.F.Bike.Transform.Position + new Vector3(0f, c.Cam.height, 0f);

        // Empty mask: the wall does not count.
        Assert.Equal(5f, Vector3.Distance(Pivot(), c.Cam.Transform.Position), 3);
        Assert.Equal(20f, MathUtil.ToEuler(c.Cam.Transform.Rotation).X, 1);
        Assert.True(c.Cam.Transform.Position.Z < -2.5f);

        // A layer mask holds one bit per layer, so bit 8 selects the layer of the wall.
        c.Cam.lineOfSightMask = 1 << 8;
        c.F.Step();
        // With the bike near z = 0, the near face is about 2.75 / cos 20° = 2.9 units along the
        // line of sight, so the camera must stop close to that instead of at 5.
        float reach = Vector3.Distance(Pivot(), c.Cam.Transform.Position);
        Assert.InRange(reach, 2f, 4f);
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(100f, 70f)]
    [InlineData(299f, 89.9f)]
    [InlineData(300f, 90f)]
    [InlineData(1000f, 90f)]
    public void FieldOfViewWidensWithSpeed(float speed, float fov)
    {
        // The angle is 60 plus a tenth of the speed, capped at 90: 299 gives 89.9, and both 300
        // and 1000 give 90.
        Assert.Equal(fov, BikeCamera.FieldOfViewFor(speed), 3);
    }

    [Fact]
    public void TheCameraAtRestHasTheNarrowestView()
    {
        using var c = new CameraFixture();
        // A value outside the range of 60 to 90 shows that the camera component writes the angle
        // itself and does not keep what it finds.
        c.Cam.GetComponent<Camera>()!.FieldOfView = 33f;
        c.F.Seconds(0.5f);
        Assert.Equal(60f, c.Cam.GetComponent<Camera>()!.FieldOfView, 1);
    }

    /// <summary>
    /// In automatic mode speed decides: gear 3 at 0.5 still reads N, and gear 0 reads R once the
    /// bike moves at 12. In manual mode the neutral flag decides, so gear 2 reads 2 even at a
    /// standstill.
    /// </summary>
    [Theory]
    // automatic, gear, speed, neutral -> label, colour
    [InlineData(true, 3, 80f, false, "3", "green")]
    [InlineData(true, 3, 0.5f, false, "N", "white")]
    [InlineData(true, 0, 0f, false, "N", "white")]
    [InlineData(true, 0, 12f, false, "R", "red")]
    [InlineData(false, 0, 0f, true, "N", "white")]
    [InlineData(false, 2, 0f, false, "2", "green")]
    [InlineData(false, 0, 5f, false, "R", "red")]
    public void GearLabelsAndColours(bool automatic, int gear, float speed, bool neutral, string label, string colour)
    {
        var (text, c) = BikeCamera.GearLabel(automatic, gear, speed, neutral);
        // Attribute arguments must be constants, so the rows name colours as text and are mapped
        // to the real values here.
        var expected = colour switch { "green" => BikeCamera.GearGreen, "red" => BikeCamera.GearRed, _ => BikeCamera.GearWhite };
        Assert.Equal((label, expected), (text, c));
    }

    /// <summary>
    /// The needle angle is -175 plus rpm times 0.05, capped at 90: 700 gives -140, 5200 gives 85,
    /// and 9000 would give 275 but stops at 90. The speed text drops the fraction, so 99.9 reads
    /// 99, and the bar is the boost divided by 100.
    /// </summary>
    [Theory]
    // speed, motorRPM, powerShift -> speed text, needle angle, bar width
    [InlineData(99.9f, 700f, 50f, "99", -140f, 0.5f)]
    [InlineData(0f, 5200f, 100f, "0", 85f, 1f)]
    [InlineData(51f, 0f, 0f, "51", -175f, 0f)]
    [InlineData(230.6f, 9000f, 20f, "230", 90f, 0.2f)]
    public void GaugesShowSpeedNeedleAndBoostOnBothSets(float speed, float rpm, float power, string text, float angle, float bar)
    {
        // Manual gears keep the label at 2 in every row, including the one with speed 0, where
        // automatic mode would show N.
        using var c = new CameraFixture(b => b.bikeSetting.automaticGear = false);
        c.F.Step();
        var bike = c.F.Bike;
        bike.speed = speed;
        bike.motorRPM = rpm;
        bike.powerShift = power;
        bike.currentGear = 2;
        bike.NeutralGear = false;
        // Called directly after the fields are set, with no step in between that could change
        // them.
        c.Cam.ShowBikeUI();

        Assert.Equal(text, c.Cam.BikeUI.speedText!.Content);
        Assert.Equal(text, bike.speedometers.speedText!.Content);
        Assert.Equal(("2", BikeCamera.GearGreen), (c.Cam.BikeUI.GearText!.Content, c.Cam.BikeUI.GearText.Color));
        Assert.Equal(("2", BikeCamera.GearGreen), (bike.speedometers.GearText!.Content, bike.speedometers.GearText.Color));
        Assert.Equal(angle, c.Cam.thisAngle, 3);
        foreach (var needle in new[] { c.Cam.BikeUI.tachometerNeedle!, bike.speedometers.tachometerNeedle! })
        {
            // Compares where the needle points, because a quaternion and its negative describe the
            // same turn. The angle is negated since a positive turn about Z runs
            // counter-clockwise, while the needle climbs clockwise.
            var turned = Vector3.Transform(Vector3.UnitY, needle.Transform.LocalRotation);
            var want = Vector3.Transform(Vector3.UnitY, MathUtil.Euler(0f, 0f, -angle));
            Assert.True(Vector3.Distance(want, turned) < 1e-4f, $"needle at {turned}, wanted {want}");
        }
        Assert.Equal(new Vector3(bar, 1f, 1f), c.Cam.BikeUI.barShiftGUI!.Transform.LocalScale);
        Assert.Equal(new Vector3(bar, 1f, 1f), bike.speedometers.barShiftGUI!.Transform.LocalScale);
        // The boost button appears only above a speed of 50, so the row with 51 shows it and the
        // row with 0 hides it.
        Assert.Equal(speed > 50f, c.Cam.BikeUI.NosButton!.ActiveSelf);
    }

    [Fact]
    public void ResetPutsTheBikeUprightOnceEveryTwoSeconds()
    {
        using var c = new CameraFixture();
        c.F.Seconds(0.5f);
        var bike = c.F.Bike.Transform;
        // Taken before the reset, because the bike must come up facing the way the camera looks
        // and not along its own yaw of 40.
        float camYaw = MathUtil.ToEuler(c.Cam.Transform.Rotation).Y;

        c.F.Bike.crash = true; // lying on its side
        bike.Rotation = MathUtil.Euler(0f, 40f, 80f);
        c.Press(KeyCode.G);
        var e = MathUtil.ToEuler(bike.Rotation);
        // The wait starts at two seconds and has already run for up to two steps of Press, hence a
        // little less than 2.
        Assert.True(c.Cam.restTime > 1.9f);
        // DeltaAngle wraps the difference, so a roll reported as 359 counts as -1.
        Assert.InRange(MathUtil.DeltaAngle(0f, e.Z), -3f, 3f);
        Assert.InRange(MathUtil.DeltaAngle(camYaw, e.Y), -3f, 3f);

        bike.Rotation = MathUtil.Euler(0f, 40f, 80f);
        c.F.Seconds(1f);
        c.Press(KeyCode.G);
        Assert.InRange(MathUtil.DeltaAngle(0f, MathUtil.ToEuler(bike.Rotation).Z), 60f, 100f); // too soon: nothing

        // Together with the second above this makes more than two seconds since the first reset.
        c.F.Seconds(1.1f);
        // The wait must stop at exactly 0 and not run on below it.
        Assert.Equal(0f, c.Cam.restTime);
        c.Press(KeyCode.G);
        Assert.InRange(MathUtil.DeltaAngle(0f, MathUtil.ToEuler(bike.Rotation).Z), -3f, 3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PoliceLightsToggleOnlyOnABikeThatHasThem(bool fitted)
    {
        using var c = new CameraFixture(b =>
        {
            // Removed while the bike is being tuned, so the camera never meets the lights in that
            // case.
            if (!fitted) EngineObject.DestroyImmediate(b.GetComponent<PoliceLights>());
        });
        var lights = c.F.Bike.GetComponent<PoliceLights>();
        var seen = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            c.Press(KeyCode.E);
            seen.Add((c.Cam.PLValue, lights?.activeLight ?? false));
        }
        // With lights the value flips on each press; without them it must stay at 0 however often
        // the key is pressed.
        var expected = fitted
            ? new List<(int, bool)> { (1, true), (0, false), (1, true) }
            : new List<(int, bool)> { (0, false), (0, false), (0, false) };
        Assert.Equal(expected, seen);
        if (fitted) Assert.Equal(1, lights!.LitColour); // flashing
    }

    /// <summary>
    /// The limit is strict: exactly 100 does not lock, anything above does. The boost itself starts
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(100.5f, true)]
    public void BoostAtSpeedStartsAFourSecondVoiceOverLock(float speed, bool locks)
    {
        using var c = new CameraFixture();
        c.F.Step();
        c.F.Bike.speed = speed;
        c.Cam.BikeShift(true);
        Assert.True(c.F.Bike.shift);
        Assert.Equal(locks, c.Cam.isPlayingVoiceOver);
        // Checked at 3.9 and 4.1 seconds, which brackets the four-second length of the lock.
        c.F.Seconds(3.9f);
        Assert.Equal(locks, c.Cam.isPlayingVoiceOver);
        c.F.Seconds(0.2f);
        Assert.False(c.Cam.isPlayingVoiceOver);
    }

    [Fact]
    public void AfterACrashTheCameraLooksAtTheRiderAndClearsThePedalsOncePerLock()
    {
        using var c = new CameraFixture();
        c.F.Seconds(0.5f);
        var bike = c.F.Bike;
        var rider = bike.bikeSetting.bikerMan!;
        // The camera must turn towards the rider without moving, so its place before the crash is
        // kept for comparison.
        var before = c.Cam.Transform.Position;
        bike.crash = true;
        bike.accelFwd = 1f;
        bike.steerAmount = 0.5f;
        c.F.Step();
        Assert.Equal((0f, 0f), (bike.accelFwd, bike.steerAmount));
        Assert.True(c.Cam.isPlayingVoiceOver);
        Assert.Equal(before, c.Cam.Transform.Position);
        var toRider = Vector3.Normalize(rider.Transform.Position - c.Cam.Transform.Position);
        // A dot product above 0.999 allows about 2.5 degrees between the view direction and the
        // rider.
        Assert.True(Vector3.Dot(toRider, c.Cam.Transform.Forward) > 0.999f);

        bike.accelFwd = 1f; // pressed again within the lock: kept
        c.F.Seconds(2f);
        Assert.Equal(1f, bike.accelFwd);
        // By now about 4.2 seconds have passed since the crash, so the first lock has ended. The
        // bike is still marked as crashed, which starts a new lock and clears the pedal again.
        c.F.Seconds(2.2f);
        Assert.Equal(0f, bike.accelFwd);
    }

    [Fact]
    public void StuntViewSlowsTheClockAndShowsTheFirstViewpointForHalfAGameSecond()
    {
        using var c = new CameraFixture();
        c.F.Step();
        c.Cam.StuntCam();
        Assert.Equal((0.1f, 1), (Time.TimeScale, c.Cam.Switch));
        // Half a game second at a tenth of the speed lasts five real ones: 4.8 seconds make 0.48,
        // still inside, and 0.4 more make 0.52, past the end.
        c.F.Seconds(4.8f); // real seconds at a tenth of the speed
        Assert.Equal((0.1f, 1), (Time.TimeScale, c.Cam.Switch));
        c.F.Seconds(0.4f);
        Assert.Equal((1f, 0), (Time.TimeScale, c.Cam.Switch));
    }

    [Fact]
    public void PedalRelaysWriteTheBikesTouchInputs()
    {
        using var c = new CameraFixture();
        // Each relay gets a different value, so one that wrote to the wrong field would be
        // noticed.
        c.Cam.BikeAccelForward(0.7f);
        c.Cam.BikeAccelBack(-0.4f);
        c.Cam.BikeSteer(-1f);
        c.Cam.BikeHandBrake(true);
        var b = c.F.Bike;
        Assert.Equal((0.7f, -0.4f, -1f, true), (b.accelFwd, b.accelBack, b.steerAmount, b.brake));
    }

    [Fact]
    public void TheSwitcherHandsTheBikeAndItsViewsToTheCamera()
    {
        using var c = new CameraFixture();
        var other = new GameObject("Spare");
        var sw = new GameObject("Switcher").AddComponent<BikeSwitcher>();
        sw.Bikes.Add(c.F.Bike.GameObject);
        sw.BikeCamera = c.Cam;
        // Target, view and control flag all start out wrong, so the checks pass only if the
        // switcher corrects them within one step.
        c.Cam.target = other;
        c.Cam.Switch = 2;
        c.F.Bike.activeControl = false;
        c.F.Step();
        Assert.Same(c.F.Bike.GameObject, c.Cam.target);
        Assert.Same(c.F.Bike.bikeSetting.bikerMan, c.Cam.BikerMan);
        Assert.Equal(c.F.Bike.bikeSetting.cameraSwitchView, c.Cam.cameraSwitchView);
        Assert.Equal(0, c.Cam.Switch);
        Assert.True(c.F.Bike.activeControl);
    }
}
