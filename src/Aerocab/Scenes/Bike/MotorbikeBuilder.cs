/*
 * Builds one bike as a tree of objects under a physics root and returns the control component that
 * runs it. Build makes the root, then the leaning body with its figures, axles and wheels, then
 * lamps, sounds, particles and viewpoints, and last adds BikeControl and hands it references to
 * them. The order matters because later pieces take earlier ones: the glow needs the tail lamp,
 * the flames need the exhausts' parent, and the wheels need their axles. The private helpers each
 * create one kind of child and return it for this wiring.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Aerocab.Kits.Motorbike;

namespace Aerocab.Scenes;

/// <summary>
/// Builds the motorbike: frame and body, rider, passenger figures, handlebar, two wheels on
/// axles, lamps, sounds, dust and boost flames, police flashers and two camera viewpoints, with
/// <see cref="BikeControl"/> on the root. The root rides <see cref="RootHeight"/> above the ground.
/// </summary>
public static class MotorbikeBuilder
{
    /// <summary>
    /// Axle height in the Shape frame, whose origin lies at ground level. Seen from the root it is
    /// 0.42 - 0.6 = -0.18.
    /// </summary>
    public const float WheelHeight = 0.42f;

    /// <summary>The root rides this high, so the low centre of mass of the bike's settings sits near the ground.</summary>
    public const float RootHeight = 0.6f;
    /// <summary>
    /// Front axle position along the bike; with BackZ it gives a wheelbase of 0.72 + 0.68 = 1.4.
    /// </summary>
    public const float FrontZ = 0.72f;
    /// <summary>
    /// Negative because it lies behind the root. It places the rear axle and also the pivot of
    /// MainBody, so changing it moves both together while the other body parts stay where they are.
    /// </summary>
    public const float BackZ = -0.68f;

    /// <summary>
    /// The tank, tail and fairing share this colour, while the rider's helmet repeats the same
    /// numbers by hand and has to be changed separately.
    /// </summary>
    private static readonly Color Paint = new(0.95f, 0.72f, 0.08f);       // taxi yellow
    private static readonly Color Chrome = new(0.78f, 0.8f, 0.84f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);

    /// <summary>The ground surfaces the bike knows: streets are quiet, grass and dirt throw dust.</summary>
    public static List<BikeControl.HitGround> Surfaces() => new()
    {
        new BikeControl.HitGround { tag = "street", grounded = false, brakeSound = BikeAssets.Clip("skid"), groundSound = null, brakeColor = new Color(0.75f, 0.75f, 0.75f, 0.6f) },
        new BikeControl.HitGround { tag = "grass", grounded = true, brakeSound = BikeAssets.Clip("gravel"), groundSound = BikeAssets.Clip("gravel"), brakeColor = new Color(0.35f, 0.55f, 0.2f, 0.8f) },
        new BikeControl.HitGround { tag = "dirt", grounded = true, brakeSound = BikeAssets.Clip("gravel"), groundSound = BikeAssets.Clip("gravel"), brakeColor = new Color(0.6f, 0.45f, 0.28f, 0.8f) },
    };

    /// <summary>
    /// The position goes to the root unchanged and RootHeight is not added, so for a bike standing
    /// on ground at height 0 the caller passes y = 0.6. The yaw is in degrees about the vertical
    /// axis.
    /// </summary>
    public static BikeControl Build(Vector3 position, float yaw = 0f, string name = "Motorbike")
    {
        var root = new GameObject(name);
        root.Tag = "Player";
        root.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));

        var rb = root.AddComponent<Rigidbody>();
        // Heavy enough that the reset push (a fixed force) and the extra in-air gravity stay tame.
        rb.Mass = 600f;
        // Strong damping of rotation, so that a knock does not leave the bike spinning for long.
        rb.AngularDrag = 10f;
        var hull = root.AddComponent<BoxCollider>();
        // Heights in this method are thought of from the ground and RootHeight is subtracted for
        // children of the root: 0.8 above the ground becomes 0.2 here.
        hull.Center = new Vector3(0f, 0.8f - RootHeight, 0f);
        // With the centre at 0.8, a height of 0.5 spans 0.55 to 1.05 above the ground, so the box
        // clears the road and leaves contact there to the wheels.
        hull.Size = new Vector3(0.42f, 0.5f, 1.5f);
        // A soft patch on the road under the bike, spreading as it jumps.
        var shadow = root.AddComponent<Looks.BlobShadow>();
        (shadow.HalfSize, shadow.RestHeight, shadow.CentreHeight) = (new Vector2(0.45f, 1.1f), RootHeight, 0.3f);

        // Body: everything that leans and lifts in a wheelie, turning about the rear tyre's
        // contact with the ground; "Shape" puts the parts back in the bike's frame.
        var mainBody = new GameObject("MainBody", root.Transform);
        // Turning this object leaves its own origin still, which is why it sits at ground level
        // and at BackZ instead of at the root's centre.
        mainBody.Transform.LocalPosition = new Vector3(0f, -RootHeight, BackZ);
        var body = new GameObject("Shape", mainBody.Transform);
        // Cancels the pivot's z offset but not its drop to the ground, so parts below use
        // ground-based heights and the root's z. The tank at (0, 0.86, 0.22) ends up at (0, 0.26,
        // 0.22) from the root.
        body.Transform.LocalPosition = new Vector3(0f, 0f, -BackZ);
        Part(body, "Frame", Mesh.Box(new Vector3(0.16f, 0.14f, 1.3f)), Dark, new Vector3(0f, 0.62f, 0.02f), MathUtil.Euler(-8f, 0f, 0f));
        Part(body, "Engine", Mesh.Box(new Vector3(0.34f, 0.3f, 0.42f)), new Color(0.3f, 0.3f, 0.33f), new Vector3(0f, 0.5f, 0.02f));
        Part(body, "Tank", Mesh.Box(new Vector3(0.36f, 0.22f, 0.5f)), Paint, new Vector3(0f, 0.86f, 0.22f), MathUtil.Euler(-10f, 0f, 0f));
        Part(body, "Seat", Mesh.Box(new Vector3(0.3f, 0.08f, 0.72f)), new Color(0.1f, 0.08f, 0.07f), new Vector3(0f, 0.88f, -0.32f));
        Part(body, "Tail", Mesh.Box(new Vector3(0.3f, 0.16f, 0.34f)), Paint, new Vector3(0f, 0.86f, -0.72f), MathUtil.Euler(12f, 0f, 0f));
        Part(body, "Fairing", Mesh.Box(new Vector3(0.4f, 0.34f, 0.2f)), Paint, new Vector3(0f, 0.98f, 0.66f), MathUtil.Euler(-25f, 0f, 0f));
        Part(body, "Headlamp", Mesh.Box(new Vector3(0.18f, 0.1f, 0.04f)), new Color(1f, 0.98f, 0.8f), new Vector3(0f, 0.94f, 0.77f), lit: false);
        // Kept in a variable because the lit panel is its child, with a position measured from the
        // sign: 1.02 + 0.06 = 1.08 above the ground.
        var checker = Part(body, "TaxiSign", Mesh.Box(new Vector3(0.3f, 0.1f, 0.12f)), new Color(0.1f, 0.1f, 0.1f), new Vector3(0f, 1.02f, -0.78f));
        // At 0.13 deep against the sign's 0.12, the panel stands 0.005 proud at front and back,
        // which keeps the faces from coinciding and flickering.
        Part(checker, "Light", Mesh.Box(new Vector3(0.26f, 0.06f, 0.13f)), new Color(1f, 0.95f, 0.5f), new Vector3(0f, 0.06f, 0f), lit: false);
        // The 82 degree tilt lays the upright cylinder almost flat. Its rear end comes to about z
        // = -0.46 - 0.4 = -0.86, and the flames further down are placed just behind that.
        var exhaustL = Part(body, "ExhaustL", Mesh.Cylinder(0.05f, 0.8f, 10), Chrome, new Vector3(-0.22f, 0.42f, -0.46f), MathUtil.Euler(82f, 0f, 0f));
        var exhaustR = Part(body, "ExhaustR", Mesh.Cylinder(0.05f, 0.8f, 10), Chrome, new Vector3(0.22f, 0.42f, -0.46f), MathUtil.Euler(82f, 0f, 0f));
        // Dull red is the resting colour; the renderer is kept so that LampGlow can be given it
        // below.
        var tailLamp = Part(body, "TailLamp", Mesh.Box(new Vector3(0.2f, 0.07f, 0.04f)), new Color(0.3f, 0.05f, 0.05f), new Vector3(0f, 0.82f, -0.9f), lit: false);

        // Handlebar and fork turn with the front wheel.
        var steer = new GameObject("Handlebar", body.Transform);
        // This object is the pivot of the steering, so the bar, grips and forks take positions
        // relative to it and swing round it together.
        steer.Transform.LocalPosition = new Vector3(0f, 1.08f, 0.5f);
        Part(steer, "Bar", Mesh.Box(new Vector3(0.72f, 0.04f, 0.04f)), Dark, Vector3.Zero);
        Part(steer, "GripL", Mesh.Box(new Vector3(0.1f, 0.06f, 0.06f)), Tyre, new Vector3(-0.36f, 0f, 0f));
        Part(steer, "GripR", Mesh.Box(new Vector3(0.1f, 0.06f, 0.06f)), Tyre, new Vector3(0.36f, 0f, 0f));
        Part(steer, "ForkL", Mesh.Box(new Vector3(0.04f, 0.7f, 0.05f)), Chrome, new Vector3(-0.09f, -0.38f, 0.14f), MathUtil.Euler(22f, 0f, 0f));
        Part(steer, "ForkR", Mesh.Box(new Vector3(0.04f, 0.7f, 0.05f)), Chrome, new Vector3(0.09f, -0.38f, 0.14f), MathUtil.Euler(22f, 0f, 0f));

        // The rider hangs on the body and not on the root, so he leans and lifts with the frame.
        // The same object is passed to BikeControl and RiderAnimation below.
        var rider = Figure(body.Transform, "Rider", new Vector3(0f, 0.92f, -0.12f), new Color(0.15f, 0.25f, 0.55f), new Color(0.95f, 0.72f, 0.08f), helmet: true);

        // Passenger figures on the pillion; 0-2 are boys, 3 and up are girls.
        var passengers = new List<GameObject>();
        // The length of this array sets the number of passengers and the order sets their index,
        // so inserting a shirt before the fourth shifts which figures are girls.
        Color[] shirts = { new(0.8f, 0.2f, 0.2f), new(0.2f, 0.6f, 0.3f), new(0.4f, 0.4f, 0.45f), new(0.9f, 0.4f, 0.7f), new(0.6f, 0.3f, 0.8f), new(0.95f, 0.6f, 0.3f) };
        for (int i = 0; i < shirts.Length; i++)
        {
            // Index 2 gives Boy_2 and index 3 gives Girl_3; the test i > 2 appears twice here and
            // both must agree, or the name and the hair would not match.
            var p = Figure(body.Transform, i > 2 ? $"Girl_{i}" : $"Boy_{i}", new Vector3(0f, 0.94f, -0.55f), shirts[i], new Color(0.85f, 0.85f, 0.85f), helmet: true, girl: i > 2);
            // They share one seat position, so they start hidden, and showing two at once would
            // draw them through each other.
            p.SetActive(false);
            passengers.Add(p);
        }

        // Wheels hang on axles that the suspension moves. The axles belong to the body, so the
        // wheels lean into a curve and lift in a wheelie with the frame they are fitted to.
        var axleFront = new GameObject("AxleFront", body.Transform);
        // Measured in the Shape frame, so WheelHeight needs no RootHeight correction here.
        axleFront.Transform.LocalPosition = new Vector3(0f, WheelHeight, FrontZ);
        var axleBack = new GameObject("AxleBack", body.Transform);
        // Shares its z with the pivot of MainBody, so in a wheelie the rear axle stays close to
        // the ground contact while the front one swings up.
        axleBack.Transform.LocalPosition = new Vector3(0f, WheelHeight, BackZ);
        // The wheel is a separate child of its axle, so it can spin without turning the axle, and
        // the axle can move up and down with the wheel on it.
        var wheelFront = Wheel(axleFront.Transform, "WheelFront");
        var wheelBack = Wheel(axleBack.Transform, "WheelBack");

        // Brake lamp: the light's intensity drives the lamp's glow.
        var brakeLight = new GameObject("BrakeLight", root.Transform).AddComponent<Light>();
        // Starting at zero keeps the lamp dark until something raises the intensity.
        brakeLight.Intensity = 0f;
        brakeLight.Color = new Color(1f, 0.1f, 0.1f);
        brakeLight.Enabled = false; // the glow shows it; a directional light would light the whole city
        var glow = root.AddComponent<LampGlow>();
        // The same Light object also goes into bikeLights.brakeLights below. If the two were
        // different lights, changes made through the control would not reach the lamp.
        glow.Source = brakeLight;
        glow.Lamp = tailLamp;

        // Police flashers on the tail rack.
        var police = root.AddComponent<PoliceLights>();
        // Both flashers start in the same neutral grey, so they look switched off until
        // PoliceLights colours them.
        police.RedLamps.Add(Part(body, "FlasherRed", Mesh.Box(new Vector3(0.08f, 0.08f, 0.08f)), new Color(0.25f, 0.25f, 0.28f), new Vector3(-0.12f, 1.12f, -0.82f), lit: false));
        police.BlueLamps.Add(Part(body, "FlasherBlue", Mesh.Box(new Vector3(0.08f, 0.08f, 0.08f)), new Color(0.25f, 0.25f, 0.28f), new Vector3(0.12f, 1.12f, -0.82f), lit: false));

        // Sounds.
        var sounds = new BikeControl.BikeSounds
        {
            IdleEngine = Sound(root, "IdleEngine", "idle", loop: true, volume: 0.3f, playOnAwake: true),
            LowEngine = Sound(root, "LowEngine", "engine_low", loop: true, volume: 0.15f, playOnAwake: true),
            HighEngine = Sound(root, "HighEngine", "engine_high", loop: true, volume: 0f, playOnAwake: true),
            lowCrash = Sound(root, "LowCrash", "crash", loop: false, volume: 0.8f),
            nitro = Sound(root, "Nitro", "nitro", loop: true, volume: 0f),
            switchGear = Sound(root, "SwitchGear", "gear", loop: false, volume: 0.6f),
        };

        // Dust behind a wheel, copied per wheel when it first touches the ground.
        var dust = GameObject.CreateTemplate("WheelDust");
        var dustFx = dust.AddComponent<ParticleSystem>();
        // Emission is off while the rate is already set, so a copy stays quiet until it is enabled
        // and then needs no further setup to emit.
        dustFx.EmissionEnabled = false;
        // With a lifetime of 0.9 seconds this keeps about 40 * 0.9 = 36 puffs alive per wheel.
        dustFx.EmissionRate = 40f;
        dustFx.StartLifetime = 0.9f;
        dustFx.StartSpeed = 1.2f;
        dustFx.StartSize = 0.22f;
        dustFx.EndSizeFactor = 3f;
        dustFx.ConeAngle = 40f;
        // Positive y, against the usual direction of gravity, so the dust drifts upwards as it
        // ages.
        dustFx.Gravity = new Vector3(0f, 0.6f, 0f);
        dustFx.StartColor = new Color(0.7f, 0.7f, 0.7f, 0.6f);
        // Same colour with zero alpha, so a puff fades out instead of vanishing at the end of its
        // life.
        dustFx.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
        dust.Transform.Rotation = MathUtil.Euler(-60f, 180f, 0f);

        // The exhaust's parent is the body, since Part attached it there, which is also why the
        // null-forgiving mark holds. Parenting to the pipe itself would apply its 82 degree tilt
        // to the flame's position and direction.
        var flame1 = Flame(exhaustL.Transform.Parent!, "FlameL", new Vector3(-0.22f, 0.38f, -0.88f));
        var flame2 = Flame(exhaustR.Transform.Parent!, "FlameR", new Vector3(0.22f, 0.38f, -0.88f));

        // Streaks past the rider at speed.
        var speedFx = new GameObject("SpeedEffect", root.Transform);
        // Six units ahead of the bike, on the root so that it does not lean with the body.
        speedFx.Transform.LocalPosition = new Vector3(0f, 1.2f - RootHeight, 6f);
        // Turned round to blow back at the rider. At speed 22 for 0.35 seconds a streak covers
        // 7.7, so one starting at z = 6 ends near z = -1.7, just behind the tail.
        speedFx.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var streaks = speedFx.AddComponent<ParticleSystem>();
        streaks.EmissionRate = 60f;
        streaks.StartLifetime = 0.35f;
        streaks.StartSpeed = 22f;
        streaks.StartSize = 0.05f;
        streaks.EndSizeFactor = 0.5f;
        streaks.ConeAngle = 35f;
        streaks.StartColor = new Color(1f, 1f, 1f, 0.7f);
        streaks.EndColor = new Color(1f, 1f, 1f, 0f);
        // The emission rate is already set, so activating the object is enough to start the
        // streaks.
        speedFx.SetActive(false);

        // Viewpoints travel with the bike.
        var cockpit = new GameObject("ViewCockpit", root.Transform);
        // The rider's eyes: arms, handlebar and tank below the view.
        cockpit.Transform.SetLocalPositionAndRotation(new Vector3(0f, 1.38f - RootHeight, 0.12f), MathUtil.Euler(14f, 0f, 0f));
        var side = new GameObject("ViewSide", root.Transform);
        // To the right, slightly ahead and above the root; this has to be set before the next
        // line, which reads it back.
        side.Transform.LocalPosition = new Vector3(2.6f, 1.1f - RootHeight, 1.8f);
        // Looks at a point 0.7 above the ground on the bike's centre line. The direction is (0,
        // 0.1, 0) - (2.6, 0.5, 1.8) = (-2.6, -0.4, -1.8).
        side.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0f, 0.7f - RootHeight, 0f) - side.Transform.LocalPosition);

        // Comes after the parts because the assignments below need finished objects; anything new
        // that the control should use has to be created above this point.
        var bike = root.AddComponent<BikeControl>();
        bike.SpeedEffect = speedFx;
        bike.Passengers = passengers;
        // Wheels and axles are passed separately, and front and back must not be swapped, as the
        // objects carry no other mark of their place than their names.
        bike.bikeWheels.wheels = new BikeControl.ConnectWheel { wheelFront = wheelFront, wheelBack = wheelBack, AxleFront = axleFront, AxleBack = axleBack };
        bike.bikeLights.brakeLights.Add(brakeLight);
        bike.bikeSounds = sounds;
        bike.bikeParticles = new BikeControl.BikeParticles { brakeParticleTemplate = dust, shiftParticle1 = flame1, shiftParticle2 = flame2 };
        // Surfaces makes a new list on each call, so changing the entries of one bike leaves other
        // bikes alone.
        bike.bikeSetting.hitGround = Surfaces();
        bike.bikeSetting.bikerMan = rider;
        // The order fixes the indices: 0 is the cockpit and 1 is the side view.
        bike.bikeSetting.cameraSwitchView = new List<GameObject> { cockpit, side };
        bike.bikeSetting.MainBody = mainBody;
        // Light wheels and a grippier tyre than the settings' defaults: heavy wheels and the
        // default grip made the bike crawl away from a standstill.
        bike.bikeWheels.setting.Weight = 20f;
        bike.bikeSetting.stiffness = 2.2f;
        // The pivot goes in, not the bar, so that the grips and fork turn with it.
        bike.bikeSetting.bikeSteer = steer;

        root.AddComponent<RiderAnimation>().Rider = rider;
        root.AddComponent<SkidMarkFitter>();
        return bike;
    }

    /// <summary>
    /// Adds one coloured mesh under the parent, at a position in the parent's frame. Without a
    /// rotation the one set by Create is left as it is, and the renderer is returned for callers
    /// that nest or light it.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion? localRotation = null, bool lit = true)
    {
        var r = MeshRenderer.Create(name, mesh, color, localPosition, parent.Transform);
        if (localRotation.HasValue) r.Transform.LocalRotation = localRotation.Value;
        r.Lit = lit;
        return r;
    }

    /// <summary>
    /// Chosen when the parent is itself a part, as with the taxi sign. It offers no rotation and
    /// passes null, so the child simply follows its parent.
    /// </summary>
    private static MeshRenderer Part(MeshRenderer parent, string name, Mesh mesh, Color color, Vector3 localPosition, bool lit = true) =>
        Part(parent.GameObject, name, mesh, color, localPosition, null, lit);

    /// <summary>
    /// Builds a wheel at the axle's origin. The meshes are turned to face sideways but the wheel
    /// object itself is not, so its own rotation stays free for rolling about x.
    /// </summary>
    private static GameObject Wheel(Transform axle, string name)
    {
        var wheel = new GameObject(name, axle);
        var tyre = MeshRenderer.Create("Tyre", Mesh.Cylinder(0.3f, 0.14f, 18), Tyre, Vector3.Zero, wheel.Transform);
        // The cylinder's axis is upright by default; a quarter turn about z lays it along x, the
        // line of the axle.
        tyre.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        // Slightly wider than the tyre, 0.16 against 0.14, so it shows 0.01 on each side instead
        // of being buried inside.
        var rim = MeshRenderer.Create("Rim", Mesh.Cylinder(0.19f, 0.16f, 14), Chrome, Vector3.Zero, wheel.Transform);
        rim.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        // Spokes show the wheel turning.
        MeshRenderer.Create("Spoke1", Mesh.Box(new Vector3(0.17f, 0.36f, 0.05f)), Dark, Vector3.Zero, wheel.Transform);
        // Crosses the first spoke at right angles. At 0.17 wide both stand out past the rim, and
        // at 0.36 long they stay within its diameter of 0.38.
        MeshRenderer.Create("Spoke2", Mesh.Box(new Vector3(0.17f, 0.05f, 0.36f)), Dark, Vector3.Zero, wheel.Transform);
        // Solid only while the rider is off and the physics wheels are out.
        var solid = wheel.AddComponent<SphereCollider>();
        // Matches the radius of the tyre mesh; change both together or a loose wheel will appear
        // to sink or float.
        solid.Radius = 0.3f;
        solid.Enabled = false;
        return wheel;
    }

    /// <summary>
    /// Builds a seated figure from simple shapes. The seat point is its origin and the limbs are
    /// placed from there, so one set of offsets serves the rider and the passengers alike.
    /// </summary>
    private static GameObject Figure(Transform parent, string name, Vector3 seat, Color shirt, Color helmetColor, bool helmet, bool girl = false)
    {
        var fig = new GameObject(name, parent);
        fig.Transform.LocalPosition = seat;
        var skin = new Color(0.93f, 0.76f, 0.62f);
        var trousers = new Color(0.15f, 0.17f, 0.25f);
        MeshRenderer.Create("Torso", Mesh.Capsule(0.17f, 0.62f, 10, 6), shirt, new Vector3(0f, 0.32f, 0.04f), fig.Transform).Transform.LocalRotation = MathUtil.Euler(20f, 0f, 0f);
        MeshRenderer.Create("Head", Mesh.Sphere(0.13f, 12, 8), skin, new Vector3(0f, 0.75f, 0.16f), fig.Transform);
        // The helmet is larger than the head but set higher and further back, so the face still
        // shows at the lower front.
        if (helmet)
            MeshRenderer.Create("Helmet", Mesh.Sphere(0.155f, 12, 8), helmetColor, new Vector3(0f, 0.79f, 0.14f), fig.Transform);
        // The hair reaches down to 0.45 while the helmet ends near 0.635, so it remains visible
        // below it.
        if (girl)
            MeshRenderer.Create("Hair", Mesh.Box(new Vector3(0.22f, 0.3f, 0.08f)), new Color(0.35f, 0.2f, 0.1f), new Vector3(0f, 0.6f, 0.0f), fig.Transform);
        // Mirrors the limbs: -1 is the left side and 1 the right, so an arm sits at x = -0.2 or
        // 0.2.
        foreach (float sx in new[] { -1f, 1f })
        {
            var arm = MeshRenderer.Create(sx < 0 ? "ArmL" : "ArmR", Mesh.Capsule(0.055f, 0.6f, 8, 4), shirt, new Vector3(0.2f * sx, 0.45f, 0.32f), fig.Transform);
            // The roll changes sign with the side, 10 degrees on the left and -10 on the right,
            // which keeps the arms symmetrical.
            arm.Transform.LocalRotation = MathUtil.Euler(65f, 0f, -10f * sx);
            var thigh = MeshRenderer.Create(sx < 0 ? "ThighL" : "ThighR", Mesh.Capsule(0.08f, 0.5f, 8, 4), trousers, new Vector3(0.16f * sx, 0.0f, 0.18f), fig.Transform);
            thigh.Transform.LocalRotation = MathUtil.Euler(80f, 0f, 0f);
            var shin = MeshRenderer.Create(sx < 0 ? "ShinL" : "ShinR", Mesh.Capsule(0.07f, 0.5f, 8, 4), trousers, new Vector3(0.2f * sx, -0.22f, 0.4f), fig.Transform);
            shin.Transform.LocalRotation = MathUtil.Euler(-10f, 0f, 0f);
        }
        return fig;
    }

    /// <summary>
    /// Gives each sound a child object and source of its own, so that volumes can change
    /// independently. The engine loops play from the start, HighEngine silently at volume 0,
    /// whereas nitro also loops but has to be started.
    /// </summary>
    private static AudioSource Sound(GameObject root, string name, string clip, bool loop, float volume, bool playOnAwake = false)
    {
        var go = new GameObject(name, root.Transform);
        var s = go.AddComponent<AudioSource>();
        s.Clip = BikeAssets.Clip(clip);
        s.Loop = loop;
        s.Volume = volume;
        s.PlayOnAwake = playOnAwake;
        return s;
    }

    private static ParticleSystem Flame(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetLocalPositionAndRotation(localPosition, MathUtil.Euler(0f, 180f, 0f));
        var p = go.AddComponent<ParticleSystem>();
        // No flame appears until the rate is raised; unlike the dust, emission itself is left
        // enabled.
        p.EmissionRate = 0f;
        p.StartLifetime = 0.22f;
        // At 5 for 0.22 seconds the flame reaches about 1.1 behind the pipe.
        p.StartSpeed = 5f;
        p.StartSize = 0.16f;
        p.EndSizeFactor = 0.3f;
        p.ConeAngle = 8f;
        p.StartColor = new Color(1f, 0.85f, 0.3f, 1f);
        p.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        // The cap only bites above roughly 80 / 0.22 = 363 particles a second.
        p.MaxParticles = 80;
        return p;
    }
}
