/*
 * Checks by simulated time how parking zones, the danger and sight monitors, traffic stops and a
 * proximity sign react to bodies entering and leaving their trigger volumes. A test loads a small
 * scene into its own HeadlessHost, teleports tagged kinematic boxes with Move, steps the host so
 * that the overlap is noticed, then reads component state or the events a BusRecorder has
 * collected. ZoneScene, MonitorScene and TrafficCar build the shared fixtures. Order matters:
 * Buses.Build runs before the components that report are added, and a recorder sees only what is
 * raised after Attach.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Traffic;
using Aerocab.Kits;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>Zones, monitors and traffic stops on small physics fixtures: a trigger and a body moved in and out.</summary>
public class ZoneTests
{
    /// <summary>A kinematic box body far away, tagged as given; <see cref="Move"/> puts it in or out.</summary>
    private static GameObject Mover(string name, string tag, Vector3 size)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(500, 0, 500);
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays exactly where Move puts it, so a stay in a
        // volume lasts as long as the test steps the host.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return go;
    }

    /// <summary>A traffic car at the origin on a straight path along z (heading for its point <paramref name="startIndex"/>), its stop volume 1 to 7 m ahead.</summary>
    private static (GameObject Car, WaypointMover Mover, CollisionDetectionTrafic Stop) TrafficCar(float speed, int startIndex)
    {
        var car = new GameObject("TrafficCar");
        var mover = car.AddComponent<WaypointMover>();
        // The index picks the direction of travel: 0 heads for z = -1000, away from the stop
        // volume, and 1 heads for z = 1000, with the volume in front.
        mover.SetPoints(new[] { new Vector3(0, 0, -1000), new Vector3(0, 0, 1000) }, startIndex);
        mover.Speed = speed;
        var stop = car.AddComponent<CollisionDetectionTrafic>();
        // The volume's collider is on a child while the stop script is on the car, so the body
        // sits on the car to tie the two together.
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var box = car.AddChild("StopVolume", new Vector3(0, 0, 4)).AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 2, 6);
        return (car, mover, stop);
    }

    /// <summary>
    /// Only the position changes here. The volumes react when the host next steps, so a Move needs
    /// a Step before its effect can be asserted.
    /// </summary>
    private static void Move(GameObject go, Vector3 p) => go.Transform.Position = p;

    /// <summary>
    /// The same spot where Mover creates its bodies, hundreds of metres outside the volumes, which
    /// all lie near the origin.
    /// </summary>
    private static readonly Vector3 Out = new(500, 0, 500);

    /// <summary>
    /// Builds one zone of 8 by 4 by 8 m at the origin with its gauge, and two cars waiting far away
    /// that differ only in their tag. The objects are created inside the load callback and handed
    /// out through captured locals, which are set once Load has returned.
    /// </summary>
    private static (ParkingManagerController zone, GameObject car, GameObject other, BusRecorder rec) ZoneScene(HeadlessHost host, bool pickUp)
    {
        ParkingManagerController? pm = null;
        GameObject? car = null, other = null;
        host.Load(_ =>
        {
            Buses.Build();
            var canvas = UI.Canvas("HUD");
            var zone = new GameObject("Zone");
            var t = zone.AddComponent<BoxCollider>();
            t.IsTrigger = true;
            t.Size = new Vector3(8, 4, 8);
            pm = zone.AddComponent<ParkingManagerController>();
            // The PointModel is the only difference between the two kinds of zone: with it a full
            // gauge reports ReachedCustomer, without it ReachedDestination.
            if (pickUp) zone.AddComponent<PointModel>();
            pm.parkingFill = UI.Gauge(canvas.Transform, "Gauge", FillMethod.Radial360, AnchorPreset.Center, Vector2.Zero, new Vector2(100, 100), Color.Yellow);
            // Hidden from the start, so that a visible gauge later proves the zone itself switched
            // it on.
            pm.parkingFill.GameObject.SetActive(false);
            car = Mover("Taxi", "MyCar", new Vector3(2, 1.5f, 4));
            other = Mover("Traffic", "MyCar_Trig", new Vector3(2, 1.5f, 4));
        });
        host.Step();
        return (pm!, car!, other!, BusRecorder.Attach());
    }

    /// <summary>
    /// A full gauge takes about 3.33 s, so 2 s must show about 2 / 3.33 = 0.6. The second stay
    /// brackets the end: nothing at 3.2 s, the report by 3.45 s. Had the first stay's 0.6 been
    /// kept, the second would have reported after some 1.3 s and failed the check at 3.2 s.
    /// </summary>
    [Theory]
    [InlineData(true, "ReachedCustomer")]
    [InlineData(false, "ReachedDestination")]
    public void AStayOfAboutThreeAndAThirdSecondsReportsTheZone_LeavingStartsAgain(bool pickUp, string report)
    {
        using var host = new HeadlessHost();
        var (zone, car, other, rec) = ZoneScene(host, pickUp);
        var gauge = zone.parkingFill!;

        // Other cars neither fill nor empty the gauge.
        Move(other, Vector3.Zero);
        // Longer than a full stay, so a car with the wrong tag would have filled the gauge by now.
        host.StepSeconds(4f);
        Assert.False(gauge.GameObject.ActiveSelf);

        Move(car, Vector3.Zero);
        host.StepSeconds(2f);
        Assert.True(gauge.GameObject.ActiveSelf);
        Assert.InRange(gauge.FillAmount, 0.55f, 0.65f);
        Move(car, Out);
        host.Step(2);
        Assert.False(gauge.GameObject.ActiveSelf);
        Assert.Equal(0f, gauge.FillAmount);

        Move(car, Vector3.Zero);
        host.StepSeconds(3.2f);
        Assert.False(rec.Has(report));
        host.StepSeconds(0.25f);
        Assert.True(rec.Has(report));
        // The other kind of zone's report must stay absent, which catches a zone that raises both.
        Assert.False(rec.Has(pickUp ? "ReachedDestination" : "ReachedCustomer"));
        Assert.False(gauge.GameObject.ActiveSelf);
    }

    /// <summary>
    /// At half speed 3.5 s of stepping is 1.75 s of game time, so the gauge stands near 1.75 / 3.33
    /// = 0.53. Counted in unscaled time the stay would already have passed 3.33 s and reported.
    /// </summary>
    [Fact]
    public void TheGaugeFillsInGameTime()
    {
        using var host = new HeadlessHost();
        var (zone, car, _, rec) = ZoneScene(host, true);
        Move(car, Vector3.Zero);
        host.Step();
        Time.TimeScale = 0.5f;
        host.StepSeconds(3.5f);
        Assert.False(rec.Has("ReachedCustomer"));
        Assert.InRange(zone.parkingFill!.FillAmount, 0.45f, 0.6f);
        // The time scale is static, not part of the scene, so it is put back to normal speed.
        Time.TimeScale = 1f;
    }

    /// <summary>The taxi's three monitor volumes on a body at the origin, asking the customer type of a fixture level.</summary>
    private static (GameObject target, BusRecorder rec) MonitorScene(HeadlessHost host, string type)
    {
        GameObject? target = null;
        host.Load(_ =>
        {
            Buses.Build();
            var taxi = new GameObject("Taxi") { Tag = "MyCar" };
            var rb = taxi.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var danger = taxi.AddChild("Danger");
            var d = danger.AddComponent<SphereCollider>();
            d.IsTrigger = true;
            // The two radii make three places for the target, whose box reaches 1 m to either
            // side: at x = 5 it is inside both spheres, at 25 in sight but not too close, at 300
            // outside both. It starts at 25, where neither warning is due.
            d.Radius = 10f;
            danger.AddComponent<CarDangerManager>();
            var sight = taxi.AddChild("Sight");
            var s = sight.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 40f;
            sight.AddComponent<CarOutOfSightManager>();
            target = Mover("Target", "OtherCar_Col", new Vector3(2, 1.5f, 4));
            Move(target, new Vector3(25, 0, 0));
        });
        // Answers the monitors' question about the level's customer type. It is subscribed before
        // the first steps, so the answer is there when they begin to run.
        VehicleDelegates.Instance.customerType += () => type;
        var rec = BusRecorder.Attach();
        host.Step(2);
        return (target!, rec);
    }

    /// <summary>
    /// The two stays lie just either side of five seconds. Leaving after 4.9 s must cancel the
    /// countdown for good, and a completed one must report only once.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.05f, true)]
    public void OnASpyLevelOnlyAnUninterruptedFiveSecondsTooCloseRaisesCriminal(float stay, bool raised)
    {
        using var host = new HeadlessHost();
        var (target, rec) = MonitorScene(host, "spy");
        Move(target, new Vector3(5, 0, 0));
        host.Step();
        Assert.True(rec.Has("showInDangerText"));
        Assert.Contains("InitDangerBar(true)", rec.Events);
        // One step of 1/60 s has already been spent inside, so it is taken off to make the whole
        // stay equal the given time.
        host.StepSeconds(stay - 1f / 60f);
        Move(target, new Vector3(25, 0, 0));
        host.Step(2);
        Assert.Equal(raised, rec.Events.Contains("TimerOver(criminal)"));
        // Longer than a whole countdown, so a timer that survived the exit, or started again,
        // would show up in the count.
        host.StepSeconds(6f);
        Assert.Equal(raised ? 1 : 0, rec.Count("TimerOver"));
    }

    /// <summary>
    /// Three steps are about 0.05 s, far too short for the five-second rule, so only the number of
    /// approaches can raise the report. The count is 0 after the first three exits and 1 after the
    /// fourth.
    /// </summary>
    [Fact]
    public void TheFourthApproachRaisesCriminalAtItsExit_HoweverShort()
    {
        using var host = new HeadlessHost();
        var (target, rec) = MonitorScene(host, "spy");
        for (int i = 1; i <= 4; i++)
        {
            Move(target, new Vector3(5, 0, 0));
            host.Step(3);
            Move(target, new Vector3(25, 0, 0));
            host.Step(3);
            Assert.Equal(i == 4 ? 1 : 0, rec.Count("TimerOver"));
        }
    }

    /// <summary>
    /// The warning and the loss are separate rules: a customer level gives no warning yet still
    /// loses the target, while a criminal level does neither.
    /// </summary>
    [Theory]
    [InlineData("cop", true, true)]
    [InlineData("spy", true, true)]
    [InlineData("criminal", false, false)]
    [InlineData("customer", false, true)]
    public void OutOfSightForThreeSecondsIsLost_ExceptOnACriminalLevel(string type, bool warning, bool lost)
    {
        using var host = new HeadlessHost();
        var (target, rec) = MonitorScene(host, type);
        Move(target, new Vector3(300, 0, 0));
        host.Step();
        Assert.Equal(warning, rec.Has("showOutOfSightText"));
        // Back within 3 s: nothing happens.
        host.StepSeconds(2.5f);
        Move(target, new Vector3(25, 0, 0));
        host.Step();
        // The first absence lasted about 2.5 s. A check left running would fire roughly half a
        // second into this wait, so the silence shows that coming back cancelled it.
        host.StepSeconds(3f);
        Assert.False(rec.Has("TimerOver"));
        Move(target, new Vector3(300, 0, 0));
        host.StepSeconds(3.1f);
        Assert.Equal(lost, rec.Events.Contains("TimerOver(lost)"));
    }

    [Fact]
    public void AnUntaggedColliderNeitherHidesTheWarningNorCancelsTheCheck()
    {
        using var host = new HeadlessHost();
        var (target, rec) = MonitorScene(host, "cop");
        // Drops what the monitors raised while the scene settled, so that the hide counted at the
        // end can only come from this absence.
        rec.Clear();
        GameObject? stranger = null;
        Move(target, new Vector3(300, 0, 0));
        host.Step();
        stranger = Mover("Stranger", "Untagged", new Vector3(2, 1.5f, 4));
        // At 20 m the stranger is well inside the 40 m sight sphere, so its entry does reach the
        // monitor while the check is running.
        Move(stranger, new Vector3(20, 0, 0));
        host.StepSeconds(3.2f);
        // The one hide is the check's own, just before it reports.
        Assert.Contains("TimerOver(lost)", rec.Events);
        Assert.Equal(1, rec.Count("hideOutOfSightText"));
    }

    [Fact]
    public void ATrafficCarStopsForThreeSecondsForTheTaxiOrATargetCar_NeverForOtherTags()
    {
        using var host = new HeadlessHost();
        WaypointMover? mover = null;
        CollisionDetectionTrafic? stop = null;
        GameObject? taxi = null, target = null, body = null;
        host.Load(_ =>
        {
            // At 1 mm/s the car practically stands still, so a body leaves the stop volume only
            // when the test moves it.
            var made = TrafficCar(0.001f, 0);
            (mover, stop) = (made.Mover, made.Stop);
            taxi = Mover("TaxiTrigger", "MyCar_Trig", new Vector3(2, 1.5f, 4));
            target = Mover("Target", "OtherCar_Col", new Vector3(2, 1.5f, 4));
            body = Mover("TaxiBody", "MyCar", new Vector3(2, 1.5f, 4));
        });
        host.Step();
        var at = new Vector3(0, 0, 4);

        // The taxi's body tag is tried first and must not pause the car. It then stays in the
        // volume for the rest of the test.
        Move(body!, at);
        host.Step(3);
        Assert.False(mover!.IsPaused);

        Move(taxi!, at);
        host.Step(2);
        Assert.True(mover.IsPaused && stop!.car_stop);
        // Entering again meanwhile does not prolong the stop, nor does staying.
        host.StepSeconds(1.5f);
        Move(taxi!, Out);
        host.Step(2);
        Move(taxi!, at);
        // Since the first entry 2 steps, 1.5 s, 2 steps and 1.45 s have passed, about 3.02 s in
        // all, so the stop has just ended. Had the second entry restarted it, only 1.45 s would
        // have run and the car would still be paused.
        host.StepSeconds(1.45f);
        Assert.False(mover.IsPaused);
        Assert.False(stop.car_stop);
        Move(taxi!, Out);
        host.Step(2);

        Move(target!, at);
        host.Step(2);
        Assert.True(mover.IsPaused);
    }

    /// <summary>
    /// Two separate things hold the car: the timed stop, which ends after three seconds, and the
    /// obstacle ahead, which holds it while it is there. The obstacle goes in three ways, and in
    /// two of them nothing moves out of the volume: the collider is disabled or the object
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData("leaves")]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    public void ATrafficCarDrivesOnAfterItsStopButWaitsBehindATaxiStillInTheWay(string how)
    {
        using var host = new HeadlessHost();
        WaypointMover? mover = null;
        CollisionDetectionTrafic? stop = null;
        GameObject? car = null, taxi = null;
        host.Load(_ =>
        {
            (car, mover, stop) = TrafficCar(8f, 1);
            taxi = Mover("TaxiTrigger", "MyCar_Trig", new Vector3(2, 1.5f, 4));
        });
        host.Step();
        // The taxi stands still just ahead of the car.
        Move(taxi!, car!.Transform.Position + new Vector3(0, 0, 4));
        host.Step(2);
        Assert.True(stop!.car_stop);
        host.StepSeconds(4f);
        // Its stop is over as the rules have it, but it has not moved up into the taxi.
        Assert.False(stop.car_stop);
        Assert.False(mover!.IsPaused);
        float waited = car.Transform.Position.Z;
        host.StepSeconds(2f);
        // Compared to three decimals, so even creeping forward at a fraction of the 8 m/s would
        // fail.
        Assert.Equal(waited, car.Transform.Position.Z, 3);

        switch (how)
        {
            case "leaves": Move(taxi!, Out); break;
            case "switched off": taxi!.GetComponent<BoxCollider>()!.Enabled = false; break;
            default: EngineObject.Destroy(taxi); break;
        }
        host.StepSeconds(1f);
        // A second at 8 m/s covers 8 m. Asking for 5 leaves room for a short delay before the car
        // sets off again.
        Assert.True(car.Transform.Position.Z > waited + 5f, $"{how}: the car is at {car.Transform.Position.Z:0.0}, it waited at {waited:0.0}");
    }

    /// <summary>
    /// All three bodies turn the sign on when they enter. After they leave, it stays on for the two
    /// taxi tags and goes off for the untagged car.
    /// </summary>
    [Fact]
    public void ANearbyColliderShowsTheSign_OnlyOthersThanTheTaxiHideItAgain()
    {
        using var host = new HeadlessHost();
        GameObject? sign = null, taxi = null, trig = null, other = null;
        host.Load(_ =>
        {
            var watch = new GameObject("Watch");
            var s = watch.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 10f;
            sign = watch.AddChild("Sign");
            sign.SetActive(false);
            watch.AddComponent<CharacterManagerController>();
            taxi = Mover("Taxi", "MyCar", Vector3.One);
            trig = Mover("TaxiTrigger", "MyCar_Trig", Vector3.One);
            other = Mover("Traffic", "Untagged", Vector3.One);
        });
        host.Step();
        foreach (var (car, hides) in new[] { (taxi!, false), (trig!, false), (other!, true) })
        {
            // The taxi's rounds end with the sign still showing, so it is switched off by hand to
            // make the next entry prove itself.
            sign!.SetActive(false);
            Move(car, Vector3.Zero);
            host.Step(2);
            Assert.True(sign.ActiveSelf);
            Move(car, Out);
            host.Step(2);
            Assert.Equal(!hides, sign.ActiveSelf);
        }
    }
}
