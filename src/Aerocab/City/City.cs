using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.City;

/// <summary>
/// The generated city: a grid of two-lane roads (right-hand traffic) with the crossings as the
/// road graph, lane loops for traffic, landing pads, named landmarks and spawn points.
/// Coordinates are metres; road centre lines run at <see cref="RoadX"/> and <see cref="RoadZ"/>.
/// </summary>
public sealed class City
{
    public const float RoadWidth = 10f;
    public const float PavementWidth = 3f;
    /// <summary>A lane's centre lies this far right of the road's centre line.</summary>
    public const float LaneOffset = 2.5f;

    public City(GameObject root, float[] roadX, float[] roadZ)
    {
        Root = root;
        RoadX = roadX;
        RoadZ = roadZ;
    }

    /// <summary>Parent of every city object.</summary>
    public GameObject Root { get; }

    /// <summary>x of the north-south roads, west to east.</summary>
    public float[] RoadX { get; }

    /// <summary>z of the east-west roads, south to north.</summary>
    public float[] RoadZ { get; }

    /// <summary>Outer edge of the city (x min, z min) .. (x max, z max).</summary>
    public Vector2 BoundsMin { get; internal set; }

    public Vector2 BoundsMax { get; internal set; }

    /// <summary>The solid boxes, each one driving-world box and one collider.</summary>
    public CitySolids Solids { get; internal set; } = null!;

    /// <summary>Crossing (i, j) of road x i and road z j is node i * RoadZ.Length + j.</summary>
    public RoadGraph Graph { get; } = new();

    /// <summary>Closed lane loops around one or more blocks, clockwise seen from above, for traffic and AI cars.</summary>
    public List<List<Vector3>> TrafficLoops { get; } = new();

    /// <summary>Every street lamp: the foot of its post and the way its arm leans over the road.</summary>
    public List<(Vector3 Foot, Vector3 ToRoad)> Lamps { get; } = new();

    /// <summary>The landing pads; each is an object tagged "conversion" with a trigger volume.</summary>
    public List<GameObject> Pads { get; } = new();

    public Dictionary<string, CityPlace> Landmarks { get; } = new(StringComparer.Ordinal);

    /// <summary>Kerb-lane spots spread over the city, facing along the road.</summary>
    public List<CityPlace> SpawnPoints { get; } = new();

    public int CrossingNode(int i, int j) => i * RoadZ.Length + j;

    public Vector3 Crossing(int i, int j) => new(RoadX[i], 0f, RoadZ[j]);

    /// <summary>Where a landmark's zone goes (throws with the known names when there is no such landmark).</summary>
    public CityPlace Landmark(string name) =>
        Landmarks.TryGetValue(name, out var p) ? p
            : throw new KeyNotFoundException($"the city has no landmark \"{name}\"; it has: {string.Join(", ", Landmarks.Keys)}");

    /// <summary>
    /// A lane spot on the road between crossing (i, j) and its neighbour one step along
    /// (di, dj) (one of them 0, the other ±1), <paramref name="along"/> of the way (0..1), facing
    /// that way.
    /// </summary>
    public CityPlace LaneSpot(int i, int j, int di, int dj, float along = 0.5f, string name = "")
    {
        Vector3 a = Crossing(i, j), b = Crossing(i + di, j + dj);
        Vector3 dir = Vector3.Normalize(b - a);
        Vector3 right = new(dir.Z, 0f, -dir.X);
        Vector3 p = Vector3.Lerp(a, b, along) + right * LaneOffset;
        float heading = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        return new CityPlace(name, p, heading);
    }

    /// <summary>The spawn point nearest to a position.</summary>
    public CityPlace NearestSpawn(Vector3 p)
    {
        CityPlace best = SpawnPoints[0];
        float d = float.MaxValue;
        foreach (var s in SpawnPoints)
        {
            float e = Vector3.DistanceSquared(s.Position, p);
            if (e < d) { d = e; best = s; }
        }
        return best;
    }

    /// <summary>
    /// A closed lane loop around the blocks from road x <paramref name="i0"/> to <paramref name="i1"/>
    /// and road z <paramref name="j0"/> to <paramref name="j1"/>, driven with the blocks on the right.
    /// </summary>
    public List<Vector3> LoopAround(int i0, int j0, int i1, int j1, float cornerRadius = 7f)
    {
        float x0 = RoadX[i0] + LaneOffset, x1 = RoadX[i1] - LaneOffset;
        float z0 = RoadZ[j0] + LaneOffset, z1 = RoadZ[j1] - LaneOffset;
        var pts = new List<Vector3>();
        (float cx, float cz, float start)[] corners =
        {
            (x0 + cornerRadius, z1 - cornerRadius, 180f),
            (x1 - cornerRadius, z1 - cornerRadius, 90f),
            (x1 - cornerRadius, z0 + cornerRadius, 0f),
            (x0 + cornerRadius, z0 + cornerRadius, 270f),
        };
        foreach (var (cx, cz, start) in corners)
            for (int k = 0; k <= 4; k++)
            {
                float a = (start - 90f * k / 4f) * MathUtil.Deg2Rad;
                pts.Add(new Vector3(cx + MathF.Cos(a) * cornerRadius, 0f, cz + MathF.Sin(a) * cornerRadius));
            }
        return pts;
    }
}
