/*
 * Sets up a static showcase once and leaves all later motion to components it attaches:
 * DemoOrbitCamera on the main camera, DemoSpinner on the yellow body and DemoHud on the canvas.
 * Build makes the lights, cameras and props, then calls BuildUi, which creates the widgets and
 * hands the ones that change to DemoHud. Neither method keeps state, so whatever must be reached
 * after loading has to be passed to a component here.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.EngineDemo;

namespace Aerocab.Scenes;

/// <summary>
/// A look at the engine's window side: a lit ground with boxes and cylinders, a camera the arrow
/// keys orbit, a top-down corner camera, animated gauges, a label and a button that counts clicks.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var look = RenderSystem.Of(scene).Look;
        look.FogStartDistance = 60f;
        look.FogEndDistance = 220f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        // No position is set here, so the view depends on the DemoOrbitCamera added below.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<DemoOrbitCamera>();

        var corner = new GameObject("Corner Camera");
        // From 40 up and pitched 90 degrees the camera looks straight down, so the ground lies
        // well within its far plane of 100.
        corner.Transform.Position = new Vector3(0f, 40f, 0f);
        corner.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var cc = corner.AddComponent<Camera>();
        cc.Orthographic = true;
        cc.OrthographicSize = 14f;
        // The rectangle is in fractions of the window: it spans 0.74 to 0.98 across and 0.5 to
        // 0.84 in height, which leaves a small margin at the side.
        cc.Rect = new Rect(0.74f, 0.5f, 0.24f, 0.34f);
        cc.Depth = 1f;
        cc.ClearFlags = CameraClearFlags.SolidColor;
        cc.BackgroundColor = new Color(0.1f, 0.12f, 0.16f);
        cc.FarClipPlane = 100f;

        var ground = MeshRenderer.Create("Ground", Mesh.Plane(400f, 400f), new Color(0.36f, 0.52f, 0.3f), Vector3.Zero);
        _ = ground;
        // The slab is 0.05 thick and centred at 0.02, so its top is at 0.045, clear of the ground
        // plane at 0; level surfaces would flicker.
        var road = MeshRenderer.Create("Road", Mesh.Box(new Vector3(4f, 0.05f, 400f)), new Color(0.25f, 0.25f, 0.28f), new Vector3(0f, 0.02f, 0f));
        _ = road;

        var props = new GameObject("Props");
        // One box and one cylinder mesh serve all the props; each object gets its size from its
        // own scale.
        var box = Mesh.Box();
        var cyl = Mesh.Cylinder();
        Color[] palette =
        {
            new(0.9f, 0.75f, 0.2f), new(0.85f, 0.35f, 0.3f), new(0.35f, 0.55f, 0.85f),
            new(0.8f, 0.8f, 0.78f), new(0.55f, 0.4f, 0.7f),
        };
        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees: i = 0 stands at (9, 0, 0) and i = 2 at (0, 0, 9).
            float a = i * MathF.Tau / 8f;
            var pos = new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 9f);
            // Heights cycle through 1.5, 3 and 4.5. Half the height is added to the position below
            // so that each block's foot rests on the ground.
            float h = 1.5f + i % 3 * 1.5f;
            var b = MeshRenderer.Create($"Block {i}", box, palette[i % palette.Length], pos + new Vector3(0, h * 0.5f, 0), props.Transform);
            b.Transform.LocalScale = new Vector3(2.5f, h, 2.5f);
            b.Transform.Rotation = MathUtil.Euler(0f, i * 17f, 0f);
            // Pillars share the block's direction at 0.55 of its distance, a ring of radius 4.95.
            // The palette shift of 2 gives a pillar a different colour from its block: i = 3 takes
            // entry 0 while the block takes 3.
            var c = MeshRenderer.Create($"Pillar {i}", cyl, palette[(i + 2) % palette.Length], pos * 0.55f + new Vector3(0, 1f, 0), props.Transform);
            c.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        }

        // The taxi stand-in: a yellow body that turns and bobs in the middle.
        var taxi = MeshRenderer.Create("Spinner", box, new Color(1f, 0.8f, 0.1f), new Vector3(0f, 1.2f, 0f));
        taxi.Transform.LocalScale = new Vector3(2f, 1f, 4f);
        taxi.GameObject.AddComponent<DemoSpinner>();
        // Position and scale are relative to the stretched body (2, 1, 4), so the roof comes out
        // 1.6 by 0.5 by 2. Its centre at 0.75 is the body's half height 0.5 plus its own 0.25,
        // which seats it on top.
        var roof = MeshRenderer.Create("Roof", box, new Color(0.15f, 0.15f, 0.18f), new Vector3(0f, 0.75f, -0.05f), taxi.Transform);
        roof.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.5f);
        var ball = MeshRenderer.Create("Ball", Mesh.Sphere(), new Color(0.9f, 0.9f, 0.95f), new Vector3(5f, 0.5f, -4f));
        _ = ball;
        var capsule = MeshRenderer.Create("Capsule", Mesh.Capsule(), new Color(0.3f, 0.7f, 0.6f), new Vector3(-5f, 1f, -4f));
        _ = capsule;

        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = new Vector3(0f, 2f, -2.5f);
        // A pitch of -80 turns the forward axis almost straight up, so the smoke rises.
        smoke.Transform.Rotation = MathUtil.Euler(-80f, 0f, 0f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.EmissionRate = 12f;
        ps.StartSpeed = 2.5f;
        ps.StartLifetime = 1.6f;
        ps.StartSize = 0.35f;
        ps.EndSizeFactor = 2f;
        ps.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.8f);
        ps.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        ps.ConeAngle = 20f;

        BuildUi(scene);
    }

    private static void BuildUi(Scene scene)
    {
        var canvas = UI.Canvas("Demo Canvas");
        // The HUD is added before its widgets exist because the button needs it as a call target;
        // its references are filled in at the end of the method.
        var hud = canvas.GameObject.AddComponent<DemoHud>();

        var bar = UI.Panel(canvas.Transform, "Title Bar", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0f, 110f), new Color(0.05f, 0.07f, 0.1f, 0.65f));
        bar.RaycastTarget = false;
        UI.Label(bar.Transform, "Title", "Aerocab engine demo", AnchorPreset.Left, new Vector2(40f, 0f), new Vector2(900f, 90f), 54f, TextAnchor.MiddleLeft).Bold = true;
        UI.Label(bar.Transform, "Hint", "Arrow keys orbit · wheel zooms · F11 full screen", AnchorPreset.Right, new Vector2(-40f, 0f), new Vector2(1000f, 80f), 32f, TextAnchor.MiddleRight,
            new Color(0.85f, 0.9f, 1f));

        // Gauges: a radial sweep like the parking gauge and a bar like the fuel gauge.
        var dial = UI.Panel(canvas.Transform, "Dial Back", AnchorPreset.BottomLeft, new Vector2(40f, 40f), new Vector2(220f, 220f), new Color(0f, 0f, 0f, 0.45f));
        dial.Sprite = Sprite.Circle(128);
        // Under Stretch a negative size is an inset: 220 - 30 leaves a 190 wide dial with a 15
        // margin all round. The round sprite makes the sweep a disc sector instead of a cut
        // square.
        var radial = UI.Gauge(dial.Transform, "Dial", FillMethod.Radial360, AnchorPreset.Stretch, Vector2.Zero, new Vector2(-30f, -30f), new Color(0.2f, 0.85f, 0.4f));
        radial.Sprite = Sprite.Circle(128);
        UI.Label(dial.Transform, "Dial Label", "P", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 80f).Bold = true;

        var barBack = UI.Panel(canvas.Transform, "Fuel Back", AnchorPreset.BottomLeft, new Vector2(300f, 60f), new Vector2(520f, 56f), new Color(0f, 0f, 0f, 0.5f));
        var fuel = UI.Gauge(barBack.Transform, "Fuel", FillMethod.Horizontal, AnchorPreset.Stretch, Vector2.Zero, new Vector2(-12f, -12f), new Color(1f, 0.62f, 0.1f));
        UI.Label(canvas.Transform, "Fuel Label", "FUEL", AnchorPreset.BottomLeft, new Vector2(300f, 124f), new Vector2(300f, 50f), 34f, TextAnchor.LowerLeft).Outline = true;

        var clicks = UI.Label(canvas.Transform, "Clicks", "Clicks: 0", AnchorPreset.BottomRight, new Vector2(-40f, 170f), new Vector2(420f, 70f), 44f, TextAnchor.MiddleRight);
        clicks.Outline = true;
        var button = UI.Button(canvas.Transform, "Count Button", "CLICK ME", AnchorPreset.BottomRight, new Vector2(-40f, 40f), new Vector2(420f, 110f));
        // The handler is found by name, and nameof makes a rename of CountClick break the build
        // instead of the button.
        button.AddCall(hud, nameof(DemoHud.CountClick));

        var beep = canvas.GameObject.AddComponent<AudioSource>();
        beep.PlayOnAwake = false;
        // Each pair is a frequency in hertz and a length in seconds, 0.2 seconds in all.
        beep.Clip = AudioClip.Jingle("Click", new[] { (880f, 0.08f), (1320f, 0.12f) });

        hud.RadialGauge = radial;
        hud.BarGauge = fuel;
        hud.ClickLabel = clicks;
        hud.ClickSound = beep;
        _ = scene;
    }
}
