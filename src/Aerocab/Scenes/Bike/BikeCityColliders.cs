using System.Numerics;
using Aerocab.City;
using Aerocab.Engine;

namespace Aerocab.Scenes;

/// <summary>
/// The bike rides on the physics engine's wheels, which feel only colliders, while the city is
/// laid out for the car kit's own ground and wall boxes. This gives the city's tagged surfaces
/// (the lawn, each road line, the park paths) flat colliders with their tags, and puts the city's
/// solids on the building layer that the bike camera sees past.
/// </summary>
public static class BikeCityColliders
{
    /// <summary>Physics layer of the walls, which the chase camera keeps out of its view.</summary>
    public const int BuildingLayer = 8;

    public static void Add(City.City city)
    {
        var root = new GameObject("BikeColliders");
        float half = City.City.RoadWidth / 2f;
        var min = city.BoundsMin;
        var max = city.BoundsMax;

        // The lawn under everything; roads and paths lie a little above it, as they are drawn.
        var lawn = new GameObject("LawnCollider", root.Transform) { Tag = CityBuilder.GrassTag };
        lawn.Transform.Position = new Vector3((min.X + max.X) / 2f, -0.5f, (min.Y + max.Y) / 2f);
        lawn.AddComponent<BoxCollider>().Size = new Vector3(max.X - min.X + 400f, 1f, max.Y - min.Y + 400f);

        float minX = city.RoadX[0] - half, maxX = city.RoadX[^1] + half;
        float minZ = city.RoadZ[0] - half, maxZ = city.RoadZ[^1] + half;
        var roads = city.Root.Transform.Find("Roads");
        if (roads != null)
        {
            foreach (var road in roads.Children)
            {
                if (road.GameObject.Tag != CityBuilder.StreetTag) continue;
                bool northSouth = road.Name.StartsWith("Road X", StringComparison.Ordinal);
                var box = road.GameObject.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, 0.02f - 0.5f, 0f);
                box.Size = northSouth ? new Vector3(City.City.RoadWidth, 1f, maxZ - minZ) : new Vector3(maxX - minX, 1f, City.City.RoadWidth);
            }
        }

        // Park paths: a cross of 4 m strips through the park's middle.
        foreach (var t in city.Root.Transform.Children)
        {
            var go = t.GameObject;
            if (go.Tag != CityBuilder.DirtTag || !go.Name.EndsWith(" Paths", StringComparison.Ordinal)) continue;
            float blockInner = 100f - City.City.RoadWidth - 2f * City.City.PavementWidth;
            var a = go.AddComponent<BoxCollider>();
            a.Center = new Vector3(0f, 0.05f - 0.5f, 0f);
            a.Size = new Vector3(4f, 1f, blockInner);
            var b = go.AddComponent<BoxCollider>();
            b.Center = new Vector3(0f, 0.05f - 0.5f, 0f);
            b.Size = new Vector3(blockInner, 1f, 4f);
        }

        // The city's solids already are colliders: here they become walls the camera sees past.
        foreach (var wall in city.Solids.Colliders)
        {
            wall.GameObject.Tag = "building";
            wall.GameObject.Layer = BuildingLayer;
        }
    }
}
