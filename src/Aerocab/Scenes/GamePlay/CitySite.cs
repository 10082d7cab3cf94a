using System.Numerics;
using Aerocab.City;
using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.Scenes.GamePlay;

/// <summary>A spot on a road: where a car stands and which way it faces (degrees about +Y, 0 = +Z).</summary>
public readonly record struct RoadPoint(Vector3 Position, float Heading)
{
    public Vector3 Forward => new(MathF.Sin(Heading * MathUtil.Deg2Rad), 0f, MathF.Cos(Heading * MathUtil.Deg2Rad));
}

/// <summary>
/// How the gameplay places its levels on the generated city: rough positions go to the
/// nearest kerb lane away from the crossings, and chases get a lane loop round the blocks nearby.
/// </summary>
public sealed class CitySite
{
    public CitySite(Aerocab.City.City city) => City = city;

    public Aerocab.City.City City { get; }

    public RoadGraph Graph => City.Graph;

    /// <summary>The kerb lane nearest to a rough (x, z), a quarter to three quarters along its block.</summary>
    public RoadPoint OnRoad(Vector2 xz)
    {
        var rx = City.RoadX;
        var rz = City.RoadZ;
        int i = Nearest(rx, xz.X), j = Nearest(rz, xz.Y);
        bool northSouth = MathF.Abs(xz.X - rx[i]) <= MathF.Abs(xz.Y - rz[j]);
        CityPlace spot;
        if (northSouth)
        {
            int j0 = Segment(rz, xz.Y);
            float along = Along(rz[j0], rz[j0 + 1], xz.Y);
            spot = City.LaneSpot(i, j0, 0, 1, along);
        }
        else
        {
            int i0 = Segment(rx, xz.X);
            float along = Along(rx[i0], rx[i0 + 1], xz.X);
            spot = City.LaneSpot(i0, j, 1, 0, along);
        }
        return new RoadPoint(spot.Position, spot.Heading);
    }

    /// <summary>A spot further along the same lane.</summary>
    public static RoadPoint Ahead(RoadPoint start, float metres) => start with { Position = start.Position + start.Forward * metres };

    /// <summary>A lane loop round the two-by-two blocks nearest to a spot, for a target car's route.</summary>
    public List<Vector3> LoopNear(Vector3 p)
    {
        var rx = City.RoadX;
        var rz = City.RoadZ;
        int i0 = Math.Clamp(Segment(rx, p.X), 0, rx.Length - 3);
        int j0 = Math.Clamp(Segment(rz, p.Z), 0, rz.Length - 3);
        return City.LoopAround(i0, j0, i0 + 2, j0 + 2);
    }

    /// <summary>The point of a loop nearest to a spot, facing along the loop.</summary>
    public static RoadPoint OnLoop(List<Vector3> loop, Vector3 near, out int index)
    {
        index = 0;
        float best = float.MaxValue;
        for (int k = 0; k < loop.Count; k++)
        {
            float d = Vector3.DistanceSquared(loop[k], near);
            if (d < best) { best = d; index = k; }
        }
        var next = loop[(index + 1) % loop.Count];
        var dir = next - loop[index];
        return new RoadPoint(loop[index], MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg);
    }

    private static int Nearest(float[] roads, float v)
    {
        int best = 0;
        for (int k = 1; k < roads.Length; k++)
            if (MathF.Abs(roads[k] - v) < MathF.Abs(roads[best] - v)) best = k;
        return best;
    }

    /// <summary>Index of the block (between road k and k + 1) that holds v, held inside the grid.</summary>
    private static int Segment(float[] roads, float v)
    {
        for (int k = 0; k < roads.Length - 1; k++)
            if (v < roads[k + 1]) return k;
        return roads.Length - 2;
    }

    private static float Along(float a, float b, float v) => Math.Clamp((v - a) / (b - a), 0.25f, 0.75f);
}
