/*
 * Checks how rigid bodies fall, rest, freeze, interpolate and exchange colliders, by stepping
 * small scenes. Each test fills a scene inside host.Load, mostly with PhysicsScene.Box and Ground,
 * advances it by frames or seconds, then reads transforms, velocities, raycasts or
 * PhysicsWorld.Current. Load runs the builder before it returns, which is why locals declared as
 * null! can be used right after it. Many bounds follow from free fall at about 9.8 m/s², with
 * distances in metres.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void ABoxFallsAndComesToRestOnTheGround()
    {
        using var host = new HeadlessHost();
        GameObject box = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground();
            box = PhysicsScene.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One);
            box.AddComponent<Rigidbody>().Mass = 10f;
        });
        host.StepSeconds(0.5f);
        // Half a second of free fall covers about 1.2 m, so the centre should be near 3.8. The
        // range rules out both a box that never started and one that has already landed.
        Assert.InRange(box.Transform.Position.Y, 0.6f, 4.5f);   // still falling
        host.StepSeconds(3f);
        var rb = box.GetComponent<Rigidbody>()!;
        // A unit cube rests with its centre half a metre above the ground, whose top is at zero.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.True(MathF.Abs(box.Transform.Position.X) < 0.01f && MathF.Abs(box.Transform.Position.Z) < 0.01f);
    }

    [Fact]
    public void FrozenZRotationHoldsUnderAnOffCentreForce()
    {
        using var host = new HeadlessHost();
        Rigidbody free = null!, frozen = null!;
        host.Load(_ =>
        {
            // Two equal boxes, 10 m apart and without gravity, so a difference in spin comes from
            // the constraint alone.
            foreach (var (name, x) in new[] { ("Free", -5f), ("Frozen", 5f) })
            {
                var go = PhysicsScene.Box(name, new Vector3(x, 10f, 0f), new Vector3(1f, 2f, 1f));
                var rb = go.AddComponent<Rigidbody>();
                rb.UseGravity = false;
                rb.Mass = 5f;
                if (name == "Frozen") { rb.Constraints = RigidbodyConstraints.FreezeRotationZ; frozen = rb; } else free = rb;
            }
        });
        host.Step();
        float freeSpin = 0f, frozenSpin = 0f;
        // Before the bodies turn, the lever (0, 1, 0.5) and the force (50, 0, 20) give a torque of
        // (20, 25, -50). The z part would roll the body and the x part feeds the later check that
        // x stays free.
        for (int i = 0; i < 30; i++)
        {
            // Pushed sideways at the top: an unconstrained body rolls about its z axis.
            foreach (var rb in new[] { free, frozen })
                rb.AddForceAtPosition(new Vector3(50f, 0f, 20f), rb.Transform.Position + new Vector3(0f, 1f, 0.5f));
            host.Step();
            // The highest spin so far is kept, because the body turns under a push fixed in world
            // axes and its spin can fall again. For the frozen body this also catches a single bad
            // frame.
            freeSpin = MathF.Max(freeSpin, MathF.Abs(LocalSpin(free).Z));
            frozenSpin = MathF.Max(frozenSpin, MathF.Abs(LocalSpin(frozen).Z));
        }
        Assert.True(freeSpin > 1f, $"free spin about z {freeSpin}");
        Assert.True(frozenSpin < 1e-3f, $"frozen spin about z {frozenSpin}");
        Assert.True(frozen.Velocity.X > 1f, "the force still moves the frozen body");
        Assert.True(MathF.Abs(LocalSpin(frozen).X) > 0.1f, "it may still turn about x: only z is frozen");

        // Lifted on a live body, to show that the change reaches the simulation after creation.
        // The peak restarts at zero so that it measures the freed phase by itself.
        frozen.Constraints = RigidbodyConstraints.None;
        frozenSpin = 0f;
        for (int i = 0; i < 20; i++)
        {
            frozen.AddForceAtPosition(new Vector3(50f, 0f, 0f), frozen.Transform.Position + frozen.Transform.Up);
            host.Step();
            frozenSpin = MathF.Max(frozenSpin, MathF.Abs(LocalSpin(frozen).Z));
        }
        Assert.True(frozenSpin > 0.5f, "removing the constraint frees the axis");
    }

    /// <summary>
    /// Turns the world angular velocity into the body's own axes. Once a body has tilted, its z
    /// axis is no longer the world's, and world values would mix the frozen axis with the free
    /// ones.
    /// </summary>
    private static Vector3 LocalSpin(Rigidbody rb) => rb.Transform.InverseTransformDirection(rb.AngularVelocity);

    [Fact]
    public void ForcesImpulsesAndGravitySwitchesChangeMotionAsTheirModesSay()
    {
        using var host = new HeadlessHost();
        var bodies = new Dictionary<ForceMode, Rigidbody>();
        host.Load(_ =>
        {
            int i = 0;
            // One body for each force mode, 5 m apart so they cannot touch. Gravity and drag are
            // off, so the velocity read later comes from the AddForce call.
            foreach (ForceMode m in Enum.GetValues<ForceMode>())
            {
                var go = PhysicsScene.Box(m.ToString(), new Vector3(i++ * 5f, 10f, 0f), Vector3.One);
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 2f;
                rb.UseGravity = false;
                rb.Drag = 0f;
                bodies[m] = rb;
            }
        });
        host.Step();
        // Added once, followed by three frames. The expected speeds are those of a single fixed
        // step, so a force that carried on into later steps would fail the test.
        foreach (var (m, rb) in bodies) rb.AddForce(new Vector3(10f, 0f, 0f), m);
        // Fixed here because the speeds for Force and Acceleration scale with the step length;
        // those for Impulse and VelocityChange do not depend on it.
        Time.FixedDeltaTime = 0.02f;
        host.Step(3);
        // Over one 0.02 s step: force 10 N on 2 kg -> 0.1 m/s; acceleration 10 -> 0.2; impulse -> 5; velocity change -> 10.
        Assert.Equal(0.1f, bodies[ForceMode.Force].Velocity.X, 0.01f);
        Assert.Equal(0.2f, bodies[ForceMode.Acceleration].Velocity.X, 0.01f);
        Assert.Equal(5f, bodies[ForceMode.Impulse].Velocity.X, 0.05f);
        Assert.Equal(10f, bodies[ForceMode.VelocityChange].Velocity.X, 0.05f);
        foreach (var rb in bodies.Values) Assert.Equal(0f, rb.Velocity.Y, 0.001f);

        var falling = bodies[ForceMode.Force];
        falling.UseGravity = true;
        host.StepSeconds(0.5f);
        // Half a second of gravity gives about -4.9 m/s; -4 leaves room for drag and step
        // rounding.
        Assert.True(falling.Velocity.Y < -4f, $"gravity back on: {falling.Velocity}");
    }

    [Fact]
    public void KinematicBodiesFollowTheirTransformAndPushDynamicOnes()
    {
        using var host = new HeadlessHost();
        GameObject pusher = null!, crate = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground();
            pusher = PhysicsScene.Box("Pusher", new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 3f));
            pusher.AddComponent<Rigidbody>().IsKinematic = true;
            crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
            crate.AddComponent<Rigidbody>().Mass = 5f;
        });
        host.StepSeconds(0.5f);
        // 120 moves of 0.05 m carry the pusher from -3 to 3. Its front face then stands at 3.5, so
        // a crate of half-width 0.5 ends with its centre near 4, having started at 0.
        for (int i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(3f, pusher.Transform.Position.X, 0.01f);          // never moved by the solver
        Assert.True(crate.Transform.Position.X > 3.3f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void RemovingTheBodyOrDeactivatingItsObjectTakesItOutAndBack()
    {
        using var host = new HeadlessHost();
        GameObject box = null!;
        host.Load(_ =>
        {
            box = PhysicsScene.Box("Crate", new Vector3(0f, 10f, 0f), Vector3.One);
            box.AddComponent<Rigidbody>();
        });
        host.StepSeconds(0.5f);
        float y = box.Transform.Position.Y;
        Assert.True(y < 9.5f);

        box.SetActive(false);
        host.StepSeconds(0.5f);
        // Compared without a tolerance: an inactive object must not move at all, and its body must
        // have left the world.
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.Equal(0, PhysicsWorld.Current!.BodyCount);

        box.SetActive(true);
        host.StepSeconds(0.3f);
        // Falling from rest for 0.3 s covers about 0.44 m, less than the 0.5 demanded, so this
        // passes only if the speed from before the deactivation was kept.
        Assert.True(box.Transform.Position.Y < y - 0.5f, "falls again, keeping its speed");

        EngineObject.Destroy(box.GetComponent<Rigidbody>());
        // The destroy is given a frame to take effect before the resting height is read.
        host.Step();
        float stopped = box.Transform.Position.Y;
        host.StepSeconds(0.5f);
        Assert.Equal(stopped, box.Transform.Position.Y);
        // The collider is still hit by the ray below, so a static collider does not add to
        // BodyCount.
        Assert.Equal(0, PhysicsWorld.Current!.BodyCount);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit), "its collider stays as a static one");
        Assert.Same(box, hit.GameObject);
    }

    [Fact]
    public void BadSizesAndMassesAreClampedAndABodyGoneWildIsPutBack()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        GameObject box = null!;
        Rigidbody rb = null!;
        host.Load(_ =>
        {
            PhysicsScene.Ground();
            // A negative and a zero size, with a negative mass and a zero radius below: each must
            // log an error naming its component, and the scene must keep stepping with clamped
            // values.
            box = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f, -2f, 0f));
            rb = box.AddComponent<Rigidbody>();
            rb.Mass = -3f;
            var s = new GameObject("Ball").AddComponent<SphereCollider>();
            s.Radius = 0f;
        });
        host.StepSeconds(0.5f);
        Assert.Equal(0.001f, rb.Mass);
        Assert.Contains(log.Errors, e => e.Contains("BoxCollider") && e.Contains("size"));
        Assert.Contains(log.Errors, e => e.Contains("Rigidbody") && e.Contains("mass"));
        Assert.Contains(log.Errors, e => e.Contains("SphereCollider") && e.Contains("radius"));
        // Half a second of stepping must not repeat the complaint.
        Assert.Equal(1, log.Errors.Count(e => e.Contains("SphereCollider")));

        // Back to sane values, with half a second of ordinary motion, so that there is a good
        // place for the body to be put back to.
        rb.Mass = 1f;
        box.Transform.Position = new Vector3(3f, 1f, 0f);
        host.StepSeconds(0.5f);
        Vector3 good = box.Transform.Position;
        // At 1e7 m/s a single 0.02 s step covers 200 km. The body must return to within a metre of
        // where it was and lose that speed, or it would fly off again.
        rb.Velocity = new Vector3(1e7f, 0f, 0f);   // flung beyond any city
        host.Step(2);
        Assert.Contains(log.Errors, e => e.Contains("put back"));
        Assert.True(Vector3.Distance(good, box.Transform.Position) < 1f, $"{box.Transform.Position}");
        Assert.True(rb.Velocity.Length() < 20f);
        // NaN fails every ordinary range comparison, so it is tried apart from the merely huge
        // speed.
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        host.Step(2);
        Assert.True(PhysicsMath.IsFinite(box.Transform.Position));
    }
}

public class CompoundTests
{
    /// <summary>
    /// Follows one collider from static, to part of the car's body, and back to static. It is the
    /// change of parent in the hierarchy that moves it, with no call to the physics.
    /// </summary>
    [Fact]
    public void CollidersMovedOntoOrOffABodyChangeHandsOnTheNextStep()
    {
        using var host = new HeadlessHost();
        GameObject car = null!, man = null!;
        host.Load(_ =>
        {
            car = PhysicsScene.Box("Taxi", new Vector3(0f, 10f, 0f), Vector3.One);
            car.AddComponent<Rigidbody>().UseGravity = false;
            man = PhysicsScene.Box("boy", new Vector3(5f, 10f, 0f), Vector3.One);
        });
        host.Step(2);
        var box = man.GetComponent<BoxCollider>()!;
        Assert.Null(box.AttachedRigidbody);
        man.Transform.SetParent(car.Transform);
        host.Step(2);
        Assert.Same(car.GetComponent<Rigidbody>(), box.AttachedRigidbody);
        man.Transform.SetParent(null);
        host.Step(2);
        Assert.Null(box.AttachedRigidbody);
        // AttachedRigidbody being null does not show that the collider is still in the world, so a
        // ray is sent down at x = 5. The hit also shows that the trip under the car left the box
        // in its place.
        Assert.True(Engine.Physics.Raycast(new Vector3(5f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
    }
}

public class FrozenPositionTests
{
    /// <summary>
    /// The second case leaves x and z free, so it shows that freezing the y axis alone holds the
    /// height.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    public void ABodyFrozenAlongYDoesNotFallYetGameCodeCanStillPlaceIt(RigidbodyConstraints frozen)
    {
        using var host = new HeadlessHost();
        GameObject taxi = null!;
        host.Load(_ =>
        {
            taxi = PhysicsScene.Box("Taxi", new Vector3(0f, 5f, 0f), Vector3.One);
            taxi.AddComponent<Rigidbody>().Constraints = frozen;
        });
        host.StepSeconds(1f);
        // An unfrozen body would have dropped about 4.9 m in this second.
        Assert.Equal(5f, taxi.Transform.Position.Y, 0.001f);
        Assert.Equal(0f, taxi.GetComponent<Rigidbody>()!.Velocity.Y, 0.001f);
        taxi.Transform.Position = new Vector3(3f, 7f, 1f);
        host.StepSeconds(1f);
        // Writing the transform overrides the constraint, and the new height of 7 becomes the one
        // that is held.
        Assert.Equal(new Vector3(3f, 7f, 1f), taxi.Transform.Position);
    }
}

public class InterpolationTests
{
    [Fact]
    public void AnInterpolatedBodyMovesEveryFrameAPlainOneOnlyOnPhysicsSteps()
    {
        // A frame of 1/60 s is shorter than the 0.02 s step, so some frames hold no step. Sixty
        // frames hold about 50 steps, which leaves the plain body still on about ten; the test
        // asks for at least eight.
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        GameObject plain = null!, smooth = null!;
        host.Load(_ =>
        {
            plain = PhysicsScene.Box("Plain", new Vector3(-3f, 50f, 0f), Vector3.One);
            plain.AddComponent<Rigidbody>();
            smooth = PhysicsScene.Box("Smooth", new Vector3(3f, 50f, 0f), Vector3.One);
            smooth.AddComponent<Rigidbody>().Interpolation = RigidbodyInterpolation.Interpolate;
        });
        // Lets both bodies gather speed first, so that movement between two frames shows up in the
        // exact comparisons below.
        host.Step(10);
        int plainStill = 0, smoothStill = 0;
        float lastPlain = plain.Transform.Position.Y, lastSmooth = smooth.Transform.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float p = plain.Transform.Position.Y, s = smooth.Transform.Position.Y;
            if (p == lastPlain) plainStill++;
            if (s == lastSmooth) smoothStill++;
            // A step behind at most: never ahead of the simulation, never further back than one step.
            Assert.True(s >= p - 1e-4f && s - p <= MathF.Abs(smooth.GetComponent<Rigidbody>()!.Velocity.Y) * 0.02f + 1e-3f, $"{s} vs {p}");
            lastPlain = p;
            lastSmooth = s;
        }
        Assert.True(plainStill >= 8, $"plain body still on {plainStill} frames");
        Assert.Equal(0, smoothStill);

        // Placing it by hand still works at once.
        smooth.Transform.Position = new Vector3(3f, 80f, 0f);
        // After more than a second of falling the body was near 43. Blending from there to 80
        // would show a height far below 79, so placing it must also reset the positions being
        // interpolated.
        host.Step();
        Assert.True(smooth.Transform.Position.Y > 79f);
    }
}

/// <summary>
/// Keeps other tests from drawing numbers out of the shared counter while the two runs are
/// compared.
/// </summary>
[CollectionDefinition(nameof(PairTableTests), DisableParallelization = true)]
public sealed class PairTableTestsCollection;

[Collection(nameof(PairTableTests))]
public class PairTableTests
{
    /// <summary>
    /// Reaches a private static field of the physics library by name, so an update of the library
    /// that renames the type or the field breaks this test.
    /// </summary>
    private static readonly System.Reflection.FieldInfo IdCounter =
        Type.GetType("Jitter2.World, Jitter2")!.GetField("_idCounter", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;

    [Fact]
    public void CratesLandTumbleAndLandAgainExactlyAsWhenTheLibraryWalksItsWholePairTable()
    {
        (List<Vector3> Places, int Skipped, bool StillSwapping) Run(bool libraryWalk)
        {
            // The physics library numbers bodies and shapes from one counter for the whole process,
            // and the numbers order its work: both runs start from the same number, with no other
            // test making bodies meanwhile.
            IdCounter.SetValue(null, 1_000_000UL);
            // The frame is as long as the default fixed step, so three seconds are about 150
            // frames with one step in each.
            using var host = new HeadlessHost(frameTime: 0.02f);
            var crates = new List<GameObject>();
            host.Load(_ =>
            {
                PhysicsScene.Ground();
                // Neighbours start 0.7 m apart, less than a box's width, at rising heights and
                // different tilts, so they strike each other on landing and many pairs come and
                // go.
                for (int i = 0; i < 5; i++)
                {
                    var c = PhysicsScene.Box("Crate" + i, new Vector3(i * 0.7f, 3f + i * 1.3f, i * 0.2f), Vector3.One);
                    c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0.2f);
                    c.AddComponent<Rigidbody>();
                    crates.Add(c);
                }
            });
            // Set after the load, when the world exists, and before the first step, so the whole
            // run uses the library's own walk.
            if (libraryWalk) PhysicsWorld.Current!.KeepLibraryPairWalk();
            var places = new List<Vector3>();
            for (int round = 0; round < 2; round++)
            {
                host.StepSeconds(3f);   // falling on clear air, then landing on each other and the ground
                // Recorded before the lift, so the list holds five places from the first landing
                // and then five from the second. The lifted boxes stand 5 m apart, well beyond a
                // unit cube's 1.73 m diagonal.
                foreach (var c in crates) places.Add(c.Transform.Position);
                // Lifted apart high into the air, where no box touches another's: they fall again.
                for (int i = 0; i < crates.Count; i++) crates[i].Transform.Position = new Vector3(i * 5f, 30f + i, 0f);
            }
            return (places, PhysicsWorld.Current!.EmptyPairWalksSkipped, PhysicsWorld.Current!.SwapsEmptyPairTable);
        }
        var library = Run(libraryWalk: true);
        var skipping = Run(libraryWalk: false);
        // Zero here shows that KeepLibraryPairWalk took effect, so the two runs really went
        // different ways.
        Assert.Equal(0, library.Skipped);
        // Two rounds of 3 s at 0.02 s make 300 steps, the upper bound. The drop from about 30 m
        // lasts some 2.4 s, or about 120 steps in which there may be no pairs to walk.
        Assert.InRange(skipping.Skipped, 20, 300);   // the second fall, high apart
        Assert.True(skipping.StillSwapping, "the pairs of the landings went into the library's own table");
        // Compared without a tolerance: skipping an empty walk must not alter the order of the
        // work, and even a tiny difference would grow with each collision.
        Assert.Equal(library.Places, skipping.Places);
        // Takes the five places of the first landing, to make sure that the equal results come
        // from crates that landed and not from ones that fell through.
        Assert.True(library.Places.Take(5).All(p => p.Y is > 0.3f and < 3.5f), "the crates came to rest on the ground or on each other");
    }
}
