/*
 * Builds the 3D set behind the menus: camera, sky and fog, sun, city, show stand and the four
 * taxis. The street and skyline go into one mesh, the stand into a second and each taxi into its
 * own. The camera rig leaves through the out parameter, because Build must still give it the main
 * menu object. The returned Carousel carries the stations and taxis on to BuildVehicleSelection,
 * which hands them to its controller.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Scenes.GamePlay;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    /// <summary>
    /// Stations run from left to right, with index 2 on the show stand; Taxis[0] is taxi_1.
    /// BuildVehicleSelection reads both arrays by fixed index, so their order and lengths of five
    /// and four must hold.
    /// </summary>
    private sealed record Carousel(GameObject[] Stations, GameObject[] Taxis);

    private static Carousel BuildBackdrop(out MenuCameraRig rig)
    {
        var look = RenderSettings.Look;
        look.SkyTopColor = new Color(0.16f, 0.32f, 0.62f);
        look.SkyHorizonColor = new Color(0.98f, 0.7f, 0.45f);
        look.FogColor = new Color(0.9f, 0.66f, 0.5f);
        look.FogStartDistance = 40f;
        look.FogEndDistance = 190f;
        look.AmbientLight = new Color(0.5f, 0.48f, 0.52f);

        var camGo = new GameObject("Menu Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.FarClipPlane = 400f;
        rig = camGo.AddComponent<MenuCameraRig>();
        // Places the camera at the rig's own menu position and target during the build, so it does
        // not start from the default transform.
        rig.Place(rig.menuPosition, rig.menuTarget);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.78f);
        light.Intensity = 1.1f;
        sun.Transform.Rotation = MathUtil.Euler(42f, -35f, 0f);

        var world = new MeshBuilder();
        world.AddBox(new Vector3(0, -0.05f, 30f), new Vector3(240f, 0.1f, 160f), new Color(0.24f, 0.25f, 0.28f));
        // Kerb and pavement in front of the skyline, and lane marks on the road.
        world.AddBox(new Vector3(0, 0.01f, 27f), new Vector3(240f, 0.12f, 12f), new Color(0.55f, 0.55f, 0.57f));
        // 25 marks, 8 apart and 3.5 long, centred from x = -96 to 96.
        for (int i = -12; i <= 12; i++)
            world.AddBox(new Vector3(i * 8f, 0.012f, 12f), new Vector3(3.5f, 0.02f, 0.25f), new Color(0.95f, 0.92f, 0.8f));
        // The fixed seed gives the same skyline on each start. The sequence is shared by widths,
        // heights, depths, colours, windows and gaps, so one extra or missing draw changes every
        // building after it.
        var rng = new Random(7);
        Color[] facades =
        {
            new(0.62f, 0.58f, 0.66f), new(0.45f, 0.5f, 0.6f), new(0.74f, 0.62f, 0.5f), new(0.38f, 0.42f, 0.5f),
            new(0.82f, 0.78f, 0.7f), new(0.5f, 0.36f, 0.36f),
        };
        // Rows start at z 34, 52 and 70. Farther rows can be taller, below 14, 26 and 38, so they
        // show over the nearer ones, and their colours are scaled by 1, 0.88 and 0.76.
        for (int row = 0; row < 3; row++)
        {
            float z = 34f + row * 18f;
            // The loop has no step of its own: x is the left edge of the next building and moves
            // on at the end of the body by the width plus a gap of 1 to 3. A building that starts
            // just below 70 may reach almost to 84.
            for (float x = -70f; x < 70f;)
            {
                float w = 6f + (float)rng.NextDouble() * 8f;
                float h = 6f + (float)rng.NextDouble() * (8f + row * 12f);
                float d = 8f + (float)rng.NextDouble() * 6f;
                Color c = facades[rng.Next(facades.Length)] * (1f - row * 0.12f);
                // Alpha is put back to 1 so that the row's darkening factor cannot leave it
                // lowered.
                c.A = 1f;
                world.AddBox(new Vector3(x + w * 0.5f, h * 0.5f, z + d * 0.5f), new Vector3(w, h, d), c);
                // Rows of lit windows facing the street.
                for (float wy = 3f; wy < h - 1.5f; wy += 3f)
                    world.AddBox(new Vector3(x + w * 0.5f, wy, z - 0.02f), new Vector3(w * 0.8f, 0.9f, 0.05f),
                        rng.NextDouble() < 0.35 ? new Color(1f, 0.86f, 0.5f) : new Color(0.2f, 0.25f, 0.34f));
                x += w + 1f + (float)rng.NextDouble() * 2f;
            }
        }
        // Street lamps along the pavement.
        for (int i = -5; i <= 5; i++)
        {
            // Eleven lamps, from x = -40.5 to 49.5; each head sits 0.4 nearer the camera side than
            // its post.
            world.AddBox(new Vector3(i * 9f + 4.5f, 2.5f, 22f), new Vector3(0.18f, 5f, 0.18f), new Color(0.2f, 0.2f, 0.22f));
            world.AddBox(new Vector3(i * 9f + 4.5f, 5f, 21.6f), new Vector3(0.5f, 0.2f, 0.9f), new Color(1f, 0.92f, 0.7f));
        }
        MeshRenderer.Create("City Backdrop", world.ToMesh("Menu backdrop"), Color.White, Vector3.Zero);

        // The show stand the browsed taxi turns on.
        var stand = new MeshBuilder();
        // Each disc is higher and narrower than the one before, so the yellow one shows as a ring
        // 0.15 wide around the dark top.
        stand.AddCylinder(new Vector3(0, 0.08f, 0), 3.4f, 0.16f, 40, new Color(0.16f, 0.17f, 0.2f));
        stand.AddCylinder(new Vector3(0, 0.17f, 0), 3.1f, 0.04f, 40, new Color(0.98f, 0.76f, 0.1f));
        stand.AddCylinder(new Vector3(0, 0.2f, 0), 2.95f, 0.05f, 40, new Color(0.22f, 0.23f, 0.27f));
        MeshRenderer.Create("Show Stand", stand.ToMesh("Show stand"), Color.White, Vector3.Zero);

        var root = new GameObject("Taxi Carousel");
        // The height 0.22 is also the GroundY of the taxi shadows below; change the two together.
        Vector3[] at =
        {
            new(-13f, 0.22f, 5f), new(-6.2f, 0.22f, 3.2f), new(0f, 0.22f, 0f), new(6.2f, 0.22f, 3.2f), new(13f, 0.22f, 5f),
        };
        string[] names = { "positionLeftMost", "positionLeft", "positionMain", "positionRight", "positionRightMost" };
        var stations = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            stations[i] = new GameObject(names[i], root.Transform);
            stations[i].Transform.Position = at[i];
        }
        var taxis = new GameObject[4];
        for (int k = 1; k <= 4; k++)
        {
            var taxi = new GameObject("taxi_" + k, root.Transform);
            // Taxi 1 starts at index 2, the stand, taxi 2 at index 3 and taxi 3 at index 4. Taxi 4
            // would need index 5, so Min keeps it at 4 and it shares the far right place with taxi
            // 3.
            taxi.Transform.Position = at[Math.Min(k + 1, 4)];
            // The gameplay scene's own body and wheels, merged into one mesh: on the stand nothing rolls.
            var style = GamePlayContent.TaxiStyles[k - 1];
            var merged = new MeshBuilder();
            merged.AddMesh(GamePlayModels.CarBody("taxi" + k, style), Matrix4x4.Identity, Color.White);
            foreach (var wheel in GamePlayModels.WheelPositions(style))
                merged.AddMesh(GamePlayModels.Wheel, Matrix4x4.CreateTranslation(wheel), Color.White);
            var model = MeshRenderer.Create("Model", merged.ToMesh("Show taxi " + k), Color.White, Vector3.Zero, taxi.Transform).GameObject;
            // The heading and the turntable go on the child model, so the taxi object itself holds
            // only the position in the carousel.
            model.Transform.LocalRotation = MathUtil.Euler(0f, -140f, 0f);
            model.AddComponent<Turntable>().degreesPerSecond = 14f;
            // Grounded on the stand (or the road) like the cars in the city.
            var shadow = model.AddComponent<Looks.BlobShadow>();
            (shadow.HalfSize, shadow.GroundY, shadow.Lift) = (new Vector2(style.Width * 0.68f, style.Length * 0.6f), 0.22f, 0.02f);
            taxis[k - 1] = taxi;
        }
        return new Carousel(stations, taxis);
    }
}
