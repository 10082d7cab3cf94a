using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes.Looks;

/// <summary>
/// The warm pools the street lamps throw on the road once the light goes: one soft, unlit,
/// blended patch under each lamp head, merged per large square so the whole city's pools draw
/// in a few calls per view. Day levels build none.
/// </summary>
public static class LampPools
{
    public const float Size = 400f;
    private const int Segments = 8;
    private const float Along = 6f, Across = 4.4f, Lift = 0.17f;
    /// <summary>Lamps lit at this strength whatever the level's light; only to measure what the pools cost.</summary>
    public static float? GlowOverride { get; set; }

    private static readonly Color Warm = new(1f, 0.82f, 0.5f);

    /// <summary>Lays the pools of every lamp of the city, <paramref name="strength"/> the alpha at a pool's heart; returns the renderers made.</summary>
    public static List<MeshRenderer> Build(City.City city, float strength)
    {
        var made = new List<MeshRenderer>();
        if (strength <= 0f || city.Lamps.Count == 0) return made;
        var builders = new Dictionary<(int, int), MeshBuilder>();
        var heart = Warm.WithAlpha(strength);
        var rim = Warm.WithAlpha(0f);
        foreach (var (foot, toRoad) in city.Lamps)
        {
            var key = ((int)MathF.Floor(foot.X / Size), (int)MathF.Floor(foot.Z / Size));
            if (!builders.TryGetValue(key, out var b)) builders[key] = b = new MeshBuilder();
            // Under the lamp head, a little into the road; longer along the road than across it.
            Vector3 across = toRoad, along = new(toRoad.Z, 0f, -toRoad.X);
            Vector3 c = foot + toRoad * 2.2f;
            c.Y = Lift;
            int centre = b.AddVertex(c, Vector3.UnitY, heart);
            int first = -1, prev = -1;
            for (int i = 0; i < Segments; i++)
            {
                float a = MathF.Tau * i / Segments;
                int v = b.AddVertex(c + along * (MathF.Cos(a) * Along) + across * (MathF.Sin(a) * Across), Vector3.UnitY, rim);
                if (prev >= 0) b.AddTriangle(centre, prev, v, Vector3.UnitY);
                else first = v;
                prev = v;
            }
            b.AddTriangle(centre, prev, first, Vector3.UnitY);
        }
        var root = new GameObject("Lamp Pools", city.Root.Transform) { Layer = City.CityBuilder.DetailLayer };
        foreach (var (key, b) in builders)
        {
            var go = new GameObject($"Lamp Pools {key.Item1},{key.Item2}", root.Transform) { Layer = City.CityBuilder.DetailLayer };
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh(go.Name);
            r.Lit = false;
            // Just under opaque, so it is blended over the road after everything solid.
            r.Color = new Color(1f, 1f, 1f, 0.995f);
            made.Add(r);
        }
        return made;
    }
}
