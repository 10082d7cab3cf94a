/*
 * Sets up a scene for the level flow: the buses, a minimap and ten levels under one root that
 * carries the LevelController. The caller's kindOf picks the type of each level by its number from
 * 1 to 10. Tests call Build while a HeadlessHost loads its scene, then drive the returned
 * controller through the buses.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Gameplay;
using Aerocab.Kits;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>A small scene with the buses and a levels root of ten levels in the level layout.</summary>
public static class LevelFixture
{
    public enum Kind { Customer, Hurry, Criminal, Spy, Cop }

    public static LevelController Build(Func<int, Kind> kindOf, float seconds = 60f)
    {
        Buses.Build();

        var map = new GameObject("Minimap").AddComponent<Minimap>();
        var root = new GameObject("Levels");
        var flow = root.AddComponent<LevelController>();
        for (int n = 1; n <= 10; n++)
        {
            var level = new GameObject("Level_" + n, root.Transform);
            var model = level.AddComponent<LevelModel>();
            var kind = kindOf(n);
            // A hurried ride is still a customer level; the hurry itself is marked on its pick-up
            // points below.
            model.isCustomer = kind is Kind.Customer or Kind.Hurry;
            model.isCriminal = kind == Kind.Criminal;
            model.isSpy = kind == Kind.Spy;
            model.isCop = kind == Kind.Cop;
            model.levelText = "objective " + n;
            // The order of these children matters: tests reach them by index, 1 for PickingPoints
            // and 2 for DropingPoints.
            level.AddChild("SpawnPoint", new Vector3(n, 0, 0));
            var picks = level.AddChild("PickingPoints");
            var drops = level.AddChild("DropingPoints");
            level.AddChild("OtherVehicleSpawn");
            for (int i = 0; i < 2; i++)
            {
                var pick = picks.AddChild("Pick_" + i);
                var point = pick.AddComponent<PointModel>();
                point.inHurry = kind == Kind.Hurry;
                point.numSec = seconds;
                map.AddMarker(pick, Color.Yellow);
                drops.AddChild("Drop_" + i);
            }
        }
        return flow;
    }
}
