/*
 * Drives cars in a HeadlessHost with scripted keys and stick, and checks how the steering responds
 * and what happens where a car meets a DrivingObstacle. Cars come from Fixture.Car inside the Load
 * callback, which hands them out through captured locals, so Load has to come before anything that
 * reads them. After that a test holds or releases input, advances the host and reads heading,
 * position, speed or wheel angle. Simulated time runs at 60 steps a second. Cases with onWheels
 * set repeat the same limits for a car fitted by CarPhysics.Equip on a physics ground.
 */
using System.Numerics;
using Aerocab.Engine;
using Xunit;

namespace Aerocab.Kits.Tests;

public class SteeringFeelTests
{
    /// <summary>
    /// Zero points along +Z and the angle grows towards +X, so a heading of (1, 0, 0) gives 90. It
    /// wraps at 180, so plain subtraction of two results only works for small turns around zero,
    /// which is how the tests use it.
    /// </summary>
    private static float HeadingDeg(CarController car) => MathF.Atan2(car.Heading.X, car.Heading.Z) * MathUtil.Rad2Deg;

    /// <summary>Brings a player car up to <paramref name="kmh"/> on an empty plane, holding that speed with the throttle.</summary>
    private static CarController Cruise(HeadlessHost host, float kmh, bool onWheels = false)
    {
        CarController car = null!;
        host.Load(_ => car = Fixture.Car("Car", Vector3.Zero, 0f, player: true, onWheels));
        host.Input.Hold(KeyCode.W);
        // The cap of 1200 steps, 20 simulated seconds, makes a car that never reaches the speed
        // fail here instead of looping on.
        Assert.True(host.StepUntil(() => car.SpeedKmh >= kmh, 1200), $"reaches {kmh} km/h");
        // W is up on return, so the car coasts from here unless the caller presses it again.
        host.Input.Release(KeyCode.W);
        return car;
    }

    /// <summary>
    /// The lower bound shows that the tap did something, the upper one that the car was not thrown.
    /// Both are positive because D must turn the car towards +X.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 2f, false)]
    [InlineData(0.25f, 1f, 6f, false)]
    [InlineData(0.1f, 0.2f, 2f, true)]
    [InlineData(0.25f, 1f, 6f, true)]
    public void ATapAt80NudgesTheHeadingInsteadOfThrowingTheCar(float tapSeconds, float minDeg, float maxDeg, bool onWheels)
    {
        using var host = new HeadlessHost();
        var car = Cruise(host, 80f, onWheels);
        float before = HeadingDeg(car);
        host.Input.Hold(KeyCode.D);
        host.StepSeconds(tapSeconds);
        host.Input.Release(KeyCode.D);
        // The second of coasting lets the wheels straighten and the heading settle. Measured at
        // release, the turn would miss whatever the car still adds while the steering returns.
        host.StepSeconds(1f);
        float turned = HeadingDeg(car) - before;
        Assert.InRange(turned, minDeg, maxDeg);
        Assert.Equal(0f, car.SteerAngle, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SmallTapsEitherWayKeepAStraightLineAt80(bool onWheels)
    {
        using var host = new HeadlessHost();
        var car = Cruise(host, 80f, onWheels);
        float x0 = car.Transform.Position.X;
        // Four taps alternate right, left, right, left, so their turns should cancel out. Each
        // pass lasts 0.75 s, 3 s in all, or about 67 m at 80 km/h, and the drift limit of 2 m is
        // set against that distance.
        for (int i = 0; i < 4; i++)
        {
            host.Input.Hold(KeyCode.W);
            host.Input.Hold(i % 2 == 0 ? KeyCode.D : KeyCode.A);
            host.StepSeconds(0.15f);
            // Letting go of both keys saves working out which one this pass pressed.
            host.Input.Release(KeyCode.D);
            host.Input.Release(KeyCode.A);
            host.StepSeconds(0.6f);
        }
        host.Input.Release(KeyCode.W);
        Assert.True(MathF.Abs(car.Transform.Position.X - x0) < 2f, $"drifted {car.Transform.Position.X - x0:0.00} m sideways");
        Assert.True(MathF.Abs(HeadingDeg(car)) < 3f, $"heading {HeadingDeg(car):0.0}");
    }

    /// <summary>Front wheel angles over 30 steps of holding right at 30 km/h, then 30 of letting go.</summary>
    private static (List<float> In, List<float> Out) HoldAndLetGo(Action<ScriptedInput> press, Action<ScriptedInput> release)
    {
        // A fresh host per call gives the key run and the stick run the same starting state, which
        // the comparison step by step depends on.
        using var host = new HeadlessHost();
        var car = Cruise(host, 30f);
        var angles = (In: new List<float>(), Out: new List<float>());
        press(host.Input);
        // The angle is read after the step, so In[0] already holds the first response to the
        // press.
        for (int i = 0; i < 30; i++) { host.Step(); angles.In.Add(car.SteerAngle); }
        // The limit depends on speed, so it is asked for at the car's present forward speed, not
        // at the nominal 30 km/h.
        Assert.True(car.SteerAngle <= car.PlayerSteerLimit(car.ForwardSpeed) + 0.01f, "within the lock the speed allows");
        release(host.Input);
        for (int i = 0; i < 30; i++) { host.Step(); angles.Out.Add(car.SteerAngle); }
        return angles;
    }

    [Fact]
    public void SteeringRampsInLetsGoFasterAndTheStickFeelsLikeTheKeys()
    {
        var keys = HoldAndLetGo(i => i.Hold(KeyCode.D), i => i.Release(KeyCode.D));
        float held = keys.In[^1];
        // This also protects the thresholds below: with a held angle of 0, the searches for 95%
        // and 5% would both match at index 0 and measure nothing.
        Assert.True(held > 5f, $"held at {held:0.0}");
        // For a held angle of 20 degrees, this finds the first step at 19 or more, and the next
        // line the first step at 1 or less.
        int inSteps = keys.In.FindIndex(a => a >= held * 0.95f);
        int outSteps = keys.Out.FindIndex(a => a <= held * 0.05f);
        // Not full lock at once, and back to straight quicker than it came in.
        Assert.True(inSteps >= 10, $"full lock after {inSteps} steps");
        // FindIndex gives -1 when the wheels never straighten, and -1 would pass the second
        // comparison, hence the check against zero.
        Assert.True(outSteps >= 0 && outSteps < inSteps, $"straight after {outSteps} steps, lock after {inSteps}");

        // The stick pushed fully right steers like the key, step for step.
        var stick = HoldAndLetGo(i => i.SetStick(new Vector2(1f, 0f)), i => i.SetStick(Vector2.Zero));
        for (int k = 0; k < 30; k++)
        {
            Assert.Equal(keys.In[k], stick.In[k], 2);
            Assert.Equal(keys.Out[k], stick.Out[k], 2);
        }
    }
}

public class ObstacleTests
{
    private static DrivingObstacle Obstacle(Vector3 position, float heading)
    {
        var go = new GameObject("Traffic");
        go.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, heading, 0f));
        var o = go.AddComponent<DrivingObstacle>();
        // The contact test reads Offset and Radius back from the obstacle, so its expected line of
        // contact moves along if these sizes change.
        o.Fit(4.4f, 1.8f, 1.7f);
        return o;
    }

    [Theory]
    [InlineData(0f, false)]   // into its tail
    [InlineData(90f, false)]  // into its side
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    public void ThePlayerCarStopsAgainstAnObstacleAndStaysOutOfIt(float obstacleHeading, bool onWheels)
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        DrivingObstacle obstacle = null!;
        host.Load(_ =>
        {
            car = Fixture.Car("Taxi", Vector3.Zero, 0f, player: true, onWheels);
            obstacle = Obstacle(new Vector3(0, 0, 40), obstacleHeading);
        });
        float knock = 0f;
        // Only hits that carry no other object count, and the hardest one is kept, so later light
        // contacts cannot lower the value.
        car.Hit += (_, other, v) => { if (other == null) knock = MathF.Max(knock, v); };
        host.Input.Hold(KeyCode.W);
        host.StepSeconds(7f);
        Assert.True(knock > 3f, $"knock {knock}");
        // Still pressing on: it stays put against the car, neither through nor shaking.
        var zs = new List<float>();
        for (int i = 0; i < 60; i++) { host.Step(); zs.Add(car.Transform.Position.Z); }
        // The offset lies along the obstacle's heading. At heading 0 that is the Z axis, so it
        // brings the near face closer; at 90 it points along X and only the radius counts. With an
        // offset of 1 and a radius of 1, the face would be at 38 or at 39.
        float front = 40f - (obstacleHeading == 0f ? obstacle.Offset : 0f) - obstacle.Radius;
        Assert.True(zs.Max() < front - car.CollisionRadius + 0.3f, $"front at {zs.Max() + car.CollisionOffset + car.CollisionRadius:0.00}, obstacle from {front:0.00}");
        Assert.True(zs.Max() - zs.Min() < 0.05f, $"shakes over {zs.Max() - zs.Min():0.000} m");
        Assert.True(MathF.Abs(car.SpeedKmh) < 2f, $"speed {car.SpeedKmh}");
        Assert.Equal(new Vector3(0, 0, 40), obstacle.Transform.Position);
    }

    [Fact]
    public void AMovingObstacleShovesAParkedPlayerCarAndAICarsPassUnlessTold()
    {
        using var host = new HeadlessHost();
        CarController taxi = null!, ai = null!;
        DrivingObstacle mover = null!;
        host.Load(s =>
        {
            taxi = Fixture.Car("Taxi", Vector3.Zero, 0f, player: true);
            ai = Fixture.Car("AI", new Vector3(30, 0, 0), 0f);
            mover = Obstacle(new Vector3(-8, 0, 0), 90f);
        });
        // Crossing the taxi's nose at 8 m/s: the taxi is pushed aside, not driven through.
        for (int i = 0; i < 180; i++)
        {
            // The obstacle is moved by hand before each step, so the step sees its new place. Over
            // 180 steps it covers 24 m, from x = -8 to x = 16, right across the taxi's start.
            mover.Transform.Position += new Vector3(8f / 60f, 0, 0);
            host.Step();
            Vector3 d = taxi.Transform.Position - mover.Transform.Position;
            // Being clear on one axis is enough, since the obstacle may pass in front of the taxi
            // or push it along.
            Assert.True(MathF.Abs(d.Z) > 1.5f || MathF.Abs(d.X) > 1.5f, $"inside at step {i}: {d}");
        }
        Assert.True(taxi.Transform.Position.X > 1f || MathF.Abs(taxi.Transform.Position.Z) > 1f, $"taxi at {taxi.Transform.Position}");

        // An AI car drives through it by default, into it when it blocks AI cars.
        mover.Transform.Position = new Vector3(30, 0, 25);
        ai.SetInput(1f, 0f, 0f);
        host.StepSeconds(6f);
        Assert.True(ai.Transform.Position.Z > 31f, $"passed to {ai.Transform.Position.Z}");
        // Back at the same start with the same input, the second run differs only in BlocksAICars.
        ai.Teleport(new Vector3(30, 0, 0), 0f);
        mover.BlocksAICars = true;
        ai.SetInput(1f, 0f, 0f);
        host.StepSeconds(6f);
        Assert.True(ai.Transform.Position.Z < 25f, $"held at {ai.Transform.Position.Z}");
    }
}
