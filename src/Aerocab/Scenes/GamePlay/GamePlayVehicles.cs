using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Gameplay;
using Aerocab.Kits;
using static Aerocab.Scenes.GamePlay.GamePlayModels;

namespace Aerocab.Scenes.GamePlay;

/// <summary>The taxi templates, the chase levels' target cars and the flying car.</summary>
public static class GamePlayVehicles
{
    /// <summary>Handling of taxis 1 to 4 (top speed km/h, torque, grip, full lock), in step with the garage's bars (acceleration 4, 4, 11, 10; controls 3, 6, 9, 12).</summary>
    private static readonly (float MaxKmh, float Torque, float Grip, float Steer)[] Handling =
    {
        (115f, 1.9f, 0.86f, 38f),
        (120f, 2.0f, 0.9f, 40f),
        (147f, 2.9f, 0.94f, 42f),
        (142f, 2.7f, 0.98f, 44f),
    };

    /// <summary>Sizes of the chase monitors' volumes around the taxi, metres.</summary>
    public const float DangerRadius = 14f;
    public const float SightRadius = 100f;

    /// <summary>
    /// The layer of the taxi's untagged volumes (danger, sight, hit and the boarding "Cube"). They
    /// watch the target car and the boarding customer; they are not the taxi for other triggers,
    /// so the pick-up's waiting sign never meets them.
    /// </summary>
    public const int MonitorLayer = 12;

    /// <summary>
    /// Taxi template k (1..4): "Model" 0, "DD" 1, "CharacterPoint_Enter" 2, the conversion model 3,
    /// "CharacterPoint_Exit" 4, then the traffic trigger, the three monitors' volumes, the
    /// "CutsceneCube" the customer walks to and the "Cube" that sits them in.
    /// </summary>
    public static GameObject Taxi(int k)
    {
        var style = GamePlayContent.TaxiStyles[k - 1];
        var taxi = GameObject.CreateTemplate("Taxi_" + k);
        taxi.Tag = "MyCar";

        var model = new GameObject("Model", taxi.Transform);
        var wheels = AddCarModel(model, "taxi" + k, style);

        // Just over the bonnet's front edge: seen past the roof from the chase camera, never hidden by the taxi.
        var arrow = MeshRenderer.Create("DD", Arrow, Color.White, new Vector3(0, style.Height + 0.9f, style.Length * 0.5f + 1.2f), taxi.Transform);
        arrow.Lit = false;
        arrow.Transform.LocalScale = new Vector3(2.2f, 1.2f, 2.2f);

        float side = style.Width * 0.5f;
        taxi.AddChild("CharacterPoint_Enter", new Vector3(side + 4.5f, 0, 1.5f)).Transform.LocalRotation = MathUtil.Euler(0, -110f, 0);
        GamePlayConversion.Build(taxi, k, style);
        taxi.AddChild("CharacterPoint_Exit", new Vector3(side + 0.7f, 0, 0.2f)).Transform.LocalRotation = MathUtil.Euler(0, 90f, 0);

        var traffic = taxi.AddChild("TrafficTrigger", new Vector3(0, 0.9f, 1.5f));
        traffic.Tag = "MyCar_Trig";
        Box(traffic, new Vector3(style.Width + 0.4f, 1.6f, style.Length + 3f));

        var danger = taxi.AddChild("DangerVolume");
        danger.Layer = MonitorLayer;
        Sphere(danger, DangerRadius);
        danger.AddComponent<CarDangerManager>();
        var sight = taxi.AddChild("SightVolume");
        sight.Layer = MonitorLayer;
        Sphere(sight, SightRadius);
        sight.AddComponent<CarOutOfSightManager>();
        var hit = taxi.AddChild("HitVolume", new Vector3(0, 0.9f, 0));
        hit.Layer = MonitorLayer;
        Box(hit, new Vector3(style.Width + 0.5f, 1.6f, style.Length + 0.6f));
        hit.AddComponent<CarCollisionManager>();

        var door = new Vector3(side + 1.0f, 0, 0.2f);
        taxi.AddChild("CutsceneCube", door).Tag = "CutsceneCube";
        var cube = taxi.AddChild("Cube", door + new Vector3(0, 0.9f, 0));
        cube.Layer = MonitorLayer;
        Box(cube, new Vector3(1.2f, 1.8f, 1.4f));

        taxi.AddComponent<Rigidbody>().Mass = 1200f;
        var solid = taxi.AddComponent<BoxCollider>();
        solid.Size = new Vector3(style.Width, style.Height, style.Length);
        solid.Center = new Vector3(0, 0.35f + style.Height * 0.5f, 0);

        var car = taxi.AddComponent<CarController>();
        car.IsPlayerControlled = true;
        car.Mass = 1200f;
        var (maxKmh, torque, grip, steer) = Handling[k - 1];
        car.MaxSpeedKmh = maxKmh;
        car.TorqueCurveNm = car.TorqueCurveNm.Select(t => t * torque).ToArray();
        car.Grip = grip;
        car.MaxSteerAngle = steer;
        // An arcade taxi for blocks of 100 m: it slows when let go, turns tight at a crossing
        // and holds the road at town speeds.
        car.EngineBraking = 1.2f;
        car.FullLockKmh = 18f;
        car.MaxCorneringAccel = 12f;
        car.TyreGrip = 1.5f;
        car.Wheels = wheels.Select(w => (Transform?)w.Transform).ToArray();
        // The taxi drives on wheel colliders; its hull becomes solid and the body dynamic.
        CarPhysics.Equip(car);
        taxi.AddComponent<KinematicFreeze>();
        taxi.AddComponent<CarAudio>().IsPlayer = true;
        return taxi;
    }

    /// <summary>A chase level's target car: inactive until the ride starts; tagged for the monitors and the traffic.</summary>
    public static GameObject TargetCar(string name, string key, CarStyle style, RoadGraph graph, IReadOnlyList<Vector3> route, float cruiseKmh, bool police)
    {
        var car = new GameObject(name) { Tag = "OtherCar_Col" };
        var model = new GameObject("Model", car.Transform);
        var wheels = AddCarModel(model, key, style);
        if (police)
        {
            float top = 0.35f + style.Height * 0.94f;
            var bar = MeshRenderer.Create("LightBar", Mesh.Box(new Vector3(1.3f, 0.12f, 0.3f)), new Color(0.15f, 0.15f, 0.18f), new Vector3(0, top, -0.2f), model.Transform);
            var left = MeshRenderer.Create("LightRed", Mesh.Box(new Vector3(0.55f, 0.18f, 0.28f)), new Color(1f, 0.1f, 0.1f), new Vector3(-0.35f, 0.1f, 0), bar.Transform);
            var right = MeshRenderer.Create("LightBlue", Mesh.Box(new Vector3(0.55f, 0.18f, 0.28f)), new Color(0.15f, 0.35f, 1f), new Vector3(0.35f, 0.1f, 0), bar.Transform);
            left.Lit = right.Lit = false;
            var blink = car.AddComponent<BlinkingLights>();
            blink.Left = left;
            blink.Right = right;
            // The flashing reaches the road around the car, in step with the lamps.
            car.AddComponent<Looks.GroundGlow>().Rate = blink.Rate;
            car.AddComponent<Siren>();
            // "POLICE" band on both doors.
            MeshRenderer.Create("Band", Mesh.Box(new Vector3(style.Width + 0.02f, 0.22f, style.Length * 0.7f)), new Color(0.1f, 0.2f, 0.6f), new Vector3(0, 0.35f + style.Height * 0.25f, 0), model.Transform);
        }
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var col = car.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector3(style.Width, style.Height, style.Length);
        col.Center = new Vector3(0, 0.35f + style.Height * 0.5f, 0);

        var cc = car.AddComponent<CarController>();
        cc.IsPlayerControlled = false;
        cc.MaxSpeedKmh = police ? 150f : 120f;
        cc.Wheels = wheels.Select(w => (Transform?)w.Transform).ToArray();
        var ai = car.AddComponent<AIDriver>();
        ai.Graph = graph;
        ai.CruiseSpeedKmh = cruiseKmh;
        ai.ChaseSpeedKmh = police ? 85f : 70f;
        ai.SetRoute(route);
        car.AddComponent<CarAudio>();
        car.SetActive(false);
        return car;
    }

    /// <summary>
    /// The flying car <c>WW2Obj</c>: child 0 tilts with the flight and holds the four bodies,
    /// child 1 is the landing watcher, child 5 what the minimap follows. Inactive while driving.
    /// </summary>
    public static GameObject FlyingCar(out GameObject[] bodies, out GameObject watcher)
    {
        var root = new GameObject("WW2Obj");
        var tilt = root.AddChild("Tilt");
        bodies = new GameObject[4];
        for (int k = 1; k <= 4; k++)
        {
            var style = GamePlayContent.TaxiStyles[k - 1];
            var b = new GameObject("FlyingCar_" + k, tilt.Transform);
            AddCarModel(b, "taxi" + k, style);
            // Over the landing pads' decks; the patch grows and fades as the car climbs.
            var shadow = b.GetComponent<Looks.BlobShadow>()!;
            (shadow.Lift, shadow.FadeHeight, shadow.Strength) = (0.34f, 90f, 0.6f);
            GamePlayConversion.AddWings(b, style, 1f);
            bodies[k - 1] = b;
        }
        watcher = root.AddChild("LandingWatcher");
        var rb = watcher.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var probe = watcher.AddComponent<BoxCollider>();
        probe.IsTrigger = true;
        // Reaches well below the car so a pad is found while hovering over it.
        probe.Size = new Vector3(4f, 30f, 6f);
        probe.Center = new Vector3(0, -12f, 0);
        watcher.AddComponent<colliderCheck>();
        root.AddChild("Thrusters");
        root.AddChild("Lights");
        root.AddChild("CameraPivot", new Vector3(0, 1.5f, 0));
        root.AddChild("MapTarget");
        var fc = root.AddComponent<FlyingCarController>();
        fc.Body = tilt.Transform;
        root.AddComponent<ThrusterAudio>();
        root.SetActive(false);
        return root;
    }

    private static BoxCollider Box(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return box;
    }

    private static SphereCollider Sphere(GameObject go, float radius)
    {
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        return sphere;
    }
}
