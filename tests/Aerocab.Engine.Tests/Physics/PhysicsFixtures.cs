/*
 * Supplies the shared pieces of the physics tests: behaviours that record contacts, builders for
 * ground, boxes and a car, and a handle for driving that car. PhysicsScene creates objects
 * directly, so its callers invoke it while a scene is loaded or already running. Car returns a
 * TestCar, whose Drive relies on the wheel order set up there. ContactRecorder keeps the full
 * sequence of reports, while TagFilter only counts those from one tag.
 */
using System.Numerics;

namespace Aerocab.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision report it gets, with the other side's name and tag.</summary>
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Entries stay in the order the callbacks came. Trigger entries read like "enter Car/MyCar"
    /// and collision entries like "hit Ground", without a tag.
    /// </summary>
    public readonly List<string> Log = new();

    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"enter {other.Name}/{other.Tag}");
    protected internal override void OnTriggerStay(Collider other) => Log.Add($"stay {other.Name}/{other.Tag}");
    protected internal override void OnTriggerExit(Collider other) => Log.Add($"exit {other.Name}/{other.Tag}");
    protected internal override void OnCollisionEnter(Collision c) => Log.Add($"hit {c.GameObject.Name}");
    protected internal override void OnCollisionStay(Collision c) => Log.Add($"touch {c.GameObject.Name}");
    protected internal override void OnCollisionExit(Collision c) => Log.Add($"part {c.GameObject.Name}");

    /// <summary>
    /// Matches the whole entry, so the name and, for triggers, the tag must be given exactly.
    /// </summary>
    public int Count(string entry) => Log.Count(l => l == entry);
}

/// <summary>A zone-like component that acts only on one tag, as the game's zones do.</summary>
public sealed class TagFilter : Behaviour
{
    /// <summary>
    /// Compared on each report, so changing it midway affects only later counts.
    /// </summary>
    public string Wanted = "MyCar";
    public int Entered, Stayed, Left;

    protected internal override void OnTriggerEnter(Collider other) { if (other.CompareTag(Wanted)) Entered++; }
    protected internal override void OnTriggerStay(Collider other) { if (other.CompareTag(Wanted)) Stayed++; }
    protected internal override void OnTriggerExit(Collider other) { if (other.CompareTag(Wanted)) Left++; }
}

public static class PhysicsScene
{
    public static GameObject Ground(float size = 200f)
    {
        var g = new GameObject("Ground") { Tag = "street" };
        // The box is 1 thick and centred at -0.5, which puts its top surface at y = 0.
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var g = new GameObject(name);
        g.Transform.Position = position;
        var b = g.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return g;
    }

    /// <summary>A 1500 kg test car: a body box and four wheel colliders, the front pair steering.</summary>
    public static TestCar Car(Vector3 position, float yawDegrees = 0f)
    {
        var root = new GameObject("Car") { Tag = "MyCar" };
        root.Transform.Position = position;
        // CreateFromAxisAngle takes radians, hence the conversion from degrees.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 0.8f, 4.2f);
        // With a height of 0.8 the body spans y from 0.5 to 1.3 above the root, which leaves the
        // space below it to the wheels.
        body.Center = new Vector3(0f, 0.9f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        // Set well below the middle of the body box at 0.9, which makes the car harder to tip
        // over.
        rb.CenterOfMass = new Vector3(0f, 0.4f, 0f);
        var wheels = new WheelCollider[4];
        // The order matters: the front pair comes first at z = 1.3, then the rear pair at z =
        // -1.3. TestCar.Drive picks the wheels to steer and to power by these indexes.
        Vector3[] at = { new(-0.8f, 0.65f, 1.3f), new(0.8f, 0.65f, 1.3f), new(-0.8f, 0.65f, -1.3f), new(0.8f, 0.65f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = root.AddChild("Wheel" + i, at[i]);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.25f;
            wc.Mass = 20f;
            wheels[i] = wc;
        }
        return new TestCar(root, rb, wheels);
    }
}

public sealed record TestCar(GameObject Root, Rigidbody Body, WheelCollider[] Wheels)
{
    /// <summary>
    /// Projects the velocity on the car's forward axis, so reversing gives a negative value and
    /// sideways sliding adds nothing.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    /// <summary>
    /// Powers the rear pair, steers the front pair and brakes all four. Every call writes all three
    /// values, so leaving out brake or steer sets them back to zero.
    /// </summary>
    public void Drive(float motor, float brake = 0f, float steer = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = i >= 2 ? motor : 0f;
            Wheels[i].BrakeTorque = brake;
            Wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }
}
