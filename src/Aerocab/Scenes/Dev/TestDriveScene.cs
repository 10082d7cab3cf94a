/*
 * Stages a city drive in which two player vehicles, each with its own camera and on-screen
 * controls, are built up front and the flying set starts inactive. The main Build first generates
 * the city, since spawn points, traffic loops, the road graph, pads and landmarks come from it,
 * then places the cars, the map and the UI. TestDriveController is created near the end because it
 * is handed all the pieces it switches between. The optional start view is applied last, through
 * that controller. AICar, Heading and Palette serve the traffic and police cars.
 */
using System.Numerics;
using Aerocab.City;
using Aerocab.Engine;
using Aerocab.Kits;
using Aerocab.TestDrive;

namespace Aerocab.Scenes;

/// <summary>
/// A drive through the whole city: the player's car with the car camera, the minimap in its
/// corner, AI cars on lane loops, a police car that chases the player, and F to swap to the
/// flying car and back. "--view air" starts in the air, "--view map" with the full map.
/// </summary>
public static class TestDriveScene
{
    public const string Name = "TestDrive";
    public const int DefaultTrafficCars = 5;
    /// <summary>
    /// Every layer bit is set except the marker layer's, so the car and flying cameras do not draw
    /// the minimap's icons. The map camera uses its own mask, which keeps that layer.
    /// </summary>
    public const int MainLayers = ~(1 << Minimap.DefaultMarkerLayer);

    /// <summary>
    /// Without options, or without a "view" entry, the view is null and the drive starts on the
    /// road.
    /// </summary>
    public static void Build(Scene scene) => _ = Build(scene, DefaultTrafficCars, Options.Current?.Get("view"));

    /// <summary>The test drive with <paramref name="trafficCars"/> AI cars on lane loops (plus the chaser).</summary>
    public static City.City Build(Scene scene, int trafficCars, string? view = null)
    {
        // This is a static setting, so it is not confined to this scene's objects.
        Time.FixedDeltaTime = 1f / 60f;
        var look = RenderSystem.Of(scene).Look;
        look.FogStartDistance = 150f;
        look.FogEndDistance = 430f;
        look.AmbientLight = new Color(0.46f, 0.48f, 0.54f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(52f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.85f;

        var city = CityBuilder.Build(scene);
        // Takes the middle entry of the list: of 9 spawn points, index 4.
        var start = city.SpawnPoints[city.SpawnPoints.Count / 2];

        // The player's car.
        var carGo = new GameObject("Player Car") { Tag = "Player" };
        carGo.Transform.SetPositionAndRotation(start.Position, MathUtil.Euler(0f, start.Heading, 0f));
        var car = carGo.AddComponent<CarController>();
        CarModel.Build(carGo, new Color(1f, 0.78f, 0.1f), new Color(0.15f, 0.15f, 0.17f), roofSign: true);
        CarPhysics.Equip(car);
        carGo.AddComponent<CarAudio>().IsPlayer = true;

        var camGo = new GameObject("Car Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 450f;
        cam.CullingMask = MainLayers;
        var carCam = camGo.AddComponent<CarCamera>();
        carCam.SetTarget(carGo);

        // The flying car and its camera, inactive until F.
        var flyGo = new GameObject("Flying Car");
        var fly = flyGo.AddComponent<FlyingCarController>();
        flyGo.AddComponent<ThrusterAudio>();
        var body = new GameObject("Body", flyGo.Transform);
        var bodyR = body.AddComponent<MeshRenderer>();
        bodyR.Mesh = CarModel.BodyMesh(new Color(1f, 0.78f, 0.1f), new Color(0.15f, 0.15f, 0.17f), true);
        foreach (var (x, z) in new[] { (-1.2f, 1.4f), (1.2f, 1.4f), (-1.2f, -1.4f), (1.2f, -1.4f) })
        {
            var jet = MeshRenderer.Create("Thruster", Mesh.Cylinder(0.45f, 0.35f, 10), new Color(0.25f, 0.27f, 0.3f), new Vector3(x, 0.35f, z), body.Transform);
            // The glow hangs from the jet: half the jet's height, 0.175, plus half its own, 0.025,
            // gives the 0.2 that sets it flush beneath.
            var glow = MeshRenderer.Create("Glow", Mesh.Cylinder(0.3f, 0.05f, 10), new Color(0.4f, 0.85f, 1f), new Vector3(0f, -0.2f, 0f), jet.Transform);
            glow.Lit = false;
        }
        fly.Body = body.Transform;
        // Switched off only after its parts are attached. The flying camera below is switched off
        // too: it carries the same main camera tag as the car camera, and only one of them should
        // be active.
        flyGo.SetActive(false);
        var flyCamGo = new GameObject("Flying Camera") { Tag = Camera.MainCameraTag };
        var flyCam = flyCamGo.AddComponent<Camera>();
        flyCam.FieldOfView = 62f;
        flyCam.FarClipPlane = 550f;
        flyCam.CullingMask = MainLayers;
        flyCamGo.AddComponent<FlyingCamera>().SetTarget(flyGo);
        flyCamGo.SetActive(false);

        // Traffic on lane loops, and the police car that chases the player.
        for (int k = 0; k < trafficCars; k++)
        {
            // Cars are dealt to the loops in turn, and each further round starts 7 points on so
            // that cars do not share a spot. With 2 loops of 10 points, k = 5 takes loop 1 at 2 *
            // 7 % 10 = point 4. A loop with few points can wrap onto a taken one.
            var loop = city.TrafficLoops[k % city.TrafficLoops.Count];
            int at = (k / city.TrafficLoops.Count * 7) % loop.Count;
            // The next point wraps to the first at the loop's end; it gives the direction the car
            // faces.
            Vector3 p = loop[at], next = loop[(at + 1) % loop.Count];
            var ai = AICar($"Traffic {k + 1}", p, Heading(next - p), Palette(k));
            // Cruise speeds cycle through 38, 42, 46 and 50 km/h.
            ai.CruiseSpeedKmh = 38f + k % 4 * 4f;
            ai.SetRoute(loop);
            ai.SetTarget(carGo);   // remembered only
        }
        // The offset is 250 long (200 and 150 at right angles), so the chase starts from the spawn
        // point nearest to a place some way off, not beside the player.
        var copSpot = city.NearestSpawn(start.Position + new Vector3(-200f, 0f, -150f));
        var cop = AICar("Police Car", copSpot.Position, copSpot.Heading, new Color(0.95f, 0.96f, 0.98f), police: true);
        // The chaser is on wheel colliders like the player's car: when it rams, the two meet as bodies.
        CarPhysics.Equip(cop.Car!);
        // Traffic follows a fixed loop, while the chaser gets no route: it needs the road graph, a
        // target and target mode turned on.
        cop.Graph = city.Graph;
        cop.SetTarget(carGo);
        cop.SetTargetMode(true);

        // The minimap: an orthographic camera over the city that draws the icons layer too.
        var mapGo = new GameObject("Map Camera");
        // Looks straight down from 1017, so the far plane must stay beyond that height; 2000
        // leaves room.
        mapGo.Transform.SetPositionAndRotation(new Vector3(-1050f, 1017f, -912f), MathUtil.Euler(90f, 0f, 0f));
        var mapCam = mapGo.AddComponent<Camera>();
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 150f;
        mapCam.Rect = new Rect(0.026f, 0.63f, 0.16f, 0.18f);
        mapCam.Depth = 2f;
        mapCam.FarClipPlane = 2000f;
        mapCam.Fog = false;
        mapCam.CacheStatic = true;
        mapCam.CullingMask = ~(1 << CityBuilder.DetailLayer);   // no trees and lamps on the map
        mapCam.ClearFlags = CameraClearFlags.SolidColor;
        mapCam.BackgroundColor = new Color(0.2f, 0.3f, 0.2f);
        var minimap = new GameObject("Minimap").AddComponent<Minimap>();
        minimap.MapCamera = mapCam;
        minimap.FollowTarget = true;
        minimap.SetTarget(carGo);
        minimap.SetCompassTarget(carGo);
        foreach (var pad in city.Pads) minimap.AddMarker(pad, new Color(1f, 0.55f, 0.1f), MarkerShape.Square);
        minimap.AddMarker(cop.GameObject, new Color(0.2f, 0.4f, 1f));
        var hall = city.Landmark("City Hall");
        // Markers are attached to objects, so an empty one is placed at the hall's position to
        // carry the goal icon.
        var goal = new GameObject("Goal");
        goal.Transform.Position = hall.Position;
        minimap.AddMarker(goal, new Color(0.2f, 0.9f, 0.3f), MarkerShape.Disc, 1.4f);

        // The screen: map frames, on-screen controls and a readout.
        var canvas = UI.Canvas("Test Drive UI");
        var corner = UI.Element(canvas.Transform, "Minimap Corner Frame", AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<MinimapFrame>();
        corner.MapCamera = mapCam;
        // Both frames refer to the same map camera; FullScreen tells them apart.
        var full = UI.Element(canvas.Transform, "Minimap Full Frame", AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<MinimapFrame>();
        full.MapCamera = mapCam;
        full.FullScreen = true;
        var driving = OnScreenControls.BuildDriving(canvas.Transform);
        var flight = OnScreenControls.BuildFlight(canvas.Transform);
        // Hidden to match the inactive flying car.
        flight.SetActive(false);
        var readout = UI.Label(canvas.Transform, "Readout", "", AnchorPreset.Bottom, new Vector2(0f, 40f), new Vector2(700f, 70f), 44f);
        UI.Label(canvas.Transform, "Help", "WASD drive  Space handbrake  F fly  L land  C camera  M map   flying: Space/Shift up/down",
            AnchorPreset.Top, new Vector2(0f, -20f), new Vector2(1400f, 50f), 28f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.85f));

        var ctl = new GameObject("Test Drive").AddComponent<TestDriveController>();
        ctl.Car = car;
        ctl.FlyingCar = fly;
        ctl.CarCamera = carCam;
        ctl.FlyingCamera = flyCamGo.GetComponent<FlyingCamera>();
        ctl.DrivingControls = driving;
        ctl.FlightControls = flight;
        ctl.Minimap = minimap;
        ctl.MapCamera = mapCam;
        ctl.Readout = readout;
        // A touch on the corner map goes through the same MapTouch that the "map" start view calls
        // below.
        corner.Touched.AddListener(ctl.MapTouch);

        // This must follow the wiring above, since both start views act through the controller and
        // the references it holds.
        if (view == "air")
        {
            // Over the roofs south of a landing pad, looking at it.
            carGo.Transform.Position = new Vector3(-500f, 0f, -40f);
            carGo.Transform.Rotation = MathUtil.Euler(0f, 0f, 0f);
            ctl.SetFlying(true);
            // Set after SetFlying, so this height of 70 is the one that counts even if the switch
            // places the flying car itself.
            flyGo.Transform.Position = new Vector3(-500f, 70f, -40f);
        }
        else if (view == "map") ctl.MapTouch(true);
        return city;
    }

    /// <summary>
    /// Creates a computer-driven car without a route or target; the caller must set those. Police
    /// cars differ in tag, second body colour, turning wheels, light bar and a top speed of 120
    /// km/h, while others keep the controller's own limit.
    /// </summary>
    private static AIDriver AICar(string name, Vector3 position, float heading, Color paint, bool police = false)
    {
        var go = new GameObject(name) { Tag = police ? "Police" : "Untagged" };
        go.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, heading, 0f));
        var car = go.AddComponent<CarController>();
        car.IsPlayerControlled = false;
        // Traffic wheels do not turn: one draw per car keeps forty of them cheap.
        var body = CarModel.Build(go, paint, police ? new Color(0.1f, 0.15f, 0.4f) : null, fixedWheels: !police);
        if (police)
        {
            var bar = MeshRenderer.Create("Light Bar", Mesh.Box(new Vector3(1.2f, 0.18f, 0.35f)), new Color(0.2f, 0.4f, 1f), new Vector3(0f, 1.5f, -0.2f), body.Transform);
            bar.Lit = false;
            car.MaxSpeedKmh = 120f;
        }
        var ai = go.AddComponent<AIDriver>();
        return ai;
    }

    /// <summary>
    /// Degrees about +Y with 0 along +Z, which is why X comes first: (1, 0, 0) gives 90 and (0, 0,
    /// -1) gives 180. Height and length do not matter, and a zero vector gives 0.
    /// </summary>
    private static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// Eight paints in rotation, so k = 8 gets the first again. k must not be negative, because %
    /// keeps the sign and the index would fall outside the array.
    /// </summary>
    private static Color Palette(int k)
    {
        Color[] p =
        {
            new(0.8f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.75f), new(0.9f, 0.9f, 0.92f), new(0.15f, 0.15f, 0.17f),
            new(0.2f, 0.55f, 0.3f), new(0.6f, 0.6f, 0.62f), new(0.85f, 0.45f, 0.1f), new(0.45f, 0.2f, 0.5f),
        };
        return p[k % p.Length];
    }
}
