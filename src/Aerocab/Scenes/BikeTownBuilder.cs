using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes;

/// <summary>
/// A small town for the bike ride: a grid of streets (tag "street") around grass blocks (tag
/// "grass") with houses and towers, a few open dirt lots (tag "dirt") with jump ramps. Every
/// ground tile's top is at height 0 so the tyres roll over the seams without a bump.
/// </summary>
public static class BikeTownBuilder
{
    public const int Blocks = 6;
    public const float BlockSize = 50f;
    public const float RoadWidth = 12f;

    /// <summary>Physics layer of the buildings, which the chase camera keeps out of its view.</summary>
    public const int BuildingLayer = 8;

    public static float Span => Blocks * BlockSize + (Blocks + 1) * RoadWidth;

    /// <summary>On the second street from the south edge, heading east (+x): a good place to start a ride.</summary>
    public static Vector3 StreetStart => new(-Span / 2f + RoadWidth + BlockSize * 0.6f, 0f, StreetCentre(1) - RoadWidth * 0.25f);

    /// <summary>The middle of street <paramref name="i"/> (0 at the west or south edge).</summary>
    public static float StreetCentre(int i) => -Span / 2f + RoadWidth * 0.5f + i * (BlockSize + RoadWidth);

    private static readonly Color Asphalt = new(0.22f, 0.23f, 0.25f);
    private static readonly Color Lane = new(0.92f, 0.9f, 0.8f);
    private static readonly Color GrassColor = new(0.34f, 0.55f, 0.27f);
    private static readonly Color DirtColor = new(0.55f, 0.42f, 0.27f);

    public static GameObject Build(int seed = 11)
    {
        var root = new GameObject("Town");
        var visuals = new GameObject("TownLook", root.Transform);
        var random = new Random(seed);
        float half = Span / 2f;
        var box = Mesh.Box();

        // Streets: full-length strips both ways (the crossings overlap, all "street").
        for (int i = 0; i <= Blocks; i++)
        {
            float c = StreetCentre(i);
            Tile(root, visuals, box, $"StreetX{i}", "street", new Vector3(0f, 0f, c), new Vector2(Span, RoadWidth), Asphalt);
            Tile(root, visuals, box, $"StreetZ{i}", "street", new Vector3(c, 0f, 0f), new Vector2(RoadWidth, Span), Asphalt);
            for (float d = -half + 4f; d < half - 4f; d += 8f)
            {
                Paint(visuals, box, new Vector3(d, 0.011f, c), new Vector3(3f, 0.02f, 0.25f), Lane);
                Paint(visuals, box, new Vector3(c, 0.011f, d), new Vector3(0.25f, 0.02f, 3f), Lane);
            }
        }

        Color[] walls =
        {
            new(0.86f, 0.82f, 0.74f), new(0.7f, 0.45f, 0.36f), new(0.55f, 0.62f, 0.72f),
            new(0.8f, 0.7f, 0.5f), new(0.62f, 0.6f, 0.58f), new(0.9f, 0.9f, 0.88f),
        };
        for (int bx = 0; bx < Blocks; bx++)
        {
            for (int bz = 0; bz < Blocks; bz++)
            {
                float cx = -half + RoadWidth + BlockSize * 0.5f + bx * (BlockSize + RoadWidth);
                float cz = -half + RoadWidth + BlockSize * 0.5f + bz * (BlockSize + RoadWidth);
                var centre = new Vector3(cx, 0f, cz);
                bool dirt = (bx + 2 * bz) % 7 == 3;
                Tile(root, visuals, box, $"Block{bx}_{bz}", dirt ? "dirt" : "grass", centre, new Vector2(BlockSize, BlockSize), dirt ? DirtColor : GrassColor);
                if (dirt)
                {
                    Ramp(root, visuals, box, $"Ramp{bx}_{bz}", centre + new Vector3(0f, 0f, -6f), random.Next(2) == 0 ? 0f : 90f);
                    continue;
                }
                // Houses and towers set back from the kerb.
                int count = 2 + random.Next(3);
                for (int k = 0; k < count; k++)
                {
                    float w = 10f + (float)random.NextDouble() * 10f;
                    float dpt = 10f + (float)random.NextDouble() * 10f;
                    float h = 6f + (float)random.NextDouble() * (bx % 3 == 1 ? 40f : 16f);
                    float ox = (k % 2 == 0 ? -1f : 1f) * (BlockSize * 0.25f);
                    float oz = (k < 2 ? -1f : 1f) * (BlockSize * 0.25f);
                    if (count == 2) oz = 0f;
                    Building(root, visuals, box, $"House{bx}_{bz}_{k}", centre + new Vector3(ox, 0f, oz), new Vector3(w, h, dpt), walls[random.Next(walls.Length)]);
                }
            }
        }

        // The edge of the world: low walls round the town.
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0f, 1f, half + 1f), new Vector3(Span + 4f, 2f, 2f)),
            (new Vector3(0f, 1f, -half - 1f), new Vector3(Span + 4f, 2f, 2f)),
            (new Vector3(half + 1f, 1f, 0f), new Vector3(2f, 2f, Span + 4f)),
            (new Vector3(-half - 1f, 1f, 0f), new Vector3(2f, 2f, Span + 4f)),
        })
        {
            Building(root, visuals, box, "Wall", pos - new Vector3(0f, 1f, 0f), size, new Color(0.5f, 0.5f, 0.52f));
        }

        StaticBatcher.Combine(visuals);
        return root;
    }

    /// <summary>A flat ground tile whose top is at height 0; <paramref name="extent"/> is its width (x) and depth (z).</summary>
    private static void Tile(GameObject root, GameObject visuals, Mesh box, string name, string tag, Vector3 centre, Vector2 extent, Color color)
    {
        var go = new GameObject(name, root.Transform) { Tag = tag };
        go.Transform.Position = centre - new Vector3(0f, 0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(extent.X, 1f, extent.Y);
        Paint(visuals, box, centre - new Vector3(0f, 0.05f, 0f), new Vector3(extent.X, 0.1f, extent.Y), color);
    }

    private static void Paint(GameObject visuals, Mesh box, Vector3 centre, Vector3 size, Color color)
    {
        var r = MeshRenderer.Create("Paint", box, color, centre, visuals.Transform);
        r.Transform.LocalPosition = centre;
        r.Transform.LocalScale = size;
    }

    private static void Building(GameObject root, GameObject visuals, Mesh box, string name, Vector3 foot, Vector3 size, Color color)
    {
        var go = new GameObject(name, root.Transform) { Tag = "building", Layer = BuildingLayer };
        go.Transform.Position = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        Paint(visuals, box, foot + new Vector3(0f, size.Y * 0.5f, 0f), size, color);
        // A darker roof band and a row of windows make the blocks read as houses.
        Paint(visuals, box, foot + new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), color * 0.7f);
        for (float y = 3f; y < size.Y - 1.5f; y += 3.5f)
        {
            Paint(visuals, box, foot + new Vector3(0f, y, size.Z * 0.5f + 0.02f), new Vector3(size.X * 0.8f, 1.2f, 0.05f), new Color(0.35f, 0.5f, 0.65f));
            Paint(visuals, box, foot + new Vector3(0f, y, -size.Z * 0.5f - 0.02f), new Vector3(size.X * 0.8f, 1.2f, 0.05f), new Color(0.35f, 0.5f, 0.65f));
        }
    }

    /// <summary>A dirt jump: a sloped slab rising to 1.6 m.</summary>
    private static void Ramp(GameObject root, GameObject visuals, Mesh box, string name, Vector3 foot, float yaw)
    {
        const float length = 9f, width = 6f, rise = 1.6f;
        float angle = MathF.Atan2(rise, length) * MathUtil.Rad2Deg;
        var rot = MathUtil.Euler(-angle, yaw, 0f);
        float slab = MathF.Sqrt(length * length + rise * rise);
        var centre = foot + Vector3.Transform(new Vector3(0f, rise * 0.5f - 0.25f, 0f), Quaternion.Identity);
        var go = new GameObject(name, root.Transform) { Tag = "dirt" };
        go.Transform.SetPositionAndRotation(centre, rot);
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 0.5f, slab);
        var look = MeshRenderer.Create(name + "Look", box, DirtColor * 0.85f, Vector3.Zero, visuals.Transform);
        look.Transform.SetPositionAndRotation(centre, rot);
        look.Transform.LocalScale = new Vector3(width, 0.5f, slab);
    }
}
