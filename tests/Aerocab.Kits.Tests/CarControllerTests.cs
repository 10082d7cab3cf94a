/*
 * Drives cars through scripted manoeuvres in a headless engine and checks speed, position, heading
 * and reported hits against tolerances. Each test builds its scene inside host.Load, then
 * alternates between giving input and stepping the host. Input comes from held keys when the car
 * is player controlled, or from SetInput, whose values keep acting over the following frames. The
 * onWheels theories run twice, without and with the wheel colliders fitted by CarPhysics.Equip, so
 * both kinds of car must meet the same limits. A frame lasts 1/60 s, so 300 steps are 5 s; heading
 * 0 faces +Z and 90 faces +X.
 */
using System.Numerics;
using Aerocab.Engine;
using Xunit;

namespace Aerocab.Kits.Tests;

public class CarControllerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThrottleDrivesAlongTheHeadingShiftsUpAndTheBrakeStopsIt(bool onWheels)
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        host.Load(_ =>
        {
            // Heading 90 makes +X the direction of travel, which is why the distance is later read
            // from X and the sideways drift from Z.
            car = Fixture.Car("Car", Vector3.Zero, 90f, player: true);
            CarModel.Build(car.GameObject, Color.Yellow);
            if (onWheels)
            {
                // The car was made without onWheels, so Fixture.Car laid no ground; the wheels
                // need one to stand on.
                Fixture.Ground();
                CarPhysics.Equip(car);
                CarPhysics.Equip(car);   // a second fitting changes nothing
            }
            car.EngineSound = car.GameObject.AddComponent<AudioSource>();
        });
        host.Step(10);
        Assert.Equal(onWheels, car.OnWheelColliders);
        // Equip ran twice, so a count of 4 rather than 8 shows that the second call added no
        // wheels.
        Assert.Equal(onWheels ? 4 : 0, car.GameObject.GetComponentsInChildren<WheelCollider>().Count());
        // Taken after ten frames without throttle, as the base for the pitch comparison below.
        float idlePitch = car.EngineSound!.Pitch;
        host.Input.Hold(KeyCode.W);
        host.StepSeconds(1f);
        // The revs climb in first gear and the engine note with them.
        Assert.True(car.EngineSound.IsPlaying && car.EngineSound.Pitch > idlePitch + 0.2f, $"pitch {idlePitch} -> {car.EngineSound.Pitch}");
        host.StepSeconds(5f);
        Assert.True(car.SpeedKmh > 60f, $"speed {car.SpeedKmh}");
        Assert.True(car.Gear >= 2, $"gear {car.Gear}");
        // Six seconds of throttle must cover over 40 m, while the half metre allowed on Z catches
        // a car that pulls to one side.
        Assert.True(car.Transform.Position.X > 40f && MathF.Abs(car.Transform.Position.Z) < 0.5f, $"{car.Transform.Position}");
        host.Input.Release(KeyCode.W);
        host.Input.Hold(KeyCode.S);
        host.Step(2);
        Assert.Equal(car.BrakeLightOn, car.BrakeLights[0]!.Color);
        Assert.True(host.StepUntil(() => car.SpeedKmh < 0.5f, 300), "stops within 5 s");
        Assert.True(car.IsBraking || car.SpeedKmh < 0.5f);
        // Held on, the brake pedal becomes reverse.
        host.StepSeconds(2f);
        // SpeedKmh is signed: backwards is negative, and gear -1 stands for reverse.
        Assert.True(car.SpeedKmh < -5f && car.Gear == -1, $"reversing at {car.SpeedKmh}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewcomerTurnsAtACrossingAt40AndParksInA6MZone(bool onWheels)
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        host.Load(_ => car = Fixture.Car("Car", Vector3.Zero, 0f, player: true, onWheels));
        Assert.Equal(onWheels, car.OnWheelColliders);
        host.Input.Hold(KeyCode.W);
        // Reaching 40 km/h may take at most 600 frames, or 10 s.
        Assert.True(host.StepUntil(() => car.SpeedKmh >= 40f, 600));
        host.Input.Release(KeyCode.W);
        // Full right lock at 40 km/h, just coasting, as someone new would do.
        Vector3 start = car.Transform.Position;
        host.Input.Hold(KeyCode.D);
        // The car starts along +Z, so facing +X is a quarter turn to the right. A dot product of
        // 0.99 accepts a heading within about 8 degrees of it.
        Assert.True(host.StepUntil(() => Vector3.Dot(car.Heading, Vector3.UnitX) > 0.99f, 300), "makes the quarter turn");
        host.Input.Release(KeyCode.D);
        // Measured from where the steering began, so the run-up to 40 km/h does not count towards
        // the size of the turn.
        Vector3 d = car.Transform.Position - start;
        // The turn fits in a crossing of two 14 m roads plus their pavements.
        Assert.InRange(d.Z, 0f, 20f);
        Assert.InRange(d.X, 0f, 20f);
        Assert.True(car.SpeedKmh > 15f, $"kept rolling at {car.SpeedKmh}");

        // Parking: drive at town speed towards a zone 40 m ahead and brake when it is near.
        car.Teleport(new Vector3(0, 0, 100), 0f);
        host.Step();
        Vector3 zone = new(0, 0, 140);
        host.Input.Hold(KeyCode.W);
        // Throttle ends at 35 km/h or 5 m before the zone centre, whichever comes first; the
        // second condition keeps a slow car from driving through the zone.
        Assert.True(host.StepUntil(() => car.SpeedKmh > 35f || Vector3.Dot(zone - car.Transform.Position, car.Heading) < 5f, 900));
        host.Input.Release(KeyCode.W);
        // Coasts up to the braking point. If the car is already within 5 m, the condition holds at
        // once.
        Assert.True(host.StepUntil(() => Vector3.Dot(zone - car.Transform.Position, car.Heading) < 5f, 900));
        float brakeAt = car.SpeedKmh;
        host.Input.Hold(KeyCode.S);
        Assert.True(host.StepUntil(() => car.SpeedKmh < 0.3f, 600));
        // The pedal has to come up as soon as the car stands, because holding S any longer would
        // back it out of the zone.
        host.Input.Release(KeyCode.S);
        host.StepSeconds(0.5f);
        // Three metres from the centre is half the 6 m zone width.
        Assert.True(Vector3.Distance(zone, car.Transform.Position) < 3f, $"stopped {Vector3.Distance(zone, car.Transform.Position):0.0} m from the zone centre, braking from {brakeAt:0} km/h, {Vector3.Dot(zone - car.Transform.Position, car.Heading):0.0} m short");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarTeleportedAtSpeedStartsFromRestWhereItWasPut(bool onWheels)
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        host.Load(_ => car = Fixture.Car("Car", Vector3.Zero, 0f, onWheels: onWheels));
        host.StepSeconds(0.5f);
        // Puts the car down facing +X, gives it 45% throttle for one second and returns the metres
        // gained along X. The result is relative to the spot, so runs from different places can be
        // compared.
        float PullAway(Vector3 spot)
        {
            car.Teleport(spot, 90f);
            car.SetInput(0.45f, 0f, 0f);
            host.StepSeconds(1f);
            Assert.True(Vector3.Dot(car.Heading, Vector3.UnitX) > 0.999f);
            return car.Transform.Position.X - spot.X;
        }
        // The baseline: a pull-away by a car that has not been driven yet.
        float fresh = PullAway(new Vector3(0f, 0f, 0f));
        car.SetInput(1f, 0f, 0f);
        host.StepSeconds(3f);
        // Makes sure the car really is at speed before the second teleport; otherwise the
        // comparison would prove nothing.
        Assert.True(car.SpeedKmh > 30f);
        // Put down mid-run and driven off gently: wheels still spinning from the run would throw it forward.
        float again = PullAway(new Vector3(0f, 0f, 60f));
        Assert.InRange(again, fresh - 0.2f, fresh + 0.2f);
    }

    [Theory]
    [InlineData(90f)]    // on its side
    [InlineData(180f)]   // on its roof
    public void ACarOnWheelCollidersLeftOnItsSideOrRoofIsSetBackOnItsWheels(float roll)
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        host.Load(_ => car = Fixture.Car("Car", new Vector3(5f, 1.2f, 5f), 30f, onWheels: true));
        // Keeps the 30 degree heading and adds the roll. The car's up vector then has a Y of 0 on
        // its side and -1 on its roof.
        car.Transform.Rotation = MathUtil.Euler(0f, 30f, roll);
        car.AirLevelling = 0f;   // it falls over as it is put down: the righting alone
        host.StepSeconds(1f);
        // An up Y below 0.5 means a lean of more than 60 degrees, so righting must not have
        // finished within the first second.
        Assert.True(car.Transform.Up.Y < 0.5f, "still lying there at first");
        host.StepSeconds(3f);
        Assert.True(car.Transform.Up.Y > 0.99f, $"up {car.Transform.Up}");
        Assert.True(car.WheelColliders.All(w => w!.IsGrounded));
        // Height is dropped from both points: righting may lift the car, but must leave it within
        // 2.5 m of where it lay.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f), car.Transform.Position with { Y = 0f }) < 2.5f);
        // Atan2 of X over Z gives the heading in degrees from +Z, so the original 30 must survive
        // to within 10 degrees.
        Assert.InRange(MathF.Atan2(car.Heading.X, car.Heading.Z) * MathUtil.Rad2Deg, 20f, 40f);
    }

    [Fact]
    public void FullThrottleOnWheelCollidersPullsWithoutWheelspinAndLettingGoDoesNotSurge()
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        host.Load(_ => car = Fixture.Car("Car", Vector3.Zero, 0f, player: true, onWheels: true));
        // A strong engine, like the faster taxis'.
        car.TorqueCurveNm = car.TorqueCurveNm.Select(t => t * 2.7f).ToArray();
        host.Step();
        host.Input.Hold(KeyCode.W);
        float worstSpin = 0f;
        // 150 frames are 2.5 s of full throttle from rest, where wheelspin is most likely.
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            float road = MathF.Abs(car.ForwardSpeed);
            // Turns rpm into the speed of the tread in m/s. With a radius of 0.3 m, 600 rpm is
            // 62.8 rad/s, or about 18.8 m/s.
            float surface = car.WheelColliders[2]!.Rpm * MathF.Tau / 60f * car.WheelRadius;
            worstSpin = MathF.Max(worstSpin, surface - road);
        }
        host.Input.Release(KeyCode.W);
        float letGo = car.SpeedKmh, top = letGo;
        // Follows the car for one second after release and keeps its highest speed, so even a
        // brief surge shows up.
        for (int i = 0; i < 60; i++) { host.Step(); top = MathF.Max(top, car.SpeedKmh); }
        Assert.True(worstSpin < 5f, $"rear wheels' tread ran {worstSpin:0.0} m/s faster than the road");
        Assert.True(top < letGo + 0.5f, $"let go at {letGo:0.0} km/h, then went on to {top:0.0}");
    }

    [Fact]
    public void ACarOnWheelCollidersDroppedTumblingLevelsOutAndLandsOnItsWheels()
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        host.Load(_ => car = Fixture.Car("Car", new Vector3(0f, 15f, 0f), 0f, onWheels: true));
        car.RightingDelay = 0f;   // no help from righting: the levelling alone
        host.Step();
        var body = car.GetComponent<Rigidbody>()!;
        // Spin about all three axes at once, so levelling has to deal with pitch and roll together
        // and not just one of them.
        body.AngularVelocity = new Vector3(1.5f, 0.5f, 2f);
        host.StepSeconds(4f);
        Assert.True(car.Transform.Up.Y > 0.99f, $"up {car.Transform.Up}");
        Assert.True(car.WheelColliders.All(w => w!.IsGrounded));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WallsAndOtherCarsStopTheCarAndReportAHit(bool onWheels)
    {
        using var host = new HeadlessHost();
        CarController car = null!, parked = null!;
        host.Load(s =>
        {
            // The wall is 20 m wide, with its near face at z = 30. Solid registers it with the
            // driving world and as a collider, so it stops either kind of car.
            Fixture.Solid(s, new Vector3(-10, 0, 30), new Vector3(10, 10, 32));
            car = Fixture.Car("Car", Vector3.Zero, 0f, onWheels: onWheels);
            parked = Fixture.Car("Parked", new Vector3(30, 0, 0), 0f);
        });
        float impact = 0f;
        // A null other means the car hit something that is not a car. Keeping the maximum lets
        // later, weaker scrapes leave the first hard impact standing.
        car.Hit += (_, other, v) => { if (other == null) impact = MathF.Max(impact, v); };
        host.Step();
        Assert.Equal(onWheels, car.OnWheelColliders);
        car.SetInput(1f, 0f, 0f);
        host.StepSeconds(8f);
        Assert.True(impact > 3f, $"impact {impact}");
        // Held flat out against it, a car on wheels slides along it and may come round its end, never through it.
        var p = car.Transform.Position;
        Assert.True(p.Z < 30f - car.CollisionOffset || MathF.Abs(p.X) > 10f, $"stays out of the wall: {p}");

        // A car driven into a parked one pushes it but does not pass through it.
        car.Teleport(new Vector3(30, 0, -20), 0f);
        float hitOther = 0f;
        car.Hit += (_, other, v) => { if (other == parked) hitOther = v; };
        car.SetInput(1f, 0f, 0f);
        host.StepSeconds(5f);
        Assert.True(hitOther > 1f, $"hit {hitOther}");
        // Compares centres, using the parked car's current position since it may have been pushed
        // along.
        Assert.True(car.Transform.Position.Z < parked.Transform.Position.Z - 2f);
    }
}

public class CarBodyTests
{
    [Fact]
    public void FrozenHoldsTheCarAndAKinematicOrDynamicBodyMovesWithIt()
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        Rigidbody body = null!;
        host.Load(_ =>
        {
            var ground = new GameObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(500, 1, 500);
            box.Center = new Vector3(0, -0.5f, 0);
            car = Fixture.Car("Taxi", Vector3.Zero);
            var hull = car.GameObject.AddComponent<BoxCollider>();
            hull.Size = new Vector3(1.8f, 1.2f, 4.2f);
            hull.Center = new Vector3(0f, 0.8f, 0f);
            // The body is added directly, without CarPhysics.Equip, so this covers a car with a
            // hull and a Rigidbody but no wheel colliders.
            body = car.GameObject.AddComponent<Rigidbody>();
            body.Mass = 1250f;
            body.IsKinematic = true;
        });
        car.Frozen = true;
        car.SetInput(1f, 0f, 0f);
        host.StepSeconds(2f);
        // Exact equality is intended: two seconds of full throttle must not shift a frozen car at
        // all.
        Assert.Equal(Vector3.Zero, car.Transform.Position);

        // The throttle set while frozen is still in force, so unfreezing alone is enough to set
        // the car moving.
        car.Frozen = false;
        host.StepSeconds(2f);
        Assert.True(car.Transform.Position.Z > 3f);
        Assert.True(Vector3.Distance(body.Position, car.Transform.Position) < 0.5f, "the kinematic body follows");

        // Back to the origin and to rest before the body turns dynamic, so the distance below
        // covers just the next three seconds.
        car.Teleport(Vector3.Zero, 0f);
        body.IsKinematic = false;
        car.SetInput(1f, 0f, 0f);
        host.StepSeconds(3f);
        // About as far as the same car without a body goes in 3 s (neither stuck nor doubled).
        Assert.InRange(car.Transform.Position.Z, 8f, 20f);
        // The hull's underside is 0.8 - 0.6 = 0.2 m above the car's origin, so a car resting on
        // its hull sits at y = -0.2, still inside this range.
        Assert.InRange(car.Transform.Position.Y, -0.3f, 0.5f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
    }
}
