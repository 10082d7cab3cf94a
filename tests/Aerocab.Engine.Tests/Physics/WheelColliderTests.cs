/*
 * Checks wheel colliders through whole vehicles: suspension, drive, braking, steering, tyre slip,
 * copying from a template, very small physics steps and a two-wheeled bike. The scenes place a car
 * or bike on flat ground and let it settle for a second or more, because wheel contacts, loads and
 * slip mean little while the suspension is still moving. The tests then set torque, brake and
 * steer, or write the body's velocity directly, and read back the motion together with
 * GetGroundHit, Rpm and GetWorldPose. Most bounds are wide bands around values that can be worked
 * out by hand.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// Returns before any step has run, so callers have to let the car settle themselves, and they
    /// also have to dispose the host. The ground is large so that seconds of driving do not reach
    /// its edge.
    /// </summary>
    private static (HeadlessHost host, TestCar car) CarOnGround(float yaw = 0f)
    {
        var host = new HeadlessHost();
        TestCar car = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground(2000f);
            car = PhysicsScene.Car(new Vector3(0f, 0.3f, 0f), yaw);
        });
        return (host, car);
    }

    [Fact]
    public void ACarOnFourWheelsSettlesAndRestsStillOnFlatGround()
    {
        var (host, car) = CarOnGround();
        using var scope = host;
        host.StepSeconds(3f);
        Vector3 settled = car.Root.Transform.Position;
        // The first three seconds are for settling and are not judged. These next three measure
        // creep, which a car held only by tyre friction can easily show.
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(settled, car.Root.Transform.Position) < 0.01f, $"crept from {settled} to {car.Root.Transform.Position}");
        Assert.True(car.Body.Velocity.Length() < 0.02f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.999f, "level");
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.Equal("street", hit.Collider!.Tag);
        // Each wheel should carry a quarter of a 1500 kg car, about 3679 N. The 20 % either way,
        // about 2943 to 4415 N, allows for uneven load between the axles.
        Assert.InRange(hit.Force, 1500f * 9.81f / 4f * 0.8f, 1500f * 9.81f / 4f * 1.2f);
        // The wheel mesh sits on the ground.
        car.Wheels[0].GetWorldPose(out var pos, out _);
        // The pose gives the wheel's centre, so on ground at y = 0 its height equals the radius.
        Assert.Equal(car.Wheels[0].Radius, pos.Y, 0.03f);
    }

    [Fact]
    public void MotorTorqueAcceleratesBrakeTorqueStopsAndRpmFollowsTheGroundSpeed()
    {
        var (host, car) = CarOnGround();
        using var scope = host;
        host.StepSeconds(1f);
        car.Drive(motor: 600f);
        host.StepSeconds(4f);
        float speed = car.ForwardSpeed;
        Assert.True(speed > 5f, $"speed {speed}");
        Assert.True(MathF.Abs(car.Root.Transform.Position.X) < 0.5f, "runs straight");
        // A rolling wheel turns at ground speed / (2 pi r) revolutions per second.
        float expectedRpm = speed / (2f * MathF.PI * 0.35f) * 60f;
        // At 5 m/s this comes to about 136 rpm. The 0.35 is written out by hand and has to match
        // the radius of the wheels that PhysicsScene.Car builds. The tolerance is a share of the
        // expected value, so it grows with the speed reached.
        Assert.Equal(expectedRpm, car.Wheels[0].Rpm, expectedRpm * 0.05f);
        Assert.Equal(expectedRpm, car.Wheels[3].Rpm, expectedRpm * 0.1f);

        car.Drive(motor: 0f, brake: 3000f);
        // StepUntil reports whether the condition came true within 360 steps, so a car that never
        // stops fails here instead of hanging the test.
        Assert.True(host.StepUntil(() => car.Body.Velocity.Length() < 0.05f, 60 * 6), $"still at {car.Body.Velocity}");
        // A further second with the brake held shows that it keeps the car still and does not push
        // it backwards after stopping.
        host.StepSeconds(1f);
        Assert.True(car.Body.Velocity.Length() < 0.05f);
        Assert.All(car.Wheels, w => Assert.True(MathF.Abs(w.Rpm) < 1f));

        // For the car to back away, this call also has to release the 3000 brake set above.
        car.Drive(motor: -600f);
        host.StepSeconds(2f);
        Assert.True(car.ForwardSpeed < -2f, "negative torque reverses");
    }

    [Fact]
    public void ASteeredCarTurnsTheWayOfTheSteerAngle()
    {
        // Both directions are run with a fresh car each time, so a turn that ignores the sign of
        // the angle fails one of them.
        foreach (float steer in new[] { 20f, -20f })
        {
            var (host, car) = CarOnGround();
            using var scope = host;
            host.StepSeconds(1f);
            car.Drive(motor: 500f, steer: steer);
            host.StepSeconds(4f);
            // Heading in degrees from +Z, positive towards +X: a car facing (1, 0, 0) gives 90. It
            // wraps at 180, so the drive has to stay short enough that the car does not turn past
            // half a circle, or the sign would flip.
            float yaw = MathF.Atan2(car.Root.Transform.Forward.X, car.Root.Transform.Forward.Z) * MathUtil.Rad2Deg;
            Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 30f, $"steer {steer}: heading {yaw}");
            Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.95f, "stays on its wheels");
        }
    }

    [Fact]
    public void SidewaysSlipGrowsWhenTheCarSlidesAcrossItsWheelsAndForwardSlipWhenTheyLock()
    {
        var (host, car) = CarOnGround();
        using var scope = host;
        host.StepSeconds(1.5f);
        Assert.True(car.Wheels[0].GetGroundHit(out var rest));
        Assert.True(MathF.Abs(rest.SidewaysSlip) < 0.01f && MathF.Abs(rest.ForwardSlip) < 0.01f);

        // Shoved to the right: the tyres slide right.
        car.Body.Velocity = new Vector3(8f, 0f, 0f);
        // Only two steps, so the slip is read while the car is still sliding and before tyre
        // friction has stopped it.
        host.Step(2);
        Assert.True(car.Wheels[0].GetGroundHit(out var slide));
        Assert.True(slide.SidewaysSlip > 0.5f, $"sideways slip {slide.SidewaysSlip}");

        // Lets the sideways slide die out, so the next reading shows the locked wheels and not
        // what is left of the shove.
        host.StepSeconds(3f);
        car.Body.Velocity = car.Root.Transform.Forward * 15f;
        car.Drive(motor: 0f, brake: 20000f);
        host.Step(3);
        Assert.True(car.Wheels[0].GetGroundHit(out var skid));
        // Forward slip is negative when the tyre turns slower than the ground passes beneath it,
        // as a locked wheel does.
        Assert.True(skid.ForwardSlip < -0.5f, $"locked wheel slip {skid.ForwardSlip}");
        Assert.True(MathF.Abs(car.Wheels[0].Rpm) < 5f);
    }

    [Fact]
    public void LockedWheelsSkidOnInsteadOfTurning()
    {
        // Runs the same manoeuvre in a new scene for each brake value and returns the heading
        // reached in degrees. The car starts facing +Z, so the heading is also the angle turned.
        float Turn(float brake)
        {
            var (host, car) = CarOnGround();
            using var scope = host;
            host.StepSeconds(1f);
            car.Body.Velocity = car.Root.Transform.Forward * 15f;
            host.Step(2);
            car.Drive(motor: 0f, brake: brake, steer: 25f);
            // At 15 m/s this is about 9 m of travel, enough for a rolling car to turn clearly.
            host.StepSeconds(0.6f);
            var f = car.Root.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
        float rolling = Turn(0f);
        float locked = Turn(30000f);
        Assert.True(rolling > 8f, $"rolling turn {rolling}");
        // The limit is relative to the rolling car: if that one turns 20 degrees, the locked one
        // has to stay under 12.
        Assert.True(locked < rolling * 0.6f, $"locked {locked} vs rolling {rolling}");
    }

    [Fact]
    public void ADisabledWheelDropsItsContactAndACarInTheAirReportsNoGround()
    {
        var (host, car) = CarOnGround();
        using var scope = host;
        host.StepSeconds(1f);
        car.Wheels[1].Enabled = false;
        host.Step(2);
        Assert.False(car.Wheels[1].IsGrounded);
        Assert.False(car.Wheels[1].GetGroundHit(out _));
        car.Wheels[1].Enabled = true;
        // The contact has to return after the wheel is enabled again, without the car being moved
        // or rebuilt.
        host.Step(2);
        Assert.True(car.Wheels[1].IsGrounded);

        // Ten metres is far beyond the reach of the suspension, and two steps of falling hardly
        // reduce it.
        car.Root.Transform.Position += new Vector3(0f, 10f, 0f);
        host.Step(2);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        car.Wheels[0].GetWorldPose(out var pose, out _);
        var origin = car.Wheels[0].Transform.Position;
        // With no ground under it, the wheel's centre hangs the full suspension travel below the
        // collider's position. Using world height for this works because the car is still level.
        Assert.Equal(origin.Y - car.Wheels[0].SuspensionDistance, pose.Y, 0.01f);   // fully extended
    }
}

public class CarTemplateTests
{
    [Fact]
    public void ACarCopiedFromATemplateGetsItsOwnBodyAndWheelsWhereItIsPlaced()
    {
        using var host = new HeadlessHost();
        TestCar template = null!;
        GameObject copy = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground(500f);
            template = PhysicsScene.Car(new Vector3(0f, 0.3f, 0f));
        });
        template.Root.SetActive(false);   // the scene keeps its templates switched off
        host.Step();
        copy = EngineObject.Instantiate(template.Root, new Vector3(30f, 0.3f, 10f), Quaternion.Identity);
        // The copy is made from a switched-off template, so it is switched on here before it can
        // take part in the simulation.
        copy.SetActive(true);
        host.StepSeconds(2f);
        var wheels = copy.GetComponentsInChildren<WheelCollider>();
        Assert.Equal(4, wheels.Count);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // The copied wheels have to attach to the copy's own body. A reference still pointing at
        // the template's body would fail here.
        Assert.Same(copy.GetComponent<Rigidbody>(), wheels[0].AttachedRigidbody);
        Assert.Equal(30f, copy.Transform.Position.X, 0.05f);
        Assert.Equal(10f, copy.Transform.Position.Z, 0.05f);
        Assert.Equal(0f, template.Root.Transform.Position.X);
        // Only the copy counts: the inactive template must neither move nor keep a body in the
        // world.
        Assert.Equal(1, PhysicsWorld.Current!.BodyCount);
    }

    [Fact]
    public void ARestingCarStaysPutThroughTheTinyDialogStepAndAfterIt()
    {
        using var host = new HeadlessHost();
        TestCar car = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground();
            car = PhysicsScene.Car(new Vector3(0f, 0.3f, 0f));
        });
        host.StepSeconds(2f);
        var rest = car.Root.Transform.Position;
        Time.FixedDeltaTime = 0.00002f;
        // At such a tiny step the springs and tyre friction must still balance, or the car would
        // sink or creep while the dialog is open.
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(rest, car.Root.Transform.Position) < 0.01f, $"{car.Root.Transform.Position}");
        // Throttle held through the dialog: only the few simulated milliseconds count.
        car.Drive(motor: 800f);
        host.StepSeconds(1f);
        Assert.True(car.Body.Velocity.Length() < 0.1f, $"{car.Body.Velocity}");
        // The throttle is replaced by the brake before full steps return, so movement from here on
        // could only come from something stored up during the dialog.
        car.Drive(motor: 0f, brake: 1000f);
        Time.FixedDeltaTime = 0.02f;
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(rest, car.Root.Transform.Position) < 0.05f, $"{rest} -> {car.Root.Transform.Position}");
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.999f);
    }
}

public class BikeOnWheelsTests
{
    [Fact]
    public void ABikeOnTwoWheelsWithItsRollFrozenStandsDrivesAndSteers()
    {
        using var host = new HeadlessHost();
        GameObject bike = null!;
        WheelCollider front = null!, rear = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground(1000f);
            bike = new GameObject("Bike");
            bike.Transform.Position = new Vector3(0f, 0.2f, 0f);
            var shell = bike.AddComponent<BoxCollider>();
            shell.Size = new Vector3(0.5f, 0.6f, 1.8f);
            shell.Center = new Vector3(0f, 0.9f, 0f);
            var rb = bike.AddComponent<Rigidbody>();
            rb.Mass = 250f;
            // Two wheels in line give no support sideways, so freezing the roll is what keeps the
            // bike from tipping over.
            rb.Constraints = RigidbodyConstraints.FreezeRotationZ;
            rb.CenterOfMass = new Vector3(0f, -0.6f, 0f);
            foreach (var (name, z) in new[] { ("Front", 0.75f), ("Rear", -0.75f) })
            {
                // The mounts sit 0.65 m above the ground. With 0.2 m of travel and a 0.3 m radius,
                // the hanging tyres start 0.15 m clear, so the bike first drops onto its wheels.
                var w = bike.AddChild(name + "WheelCollider", new Vector3(0f, 0.45f, z)).AddComponent<WheelCollider>();
                w.Radius = 0.3f;
                w.Mass = 1000f;
                w.SuspensionDistance = 0.2f;
                // The constructor takes all three values, so the wheel's present target position
                // is passed back in to leave it unchanged.
                w.SuspensionSpring = new JointSpring(35000f, 4000f, w.SuspensionSpring.TargetPosition);
                if (name == "Front") front = w; else rear = w;
            }
        });
        host.StepSeconds(2f);
        Assert.True(front.IsGrounded && rear.IsGrounded);
        Assert.True(Vector3.Dot(bike.Transform.Up, Vector3.UnitY) > 0.999f, "stands upright on two wheels");

        // Below the rear tyre's grip (its load times the radius), so it rolls instead of spinning;
        // the heavy wheels take most of the torque to spin up.
        rear.MotorTorque = 300f;
        // Half the weight of the 250 kg bike is about 1226 N, which times the 0.3 m radius makes
        // about 368 N·m, so a torque of 300 stays under the grip.
        host.StepSeconds(3f);
        Assert.True(rear.GetGroundHit(out var hit) && MathF.Abs(hit.ForwardSlip) < 0.1f, $"rear slip {hit.ForwardSlip}");
        // The 300 N·m at 0.3 m push with 1000 N against 250 kg plus 500 kg for each wheel, or 1250
        // kg. That gives 0.8 m/s² and 2.4 m/s after three seconds, the middle of the range below.
        float speed = Vector3.Dot(bike.GetComponent<Rigidbody>()!.Velocity, bike.Transform.Forward);
        // Torque / radius over the body's mass plus both wheels' inertia / radius squared: 0.8 m/s².
        Assert.InRange(speed, 2.1f, 2.7f);
        front.SteerAngle = -15f;
        host.StepSeconds(2f);
        // The bike starts facing +Z and a negative angle steers towards -X. An X below -0.3 means
        // it has turned by more than about 17 degrees.
        Assert.True(bike.Transform.Forward.X < -0.3f, $"turned left: {bike.Transform.Forward}");
        Assert.True(Vector3.Dot(bike.Transform.Up, Vector3.UnitY) > 0.98f, "no roll while frozen");
    }
}
