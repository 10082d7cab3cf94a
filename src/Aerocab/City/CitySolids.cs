using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.City;

/// <summary>
/// The city's solid boxes (buildings, landmarks, parked cars, the edge walls), registered once:
/// each is a wall box of the car kit's driving world and a static collider for the physics
/// (bikes, rigid bodies, ray casts), under one "Solids" object.
/// </summary>
public sealed class CitySolids
{
    private readonly DrivingWorld world;
    private readonly List<BoxCollider> colliders = new();

    public CitySolids(Scene scene, Transform parent)
    {
        world = DrivingWorld.Of(scene);
        Root = new GameObject("Solids", parent);
    }

    public GameObject Root { get; }

    /// <summary>The colliders, in the order the boxes were added (the driving world's order).</summary>
    public IReadOnlyList<BoxCollider> Colliders => colliders;

    public void Add(Vector3 min, Vector3 max)
    {
        world.AddBox(min, max);
        var go = new GameObject("Solid", Root.Transform);
        go.Transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        colliders.Add(box);
    }
}
