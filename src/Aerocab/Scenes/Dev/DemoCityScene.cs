/*
 * Fills a scene with a repeatable load for measuring drawing: a grid of boxes that is merged into
 * static meshes, and separate boxes that keep moving. Build reads the two counts once, so they
 * must be set beforehand, and it refills the two public lists so that they describe the latest
 * build.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.EngineDemo;

namespace Aerocab.Scenes;

/// <summary>
/// The demo's heavy variant for measuring the window: a grid of static blocks merged by the
/// static batcher plus moving boxes, seen from above the edge of the grid, with a small HUD.
/// </summary>
public static class DemoCityScene
{
    public const string Name = "DemoCity";

    public static int BlockCount { get; set; } = 2500;

    public static int MoverCount { get; set; } = 50;

    /// <summary>The merged meshes of the last build (the benchmark draws them again by hand).</summary>
    public static List<MeshRenderer> Merged { get; } = new();

    /// <summary>
    /// Left unmerged, one renderer per moving box, in creation order.
    /// </summary>
    public static List<MeshRenderer> Movers { get; } = new();

    public static void Build(Scene scene)
    {
        var look = RenderSystem.Of(scene).Look;
        look.FogStartDistance = 150f;
        look.FogEndDistance = 420f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        // Beyond the fog's end at 420, so distant things have faded out before they are clipped.
        camera.FarClipPlane = 500f;
        cam.Transform.Position = new Vector3(0f, 45f, -40f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 90f));

        MeshRenderer.Create("Ground", Mesh.Plane(600f, 600f), new Color(0.33f, 0.36f, 0.34f), new Vector3(0f, 0f, 100f));

        var city = new GameObject("City");
        var box = Mesh.Box();
        // The fixed seed gives the same city on every build, which keeps measurements comparable;
        // adding or reordering draws changes all later blocks.
        var rng = new Random(42);
        // The smallest square that holds all blocks: 2500 gives 50, 2501 gives 51. The minimum of
        // 1 keeps the division below valid.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(BlockCount)));
        const float pitch = 6f;
        for (int i = 0; i < BlockCount; i++)
        {
            int gx = i % side, gz = i / side;
            float h = 2f + (float)rng.NextDouble() * 14f;
            // Half the height lifts the centred box onto the ground. For 50 per side, x runs from
            // -150 to 144 and z from 0 to 294.
            var pos = new Vector3((gx - side / 2f) * pitch, h * 0.5f, gz * pitch);
            var c = new Color(0.55f + (float)rng.NextDouble() * 0.4f, 0.5f + (float)rng.NextDouble() * 0.35f, 0.45f + (float)rng.NextDouble() * 0.4f);
            var r = MeshRenderer.Create($"Block {i}", box, c, pos, city.Transform);
            // Four wide on a pitch of six leaves streets of two between blocks.
            r.Transform.LocalScale = new Vector3(4f, h, 4f);
        }
        Merged.Clear();
        // Merging has to wait until the blocks are placed and scaled.
        Merged.AddRange(StaticBatcher.Combine(city, 100f));

        Movers.Clear();
        for (int i = 0; i < MoverCount; i++)
        {
            // Rows of ten, each higher and further back, using integer division: mover 23 sits at
            // x = -12, y = 26, z = 44.
            var pos = new Vector3((i % 10 - 4.5f) * 8f, 20f + i / 10 * 3f, 20f + i / 10 * 12f);
            // Created outside the city object, so the batcher does not merge it and it can move.
            var m = MeshRenderer.Create($"Mover {i}", box, new Color(1f, 0.8f, 0.1f), pos);
            m.Transform.LocalScale = new Vector3(2f, 1f, 4f);
            var spin = m.GameObject.AddComponent<DemoSpinner>();
            // Each mover turns one degree per second faster than the one before, so they drift out
            // of step.
            spin.DegreesPerSecond = 40f + i;
            spin.BobHeight = 1.5f;
            Movers.Add(m);
        }

        var canvas = UI.Canvas("City Canvas");
        UI.Label(canvas.Transform, "Title", $"{BlockCount} blocks, {MoverCount} movers", AnchorPreset.TopLeft, new Vector2(30f, -20f), new Vector2(900f, 70f), 44f, TextAnchor.MiddleLeft).Outline = true;
        _ = scene;
    }
}
