/*
 * Checks which contact callbacks colliders receive and when. Each test builds a scene inside the
 * Load callback of a HeadlessHost, steps the host, and compares the text lines that
 * ContactRecorder components logged. Most hosts use a frame time of 0.02 s, so one Step is one
 * physics step and the entries can be counted exactly. A position or flag changed between steps
 * shows in the logs only after the next Step. The first class covers the enter, stay and exit
 * cycle and solid contacts; the second covers triggers on moving bodies, meshes, capsules, spheres
 * and rows of pads.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Builds the pair used by several tests: a static trigger spanning x from -2 to 2, and a
    /// kinematic car 8 m away from its edge. The host is returned undisposed, so the caller has to
    /// own it, which the tests do with a using on the returned value.
    /// </summary>
    private static (HeadlessHost host, GameObject zone, GameObject car) KinematicCarAndZone()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        GameObject zone = null!, car = null!;
        host.Load(_ =>
        {
            zone = PhysicsScene.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            zone.Tag = "Finish";
            zone.AddComponent<ContactRecorder>();
            car = PhysicsScene.Box("Taxi", new Vector3(-10f, 1f, 0f), new Vector3(2f, 1f, 4f));
            car.Tag = "MyCar";
            // Kinematic, so the car stays where a test puts it and neither gravity nor contacts
            // shift it between steps.
            car.AddComponent<Rigidbody>().IsKinematic = true;
            car.AddComponent<ContactRecorder>();
        });
        // One step with the two apart, so a later move into the zone is a real change from outside
        // to inside.
        host.Step();
        return (host, zone, car);
    }

    /// <summary>
    /// Follows one pass through the zone with exact counts: 1 enter, 10 stays and 1 exit give the
    /// 12 entries checked at the end. The steps that report enter and exit add no stay of their
    /// own.
    /// </summary>
    [Fact]
    public void AKinematicBodyMovedThroughATriggerReportsEnterStayEveryStepAndExitToBothSides()
    {
        var (host, zone, car) = KinematicCarAndZone();
        using var scope = host;
        var zoneLog = zone.GetComponent<ContactRecorder>()!;
        var carLog = car.GetComponent<ContactRecorder>()!;
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        host.Step();
        // The whole log is compared, not just searched, so a stay in the same step as the enter
        // would fail here. Each side's entry names the other object and its tag.
        Assert.Equal(new[] { "enter Taxi/MyCar" }, zoneLog.Log);
        Assert.Equal(new[] { "enter Zone/Finish" }, carLog.Log);

        host.Step(10);   // one physics step per frame at this frame time
        Assert.Equal(10, zoneLog.Count("stay Taxi/MyCar"));
        Assert.Equal(10, carLog.Count("stay Zone/Finish"));

        // Disabled components hear it too.
        zone.GetComponent<ContactRecorder>()!.Enabled = false;
        // Puts the car past the far edge in one jump, with its near side at x = 9 and the zone
        // ending at x = 2, so the overlap is gone at the next step.
        car.Transform.Position = new Vector3(10f, 1f, 0f);
        host.Step();
        Assert.Equal("exit Taxi/MyCar", zoneLog.Log[^1]);
        Assert.Equal("exit Zone/Finish", carLog.Log[^1]);
        // Further steps outside must stay silent: the exit comes once, and no stay follows it.
        host.Step(5);
        Assert.Equal(1, zoneLog.Count("exit Taxi/MyCar"));
        Assert.Equal(12, zoneLog.Log.Count);
    }

    /// <summary>
    /// An overlap that ends because an object is switched off or destroyed is forgotten silently,
    /// unlike one that ends by moving apart. Since it is forgotten, switching the object on again
    /// in the same place counts as a new enter.
    /// </summary>
    [Fact]
    public void DeactivatingEndsOverlapsWithoutExitAndActivatingAgainReportsEnter()
    {
        var (host, zone, car) = KinematicCarAndZone();
        using var scope = host;
        var zoneLog = zone.GetComponent<ContactRecorder>()!;
        var carLog = car.GetComponent<ContactRecorder>()!;
        car.Transform.Position = Vector3.UnitY;
        // Three steps inside give one enter and two stays.
        host.Step(3);
        Assert.Equal(1, zoneLog.Count("enter Taxi/MyCar"));

        // The game was written against this: switching the taxi off inside a zone sends no exit...
        car.SetActive(false);
        host.Step(5);
        Assert.Equal(0, zoneLog.Count("exit Taxi/MyCar"));
        Assert.Equal(0, carLog.Count("exit Zone/Finish"));
        // Read after the steps with the car switched off, so the later sum of staysBefore + 2
        // covers only the two steps that follow the new enter; the enter step itself adds none.
        int staysBefore = zoneLog.Count("stay Taxi/MyCar");

        // ...and switching it on again inside the zone is a fresh entry.
        car.SetActive(true);
        host.Step();
        Assert.Equal(2, zoneLog.Count("enter Taxi/MyCar"));
        Assert.Equal(2, carLog.Count("enter Zone/Finish"));
        host.Step(2);
        Assert.Equal(staysBefore + 2, zoneLog.Count("stay Taxi/MyCar"));

        // The same for the zone's side, and for a destroyed object.
        zone.SetActive(false);
        host.Step(2);
        zone.SetActive(true);
        host.Step();
        // The third enter for the car: the first arrival, its own reactivation, and now the
        // zone's.
        Assert.Equal(3, carLog.Count("enter Zone/Finish"));
        EngineObject.Destroy(car);
        host.Step(3);
        Assert.Equal(0, zoneLog.Count("exit Taxi/MyCar"));
    }

    /// <summary>
    /// A pair needs a body on at least one side to be reported. The wall sits in the zone from the
    /// start and leaves the log empty, while a collider without a body of its own is reported
    /// because its parent has one.
    /// </summary>
    [Fact]
    public void StaticCollidersNeverReportToEachOtherButAColliderOnAChildOfABodyDoes()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        ContactRecorder zone = null!;
        GameObject car = null!;
        host.Load(_ =>
        {
            var z = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(6f, 6f, 6f), trigger: true);
            zone = z.AddComponent<ContactRecorder>();
            PhysicsScene.Box("Wall", Vector3.Zero, Vector3.One);                  // static, inside the zone
            car = new GameObject("Taxi");
            car.Transform.Position = new Vector3(20f, 0f, 0f);
            car.AddComponent<Rigidbody>().IsKinematic = true;
            // The box hangs 2 m ahead of the car's origin, still within the zone's 3 m half depth
            // once the car stands at the centre.
            var part = car.AddChild("Bumper", new Vector3(0f, 0f, 2f));
            part.Tag = "MyCar_Trig";
            part.AddComponent<BoxCollider>();
        });
        host.Step(3);
        Assert.Empty(zone.Log);
        car.Transform.Position = new Vector3(0f, 0f, 0f);
        host.Step();
        // The entry carries the name and tag of the child holding the collider, not those of the
        // body's object. Code that filters by tag therefore has to look at the tag of the part.
        Assert.Equal(new[] { "enter Bumper/MyCar_Trig" }, zone.Log);
    }

    /// <summary>
    /// Sends two bodies through the same zone in the same way, one after the other, so only their
    /// tags can explain the different counts.
    /// </summary>
    [Fact]
    public void AZoneThatFiltersByTagSeesOnlyTheTagItWants()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        TagFilter filter = null!;
        GameObject taxi = null!, traffic = null!;
        host.Load(_ =>
        {
            var z = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
            filter = z.AddComponent<TagFilter>();
            // The two start on opposite sides, 20 m out, so neither touches the zone before its
            // turn.
            foreach (var (name, tag, x) in new[] { ("Taxi", "MyCar", -20f), ("Traffic", "OtherCar_Col", 20f) })
            {
                var go = PhysicsScene.Box(name, new Vector3(x, 0f, 0f), Vector3.One);
                go.Tag = tag;
                go.AddComponent<Rigidbody>().IsKinematic = true;
                if (name == "Taxi") taxi = go; else traffic = go;
            }
        });
        host.Step();
        traffic.Transform.Position = Vector3.Zero;
        host.Step(3);
        traffic.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step();
        Assert.Equal((0, 0, 0), (filter.Entered, filter.Stayed, filter.Left));

        taxi.Transform.Position = Vector3.Zero;
        host.Step(3);
        taxi.Transform.Position = new Vector3(-20f, 0f, 0f);
        host.Step();
        // Three steps inside are one enter and two stays, and the step after moving out is the one
        // exit. The traffic car's visit left all three at zero, so these numbers are the taxi's
        // alone.
        Assert.Equal((1, 2, 1), (filter.Entered, filter.Stayed, filter.Left));
    }

    /// <summary>
    /// Drops a dynamic crate on the ground and lets it settle. Exactly one hit for each side means
    /// that resting contact is not reported as a new hit at every step.
    /// </summary>
    [Fact]
    public void SolidContactsReportCollisionEnterToBothSides()
    {
        using var host = new HeadlessHost();
        ContactRecorder ground = null!, crate = null!;
        host.Load(_ =>
        {
            ground = PhysicsScene.Ground().AddComponent<ContactRecorder>();
            var c = PhysicsScene.Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
            c.AddComponent<Rigidbody>();
            crate = c.AddComponent<ContactRecorder>();
        });
        host.StepSeconds(2f);
        Assert.Equal(1, crate.Count("hit Ground"));
        Assert.Equal(1, ground.Count("hit Crate"));
        // The lasting contact is logged apart from the first hit, as a touch entry.
        Assert.Contains("touch Ground", crate.Log);
    }

    /// <summary>
    /// Changing IsTrigger has to take effect on colliders that are already close together, not only
    /// on pairs that meet later. If the change were missed, the crate would fall through the lid to
    /// the ground.
    /// </summary>
    [Fact]
    public void ATriggerMadeSolidUnderAFallingCrateCatchesIt()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        GameObject lid = null!, crate = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground();
            // The lid's top is at 1.5 + 0.1 = 1.6, and the crate's underside starts at 2.12 - 0.5
            // = 1.62, a gap of 2 cm.
            lid = PhysicsScene.Box("Lid", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 0.2f, 4f), trigger: true);
            crate = PhysicsScene.Box("Crate", new Vector3(0f, 2.12f, 0f), Vector3.One);   // just above the lid, inside the box the tree keeps around it
            crate.AddComponent<Rigidbody>();
            crate.AddComponent<ContactRecorder>();
        });
        host.Step();
        Assert.DoesNotContain(crate.GetComponent<ContactRecorder>()!.Log, l => l.StartsWith("hit", StringComparison.Ordinal));
        lid.GetComponent<BoxCollider>()!.IsTrigger = false;
        host.StepSeconds(1.5f);
        Assert.Contains("hit Lid", crate.GetComponent<ContactRecorder>()!.Log);
        // At rest the crate's centre should be near 1.6 + 0.5 = 2.1; the range leaves room for a
        // little sinking in or separation.
        Assert.InRange(crate.Transform.Position.Y, 2.05f, 2.25f);   // resting on the lid, not on the ground
    }

    /// <summary>
    /// Shrinks the physics step while an overlap lasts and then restores it. Stays must follow the
    /// steps that really ran, and time cut off by the per-frame cap must not come back as extra
    /// full steps, or the count would pass the expected sum.
    /// </summary>
    [Fact]
    public void ATriggerStaysCountedInTheShrunkenDialogStepAndAFullStepAfter()
    {
        var (host, zone, car) = KinematicCarAndZone();
        using var scope = host;
        var log = zone.GetComponent<ContactRecorder>()!;
        car.Transform.Position = Vector3.UnitY;
        host.Step();
        // Added after the step that reported the enter, so it counts stays from zero.
        var filler = zone.AddComponent<StayTimer>();
        // A frame of 0.02 s would need 0.02 / 0.00002 = 1000 such steps, which is what brings the
        // cap into play.
        Time.FixedDeltaTime = 0.00002f;   // a dialog is open
        host.Step(2);
        Time.FixedDeltaTime = 0.02f;
        host.Step(5);
        // Only as many tiny steps as the per-frame cap allows ran, then five full ones.
        Assert.Equal(2 * Time.MaxFixedStepsPerFrame + 5, filler.Stays);
        // Holds only if Time.DeltaTime reads as the physics step inside the callback. If it gave
        // the frame time, every tiny step would add 0.02 s, a thousand times too much.
        Assert.Equal(2 * Time.MaxFixedStepsPerFrame * 0.00002f + 5 * 0.02f, filler.Seconds, 1e-4f);
    }

    /// <summary>
    /// Counts the stay callbacks and sums the time each one sees, so a test can check both the
    /// number of steps and their length.
    /// </summary>
    private sealed class StayTimer : Behaviour
    {
        public int Stays;
        public float Seconds;

        protected internal override void OnTriggerStay(Collider other)
        {
            Stays++;
            Seconds += Time.DeltaTime;
        }
    }
}

public class CompoundTriggerTests
{
    /// <summary>
    /// The taxi has a solid box and a much larger trigger on a child. The trigger may report, but
    /// it must not push the body or change its mass properties, which the last three checks cover.
    /// </summary>
    [Fact]
    public void ATriggerOnAMovingBodySeesOtherCarsButNeverCollidesWithAnything()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        GameObject taxi = null!, wall = null!;
        ContactRecorder danger = null!;
        host.Load(_ =>
        {
            taxi = new GameObject("Taxi") { Tag = "MyCar" };
            taxi.Transform.Position = new Vector3(0f, 5f, 0f);
            taxi.AddComponent<BoxCollider>();
            var rb = taxi.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            var volume = taxi.AddChild("Danger");
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(10f, 4f, 10f);
            box.IsTrigger = true;
            danger = volume.AddComponent<ContactRecorder>();
            // Stands at z 3.75 to 4.25: inside the trigger, which reaches z = 5, but clear of the
            // taxi's own solid box.
            wall = PhysicsScene.Box("Wall", new Vector3(0f, 5f, 4f), new Vector3(4f, 4f, 0.5f));
            var police = PhysicsScene.Box("Police", new Vector3(-4f, 5f, 0f), Vector3.One);
            police.Tag = "OtherCar_Col";
            police.AddComponent<Rigidbody>().UseGravity = false;
        });
        host.Step(3);
        // The volume belongs to the taxi's body, so it reports the static wall too, but only reports.
        Assert.Equal(new[] { "enter Police/OtherCar_Col", "enter Wall/Untagged" }, danger.Log.Where(l => !l.StartsWith("stay")).Order());
        // An exact comparison works because nothing may act on the taxi: gravity is off, and the
        // trigger overlapping the wall and the police car must give no push at all.
        Assert.Equal(new Vector3(0f, 5f, 0f), taxi.Transform.Position);
        Assert.Equal(1f, taxi.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(Vector3.Zero, taxi.GetComponent<Rigidbody>()!.CenterOfMass);
    }

    /// <summary>
    /// Overlaps are counted per collider, not per triangle. The box covers dozens of the 200
    /// triangles, yet four steps must give one enter and three stays.
    /// </summary>
    [Fact]
    public void AMeshOfManyTrianglesIsOneColliderToATrigger()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        ContactRecorder sight = null!;
        host.Load(_ =>
        {
            var verts = new List<Vector3>();
            var tris = new List<int>();
            for (int z = 0; z <= 10; z++)
                for (int x = 0; x <= 10; x++)
                    verts.Add(new Vector3(x * 2f - 10f, 0f, z * 2f - 10f));
            for (int z = 0; z < 10; z++)
                for (int x = 0; x < 10; x++)
                {
                    // Index of the cell's first corner in rows of 11 vertices, so a + 11 is the
                    // same corner one row further in Z. For z = 1, x = 2 it is 13, and the
                    // triangles are 13, 24, 14 and 14, 24, 25. This order makes both face up.
                    int a = z * 11 + x;
                    tris.AddRange(new[] { a, a + 11, a + 1, a + 1, a + 11, a + 12 });
                }
            new GameObject("Terrain").AddComponent<MeshCollider>().SetMesh(verts.ToArray(), tris.ToArray());
            var taxi = new GameObject("Taxi");
            taxi.Transform.Position = new Vector3(0f, 0.5f, 0f);
            taxi.AddComponent<Rigidbody>().IsKinematic = true;
            var vol = taxi.AddComponent<BoxCollider>();
            vol.Size = new Vector3(12f, 2f, 12f);
            vol.IsTrigger = true;
            sight = taxi.AddComponent<ContactRecorder>();
        });
        host.Step(4);
        Assert.Equal(1, sight.Count("enter Terrain/Untagged"));
        Assert.Equal(3, sight.Count("stay Terrain/Untagged"));
    }

    /// <summary>
    /// Switches off only the collider component while its object stays active. The result matches
    /// deactivating a whole object: the overlap is dropped without an exit and comes back as an
    /// enter.
    /// </summary>
    [Fact]
    public void SwitchingACapsuleOffAndOnInsideAZoneLeavesAndReentersWithoutAnExit()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        CapsuleCollider capsule = null!;
        ContactRecorder zone = null!;
        host.Load(_ =>
        {
            zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<ContactRecorder>();
            var man = new GameObject("boy");
            capsule = man.AddComponent<CapsuleCollider>();
            capsule.Direction = 2;
            man.AddComponent<Rigidbody>().IsKinematic = true;
        });
        host.Step(2);
        capsule.Enabled = false;
        host.Step(2);
        capsule.Enabled = true;
        host.Step();
        Assert.Equal(2, zone.Count("enter boy/Untagged"));
        Assert.Equal(0, zone.Count("exit boy/Untagged"));
    }

    /// <summary>
    /// A trigger on a body normally reports static colliders too; IgnoreStaticColliders drops those
    /// and must leave other bodies alone. The recorder sits on the body's object, so this also
    /// needs a child's trigger events to reach the parent that holds the Rigidbody.
    /// </summary>
    [Fact]
    public void AStopVolumeThatIgnoresTheStaticWorldStillHearsOtherBodies()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        GameObject car = null!, other = null!;
        host.Load(_ =>
        {
            PhysicsScene.Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 1f));
            car = new GameObject("Car");
            car.AddComponent<Rigidbody>().IsKinematic = true;
            car.AddComponent<ContactRecorder>();
            var stop = car.AddChild("StopVolume", new Vector3(0f, 1f, 3f));
            var box = stop.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.IgnoreStaticColliders = true;
            // Covers z from 1 to 5, so the wall at 2.5 to 3.5 lies inside it from the first step
            // and would be logged without the flag.
            box.Size = new Vector3(2f, 2f, 4f);
            other = PhysicsScene.Box("Other", new Vector3(20f, 1f, 4f), new Vector3(2f, 1f, 2f));
            other.AddComponent<Rigidbody>().IsKinematic = true;
        });
        host.Step(3);
        // Keeps the list itself, so entries added by the step after the move show up in it as
        // well.
        var log = car.GetComponent<ContactRecorder>()!.Log;
        Assert.DoesNotContain(log, l => l.Contains("Wall"));
        other.Transform.Position = new Vector3(0f, 1f, 4f);
        host.Step();
        Assert.Contains("enter Other/Untagged", log);
    }

    /// <summary>
    /// Places shapes just inside and just outside a sphere of radius 10, so an answer based only on
    /// bounding boxes or centre distances would give a wrong list.
    /// </summary>
    [Fact]
    public void AWideSphereTriggerOverlapsExactlyTheShapesThatReachIntoIt()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // The sphere sits off its body's origin on a turned body: its centre is at (5, 1, 0).
        var centre = new Vector3(5f, 1f, 0f);
        var diagonal = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var turned45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        GameObject eye = null!;
        host.Load(_ =>
        {
            eye = new GameObject("Eye");
            eye.Transform.Position = new Vector3(0f, 1f, 0f);
            eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            eye.AddComponent<Rigidbody>().IsKinematic = true;
            var sphere = eye.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 10f;
            // The quarter turn about Y carries local +Z to world +X, so this offset becomes (5, 0,
            // 0), and with the body at (0, 1, 0) the centre lands on (5, 1, 0).
            sphere.Center = new Vector3(0f, 0f, 5f);
            eye.AddComponent<ContactRecorder>();

            PhysicsScene.Box("Inside", centre + new Vector3(2f, 0f, 2f), new Vector3(2f, 2f, 2f));
            // Its top face is 5.5 m below the centre, well within the radius, although the slab
            // reaches far beyond the sphere on all sides.
            PhysicsScene.Box("Slab", centre - new Vector3(0f, 6f, 0f), new Vector3(300f, 1f, 300f));   // crosses the surface
            PhysicsScene.Box("Beyond", centre + new Vector3(15f, 0f, 0f), new Vector3(2f, 2f, 2f));
            // Where the sphere would be had its centre not turned with the body.
            PhysicsScene.Box("Behind", new Vector3(-5.8f, 1f, 5f), new Vector3(1f, 1f, 1f));
            // Turned 45 degrees, a face towards the sphere 10.5 m off its centre: its axis-aligned
            // box reaches into the sphere, the box itself does not. Nearer, it does.
            foreach (var (name, distance) in new[] { ("Apart", 12.5f), ("Touching", 11.5f) })
            {
                // Half the box is 2 m, so the faces are 10.5 m and 9.5 m from the centre, either
                // side of the radius. The nearest corner of the axis-aligned box around Apart is
                // only about 8.5 m away, which is why that box alone would mislead.
                var box = PhysicsScene.Box(name, centre + diagonal * distance, new Vector3(4f, 4f, 4f));
                box.Transform.Rotation = turned45;
            }
            foreach (var (name, at) in new[] { ("PoleIn", centre + new Vector3(-3f, 0f, -3f)), ("PoleOut", centre + new Vector3(0f, 0f, -13f)) })
            {
                var pole = new GameObject(name);
                pole.Transform.Position = at;
                pole.AddComponent<CapsuleCollider>();
            }
        });
        host.Step(2);
        // Cuts the name out of entries such as "enter Slab/Untagged": the prefix is 6 characters
        // long, and the name ends at the slash. Sorting makes the order of the reports irrelevant
        // here.
        var entered = eye.GetComponent<ContactRecorder>()!.Log
            .Where(l => l.StartsWith("enter ", StringComparison.Ordinal)).Select(l => l[6..l.IndexOf('/')]).Order().ToArray();
        Assert.Equal(new[] { "Inside", "PoleIn", "Slab", "Touching" }, entered);
    }

    /// <summary>
    /// Checks a row of static pads against bodies from 0.5 m to 30 m wide, which would expose a
    /// search that assumes similar widths or gives up too early along X.
    /// </summary>
    [Fact]
    public void StaticTriggersHearEveryBodyTheyOverlapWhateverItsWidthInTheOrderTheBodiesCame()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // Bodies of very different widths along X, not in X order; pads here and there.
        (string Name, float X, float Width)[] cars =
        {
            ("Cart", 23f, 1.5f), ("Bus", 40f, 30f), ("Mini", -3f, 1f), ("Van", 12f, 6f), ("Far", 400f, 2f),
            ("Truck", -30f, 20f), ("Bike", 0.5f, 0.5f), ("Limo", 70f, 9f),
        };
        (string Name, float X, float Width)[] pads = { ("PadA", 0f, 4f), ("PadB", 25f, 10f), ("PadC", -28f, 2f), ("PadD", 200f, 5f) };
        var logs = new Dictionary<string, ContactRecorder>();
        host.Load(_ =>
        {
            foreach (var (name, x, width) in pads)
                logs[name] = PhysicsScene.Box(name, new Vector3(x, 1f, 0f), new Vector3(width, 2f, 4f), trigger: true).AddComponent<ContactRecorder>();
            foreach (var (name, x, width) in cars)
                PhysicsScene.Box(name, new Vector3(x, 1f, 0f), new Vector3(width, 1f, 2f)).AddComponent<Rigidbody>().IsKinematic = true;
        });
        host.Step(2);
        foreach (var (pad, px, pw) in pads)
        {
            // Two spans along X overlap when their centres are closer than half the sum of their
            // widths; Y and Z overlap for every pair. For PadB, Cart gives 2 < 5.75 and Bus 15 <
            // 20, while Van fails with 13 against 8. PadD expects nothing at all.
            var expected = cars.Where(c => MathF.Abs(c.X - px) < (c.Width + pw) / 2f).Select(c => $"enter {c.Name}/Untagged");
            // Compares in sequence, so the enters must come in the order in which the cars were
            // created: PadB has to log Cart before Bus.
            Assert.Equal(expected, logs[pad].Log.Where(l => l.StartsWith("enter", StringComparison.Ordinal)));
        }
    }
}

