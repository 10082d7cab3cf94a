using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Traffic;
using Aerocab.Kits;
using static Aerocab.Scenes.GamePlay.GamePlayModels;

namespace Aerocab.Scenes.GamePlay;

/// <summary>The city's traffic: cars spread over the lane loops, each stopping for the taxi and the target cars, and solid to the taxi.</summary>
public static class GamePlayTraffic
{
    public const int MinimumCars = 32;

    /// <summary>Cars the next gameplay load puts on the lanes (benchmarks raise it to see what many cost).</summary>
    public static int Count { get; set; } = MinimumCars;

    private static readonly CarStyle[] Styles =
    {
        new(new Color(0.75f, 0.15f, 0.15f), new Color(0.2f, 0.2f, 0.22f), new Color(0.15f, 0.15f, 0.15f), 4.3f, 1.8f, 1.35f, 2.1f, false),
        new(new Color(0.2f, 0.35f, 0.7f), new Color(0.85f, 0.85f, 0.85f), new Color(0.15f, 0.15f, 0.15f), 4.5f, 1.85f, 1.4f, 2.3f, false),
        new(new Color(0.55f, 0.57f, 0.6f), new Color(0.3f, 0.3f, 0.32f), new Color(0.2f, 0.2f, 0.2f), 4.6f, 1.9f, 1.45f, 2.4f, false),
        new(new Color(0.35f, 0.55f, 0.25f), new Color(0.9f, 0.9f, 0.85f), new Color(0.2f, 0.2f, 0.2f), 5.2f, 2.0f, 1.9f, 3.4f, false),
        new(new Color(0.55f, 0.3f, 0.6f), new Color(0.15f, 0.15f, 0.18f), new Color(0.1f, 0.1f, 0.1f), 4.1f, 1.75f, 1.3f, 1.9f, false),
        new(new Color(0.9f, 0.88f, 0.82f), new Color(0.4f, 0.25f, 0.15f), new Color(0.2f, 0.2f, 0.2f), 4.4f, 1.8f, 1.4f, 2.2f, false),
    };

    public static GameObject Build(IReadOnlyList<List<Vector3>> loops, int wanted = MinimumCars)
    {
        var root = new GameObject("Traffic");
        if (loops.Count == 0) return root;
        int perLoop = Math.Max(1, (int)MathF.Ceiling(wanted / (float)loops.Count));
        int n = 0;
        for (int l = 0; l < loops.Count && n < wanted; l++)
        {
            var loop = loops[l];
            if (loop.Count < 2) continue;
            for (int c = 0; c < perLoop && n < wanted; c++, n++)
            {
                int start = (int)((c + 0.5f * (l % 2)) * loop.Count / perLoop) % loop.Count;
                Car(root, n, loop, start, Styles[n % Styles.Length], 7.5f + n % 4);
            }
        }
        return root;
    }

    private static void Car(GameObject root, int n, List<Vector3> loop, int start, CarStyle style, float speed)
    {
        var car = new GameObject("TrafficCar_" + (n + 1), root.Transform);
        var from = loop[(start + loop.Count - 1) % loop.Count];
        car.Transform.Position = from;
        var dir = loop[start] - from;
        car.Transform.Rotation = MathUtil.Euler(0, MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg, 0);
        var wheels = AddCarModel(car, "traffic" + (n % Styles.Length), style);
        AddFarModel(car, "traffic" + (n % Styles.Length), style, wheels);

        var mover = car.AddComponent<WaypointMover>();
        mover.SetPoints(loop, start);
        mover.Speed = speed;
        car.AddComponent<CollisionDetectionTrafic>();
        var engine = car.AddComponent<CarAudio>();
        engine.Tyres = false;
        engine.MinDistance = 4f;
        engine.MaxDistance = 60f;
        engine.Volume = 0.6f;
        var turn = car.AddComponent<TrafficCarController>();
        turn.tyre_1 = wheels[0];
        turn.tyre_2 = wheels[1];
        turn.tyre_3 = wheels[2];
        turn.tyre_4 = wheels[3];

        // Solid for the taxi: it stops against the car instead of driving through it.
        car.AddComponent<DrivingObstacle>().Fit(style.Length, style.Width, 0.35f + style.Height);

        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // The stop volume reaches a car length ahead, so the car waits before it would touch the taxi.
        var stop = car.AddChild("StopVolume", new Vector3(0, 0.9f, style.Length * 0.5f + 3f));
        var box = stop.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // It waits for cars only, so it never needs the town's static colliders searched.
        box.IgnoreStaticColliders = true;
        box.Size = new Vector3(style.Width + 0.6f, 1.8f, 6f);
    }
}
