using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits.Tests;

/// <summary>Small scenes and a log catcher for the kit tests.</summary>
internal static class Fixture
{
    public static CarController Car(string name, Vector3 position, float heading = 0f, bool player = false, bool onWheels = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(0f, heading, 0f);
        var car = go.AddComponent<CarController>();
        car.IsPlayerControlled = player;
        if (onWheels)
        {
            if (go.Scene != null && go.Scene.Find("Ground") == null) Ground();
            CarPhysics.Equip(car);
        }
        return car;
    }

    /// <summary>A flat physics ground with its top at y = 0, 2 km across.</summary>
    public static GameObject Ground()
    {
        var ground = new GameObject("Ground") { Tag = "street" };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000, 1, 2000);
        box.Center = new Vector3(0, -0.5f, 0);
        return ground;
    }

    /// <summary>A solid box for both kinds of car: the driving world's and a physics collider.</summary>
    public static void Solid(Scene scene, Vector3 min, Vector3 max)
    {
        DrivingWorld.Of(scene).AddBox(min, max);
        var go = new GameObject("Solid");
        go.Transform.Position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().Size = max - min;
    }

    /// <summary>A square loop of side <paramref name="side"/> with rounded corners (radius <paramref name="radius"/>), driven clockwise from above.</summary>
    public static List<Vector3> RoundedSquare(float x0, float z0, float side, float radius, int arcPoints = 5)
    {
        var pts = new List<Vector3>();
        // Corners in driving order, each with the direction the arc starts from.
        (float cx, float cz, float startDeg)[] corners =
        {
            (x0 + radius, z0 + side - radius, 180f),
            (x0 + side - radius, z0 + side - radius, 90f),
            (x0 + side - radius, z0 + radius, 0f),
            (x0 + radius, z0 + radius, 270f),
        };
        foreach (var (cx, cz, start) in corners)
            for (int i = 0; i <= arcPoints; i++)
            {
                float a = (start - 90f * i / arcPoints) * MathUtil.Deg2Rad;
                pts.Add(new Vector3(cx + MathF.Cos(a) * radius, 0f, cz + MathF.Sin(a) * radius));
            }
        return pts;
    }

    /// <summary>Distance on the ground from <paramref name="p"/> to a closed polyline.</summary>
    public static float DistanceToLoop(IReadOnlyList<Vector3> loop, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < loop.Count; i++)
        {
            Vector3 a = loop[i], b = loop[(i + 1) % loop.Count];
            Vector2 pa = new(p.X - a.X, p.Z - a.Z), ab = new(b.X - a.X, b.Z - a.Z);
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(pa, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, (pa - ab * t).Length());
        }
        return best;
    }
}
