using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.City;

/// <summary>
/// Generates the city from a fixed seed: a grid of two-lane roads with crossings, pavements,
/// lane markings and street lights; blocks of buildings of varied heights and colours, parks
/// with trees, plazas with landing pads, and named landmark blocks. Static geometry is merged
/// per chunk; buildings are solid for the cars; ground objects carry surface tags ("grass",
/// "street", "dirt") and pads the "conversion" tag.
/// <code>
/// var city = CityBuilder.Build(scene);
/// var spot = city.Landmark("Hospital");          // kerb lane in front of it
/// taxi.Transform.Position = city.SpawnPoints[0].Position;
/// </code>
/// </summary>
public static class CityBuilder
{
    public const int Seed = 20261223;
    public const string StreetTag = "street";
    public const string GrassTag = "grass";
    public const string DirtTag = "dirt";
    public const string PadTag = "conversion";

    /// <summary>Layer of the trees and street lights: a map camera can leave it out of its culling mask.</summary>
    public const int DetailLayer = 9;

    /// <summary>Street furniture, roof clutter, doors, zebras, parked cars and the shaded ground at the walls; off only to measure what they cost.</summary>
    public static bool Details { get; set; } = true;

    /// <summary>How far the tops of the trees sway in the wind, metres.</summary>
    public const float TreeSway = 0.16f;

    /// <summary>Radius of a landing pad's visible disc; its trigger volume covers the disc.</summary>
    public const float PadRadius = 10f;

    private static readonly Color Asphalt = new(0.24f, 0.245f, 0.26f);
    private static readonly Color Pavement = new(0.66f, 0.65f, 0.62f);
    private static readonly Color Kerb = new(0.52f, 0.52f, 0.5f);
    private static readonly Color Grass = new(0.38f, 0.56f, 0.3f);
    private static readonly Color ParkGrass = new(0.34f, 0.6f, 0.3f);
    private static readonly Color Dirt = new(0.62f, 0.52f, 0.36f);
    private static readonly Color Marking = new(0.93f, 0.93f, 0.88f);
    private static readonly Color PlazaStone = new(0.74f, 0.71f, 0.66f);

    private static readonly Color[] Facades =
    {
        new(0.86f, 0.8f, 0.7f), new(0.74f, 0.72f, 0.7f), new(0.92f, 0.84f, 0.62f), new(0.68f, 0.76f, 0.84f),
        new(0.86f, 0.6f, 0.5f), new(0.6f, 0.64f, 0.7f), new(0.95f, 0.93f, 0.86f), new(0.55f, 0.6f, 0.66f),
        new(0.8f, 0.56f, 0.44f), new(0.64f, 0.75f, 0.68f), new(0.9f, 0.74f, 0.74f), new(0.78f, 0.7f, 0.56f),
    };

    // Landmark blocks: name, block x index, block z index, colour, height.
    private static readonly (string Name, int Bx, int Bz, Color Color, float Height)[] LandmarkBlocks =
    {
        ("City Hall", 7, 5, new Color(0.93f, 0.9f, 0.82f), 26f),
        ("Central Park", 5, 6, ParkGrass, 0f),
        ("Stadium", 11, 8, new Color(0.82f, 0.84f, 0.88f), 20f),
        ("Hospital", 3, 3, new Color(0.96f, 0.96f, 0.97f), 30f),
        ("Train Station", 9, 1, new Color(0.7f, 0.45f, 0.36f), 16f),
        ("Harbour", 2, 10, new Color(0.55f, 0.6f, 0.66f), 12f),
        ("Mall", 12, 4, new Color(0.86f, 0.72f, 0.5f), 14f),
        ("Museum", 6, 8, new Color(0.85f, 0.82f, 0.75f), 18f),
        ("University", 1, 6, new Color(0.72f, 0.42f, 0.34f), 22f),
        ("Police Station", 10, 6, new Color(0.36f, 0.46f, 0.7f), 18f),
        ("Fire Station", 4, 1, new Color(0.78f, 0.22f, 0.2f), 12f),
        ("Grand Hotel", 8, 7, new Color(0.55f, 0.66f, 0.8f), 95f),
        ("Market", 0, 2, new Color(0.9f, 0.62f, 0.3f), 9f),
        ("Cinema", 13, 9, new Color(0.5f, 0.3f, 0.55f), 16f),
        ("Library", 2, 8, new Color(0.76f, 0.66f, 0.5f), 15f),
        ("Airport Terminal", 0, 0, new Color(0.82f, 0.86f, 0.9f), 18f),
    };

    // Plazas with a landing pad, spread over the city (block x, block z).
    private static readonly (int Bx, int Bz)[] PadBlocks =
    {
        (1, 1), (5, 0), (8, 3), (12, 1), (2, 4), (6, 3), (11, 5), (0, 8), (4, 7), (8, 9),
        (12, 7), (3, 9), (10, 10), (13, 3), (6, 10), (9, 5),
    };

    public static City Build(Scene scene)
    {
        var before = MadeBefore();
        var (city, chunks) = Make(scene, before);
        if (before == null) Keep(chunks);
        return city;
    }

    // The chunk meshes are the same in every build: the first one (or one made apart on a worker
    // thread at the start) makes them, every later one lays out the objects and takes them over.
    private static readonly object MeshesGate = new();
    private static Task<(bool Details, CityChunks Chunks)>? madeMeshes;

    /// <summary>
    /// Starts making the city's chunk meshes on a worker thread, from a city built apart, unless
    /// they are made already; the next build waits for them instead of making its own. The game
    /// calls it as it starts, so the first level loads without the city's geometry in its way.
    /// </summary>
    public static void PrepareMeshes()
    {
        lock (MeshesGate)
            madeMeshes ??= Task.Run(() => SceneManager.BuildApart("City meshes", scene => (Details, Make(scene, null).Chunks)));
    }

    private static void Keep(CityChunks chunks)
    {
        lock (MeshesGate) madeMeshes ??= Task.FromResult((Details, chunks));
    }

    private static CityChunks? MadeBefore()
    {
        Task<(bool Details, CityChunks Chunks)>? task;
        lock (MeshesGate) task = madeMeshes;
        if (task == null) return null;
        try
        {
            var (details, chunks) = task.GetAwaiter().GetResult();
            return details == Details ? chunks : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"the city's meshes made apart failed ({LogText.Escape(e.Message)}); this build makes its own");
            lock (MeshesGate) madeMeshes = null;
            return null;
        }
    }

    internal static (City City, CityChunks Chunks) Make(Scene scene, CityChunks? before, int flushVertices = CityMeshes.FlushVertices)
    {
        var rng = new Random(Seed);
        var xs = new float[15];
        for (int i = 0; i < xs.Length; i++) xs[i] = -1150f + 100f * i;
        var zs = new float[12];
        for (int j = 0; j < zs.Length; j++) zs[j] = -280f + 100f * j;
        var root = new GameObject("City");
        var city = new City(root, xs, zs)
        {
            BoundsMin = new Vector2(-1170f, -300f),
            BoundsMax = new Vector2(260f, 900f),
        };
        var solids = city.Solids = new CitySolids(scene, root.Transform);
        var m = new CityMeshes(root, before, flushVertices);
        // Details (roof props, doors, benches, parked cars) draw from their own sequence, so the
        // layout the levels, traffic and tests rely on stays as it is.
        deco = new Random(Seed + 1);

        Ground(city, m);
        Roads(city, m);
        var taken = new Dictionary<(int, int), string>();
        foreach (var l in LandmarkBlocks) taken[(l.Bx, l.Bz)] = l.Name;
        for (int k = 0; k < PadBlocks.Length; k++) taken[PadBlocks[k]] = "pad";

        for (int bx = 0; bx < xs.Length - 1; bx++)
            for (int bz = 0; bz < zs.Length - 1; bz++)
            {
                float x0 = xs[bx] + City.RoadWidth / 2 + City.PavementWidth, x1 = xs[bx + 1] - City.RoadWidth / 2 - City.PavementWidth;
                float z0 = zs[bz] + City.RoadWidth / 2 + City.PavementWidth, z1 = zs[bz + 1] - City.RoadWidth / 2 - City.PavementWidth;
                Pavements(solids, m, x0, z0, x1, z1);
                if (taken.TryGetValue((bx, bz), out string? what))
                {
                    if (what == "pad") PadPlaza(city, m, rng, x0, z0, x1, z1);
                    else LandmarkBlock(city, solids, m, rng, what, bx, bz, x0, z0, x1, z1);
                }
                else if (rng.NextDouble() < 0.11) Park(root, m, rng, x0, z0, x1, z1, $"Park {bx},{bz}");
                else Buildings(solids, m, rng, x0, z0, x1, z1);
            }
        StreetLights(city, m);
        if (Details) Crossings(city, m);
        Edge(city, solids, m, rng);
        m.Finish();
        deco = null;

        Graph(city);
        Loops(city, rng);
        Spawns(city);
        return (city, m.Chunks);
    }

    private static void Ground(City city, CityMeshes m)
    {
        // The lawn around the road grid; inside it every block lays its own ground, so nothing
        // is drawn twice where the software rasteriser would pay for it.
        var ground = new GameObject("Ground", city.Root.Transform) { Tag = GrassTag };
        ground.Transform.Position = new Vector3(-455f, 0f, 300f);
        Surface(ground, new Vector3(3200f, 1f, 3000f), 0f);
        float half = City.RoadWidth / 2;
        float minX = city.RoadX[0] - half, maxX = city.RoadX[^1] + half, minZ = city.RoadZ[0] - half, maxZ = city.RoadZ[^1] + half;
        float north = city.BoundsMax.Y + 10f;
        m.Flat(minX - 900f, minZ - 700f, minX, north, 0f, Grass);
        m.Flat(maxX, minZ - 700f, maxX + 900f, north, 0f, Grass);
        m.Flat(minX, minZ - 700f, maxX, minZ, 0f, Grass);
        m.Flat(minX, maxZ, maxX, north, 0f, Grass);
    }

    private static void Roads(City city, CityMeshes m)
    {
        var xs = city.RoadX;
        var zs = city.RoadZ;
        float half = City.RoadWidth / 2;
        float minX = xs[0] - half, maxX = xs[^1] + half, minZ = zs[0] - half, maxZ = zs[^1] + half;
        var roads = new GameObject("Roads", city.Root.Transform);
        // One surface object per road line so the bike and the game can tell streets by tag.
        for (int i = 0; i < xs.Length; i++)
        {
            var go = new GameObject($"Road X{i}", roads.Transform) { Tag = StreetTag };
            go.Transform.Position = new Vector3(xs[i], 0f, (minZ + maxZ) / 2);
            Surface(go, new Vector3(City.RoadWidth, 1f, maxZ - minZ), 0.02f);
            m.Flat(xs[i] - half, minZ, xs[i] + half, maxZ, 0.02f, Asphalt);
        }
        for (int j = 0; j < zs.Length; j++)
        {
            var go = new GameObject($"Road Z{j}", roads.Transform) { Tag = StreetTag };
            go.Transform.Position = new Vector3((minX + maxX) / 2, 0f, zs[j]);
            Surface(go, new Vector3(maxX - minX, 1f, City.RoadWidth), 0.02f);
            // Split at the crossings so the north-south asphalt is not drawn twice.
            for (int i = 0; i < xs.Length - 1; i++) m.Flat(xs[i] + half, zs[j] - half, xs[i + 1] - half, zs[j] + half, 0.02f, Asphalt);
        }
        // Dashed centre lines between crossings, stop lines before the zebra crossings.
        const float stop = 3.7f, dash = 5f;
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j < zs.Length - 1; j++)
            {
                for (float z = zs[j] + half + dash; z < zs[j + 1] - half - dash; z += 10f) m.Flat(xs[i] - 0.12f, z, xs[i] + 0.12f, z + 4f, 0.04f, Marking);
                m.Flat(xs[i], zs[j] + half + stop, xs[i] + half - 0.3f, zs[j] + half + stop + 0.4f, 0.04f, Marking);
                m.Flat(xs[i] - half + 0.3f, zs[j + 1] - half - stop - 0.4f, xs[i], zs[j + 1] - half - stop, 0.04f, Marking);
            }
        for (int j = 0; j < zs.Length; j++)
            for (int i = 0; i < xs.Length - 1; i++)
            {
                for (float x = xs[i] + half + dash; x < xs[i + 1] - half - dash; x += 10f) m.Flat(x, zs[j] - 0.12f, x + 4f, zs[j] + 0.12f, 0.04f, Marking);
                m.Flat(xs[i] + half + stop, zs[j] - half + 0.3f, xs[i] + half + stop + 0.4f, zs[j], 0.04f, Marking);
                m.Flat(xs[i + 1] - half - stop - 0.4f, zs[j], xs[i + 1] - half - stop, zs[j] + half - 0.3f, 0.04f, Marking);
            }
    }

    /// <summary>Zebra stripes across the roads where they meet a downtown crossing, between the stop lines and the junction.</summary>
    private static void Crossings(City city, CityMeshes m)
    {
        var xs = city.RoadX;
        var zs = city.RoadZ;
        float half = City.RoadWidth / 2;
        const float near = 0.6f, far = 3.2f, stripe = 0.9f, pitch = 1.8f;
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j < zs.Length; j++)
            {
                float x = xs[i], z = zs[j];
                // Downtown, where people cross; the quiet outskirts keep plain junctions.
                if (Downtown(x, z) < 0.3f) continue;
                var b = m.For(new Vector3(x, 0f, z), detail: true);
                for (float o = -half + 0.6f; o + stripe <= half - 0.4f; o += pitch)
                {
                    if (j > 0) Stripe(b, x + o, z - half - far, x + o + stripe, z - half - near);
                    if (j < zs.Length - 1) Stripe(b, x + o, z + half + near, x + o + stripe, z + half + far);
                    if (i > 0) Stripe(b, x - half - far, z + o, x - half - near, z + o + stripe);
                    if (i < xs.Length - 1) Stripe(b, x + half + near, z + o, x + half + far, z + o + stripe);
                }
            }
    }

    private static void Stripe(ChunkGeometry b, float minX, float minZ, float maxX, float maxZ) =>
        b.AddQuad(new Vector3((minX + maxX) * 0.5f, 0.04f, (minZ + maxZ) * 0.5f), Vector3.UnitY, Vector3.UnitZ, (maxX - minX) * 0.5f, (maxZ - minZ) * 0.5f, Marking);

    private static void Pavements(CitySolids solids, CityMeshes m, float x0, float z0, float x1, float z1)
    {
        float p = City.PavementWidth;
        m.Box(new Vector3((x0 + x1) / 2, 0.07f, z0 - p / 2), new Vector3(x1 - x0 + 2 * p, 0.14f, p), Pavement);
        m.Box(new Vector3((x0 + x1) / 2, 0.07f, z1 + p / 2), new Vector3(x1 - x0 + 2 * p, 0.14f, p), Pavement);
        m.Box(new Vector3(x0 - p / 2, 0.07f, (z0 + z1) / 2), new Vector3(p, 0.14f, z1 - z0), Pavement);
        m.Box(new Vector3(x1 + p / 2, 0.07f, (z0 + z1) / 2), new Vector3(p, 0.14f, z1 - z0), Pavement);
        // The pavement is a step a car feels (a bump at the kerb) and drives on.
        KerbStep(solids, new Vector3((x0 + x1) / 2, 0f, z0 - p / 2), new Vector3(x1 - x0 + 2 * p, 1f, p));
        KerbStep(solids, new Vector3((x0 + x1) / 2, 0f, z1 + p / 2), new Vector3(x1 - x0 + 2 * p, 1f, p));
        KerbStep(solids, new Vector3(x0 - p / 2, 0f, (z0 + z1) / 2), new Vector3(p, 1f, z1 - z0));
        KerbStep(solids, new Vector3(x1 + p / 2, 0f, (z0 + z1) / 2), new Vector3(p, 1f, z1 - z0));
        // A darker kerb line along the road side.
        m.Flat(x0 - p, z0 - p, x1 + p, z0 - p + 0.3f, 0.145f, Kerb);
        m.Flat(x0 - p, z1 + p - 0.3f, x1 + p, z1 + p, 0.145f, Kerb);
        // A bench and a bin on one side of most blocks, by the building line, clear of the lamps and the walkers.
        for (int side = 0; side < 4 && Details; side++)
        {
            if (Deco.NextDouble() > 0.12) continue;
            float along = Range(0.38f, 0.62f);
            Vector3 outward = side switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
            Vector3 at = side switch
            {
                0 => new Vector3(x0 + (x1 - x0) * along, 0.14f, z0 - 0.7f),
                1 => new Vector3(x0 + (x1 - x0) * along, 0.14f, z1 + 0.7f),
                2 => new Vector3(x0 - 0.7f, 0.14f, z0 + (z1 - z0) * along),
                _ => new Vector3(x1 + 0.7f, 0.14f, z0 + (z1 - z0) * along),
            };
            Bench(m, at, outward);
            Vector3 across = new(outward.Z, 0f, -outward.X);
            Bin(m, at + across * 2.2f);
        }
    }

    private static readonly Color BenchWood = new(0.55f, 0.38f, 0.24f);
    private static readonly Color Iron = new(0.2f, 0.22f, 0.22f);

    /// <summary>A bench facing the road: a seat on its ends and a back.</summary>
    private static void Bench(CityMeshes m, Vector3 foot, Vector3 facing)
    {
        var b = m.For(foot, detail: true);
        bool alongX = MathF.Abs(facing.Z) > 0.5f;
        Vector3 Size(float width, float height, float depth) => alongX ? new Vector3(width, height, depth) : new Vector3(depth, height, width);
        Block(b, foot + new Vector3(0f, 0.25f, 0f), Size(1.8f, 0.5f, 0.5f), BenchWood);
        Block(b, foot - facing * 0.24f + new Vector3(0f, 0.75f, 0f), Size(1.8f, 0.5f, 0.08f), BenchWood);
    }

    private static void Bin(CityMeshes m, Vector3 foot)
    {
        var b = m.For(foot, detail: true);
        Block(b, foot + new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.5f), new Color(0.2f, 0.36f, 0.26f));
    }

    /// <summary>A box standing on something: its four sides and top, no bottom that nobody sees.</summary>
    private static void Block(ChunkGeometry b, Vector3 centre, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        b.AddQuad(centre + new Vector3(0f, h.Y, 0f), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        b.AddQuad(centre + new Vector3(0f, 0f, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        b.AddQuad(centre + new Vector3(0f, 0f, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        b.AddQuad(centre + new Vector3(-h.X, 0f, 0f), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        b.AddQuad(centre + new Vector3(h.X, 0f, 0f), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
    }

    private static float Downtown(float x, float z)
    {
        // Tall in the middle of the city, low at the edges.
        float d = Vector2.Distance(new Vector2(x, z), new Vector2(-430f, 330f));
        return MathUtil.Clamp01(1f - d / 750f);
    }

    private static void Buildings(CitySolids solids, CityMeshes m, Random rng, float x0, float z0, float x1, float z1)
    {
        m.Flat(x0, z0, x1, z1, 0.03f, Grass);
        int nx = rng.Next(2, 4), nz = rng.Next(2, 4);
        float gap = 4f;
        float lw = (x1 - x0 - gap * (nx - 1)) / nx, ld = (z1 - z0 - gap * (nz - 1)) / nz;
        for (int a = 0; a < nx; a++)
            for (int b = 0; b < nz; b++)
            {
                // Leave the odd lot open as a yard so the blocks do not read as solid walls.
                if (rng.NextDouble() < 0.1) { Tree(m, rng, x0 + a * (lw + gap) + lw / 2, z0 + b * (ld + gap) + ld / 2); continue; }
                float setX = (float)rng.NextDouble() * 3f, setZ = (float)rng.NextDouble() * 3f;
                float bx0 = x0 + a * (lw + gap) + setX, bz0 = z0 + b * (ld + gap) + setZ;
                float w = lw - setX - (float)rng.NextDouble() * 3f, d = ld - setZ - (float)rng.NextDouble() * 3f;
                float t = Downtown(bx0, bz0);
                float h = MathUtil.LerpUnclamped(9f, 58f, t * t) * (0.55f + (float)rng.NextDouble() * 0.9f);
                if (rng.NextDouble() < 0.06 * t) h *= 1.8f;   // the odd tower
                h = MathF.Round(MathUtil.Clamp(h, 6f, 120f) / 3.5f) * 3.5f;
                var color = Facades[rng.Next(Facades.Length)];
                Building(solids, m, bx0 + w / 2, bz0 + d / 2, w, d, h, color, h > 45f, rng);
                if (Details) GroundShade(m, bx0 + w / 2, bz0 + d / 2, w, d, Grass);
            }
    }

    /// <summary>
    /// The ground around a building darkens towards its walls, where the sky's light is shut out:
    /// a ring of four flat strips from a shaded colour at the wall to the lot's own at their rim,
    /// so it melts into the lot without blending. Lots keep 4 m between buildings, so rings never overlap.
    /// </summary>
    private static void GroundShade(CityMeshes m, float cx, float cz, float w, float d, Color ground)
    {
        const float reach = 1.6f, y = 0.045f;
        var b = m.For(new Vector3(cx, 0f, cz));
        Color inner = Shade(ground, 0.62f);
        float hx = w / 2, hz = d / 2;
        for (int face = 0; face < 4; face++)
        {
            // The wall's two ends, then the rim's, a mitred ring when the four are put together.
            (Vector2 a, Vector2 c, Vector2 o) = face switch
            {
                0 => (new Vector2(-hx, -hz), new Vector2(hx, -hz), new Vector2(0f, -1f)),
                1 => (new Vector2(hx, hz), new Vector2(-hx, hz), new Vector2(0f, 1f)),
                2 => (new Vector2(-hx, hz), new Vector2(-hx, -hz), new Vector2(-1f, 0f)),
                _ => (new Vector2(hx, -hz), new Vector2(hx, hz), new Vector2(1f, 0f)),
            };
            Vector2 along = Vector2.Normalize(c - a);
            Vector2 ra = a + (o - along) * reach, rc = c + (o + along) * reach;
            int i0 = b.AddVertex(new Vector3(cx + a.X, y, cz + a.Y), Vector3.UnitY, inner);
            int i1 = b.AddVertex(new Vector3(cx + c.X, y, cz + c.Y), Vector3.UnitY, inner);
            int i2 = b.AddVertex(new Vector3(cx + rc.X, y, cz + rc.Y), Vector3.UnitY, ground);
            int i3 = b.AddVertex(new Vector3(cx + ra.X, y, cz + ra.Y), Vector3.UnitY, ground);
            b.AddTriangle(i0, i1, i2, Vector3.UnitY);
            b.AddTriangle(i0, i2, i3, Vector3.UnitY);
        }
    }

    /// <summary>
    /// A box building with window bands, a door and a roof with its clutter, solid for the cars.
    /// Shading that light would leave (the foot of the walls, the ground beside them) is baked
    /// into the vertex colours.
    /// </summary>
    private static void Building(CitySolids solids, CityMeshes m, float cx, float cz, float w, float d, float h, Color color, bool glass, Random rng)
    {
        solids.Add(new Vector3(cx - w / 2, 0f, cz - d / 2), new Vector3(cx + w / 2, h, cz + d / 2));
        Color win = glass ? new Color(0.42f, 0.56f, 0.7f) : new Color(0.26f, 0.31f, 0.4f);
        Color groundFloor = color * 0.8f;
        groundFloor.A = 1f;
        // Each wall is a stack of strips: a darker ground floor, then wall and window bands per
        // storey. Strips side by side, never layered, keep every pixel drawn once.
        var b = m.For(new Vector3(cx, 0f, cz));
        // Bands of two storeys: a wall strip, then a window strip. The software renderer pays
        // per vertex, so the facade is as few strips as still reads as floors.
        const float band = 7f, groundTop = 3.5f;
        Color foot = Shade(groundFloor, 0.58f), glassTop = Color.Lerp(win, new Color(0.75f, 0.85f, 0.95f), glass ? 0.35f : 0.18f), sill = Shade(win, 0.8f);
        for (int face = 0; face < 4; face++)
        {
            Vector3 n = face switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
            float halfW = face < 2 ? w / 2 : d / 2;
            Vector3 c = new(cx + n.X * w / 2, 0f, cz + n.Z * d / 2);
            // Darker where the wall meets the ground.
            Strip(b, c, n, halfW, 0f, groundTop, foot, groundFloor);
            float y = groundTop;
            while (y + band <= h + 0.01f)
            {
                Strip(b, c, n, halfW, y, y + band * 0.55f, color, color);
                // Glass catches the sky towards the top of each band.
                Strip(b, c, n, halfW, y + band * 0.55f, y + band, sill, glassTop);
                y += band;
            }
            if (y < h) Strip(b, c, n, halfW, y, h, color, Shade(color, 0.9f));
        }
        // A door on the front (south).
        if (Details)
        {
            float along = w > 8f ? Range(-w * 0.25f, w * 0.25f) : 0f;
            var door = new Vector3(cx + along, 1.3f, cz - d / 2);
            m.Panel(door, -Vector3.UnitZ, 0.9f, 1.3f, new Color(0.24f, 0.22f, 0.22f));
        }
        // Roof: a parapet colour and sometimes a plant room.
        Color roof = color * 0.7f;
        roof.A = 1f;
        m.Flat(cx - w / 2, cz - d / 2, cx + w / 2, cz + d / 2, h + 0.02f, roof);
        if (rng.NextDouble() < 0.45)
        {
            float rw = w * 0.3f, rd = d * 0.3f;
            m.Standing(cx + (float)(rng.NextDouble() - 0.5) * w * 0.3f, cz + (float)(rng.NextDouble() - 0.5) * d * 0.3f, h,
                new Vector3(rw, 2.5f, rd), new Color(0.58f, 0.58f, 0.6f));
        }
        if (Details) RoofProps(m, cx, cz, w, d, h);
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    /// <summary>Air-conditioning boxes, a water tank on mid-rise roofs and an antenna on towers.</summary>
    private static void RoofProps(CityMeshes m, float cx, float cz, float w, float d, float h)
    {
        var b = m.For(new Vector3(cx, 0f, cz));
        if (w < 6f || d < 6f) return;
        int units = Deco.NextDouble() < 0.35 ? 1 : 0;
        for (int k = 0; k < units; k++)
        {
            float x = cx + Range(-0.38f, 0.38f) * w, z = cz + Range(-0.38f, 0.38f) * d;
            Block(b, new Vector3(x, h + 0.45f, z), new Vector3(1.4f, 0.9f, 1.1f), new Color(0.74f, 0.75f, 0.77f));
        }
        if (h is > 10f and < 45f && Deco.NextDouble() < 0.15)
        {
            // A water tank: six staves and a lid.
            float x = cx + Range(-0.3f, 0.3f) * w, z = cz + Range(-0.3f, 0.3f) * d;
            var wood = new Color(0.55f, 0.4f, 0.27f);
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6f;
                var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                b.AddQuad(new Vector3(x, h + 2.3f, z) + n * 1.2f, n, Vector3.UnitY, 0.7f, 1.3f, k % 2 == 0 ? wood : Shade(wood, 0.9f));
            }
            b.AddQuad(new Vector3(x, h + 3.6f, z), Vector3.UnitY, Vector3.UnitZ, 1.2f, 1.2f, Shade(wood, 0.75f));
        }
        if (h >= 40f && Deco.NextDouble() < 0.45)
        {
            float x = cx + Range(-0.25f, 0.25f) * w, z = cz + Range(-0.25f, 0.25f) * d, mast = Range(5f, 10f);
            Block(b, new Vector3(x, h + mast / 2f, z), new Vector3(0.22f, mast, 0.22f), new Color(0.45f, 0.46f, 0.5f));
            m.Box(new Vector3(x, h + mast + 0.15f, z), new Vector3(0.4f, 0.3f, 0.4f), new Color(1f, 0.15f, 0.1f), lit: false);
        }
    }

    /// <summary>Height of the pavement's top: the kerb stands this far above the road's 0.02.</summary>
    public const float PavementTop = 0.14f;

    private static void KerbStep(CitySolids solids, Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Pavement", solids.Root.Transform) { Tag = StreetTag };
        go.Transform.Position = centre;
        Surface(go, size, PavementTop);
    }

    /// <summary>A ground collider one metre deep whose top lies at <paramref name="top"/>, under its object's tag.</summary>
    private static void Surface(GameObject go, Vector3 size, float top)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, top - go.Transform.Position.Y - size.Y * 0.5f, 0f);
    }

    [ThreadStatic] private static Random? deco;

    private static Random Deco => deco ??= new Random(Seed + 1);

    private static float Range(float lo, float hi) => lo + (float)Deco.NextDouble() * (hi - lo);

    /// <summary>A strip across a wall from height y0 to y1, shading from one colour at its foot to another at its top.</summary>
    private static void Strip(ChunkGeometry b, Vector3 faceCentre, Vector3 normal, float halfWidth, float y0, float y1, Color bottom, Color top)
    {
        if (y1 - y0 < 0.01f) return;
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, -normal)) * halfWidth;
        Vector3 c0 = new(faceCentre.X, y0, faceCentre.Z), c1 = new(faceCentre.X, y1, faceCentre.Z);
        int tl = b.AddVertex(c1 - right, normal, top), tr = b.AddVertex(c1 + right, normal, top);
        int br = b.AddVertex(c0 + right, normal, bottom), bl = b.AddVertex(c0 - right, normal, bottom);
        b.AddTriangle(tl, tr, br, normal);
        b.AddTriangle(tl, br, bl, normal);
    }

    private static void Tree(CityMeshes m, Random rng, float x, float z)
    {
        float s = 0.8f + (float)rng.NextDouble() * 0.6f;
        var b = m.For(new Vector3(x, 0, z), detail: true);
        var bark = new Color(0.42f, 0.3f, 0.2f);
        var crown = new Color(0.2f + (float)rng.NextDouble() * 0.1f, 0.45f + (float)rng.NextDouble() * 0.15f, 0.2f);
        float trunk = 2.4f * s, r = 2.2f * s;
        // A four-sided trunk (no top or bottom) and a diamond crown: few vertices for many trees.
        for (int k = 0; k < 4; k++)
        {
            Vector3 n = k switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            b.AddQuad(new Vector3(x, trunk * 0.5f, z) + n * 0.25f, n, Vector3.UnitY, 0.25f, trunk * 0.5f, bark);
        }
        Vector3 top = new(x, trunk + r * 2.2f, z), bottom = new(x, trunk - 0.3f, z), mid = new(x, trunk + r * 0.9f, z);
        // The crown bends in the wind from its foot: its tip sways fully, its waist a little
        // (the vertex alpha of the detail meshes says how much; see TreeSway).
        const float tipSway = 0.75f, waistSway = 0.9f;
        Color under = crown * 0.85f;
        for (int k = 0; k < 4; k++)
        {
            float a0 = k * MathF.PI / 2f + 0.4f, a1 = a0 + MathF.PI / 2f;
            Vector3 p0 = mid + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * r, p1 = mid + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * r;
            Vector3 outward = Vector3.Normalize((p0 + p1) * 0.5f - mid);
            Face(b, top, p0, p1, outward + Vector3.UnitY * 0.6f, crown.WithAlpha(tipSway), crown.WithAlpha(waistSway));
            Face(b, bottom, p0, p1, outward - Vector3.UnitY * 0.6f, under.WithAlpha(1f), under.WithAlpha(waistSway));
        }
    }

    private static void Face(ChunkGeometry b, Vector3 a, Vector3 p, Vector3 q, Vector3 outward, Color apex, Color rim)
    {
        Vector3 n = Vector3.Normalize(outward);
        int i0 = b.AddVertex(a, n, apex), i1 = b.AddVertex(p, n, rim), i2 = b.AddVertex(q, n, rim);
        b.AddTriangle(i0, i1, i2, n);
    }

    private static void Park(GameObject root, CityMeshes m, Random rng, float x0, float z0, float x1, float z1, string name)
    {
        m.Flat(x0, z0, x1, z1, 0.03f, ParkGrass);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        // Dirt paths across the park, each an object with the surface tag.
        m.Flat(cx - 2f, z0, cx + 2f, z1, 0.05f, Dirt);
        m.Flat(x0, cz - 2f, x1, cz + 2f, 0.05f, Dirt);
        var path = new GameObject(name + " Path NS", root.Transform) { Tag = DirtTag };
        path.Transform.Position = new Vector3(cx, 0f, cz);
        Surface(path, new Vector3(4f, 1f, z1 - z0), 0.05f);
        var cross = new GameObject(name + " Path EW", root.Transform) { Tag = DirtTag };
        cross.Transform.Position = new Vector3(cx, 0f, cz);
        Surface(cross, new Vector3(x1 - x0, 1f, 4f), 0.05f);
        if (rng.NextDouble() < 0.5)
        {
            m.Flat(cx + 8f, cz + 8f, x1 - 8f, z1 - 8f, 0.06f, new Color(0.3f, 0.5f, 0.75f)); // a pond
        }
        int trees = 14 + rng.Next(10);
        for (int k = 0; k < trees; k++)
        {
            float x = x0 + 4f + (float)rng.NextDouble() * (x1 - x0 - 8f);
            float z = z0 + 4f + (float)rng.NextDouble() * (z1 - z0 - 8f);
            if (MathF.Abs(x - cx) < 4f || MathF.Abs(z - cz) < 4f) continue;
            Tree(m, rng, x, z);
        }
    }

    private static void PadPlaza(City city, CityMeshes m, Random rng, float x0, float z0, float x1, float z1)
    {
        m.Flat(x0, z0, x1, z1, 0.04f, PlazaStone);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        int n = city.Pads.Count + 1;
        var pad = new GameObject($"LandingPad_{n}", city.Root.Transform) { Tag = PadTag };
        pad.Transform.Position = new Vector3(cx, 0f, cz);
        // The landing zone: a trigger over the disc, tall enough to catch a car hovering low over it.
        var zone = pad.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(PadRadius * 2f, 12f, PadRadius * 2f);
        zone.Center = new Vector3(0f, 6f, 0f);
        var b = m.For(pad.Transform.Position, lit: false);
        // A pale concrete rim, a dark deck and a white H: a landing pad from the air, with nothing
        // of a zone's coloured ring about it until a level makes it one.
        b.AddCylinder(new Vector3(cx, 0.12f, cz), PadRadius, 0.2f, 24, new Color(0.8f, 0.8f, 0.77f));
        b.AddCylinder(new Vector3(cx, 0.16f, cz), PadRadius - 1.6f, 0.2f, 24, new Color(0.2f, 0.22f, 0.26f));
        b.AddBox(new Vector3(cx - 2.6f, 0.28f, cz), new Vector3(1.2f, 0.05f, 8f), Color.White);
        b.AddBox(new Vector3(cx + 2.6f, 0.28f, cz), new Vector3(1.2f, 0.05f, 8f), Color.White);
        b.AddBox(new Vector3(cx, 0.28f, cz), new Vector3(4f, 0.05f, 1.2f), Color.White);
        // Corner lights on posts and a few trees around the square.
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.PI / 4 + k * MathF.PI / 2;
            float px = cx + MathF.Cos(a) * (PadRadius + 2.5f), pz = cz + MathF.Sin(a) * (PadRadius + 2.5f);
            m.Standing(px, pz, 0f, new Vector3(0.3f, 1.2f, 0.3f), new Color(0.3f, 0.3f, 0.32f));
            m.Box(new Vector3(px, 1.35f, pz), new Vector3(0.6f, 0.3f, 0.6f), new Color(0.95f, 0.97f, 1f), lit: false);
        }
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f + 0.2f;
            Tree(m, rng, cx + MathF.Cos(a) * 32f, cz + MathF.Sin(a) * 32f);
        }
        city.Pads.Add(pad);
    }

    private static void LandmarkBlock(City city, CitySolids solids, CityMeshes m, Random rng, string name, int bx, int bz,
        float x0, float z0, float x1, float z1)
    {
        var info = Array.Find(LandmarkBlocks, l => l.Name == name);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        switch (name)
        {
            case "Central Park":
                Park(city.Root, m, rng, x0, z0, x1, z1, name);
                break;
            case "Stadium":
                m.Flat(x0, z0, x1, z1, 0.04f, PlazaStone);
                m.For(new Vector3(cx, 0, cz)).AddCylinder(new Vector3(cx, info.Height / 2, cz), 36f, info.Height, 28, info.Color);
                m.Flat(cx - 26f, cz - 16f, cx + 26f, cz + 16f, info.Height + 0.05f, new Color(0.3f, 0.62f, 0.3f));
                solids.Add(new Vector3(cx - 34f, 0, cz - 34f), new Vector3(cx + 34f, info.Height, cz + 34f));
                break;
            case "Harbour":
                m.Flat(x0, z0, x1, z0 + 30f, 0.04f, PlazaStone);
                m.Flat(x0, z0 + 30f, x1, z1, 0.03f, Grass);
                Building(solids, m, cx, z0 + 15f, w * 0.8f, 20f, info.Height, info.Color, false, rng);
                for (int k = 0; k < 3; k++)
                {
                    float px = x0 + 14f + k * 26f;
                    m.Standing(px, z0 + 55f, 0f, new Vector3(10f, 16f, 10f), new Color(0.85f, 0.3f, 0.2f)); // cranes' bases
                    m.Standing(px, z0 + 55f, 16f, new Vector3(2f, 2f, 30f), new Color(0.9f, 0.7f, 0.2f));
                    solids.Add(new Vector3(px - 5f, 0, z0 + 50f), new Vector3(px + 5f, 16f, z0 + 60f));
                }
                break;
            case "Grand Hotel":
                m.Flat(x0, z0, x1, z1, 0.04f, PlazaStone);
                Building(solids, m, cx, cz, 34f, 34f, info.Height, info.Color, true, rng);
                Building(solids, m, cx, cz - 26f, 60f, 14f, 10.5f, new Color(0.9f, 0.88f, 0.82f), false, rng);
                // A stepped crown and a spire with a warning light: the tallest thing in town.
                m.Standing(cx, cz, info.Height, new Vector3(22f, 6f, 22f), new Color(0.48f, 0.58f, 0.72f));
                m.Standing(cx, cz, info.Height + 6f, new Vector3(10f, 5f, 10f), new Color(0.85f, 0.86f, 0.88f));
                m.Standing(cx, cz, info.Height + 11f, new Vector3(0.6f, 22f, 0.6f), new Color(0.8f, 0.8f, 0.82f));
                m.Box(new Vector3(cx, info.Height + 33.4f, cz), new Vector3(0.9f, 0.8f, 0.9f), new Color(1f, 0.15f, 0.1f), lit: false);
                break;
            case "City Hall":
                m.Flat(x0, z0, x1, z1, 0.04f, PlazaStone);
                Building(solids, m, cx, cz + 8f, 64f, 40f, info.Height, info.Color, false, rng);
                m.For(new Vector3(cx, 0, cz)).AddSphere(new Vector3(cx, info.Height + 4f, cz + 8f), 10f, 12, 8, new Color(0.55f, 0.72f, 0.62f));
                for (int k = 0; k < 8; k++) m.Standing(cx - 28f + k * 8f, cz - 14f, 0f, new Vector3(1.6f, 16f, 1.6f), Color.White);
                break;
            default:
                m.Flat(x0, z0, x1, z1, 0.04f, PlazaStone);
                Building(solids, m, cx, cz + 6f, w * 0.72f, d * 0.6f, info.Height, info.Color, info.Height > 40f, rng);
                // A coloured sign band over the entrance facing the road in front.
                m.Panel(new Vector3(cx, info.Height * 0.55f, cz + 6f - d * 0.3f), -Vector3.UnitZ, w * 0.3f, 1.4f, Color.Lerp(info.Color, Color.Black, 0.35f));
                for (int k = 0; k < 4; k++) Tree(m, rng, x0 + 6f + k * (w - 12f) / 3f, z0 + 5f);
                if (Details) Forecourt(solids, m, name, cx, x0, x1, z0 + 13f);
                Feature(solids, m, name, cx, cz + 6f, w * 0.72f, d * 0.6f, info.Height);
                break;
        }
        var marker = new GameObject("Landmark " + name, city.Root.Transform);
        marker.Transform.Position = new Vector3(cx, 0f, cz);
        // The zone goes in the kerb lane of the road in front (south), heading west so the block is on the right.
        var spot = city.LaneSpot(bx + 1, bz, -1, 0, 0.5f, name);
        city.Landmarks[name] = spot with { Centre = marker.Transform.Position };
    }

    private static readonly Color[] ParkedPaint =
    {
        new(0.75f, 0.15f, 0.15f), new(0.2f, 0.35f, 0.7f), new(0.55f, 0.57f, 0.6f), new(0.9f, 0.88f, 0.82f),
        new(0.35f, 0.55f, 0.25f), new(0.15f, 0.15f, 0.17f), new(0.95f, 0.75f, 0.15f),
    };

    /// <summary>A row of parked cars in painted bays in front of a landmark, solid for the cars.</summary>
    private static void Forecourt(CitySolids solids, CityMeshes m, string name, float cx, float x0, float x1, float z)
    {
        float bay = 3f;
        // Two groups of bays, either side of the path to the door.
        foreach (float start in new[] { x0 + 12f, cx + 8f })
            for (int k = 0; k < 5; k++)
            {
                float x = start + k * bay;
                if (x + bay > x1 - 8f || (start < cx && x + bay > cx - 8f)) break;
                m.Flat(x - 0.06f, z - 2.6f, x + 0.06f, z + 2.6f, 0.05f, Marking);
                if (Deco.NextDouble() < 0.3) continue;
                Color paint = name == "Police Station" && k % 2 == 0 ? new Color(0.92f, 0.93f, 0.95f) : ParkedPaint[Deco.Next(ParkedPaint.Length)];
                ParkedCar(solids, m, new Vector3(x + bay / 2f, 0.04f, z), paint);
            }
    }

    /// <summary>A simple car facing north: body, cabin, roof and wheels in the chunk mesh, a dark patch under it.</summary>
    private static void ParkedCar(CitySolids solids, CityMeshes m, Vector3 foot, Color paint)
    {
        var b = m.For(foot);
        const float length = 4.3f, width = 1.8f;
        Flat4(b, foot + new Vector3(0f, 0.012f, 0f), width * 0.65f, length * 0.58f, Shade(PlazaStone, 0.55f));
        Block(b, foot + new Vector3(0f, 0.62f, 0f), new Vector3(width, 0.55f, length), paint);
        Block(b, foot + new Vector3(0f, 1.12f, -0.2f), new Vector3(width * 0.88f, 0.45f, 2.2f), new Color(0.16f, 0.22f, 0.3f));
        b.AddQuad(foot + new Vector3(0f, 1.37f, -0.2f), Vector3.UnitY, Vector3.UnitZ, width * 0.45f, 1.12f, paint);
        // Wheels: their outer faces are all that shows under the body.
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                b.AddQuad(foot + new Vector3(sx * width * 0.5f + sx * 0.01f, 0.32f, sz * length * 0.33f), new Vector3(sx, 0f, 0f), Vector3.UnitY, 0.32f, 0.32f, new Color(0.08f, 0.08f, 0.09f));
        solids.Add(foot + new Vector3(-width / 2f, 0f, -length / 2f), foot + new Vector3(width / 2f, 1.4f, length / 2f));
    }

    private static void Flat4(ChunkGeometry b, Vector3 centre, float hx, float hz, Color color) =>
        b.AddQuad(centre, Vector3.UnitY, Vector3.UnitZ, hx, hz, color);

    /// <summary>What makes some landmarks known from afar: a cross on the hospital, a clock tower at the station, the hotel's spire.</summary>
    private static void Feature(CitySolids solids, CityMeshes m, string name, float cx, float cz, float w, float d, float h)
    {
        switch (name)
        {
            case "Hospital":
            {
                var red = new Color(0.85f, 0.12f, 0.12f);
                m.Flat(cx - 1.5f, cz - 6f, cx + 1.5f, cz + 6f, h + 0.05f, red);
                m.Flat(cx - 6f, cz - 1.5f, cx + 6f, cz + 1.5f, h + 0.06f, red);
                // And on the front, over the sign.
                var front = new Vector3(cx, h * 0.8f, cz - d / 2f - 0.02f);
                m.Panel(front, -Vector3.UnitZ, 0.8f, 2.6f, red);
                m.Panel(front, -Vector3.UnitZ, 2.6f, 0.8f, red);
                break;
            }
            case "Train Station":
            {
                float tx = cx + w / 2f - 4f, tz = cz - d / 2f + 4f;
                m.Standing(tx, tz, 0f, new Vector3(7f, 34f, 7f), new Color(0.62f, 0.4f, 0.32f));
                m.Standing(tx, tz, 34f, new Vector3(5f, 5f, 5f), new Color(0.4f, 0.44f, 0.4f));
                foreach (var n in new[] { -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX })
                {
                    var face = new Vector3(tx, 29f, tz) + n * 3.5f;
                    m.Panel(face, n, 2f, 2f, new Color(0.96f, 0.95f, 0.9f));
                    m.Panel(face + n * 0.04f + new Vector3(0f, 0.6f, 0f), n, 0.12f, 0.7f, Iron);
                }
                solids.Add(new Vector3(tx - 3.5f, 0f, tz - 3.5f), new Vector3(tx + 3.5f, 39f, tz + 3.5f));
                break;
            }
            case "Grand Hotel":
                break;
        }
    }

    private static void StreetLights(City city, CityMeshes m)
    {
        var xs = city.RoadX;
        var zs = city.RoadZ;
        float side = City.RoadWidth / 2 + 0.8f;
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j < zs.Length - 1; j++)
                for (int k = 1; k <= 2; k++)
                {
                    float s = k == 1 ? -1f : 1f;
                    Lamp(city, m, new Vector3(xs[i] + s * side, 0f, zs[j] + 100f * k / 3f), new Vector3(-s, 0f, 0f));
                }
        for (int j = 0; j < zs.Length; j++)
            for (int i = 0; i < xs.Length - 1; i++)
                for (int k = 1; k <= 2; k++)
                {
                    float s = k == 1 ? -1f : 1f;
                    Lamp(city, m, new Vector3(xs[i] + 100f * k / 3f, 0f, zs[j] + s * side), new Vector3(0f, 0f, -s));
                }
    }

    // A post (four sides) and an arm ending in a lamp that leans over the road.
    private static void Lamp(City city, CityMeshes m, Vector3 foot, Vector3 toRoad)
    {
        city.Lamps.Add((foot, toRoad));
        var pole = new Color(0.3f, 0.31f, 0.33f);
        var b = m.For(foot, detail: true);
        for (int k = 0; k < 4; k++)
        {
            Vector3 n = k switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            b.AddQuad(foot + new Vector3(0f, 3.5f, 0f) + n * 0.11f, n, Vector3.UnitY, 0.11f, 3.5f, pole);
        }
        Vector3 arm = foot + toRoad * 1.2f + new Vector3(0f, 6.85f, 0f);
        var size = new Vector3(MathF.Abs(toRoad.X) * 2.4f + 0.3f, 0.22f, MathF.Abs(toRoad.Z) * 2.4f + 0.3f);
        m.Box(arm, size, new Color(1f, 0.92f, 0.6f), lit: false, detail: true);
    }

    private static void Edge(City city, CitySolids solids, CityMeshes m, Random rng)
    {
        Vector2 lo = city.BoundsMin, hi = city.BoundsMax;
        // Invisible walls keep cars in town; a row of trees and hills shows where it ends.
        solids.Add(new Vector3(lo.X - 10f, 0, lo.Y - 10f), new Vector3(lo.X, 400f, hi.Y + 10f));
        solids.Add(new Vector3(hi.X, 0, lo.Y - 10f), new Vector3(hi.X + 10f, 400f, hi.Y + 10f));
        solids.Add(new Vector3(lo.X - 10f, 0, lo.Y - 10f), new Vector3(hi.X + 10f, 400f, lo.Y));
        solids.Add(new Vector3(lo.X - 10f, 0, hi.Y), new Vector3(hi.X + 10f, 400f, hi.Y + 10f));
        for (float x = lo.X; x <= hi.X; x += 22f)
        {
            Tree(m, rng, x, lo.Y + 4f);
            Tree(m, rng, x, hi.Y - 4f);
        }
        for (float z = lo.Y; z <= hi.Y; z += 22f)
        {
            Tree(m, rng, lo.X + 4f, z);
            Tree(m, rng, hi.X - 4f, z);
        }
        // Water beyond the north edge, hills to the south.
        m.Flat(lo.X - 900f, hi.Y + 10f, hi.X + 900f, hi.Y + 700f, 0f, new Color(0.28f, 0.48f, 0.7f));
        for (int k = 0; k < 14; k++)
        {
            float x = lo.X - 200f + k * 130f;
            m.For(new Vector3(x, 0, lo.Y - 160f)).AddSphere(new Vector3(x, -30f, lo.Y - 160f - (k % 3) * 40f), 110f + (k % 4) * 20f, 10, 6, new Color(0.34f, 0.5f, 0.3f));
        }
    }

    private static void Graph(City city)
    {
        var g = city.Graph;
        for (int i = 0; i < city.RoadX.Length; i++)
            for (int j = 0; j < city.RoadZ.Length; j++)
                g.AddNode(city.Crossing(i, j));
        for (int i = 0; i < city.RoadX.Length; i++)
            for (int j = 0; j < city.RoadZ.Length; j++)
            {
                if (i + 1 < city.RoadX.Length) g.Connect(city.CrossingNode(i, j), city.CrossingNode(i + 1, j));
                if (j + 1 < city.RoadZ.Length) g.Connect(city.CrossingNode(i, j), city.CrossingNode(i, j + 1));
            }
    }

    private static void Loops(City city, Random rng)
    {
        var seen = new HashSet<(int, int, int, int)>();
        int nx = city.RoadX.Length, nz = city.RoadZ.Length;
        while (city.TrafficLoops.Count < 64)
        {
            int w = 1 + rng.Next(3), d = 1 + rng.Next(2);
            int i0 = rng.Next(nx - w), j0 = rng.Next(nz - d);
            if (!seen.Add((i0, j0, w, d))) continue;
            city.TrafficLoops.Add(city.LoopAround(i0, j0, i0 + w, j0 + d));
        }
    }

    private static void Spawns(City city)
    {
        for (int i = 1; i < city.RoadX.Length - 1; i += 2)
            for (int j = 1; j < city.RoadZ.Length - 1; j += 2)
                city.SpawnPoints.Add(city.LaneSpot(i, j, 0, 1, 0.35f, $"Spawn {i},{j}"));
    }
}
