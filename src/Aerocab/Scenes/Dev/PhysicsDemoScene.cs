/*
 * Assembles a drivable physics course from primitive meshes, adding each collider and rigidbody by
 * hand beside the mesh it belongs to. Build lays the ground, obstacles and parking zone, then
 * calls Car, and only after that creates the chase camera, which needs the car's transform as its
 * target. Block and Car reuse the unit box that Build creates and size it by scale. Once Build
 * returns, DemoCarDriver, DemoChaseCamera and ZoneTint carry on from the references set here.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.PhysicsDemo;

namespace Aerocab.Scenes;

/// <summary>
/// The physics on show: a test car on four wheel colliders, driven with the arrow keys over a
/// ground with crates, blocks and a ramp, and a parking zone whose pad turns green while the
/// car is inside its trigger.
/// </summary>
public static class PhysicsDemoScene
{
    public const string Name = "PhysicsDemo";

    public static void Build(Scene scene)
    {
        var look = RenderSystem.Of(scene).Look;
        look.FogStartDistance = 80f;
        look.FogEndDistance = 260f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var box = Mesh.Box();
        var ground = new GameObject("Ground") { Tag = "street" };
        var gc = ground.AddComponent<BoxCollider>();
        gc.Size = new Vector3(400f, 1f, 400f);
        // The collider is 1 thick and centred at -0.5, which puts its top exactly at y = 0. Grass
        // and Road below are only drawn; this box is what the wheels and crates rest on.
        gc.Center = new Vector3(0f, -0.5f, 0f);
        MeshRenderer.Create("Grass", Mesh.Plane(400f, 400f), new Color(0.36f, 0.52f, 0.3f), Vector3.Zero, ground.Transform);
        MeshRenderer.Create("Road", Mesh.Box(new Vector3(8f, 0.04f, 400f)), new Color(0.26f, 0.26f, 0.29f), new Vector3(0f, 0.02f, 0f), ground.Transform);

        // Solid blocks to drive around, crates to knock over, a ramp to jump.
        Block(box, "Block A", new Vector3(-12f, 1.5f, 20f), new Vector3(4f, 3f, 4f), 15f, new Color(0.85f, 0.35f, 0.3f));
        Block(box, "Block B", new Vector3(14f, 2f, 34f), new Vector3(5f, 4f, 3f), -20f, new Color(0.35f, 0.55f, 0.85f));
        Block(box, "Block C", new Vector3(-6f, 1f, 52f), new Vector3(3f, 2f, 6f), 40f, new Color(0.55f, 0.4f, 0.7f));
        // A wall three wide and two high: i % 3 picks the column and i / 3 the row. Crate 4 lands
        // at x = 5.05, y = 1.52. The steps of 1.05 and 1.02 leave small gaps, so the unit boxes do
        // not start out overlapping and push each other apart.
        for (int i = 0; i < 6; i++)
        {
            var crate = MeshRenderer.Create("Crate " + i, box, new Color(0.8f, 0.6f, 0.3f), new Vector3(4f + (i % 3) * 1.05f, 0.5f + (i / 3) * 1.02f, 40f), null);
            crate.GameObject.AddComponent<BoxCollider>();
            crate.GameObject.AddComponent<Rigidbody>().Mass = 40f;
        }
        var ramp = MeshRenderer.Create("Ramp", box, new Color(0.8f, 0.8f, 0.78f), new Vector3(0f, 0.9f, 70f), null);
        ramp.Transform.LocalScale = new Vector3(6f, 0.4f, 10f);
        // Pitching by -10 raises the far (+Z) end. Half the length, 5, times sin 10 is about 0.87,
        // so the slab's centre line runs from about 0.03 at the near end to 1.77 at the far end,
        // and a car coming from the start can drive onto it.
        ramp.Transform.Rotation = MathUtil.Euler(-10f, 0f, 0f);
        ramp.GameObject.AddComponent<BoxCollider>();

        // The parking zone: a trigger volume over a pad that shows whether the car is inside.
        var zone = new GameObject("Zone");
        // With its centre at 1 and a height of 2 the trigger reaches from the ground to y = 2, and
        // from z = 10 to z = 18. The car starts at z = 4, outside it.
        zone.Transform.Position = new Vector3(0f, 1f, 14f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(7f, 2f, 8f);
        trigger.IsTrigger = true;
        // The offset is relative to the zone: 1 - 0.95 puts the pad's centre at 0.05 and its
        // underside at 0.02, with its top at 0.08, above the road's top at 0.04.
        var pad = MeshRenderer.Create("Pad", Mesh.Box(new Vector3(7f, 0.06f, 8f)), new Color(0.2f, 0.45f, 0.95f), new Vector3(0f, -0.95f, 0f), zone.Transform);
        pad.Lit = false;
        zone.AddComponent<ZoneTint>().Pad = pad;

        var car = Car(box, new Vector3(0f, 0.4f, 4f), out var driver);
        // This is the zone's centre at ground level; move the two together.
        driver.ParkAt = new Vector3(0f, 0f, 14f);

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 4f, -9f);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.AddComponent<DemoChaseCamera>().Target = car.Transform;

        var canvas = UI.Canvas("Demo Canvas");
        var bar = UI.Panel(canvas.Transform, "Title Bar", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0f, 100f), new Color(0.05f, 0.07f, 0.1f, 0.65f));
        bar.RaycastTarget = false;
        UI.Label(bar.Transform, "Title", "Physics demo", AnchorPreset.Left, new Vector2(40f, 0f), new Vector2(700f, 80f), 50f, TextAnchor.MiddleLeft).Bold = true;
        UI.Label(bar.Transform, "Hint", "Arrow keys drive · Space brakes · park in the blue zone", AnchorPreset.Right, new Vector2(-40f, 0f), new Vector2(1100f, 80f), 32f,
            TextAnchor.MiddleRight, new Color(0.85f, 0.9f, 1f));
    }

    /// <summary>
    /// Makes a fixed obstacle: it gets a collider but no Rigidbody, unlike the crates. Callers pass
    /// a centre whose height is half of size.Y, such as 1.5 for a block 3 high, so that it stands
    /// on the ground.
    /// </summary>
    private static void Block(Mesh box, string name, Vector3 at, Vector3 size, float yaw, Color color)
    {
        var b = MeshRenderer.Create(name, box, color, at, null);
        b.Transform.LocalScale = size;
        b.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        b.GameObject.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Builds the car under one root that carries the only Rigidbody, with wheels and visible parts
    /// as children. The driver comes back through the out parameter so that Build can still give it
    /// a parking target.
    /// </summary>
    private static GameObject Car(Mesh box, Vector3 at, out DemoCarDriver driver)
    {
        var root = new GameObject("Test Car") { Tag = "MyCar" };
        root.Transform.Position = at;
        var shell = root.AddComponent<BoxCollider>();
        // Size and centre match the Body mesh below; change both together or the car will touch
        // things where nothing is drawn. Cabin and Sign have no collider.
        shell.Size = new Vector3(1.8f, 0.7f, 4.2f);
        shell.Center = new Vector3(0f, 0.8f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        // The mass sits well below the shell's centre at 0.8, which makes the car harder to tip
        // over in turns.
        rb.CenterOfMass = new Vector3(0f, 0.35f, 0.1f);
        rb.AngularDrag = 0.5f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;   // smooth at any frame rate

        var paint = MeshRenderer.Create("Body", box, new Color(1f, 0.8f, 0.1f), new Vector3(0f, 0.8f, 0f), root.Transform);
        paint.Transform.LocalScale = new Vector3(1.8f, 0.7f, 4.2f);
        var cabin = MeshRenderer.Create("Cabin", box, new Color(0.15f, 0.17f, 0.2f), new Vector3(0f, 1.42f, -0.3f), root.Transform);
        cabin.Transform.LocalScale = new Vector3(1.6f, 0.55f, 2.2f);
        var sign = MeshRenderer.Create("Sign", box, new Color(0.95f, 0.95f, 0.9f), new Vector3(0f, 1.8f, -0.3f), root.Transform);
        sign.Transform.LocalScale = new Vector3(0.7f, 0.22f, 0.3f);

        var wheel = Mesh.Cylinder(0.35f, 0.3f, 18);
        var colliders = new WheelCollider[4];
        var meshes = new Transform[4];
        // Left then right, front pair first. Colliders and visible wheels are both filled in this
        // order, so index i means the same wheel in both arrays.
        Vector3[] spots = { new(-0.85f, 0.5f, 1.35f), new(0.85f, 0.5f, 1.35f), new(-0.85f, 0.5f, -1.35f), new(0.85f, 0.5f, -1.35f) };
        for (int i = 0; i < 4; i++)
        {
            var wc = root.AddChild("WheelCollider " + i, spots[i]).AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.25f;
            wc.SuspensionSpring = new JointSpring(30000f, 3500f, 0.5f);
            colliders[i] = wc;
            // The driver receives this plain parent, not the tyre, so a pose written to it leaves
            // the tyre's own 90 degree turn intact.
            var pose = root.AddChild("Wheel " + i, spots[i]);
            var tyre = MeshRenderer.Create("Tyre", wheel, new Color(0.1f, 0.1f, 0.11f), Vector3.Zero, pose.Transform);
            tyre.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);   // the cylinder's axis becomes the axle
            var hub = MeshRenderer.Create("Hub", box, new Color(0.75f, 0.75f, 0.78f), Vector3.Zero, pose.Transform);
            // At 0.32 wide the hub stands out 0.01 on each side of the 0.3 wide tyre, and its
            // square shape makes the rolling visible.
            hub.Transform.LocalScale = new Vector3(0.32f, 0.3f, 0.3f);
            meshes[i] = pose.Transform;
        }
        driver = root.AddComponent<DemoCarDriver>();
        driver.Wheels = colliders;
        driver.WheelMeshes = meshes;
        return root;
    }
}
