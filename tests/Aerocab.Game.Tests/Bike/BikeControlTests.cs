/*
 * Rides the motorbike in a headless scene and checks its gearbox, speed limits, boost, wheels,
 * surface effects, crash state, passengers and handling of odd settings. Apart from the efficiency
 * table test, each test makes its own BikeFixture, so no bike is shared. The usual path is to
 * change settings through the fixture's callback, give input with Touch or Hold, run frames with
 * Step or Seconds, then read the bike's fields. Pedals and keys act only when frames run, while
 * ShiftUp and ShiftDown change the gear at once. One step lasts 0.02 s, so 50 steps make a second.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Xunit;

namespace Aerocab.Game.Tests.Bike;

public class BikeControlTests
{
    [Fact]
    public void AutomaticGearboxStartsInGearZeroAndShiftsToFirstOnThrottle()
    {
        using var f = new BikeFixture();
        f.Seconds(1f);
        // Automatic mode rests in gear 0 with NeutralGear false; the manual box rests in gear 0
        // with it true.
        Assert.Equal(0, f.Bike.currentGear);
        Assert.False(f.Bike.NeutralGear);

        f.Touch(fwd: 1f);
        f.Step();
        Assert.Equal(1, f.Bike.currentGear);

        f.Seconds(2f);
        Assert.True(f.Bike.Transform.Position.Z > 2f, $"the bike should have driven forward, at z {f.Bike.Transform.Position.Z}");
        Assert.True(f.Bike.speed > 10f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void PullingBackAtRestInFirstShiftsToReverseAndDrivesBackwardUpToTheReverseLimit()
    {
        using var f = new BikeFixture(b => b.bikeSetting.LimitBackwardSpeed = 20f);
        f.Seconds(0.5f);
        // Gear 0 is both the starting gear and the reverse gear, so the bike goes to first
        // beforehand. Otherwise the check for gear 0 below would pass without any shift.
        f.Touch(fwd: 1f);
        f.Step();
        Assert.Equal(1, f.Bike.currentGear);
        f.Touch(fwd: 0f);
        f.Seconds(1.2f); // past the upshift's delay, still at rest

        f.Touch(back: -1f);
        f.Step();
        Assert.Equal(0, f.Bike.currentGear);
        Assert.True(f.Bike.Backward);
        Assert.Equal(1f, f.Bike.accel); // pulled back, negated: drive under the reverse ratio

        float maxSpeed = 0f;
        // Records that the limit branch ran at least once. Without it the test would also pass if
        // the bike never reached 20.
        bool cutOff = false;
        for (int i = 0; i < 300; i++)
        {
            f.Step();
            Assert.Equal(1f, f.Bike.accel);
            maxSpeed = MathF.Max(maxSpeed, f.Bike.speed);
            // Zero drive torque and a brake of 2000 are expected only at the limit and while the
            // wheel turns no faster than wantedRPM. Steps that miss either condition are left
            // unchecked.
            if (f.Bike.speed >= 20f && MathF.Abs(f.Rear.Rpm) <= MathF.Abs(f.Bike.wantedRPM))
            {
                Assert.Equal(0f, f.Rear.MotorTorque);
                Assert.Equal(2000f, f.Rear.BrakeTorque);
                cutOff = true;
            }
        }
        Assert.True(f.Bike.Transform.Position.Z < -2f, $"the bike should have reversed, at z {f.Bike.Transform.Position.Z}");
        Assert.True(cutOff, "reverse drive should stop at the reverse limit");
        Assert.True(maxSpeed < 40f, $"reverse ran away to {maxSpeed}");
    }

    [Fact]
    public void HoldingBackBrakesToAStopAndThenReverses()
    {
        // Locked wheels in first gear still get drive torque from the engine: the brakes must
        // hold it, or the bike creeps on and never reaches the standstill that engages reverse.
        using var f = new BikeFixture();
        f.Touch(fwd: 1f);
        // StepUntil stops at the condition or after the given number of steps, here 1000 or 20 s,
        // and its result tells which. The assertion therefore fails instead of looping for ever.
        Assert.True(f.Host.StepUntil(() => f.Bike.speed > 80f, 1000));
        f.Touch(back: -1f);
        Assert.True(f.Host.StepUntil(() => f.Bike.currentGear == 0, 500), $"still rolling at {f.Bike.speed} in gear {f.Bike.currentGear}");
        // Read only once gear 0 is engaged, so the distance covered while braking does not count
        // towards the metre of backing up.
        float z = f.Bike.Transform.Position.Z;
        f.Seconds(2f);
        Assert.True(f.Bike.Transform.Position.Z < z - 1f, "the bike should back up after stopping");
    }

    [Fact]
    public void ManualGearboxRunsReverseNeutralFirstAndBackWithItsShiftDelays()
    {
        using var f = new BikeFixture(b => b.bikeSetting.automaticGear = false);
        var b = f.Bike;
        f.Seconds(1f);
        // In manual mode gear 0 has two meanings, neutral when NeutralGear is true and reverse
        // when it is false, so the gear and the flag are compared as a pair throughout.
        Assert.Equal((0, true), (b.currentGear, b.NeutralGear));

        var steps = new (Action Shift, int Gear, bool Neutral)[]
        {
            (b.ShiftUp, 1, false),     // neutral -> 1
            (b.ShiftDown, 0, true),    // 1 -> neutral
            (b.ShiftDown, 0, false),   // neutral -> reverse
            (b.ShiftDown, 0, false),   // below reverse: nothing
            (b.ShiftUp, 0, true),      // reverse -> neutral
        };
        foreach (var (shift, gear, neutral) in steps)
        {
            // Waiting 1.1 s outlasts the longer of the two shift delays, so each row tests the
            // shift itself. In the fourth row the shift is refused because reverse is the bottom,
            // not because of a delay.
            f.Seconds(1.1f);
            shift();
            Assert.Equal((gear, neutral), (b.currentGear, b.NeutralGear));
        }

        // An upshift holds the gear for a second; a downshift for a tenth.
        f.Seconds(1.1f);
        b.ShiftUp();
        b.ShiftUp();
        Assert.Equal(1, b.currentGear);
        f.Seconds(0.5f);
        // This refused call must not restart the hold. If it did, only 0.6 s would have passed by
        // the next ShiftUp and second gear would be refused too; counted from the accepted shift
        // it is 1.1 s.
        b.ShiftUp();
        Assert.Equal(1, b.currentGear);
        f.Seconds(0.6f);
        b.ShiftUp();
        Assert.Equal(2, b.currentGear);
        f.Seconds(1.1f);
        b.ShiftDown();
        b.ShiftDown();
        Assert.Equal(1, b.currentGear);
        // Six steps make 0.12 s, just past the tenth of a second that blocked the second ShiftDown
        // above.
        f.Seconds(0.12f);
        b.ShiftDown();
        Assert.Equal((0, true), (b.currentGear, b.NeutralGear));
    }

    [Fact]
    public void PageKeysShiftOnlyTheRiddenManualBike()
    {
        using var f = new BikeFixture(b => b.bikeSetting.automaticGear = false);
        f.Seconds(1f);
        f.Hold(KeyCode.PageUp);
        f.Step();
        f.Release(KeyCode.PageUp);
        Assert.Equal(1, f.Bike.currentGear);

        f.Bike.activeControl = false;
        // Waits out the upshift delay, so that the gear staying at 1 can only come from
        // activeControl being off.
        f.Seconds(1.1f);
        f.Hold(KeyCode.PageUp);
        f.Step();
        Assert.Equal(1, f.Bike.currentGear);
    }

    [Theory]
    [InlineData(5100f, 5200f)]   // 0.95 * 5100 + 700 = 5545: past 5500, dropped back
    [InlineData(5000f, 5450f)]   // 0.95 * 5000 + 700: under the limit, kept
    public void RevLimiterDropsPast5500BackTo5200InTheSameStep(float before, float after)
    {
        // Manual neutral: the engine reads 2 x idle x throttle, times the reverse ratio's 10.
        using var f = new BikeFixture(b => b.bikeSetting.automaticGear = false);
        f.Seconds(0.5f);
        f.Touch(fwd: 1f);
        // Written after the warm-up and right before a single step, so the result is one update of
        // a known value. For the second row that is 4750 + 700 = 5450, compared within 1 rpm.
        f.Bike.motorRPM = before;
        f.Step();
        Assert.Equal(after, f.Bike.motorRPM, 1f);
    }

    /// <summary>
    /// An entry covers 250 rpm: 249 falls in entry 0, 1750 / 250 gives 7 and 5250 / 250 gives 21,
    /// the last of the 22. Negative revs must land on entry 0 instead of indexing below the list.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0.6f)]
    [InlineData(249f, 0, 0.6f)]
    [InlineData(1750f, 7, 1.0f)]
    [InlineData(5250f, 21, 0.05f)]
    [InlineData(5500f, 21, 0.05f)]   // index 22, clamped to the last entry
    [InlineData(-300f, 0, 0.6f)]
    public void EfficiencyIndexIsClampedToTheTable(float rpm, int index, float efficiency)
    {
        // The lookup needs only motorRPM and the default table, so a bare component without a
        // scene or set-up is enough.
        var b = new BikeControl { motorRPM = rpm };
        Assert.Equal(22, b.efficiencyTable.Count);
        Assert.Equal(index, b.EfficiencyIndex());
        Assert.Equal(efficiency, b.Efficiency(), 4);
    }

    [Fact]
    public void AtTheForwardLimitTheDriveWheelGetsNoTorqueAndBrakesWith2000()
    {
        using var f = new BikeFixture(b => b.bikeSetting.LimitForwardSpeed = 30f);
        f.Seconds(0.5f);
        f.Touch(fwd: 1f);
        bool cutOff = false;
        for (int i = 0; i < 400; i++)
        {
            f.Step();
            var b = f.Bike;
            // The cut-off is checked only in a forward gear, at or over 30, and while the rear
            // wheel turns no faster than wantedRPM. The flag then proves that such a step really
            // occurred.
            if (b.speed >= 30f && b.currentGear > 0 && MathF.Abs(f.Rear.Rpm) <= MathF.Abs(b.wantedRPM))
            {
                Assert.Equal(0f, f.Rear.MotorTorque);
                Assert.Equal(2000f, f.Rear.BrakeTorque);
                cutOff = true;
            }
        }
        Assert.True(cutOff, "the speed limit was never reached");
        // Cutting the drive does not stop the bike at exactly 30, so an overshoot of up to half
        // the limit is allowed.
        Assert.True(f.Bike.speed < 45f, $"the bike ran on to {f.Bike.speed}");
    }

    /// <summary>Holds the bike at a steady speed in a chosen manual gear, boost pressed.</summary>
    private static void Treadmill(BikeFixture f, float metresPerSecond, int frames, Action? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            // Set again before each step because drive, drag and brakes change the velocity during
            // the step. The callback runs after the step and so sees that step's result.
            f.Body.Velocity = new Vector3(0f, 0f, metresPerSecond);
            f.Step();
            each?.Invoke();
        }
    }

    private static BikeFixture BoostFixture(int gear)
    {
        var f = new BikeFixture(b => b.bikeSetting.automaticGear = false);
        f.Seconds(0.5f);
        // Gear and neutral flag are written directly to skip the shift delays and the run-up to
        // speed. The caller owns the returned fixture and must dispose it.
        f.Bike.currentGear = gear;
        f.Bike.NeutralGear = false;
        f.Touch(fwd: 1f, shift: true);
        return f;
    }

    /// <summary>
    /// Each row breaks just one condition. At 25 m/s the speed reads about 67.5, enough for boost,
    /// so only first gear refuses it; in the second row the gear is fine and only the speed is too
    /// low.
    /// </summary>
    [Theory]
    [InlineData(1, 25f)]   // first gear
    [InlineData(2, 15f)]   // speed 40.5, not over 50
    public void BoostDoesNothingInFirstGearOrAtLowSpeed(int gear, float metresPerSecond)
    {
        using var f = BoostFixture(gear);
        Treadmill(f, metresPerSecond, 50);
        Assert.False(f.Bike.shifting);
        Assert.Equal(100f, f.Bike.powerShift);
        Assert.Equal(f.Bike.bikeSetting.bikePower, f.Bike.curTorque);
    }

    [Fact]
    public void BoostDrainsTwentyASecondAndRestartsOnlyPastTwenty()
    {
        using var f = BoostFixture(2);
        Treadmill(f, 25f, 1); // arms the boost (the reserve is over 20)
        Assert.True(f.Bike.shifmotor);
        // At 20 a second a step of 0.02 s costs 0.4, so 50 steps take the reserve from 100 to 80.
        // The tolerance of 0.5 leaves room for about one step more or less.
        Treadmill(f, 25f, 50);
        Assert.True(f.Bike.shifting);
        Assert.Equal(80f, f.Bike.powerShift, 0.5f);
        Assert.Equal(f.Bike.bikeSetting.shiftPower, f.Bike.curTorque);
        Assert.True(f.Bike.bikeParticles.shiftParticle1!.EmissionRate > 10f, "flames should burn while boosting");

        int drain = 0;
        // The cap of 400 is twice the expected 80 / 0.4 = 200 steps, so a reserve that fails to
        // drain ends in a failed range check, not an endless loop.
        while (f.Bike.powerShift > 0f && drain < 400)
        {
            Treadmill(f, 25f, 1);
            drain++;
        }
        Assert.InRange(drain, 195, 205); // the other 80 at 20 a second

        // Drained: held boost stays off until the reserve is back over 20.
        float peakWhileOff = 0f;
        int offSteps = 0;
        bool restarted = false;
        Treadmill(f, 25f, 120, () =>
        {
            // Latches on the first boosting step, so the counters cover only the refill. Gaining
            // 0.6 a step, the reserve needs about 34 steps to pass 20, which is why 30 to 40 are
            // accepted.
            restarted |= f.Bike.shifting;
            if (restarted) return;
            offSteps++;
            peakWhileOff = MathF.Max(peakWhileOff, f.Bike.powerShift);
        });
        Assert.True(restarted, "boost should restart once refilled past 20");
        Assert.InRange(peakWhileOff, 20f, 22f);
        Assert.InRange(offSteps, 30, 40); // about 0.7 s refilling at 30 a second
    }

    [Fact]
    public void BothWheelsInTheAirAddExtraGravityUntilAWheelLands()
    {
        // The rider stays on for the landing: this is about the wheels.
        using var f = new BikeFixture(b => b.GetComponent<Aerocab.Kits.Motorbike.RiderAnimation>()!.Enabled = false, at: new Vector3(0f, 2.5f, 0f));
        // A few steps let the bike notice that neither wheel touches before the in-air centre of
        // mass and drag are read.
        f.Step(3);
        Assert.False(f.Bike.grounded);
        Assert.Equal(new Vector3(0f, 0.2f, 0f), f.Body.CenterOfMass);
        Assert.Equal(1f, f.Body.AngularDrag);
        float v0 = f.Body.Velocity.Y;
        f.Step(10);
        float fall = (f.Body.Velocity.Y - v0) / (10 * Time.FixedDeltaTime);
        // Besides gravity a force of 10000 pulls the body down, which adds 10000 / mass to the
        // acceleration. The value is negative, so multiplying by 1.05 gives the lower bound of the
        // range and 0.95 the upper.
        float expected = -(9.81f + 10000f / f.Body.Mass);
        Assert.InRange(fall, expected * 1.05f, expected * 0.95f);

        Assert.True(f.Host.StepUntil(() => f.Bike.grounded, 400), "the bike never landed");
        // The first contact may be followed by a bounce, so the landed settings are read after a
        // second of settling, once a wheel is known to be on the ground.
        f.Seconds(1f);
        Assert.True(f.Front.IsGrounded || f.Rear.IsGrounded, $"bounced: at {f.Bike.Transform.Position}, turned {MathUtil.ToEuler(f.Bike.Transform.Rotation)}, crash {f.Bike.crash}");
        Assert.Equal(f.Bike.bikeSetting.shiftCentre, f.Body.CenterOfMass);
        Assert.Equal(10f, f.Body.AngularDrag);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, false)]
    public void DuringAWheelieTheFrontWheelCountsAsInTheAir(float wheelie, bool frontOnGround)
    {
        using var f = new BikeFixture();
        f.Seconds(0.5f);
        var front = f.Bike.wheels[0]!;
        Assert.True(f.Front.IsGrounded);
        // With the effect destroyed and its slot emptied, the next step makes a new one only for a
        // wheel it treats as grounded. That turns the slot into a probe for the front wheel, while
        // the rear slot must stay filled.
        EngineObject.Destroy(f.Bike.Particle[0]);
        f.Bike.Particle[0] = null;
        f.Bike.Wheelie = wheelie;
        f.Step();

        Assert.Equal(frontOnGround, f.Bike.Particle[0] != null);
        Assert.NotNull(f.Bike.Particle[1]);
        // The axle height with the suspension fully let out. A wheel in the air hangs exactly
        // there, and one carrying weight sits higher.
        float extended = front.startPos.Y - f.Bike.bikeWheels.setting.Distance;
        if (frontOnGround) Assert.True(front.axle!.Transform.LocalPosition.Y > extended + 0.01f);
        else Assert.Equal(extended, front.axle!.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData("street", false, "skid")]
    [InlineData("grass", true, "gravel")]
    [InlineData("dirt", true, "gravel")]
    [InlineData("ice", false, null)]
    public void SurfacesRaiseTheirDustAndSounds(string tag, bool dust, string? rollingClip)
    {
        var at = tag switch { "grass" => BikeFixture.OnGrass, "dirt" => BikeFixture.OnDirt, "ice" => BikeFixture.OnIce, _ => BikeFixture.OnStreet };
        using var f = new BikeFixture(at: at);
        f.Seconds(0.5f);
        f.Touch(fwd: 1f);
        Assert.True(f.Host.StepUntil(() => f.Bike.speed > 15f, 600));
        f.Step();

        var effect = f.Bike.Particle[1]!;
        Assert.Equal("WheelParticle", effect.Name);
        var emitter = effect.GetComponent<ParticleSystem>()!;
        var sound = effect.GetComponent<AudioSource>()!;
        // Find gives null when no entry has the tag. That is the ice case: the patch exists in the
        // scene but has no entry in hitGround.
        var known = f.Bike.bikeSetting.hitGround.Find(g => g.tag == tag);
        if (known == null)
        {
            // Unknown surface: no clip, no colour from the table, no dust.
            Assert.Null(sound.Clip);
            Assert.Equal(f.Bike.bikeParticles.brakeParticleTemplate!.GetComponent<ParticleSystem>()!.StartColor, emitter.StartColor);
        }
        else
        {
            Assert.Equal(known.brakeColor, emitter.StartColor);
        }
        if (dust)
        {
            Assert.True(emitter.EmissionEnabled);
            Assert.Equal(0.5f, sound.Volume);
            Assert.True(sound.IsPlaying);
        }
        if (rollingClip == "gravel") Assert.Equal("gravel", sound.Clip!.Name);
        if (!dust && tag == "ice") Assert.False(emitter.EmissionEnabled);

        // Hand brake at speed: the rear wheel skids with the surface's brake sound.
        if (known != null)
        {
            // The emitter and sound fetched earlier are read again here, so braking has to switch
            // the clip on the existing effect and not replace the effect.
            f.Touch(fwd: 0f, brake: true);
            f.Step(3);
            Assert.Same(known.brakeSound, sound.Clip);
            Assert.True(emitter.EmissionEnabled);
            Assert.True(sound.IsPlaying);
        }
    }

    [Fact]
    public void ASkiddingRearWheelLeavesMarksAndTheMarksStopInTheAir()
    {
        using var f = new BikeFixture();
        f.Step();
        var rear = f.Rear.GetComponent<Aerocab.Kits.Motorbike.SkidMarks>()!;
        var front = f.Front.GetComponent<Aerocab.Kits.Motorbike.SkidMarks>()!;
        f.Touch(fwd: 1f);
        Assert.True(f.Host.StepUntil(() => f.Bike.speed > 60f, 1000));
        // Hard acceleration may already have left rear marks, so only the growth during braking is
        // judged.
        int before = rear.SegmentCount;
        f.Touch(brake: true);
        f.Seconds(1f);
        Assert.True(rear.SegmentCount > before + 3, $"{rear.SegmentCount} rear marks");
        Assert.Equal(0, front.SegmentCount); // the hand brake holds the rear wheel only
        Assert.True(rear.Enabled);

        // Lifting the bike 5 m takes both wheels off the ground, which must switch off both mark
        // components within two steps.
        f.Bike.Transform.Position += new Vector3(0f, 5f, 0f);
        f.Step(2);
        Assert.False(rear.Enabled);
        Assert.False(front.Enabled);
    }

    [Fact]
    public void BrakeLightsGlowWhenStoppedOrBraking()
    {
        using var f = new BikeFixture();
        var light = f.Bike.bikeLights.brakeLights[0];
        f.Seconds(1f);
        // Standing still lights the lamp without any brake input; two seconds of driving must
        // bring it nearly dark.
        Assert.True(light.Intensity > 7.5f);
        f.Touch(fwd: 1f);
        f.Seconds(2f);
        Assert.True(light.Intensity < 0.5f);
    }

    [Fact]
    public void CrashFreesTheBodyAndSwapsTheWheelsForSolidOnes()
    {
        using var f = new BikeFixture();
        f.Seconds(0.5f);
        Assert.Equal(RigidbodyConstraints.FreezeRotationZ, f.Body.Constraints);
        Assert.True(f.Front.Enabled);

        // The flag alone drives the change: the following steps free the rotation, turn off the
        // wheel colliders, turn on the solid one and level the body. Clearing it must restore the
        // riding wheels.
        f.Bike.crash = true;
        f.Step(2);
        Assert.Equal(RigidbodyConstraints.None, f.Body.Constraints);
        // With the physics wheels off neither touches the ground, so the in-air centre applies.
        Assert.Equal(new Vector3(0f, 0.2f, 0f), f.Body.CenterOfMass);
        Assert.False(f.Front.Enabled);
        Assert.False(f.Rear.Enabled);
        Assert.True(f.Bike.bikeWheels.wheels.wheelFront!.GetComponent<Collider>()!.Enabled);
        Assert.Equal(Quaternion.Identity, f.Bike.bikeSetting.MainBody!.Transform.LocalRotation);

        f.Bike.crash = false;
        f.Step(2);
        Assert.True(f.Front.Enabled);
        Assert.False(f.Bike.bikeWheels.wheels.wheelFront!.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void TheSetUpAidShowsTheBulkAndTheCentreOfMassWhileItsOptionIsOn()
    {
        using var f = new BikeFixture();
        f.Step();
        // The aid is created only when the option is first on, so the scene has no such object
        // before that.
        Assert.Null(f.Host.Scene!.Find("NormalGizmos"));
        f.Bike.bikeSetting.showNormalGizmos = true;
        f.Step();
        var aid = f.Host.Scene!.Find("NormalGizmos")!;
        Assert.True(aid.ActiveInHierarchy);
        Assert.Same(f.Bike.Transform, aid.Transform.Parent);
        Assert.Equal(f.Bike.bikeSetting.shiftCentre, aid.Transform.Find("CentreOfMass")!.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 1f, 2.5f), aid.Transform.Find("Bulk")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size);
        f.Bike.bikeSetting.showNormalGizmos = false;
        f.Step();
        Assert.False(aid.ActiveSelf);
    }

    [Fact]
    public void AnIdleBikeTakesNoInput()
    {
        using var f = new BikeFixture(ridden: false);
        // The fixture leaves the bike in keyboard mode, where W and LeftShift would mean throttle
        // and boost if it were ridden.
        f.Hold(KeyCode.W);
        f.Hold(KeyCode.LeftShift);
        f.Seconds(1f);
        Assert.Equal((0f, 0f, false, false), (f.Bike.accel, f.Bike.steer, f.Bike.shift, f.Bike.brake));
        // Allows a little drift while the bike settles on its suspension.
        Assert.True(MathF.Abs(f.Bike.Transform.Position.Z) < 0.3f);
    }

    [Fact]
    public void KeyboardRidingSteersAndLeansTheBody()
    {
        using var f = new BikeFixture();
        f.Hold(KeyCode.W);
        // The bike needs speed before it can turn, so the throttle runs for 3 s before D is held.
        f.Seconds(3f);
        f.Hold(KeyCode.D);
        f.Seconds(1.5f);
        var b = f.Bike;
        Assert.True(b.steer > 0.9f);
        Assert.True(f.Front.SteerAngle > 0f);
        Assert.True(b.MotorRotation < -5f, $"the body should lean into the right turn, leans {b.MotorRotation}");
        // A left turn would read as a negative angle or one just under 360, and both fall outside
        // this range.
        Assert.True(MathUtil.ToEuler(b.Transform.Rotation).Y is > 5f and < 180f, "the bike should have turned right");
        // DeltaAngle brings the roll to a signed value, so 359.5 counts as -0.5 and stays within
        // one degree of upright.
        float roll = MathUtil.DeltaAngle(0f, MathUtil.ToEuler(b.Transform.Rotation).Z);
        Assert.InRange(roll, -1f, 1f); // held upright; only the body leans
    }

    [Fact]
    public void PassengerShowsAndLeavesASecondAfterTheRequest()
    {
        using var f = new BikeFixture();
        var b = f.Bike;
        b.ShowCustomer();
        f.Seconds(0.9f);
        // At 0.9 s the request must still be pending; the next 0.2 s carries it past the one
        // second delay.
        Assert.DoesNotContain(b.Passengers, p => p.ActiveSelf);
        f.Seconds(0.2f);
        var shown = Assert.Single(b.Passengers, p => p.ActiveSelf);
        // Passengers from index 3 up set isGirlCustomer. The one shown may differ between runs, so
        // the flag is compared with its index, not with a fixed value.
        Assert.Equal(b.Passengers.IndexOf(shown) > 2, b.isGirlCustomer);

        b.HideCustomer();
        f.Seconds(1.1f);
        Assert.DoesNotContain(b.Passengers, p => p.ActiveSelf);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the change made before the bike sets itself
    /// up, and whether the bike should still travel more than a metre.
    /// </summary>
    public static IEnumerable<object[]> BadSettings() => new[]
    {
        // Reverse only: the back pedal drives it backwards.
        new object[] { "one gear", (Action<BikeControl>)(b => b.bikeSetting.gears = new List<float> { -10f }), true },
        new object[] { "no gears", (Action<BikeControl>)(b => b.bikeSetting.gears = new List<float>()), false },
        new object[] { "empty efficiency table", (Action<BikeControl>)(b => b.efficiencyTable = new List<float>()), true },
        new object[] { "no surfaces", (Action<BikeControl>)(b => b.bikeSetting.hitGround = new List<BikeControl.HitGround>()), true },
        new object[] { "no optional parts", (Action<BikeControl>)(b =>
        {
            b.bikeSetting.bikeSteer = null;
            b.bikeParticles = new BikeControl.BikeParticles();
            b.bikeSounds = new BikeControl.BikeSounds();
            b.bikeLights.brakeLights.Clear();
            b.Passengers.Clear();
            b.SpeedEffect = null;
            b.bikeWheels.wheels.AxleFront = null;
            // DestroyImmediate removes the component at once, so the bike's first frame already
            // runs without it.
            EngineObject.DestroyImmediate(b.GetComponent<Aerocab.Kits.Motorbike.PoliceLights>());
        }), true },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BadSettingsStillDriveWithoutErrors(string what, Action<BikeControl> spoil, bool moves)
    {
        using var f = new BikeFixture(spoil);
        f.Seconds(0.5f);
        // With a single gear only reverse exists, so the back pedal is the one that can move the
        // bike.
        if (f.Bike.bikeSetting.gears.Count == 1) f.Touch(back: -1f);
        else f.Touch(fwd: 1f, shift: true);
        f.Seconds(3f);
        f.Bike.ShowCustomer();
        f.Bike.ShiftUp();
        f.Bike.ShiftDown();
        // Long enough for the delayed passenger request to run out, so an error raised there is
        // caught as well, including in the row with no passengers.
        f.Seconds(1.5f);
        Assert.True(f.Errors.Count == 0, what + ": " + string.Join("; ", f.Errors));
        // The absolute value lets forward and reverse travel both count as moving.
        Assert.Equal(moves, MathF.Abs(f.Bike.Transform.Position.Z) > 1f);
    }

    [Fact]
    public void AMissingWheelGivesOneErrorAtSetUpAndNothingAfter()
    {
        using var f = new BikeFixture(b => b.bikeWheels.wheels.wheelBack = null);
        f.Touch(fwd: 1f);
        f.Seconds(1f);
        // The fixture ran about 50 steps, so an error repeated every step would fail here. Exactly
        // one, naming the missing wheel, is allowed.
        var error = Assert.Single(f.Errors);
        Assert.Contains("wheelBack", error);
        Assert.False(f.Bike.IsReady);
    }
}
