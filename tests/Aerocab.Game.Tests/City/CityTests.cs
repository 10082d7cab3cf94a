/*
 * Builds the city on a headless host and checks its road graph, its meshes, the places where cars
 * must stand and the driving done in it. Each test makes its own host, loads a scene through a
 * build callback that hands the city out in captured locals, and disposes the host at the end. The
 * layout tests read the result straight after loading, while the pursuit and test drive ones step
 * the host on and, for the player, feed it keys. Describe turns an object tree into lines of text,
 * so that two builds can be compared as plain lists.
 */
using System.Numerics;
using Aerocab.City;
using Aerocab.Engine;
using Aerocab.Kits;
using Aerocab.Scenes;
using Xunit;

namespace Aerocab.Game.Tests.City;

public class CityTests
{
    [Fact]
    public void TheRoadGraphJoinsEveryCrossingAndStaysInsideTheCityBounds()
    {
        using var host = new HeadlessHost();
        Aerocab.City.City city = null!;
        host.Load(s => city = CityBuilder.Build(s));
        var g = city.Graph;
        // One node for each pair of roads and no others: 3 roads in x and 4 in z would give 12.
        Assert.Equal(city.RoadX.Length * city.RoadZ.Length, g.NodeCount);
        Assert.Equal(1, g.CountComponents());
        // Every crossing links to its grid neighbours, so every crossing reaches every other.
        var path = new List<int>();
        Assert.True(g.FindPath(city.CrossingNode(0, 0), city.CrossingNode(city.RoadX.Length - 1, city.RoadZ.Length - 1), path));
        foreach (var p in g.Nodes)
        {
            Assert.InRange(p.X, -1170f, 260f);
            Assert.InRange(p.Z, -300f, 900f);
        }
        // The first and last roads must lie near the edges, or a small grid in the middle would
        // also pass the bounds check above.
        Assert.InRange(city.RoadX[0], -1170f, -1100f);
        Assert.InRange(city.RoadZ[^1], 800f, 900f);
    }

    [Theory]
    [InlineData(CityMeshes.FlushVertices)]
    [InlineData(2000)] // chunks that fill up part-way through the build are made there
    public async Task ACityBuiltApartOrFromAnEarlierBuildsMeshesIsTheSameCity(int flushVertices)
    {
        // Made apart on another thread, as the game does at its start.
        var apart = await Task.Run(() => SceneManager.BuildApart("apart", s => CityBuilder.Make(s, null, flushVertices).Chunks));
        using var host = new HeadlessHost();
        (Aerocab.City.City City, CityChunks Chunks) direct = (null!, null!), reused = (null!, null!);
        // The same layout built in the ordinary way, with no earlier chunks, is the yardstick for
        // both the apart build and the one that reuses it.
        host.Load(s => direct = CityBuilder.Make(s, null, flushVertices));
        var directScene = host.Scene!;
        // Described before the next load, which puts another scene in this one's place.
        var directObjects = Describe(direct.City.Root.Transform);
        host.Load(s => reused = CityBuilder.Make(s, apart, flushVertices));

        Assert.Equal(directObjects, Describe(reused.City.Root.Transform));
        var made = direct.Chunks.Meshes;
        var taken = apart.Meshes;
        Assert.Equal(made.Count, taken.Count);
        // The chunks must agree in order, in key and in the call at which each was made, not just
        // in their final number.
        Assert.Equal(direct.Chunks.Made.Select(c => (c.Key, c.AtCall)), apart.Made.Select(c => (c.Key, c.AtCall)));
        // Only the 2000 case may have chunks made part-way. With the full FlushVertices each one
        // is left to the end, so this proves that the two cases really take different paths.
        Assert.Equal(flushVertices < CityMeshes.FlushVertices, apart.Made.Any(c => c.AtCall != CityChunks.AtTheEnd));
        for (int i = 0; i < taken.Count; i++)
        {
            // The reusing build must hold the very mesh objects made apart, not equal copies. The
            // lines after this compare their contents with the direct build, so a reused mesh is
            // also a right one.
            Assert.Same(taken[i], reused.Chunks.Meshes[i]);
            Assert.Equal(made[i].Name, taken[i].Name);
            Assert.Equal(made[i].Vertices, taken[i].Vertices);
            Assert.Equal(made[i].Normals, taken[i].Normals);
            Assert.Equal(made[i].Colors, taken[i].Colors);
            Assert.Equal(made[i].Triangles, taken[i].Triangles);
        }
        Assert.NotSame(directScene, host.Scene);

        // Chunks that do not fit the layout are refused rather than drawn in the wrong places.
        var wrong = new CityChunks { Calls = apart.Calls };
        // Calls still describes the full layout, but the first chunk is left out, so the build
        // finds one too few and must throw.
        wrong.Made.AddRange(apart.Made.Skip(1));
        Assert.Throws<InvalidOperationException>(() => SceneManager.BuildApart("wrong", s => CityBuilder.Make(s, wrong, flushVertices)));
    }

    /// <summary>Every object under the city root: its path, layer, tag, place and what it carries.</summary>
    private static List<string> Describe(Transform root)
    {
        var lines = new List<string>();
        void Visit(Transform t, string path)
        {
            var go = t.GameObject;
            // Renderers and boxes are written with their settings. Other components give only
            // their type name, so a difference inside one of those does not show here; add a case
            // for it if it matters.
            string parts = string.Join(",", go.GetComponents<Component>().Select(c => c switch
            {
                MeshRenderer r => $"mesh {r.Mesh?.Name} lit {r.Lit} sway {r.Sway} static {r.Static}",
                BoxCollider b => $"box {b.Size} {b.Center} {b.IsTrigger}",
                _ => c.GetType().Name,
            }));
            lines.Add($"{path}/{go.Name} {go.Layer} {go.Tag} {t.Position} {t.Rotation} {t.LocalScale} [{parts}]");
            // Parents come before children and siblings keep their order, so two trees match only
            // if their objects were also added in the same order.
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), path + "/" + go.Name);
        }
        Visit(root, "");
        return lines;
    }

    [Fact]
    public void PadsLandmarksSpawnsAndLoopsSitOnOpenGroundOrInLanes()
    {
        using var host = new HeadlessHost();
        Aerocab.City.City city = null!;
        Scene scene = null!;
        host.Load(s => { scene = s; city = CityBuilder.Build(s); });
        var world = DrivingWorld.Of(scene);

        // The spread check below scales each axis to 0..1 and cuts it in three: x = -455 gives 715
        // / 1430 = 0.5, times 3 is 1.5, which truncates to the middle third, 1.
        Assert.True(city.Pads.Count >= 12);
        Assert.All(city.Pads, p => Assert.Equal("conversion", p.Tag));
        // Spread over the city: pads in each third of it, west to east and south to north.
        foreach (var axis in new Func<Vector3, float>[] { p => (p.X + 1170f) / 1430f, p => (p.Z + 300f) / 1200f })
            for (int third = 0; third < 3; third++)
                Assert.Contains(city.Pads, p => (int)(axis(p.Transform.Position) * 3f) == third);

        // Nothing solid where a car must stand: pads, landmark kerbs, spawns and every loop point.
        var spots = city.Pads.Select(p => p.Transform.Position)
            .Concat(city.Landmarks.Values.Select(l => l.Position))
            .Concat(city.SpawnPoints.Select(s => s.Position))
            .Concat(city.TrafficLoops.SelectMany(l => l));
        foreach (var p in spots)
        {
            // PushOutCircle takes the point by reference, and a foreach variable cannot be passed
            // that way. The copy also keeps p as it was for the message.
            var q = p;
            Assert.False(world.PushOutCircle(ref q, 1.5f, 1.5f, out _), $"{p} is inside something solid");
        }
        Assert.True(city.Landmarks.Count >= 12);
        Assert.Equal(city.Landmark("Hospital").Position, city.Landmarks["Hospital"].Position);
        var missing = Assert.Throws<KeyNotFoundException>(() => city.Landmark("Moon Base"));
        // The error for an unknown name must mention the known ones, so whoever mistypes a
        // landmark can see what to ask for.
        Assert.Contains("Hospital", missing.Message);
        Assert.Contains(scene.AllObjects, o => o.Tag == "street");
        Assert.Contains(scene.AllObjects, o => o.Tag == "grass");
        Assert.Contains(scene.AllObjects, o => o.Tag == "dirt");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APoliceCarInTargetModeClosesOnASlowTaxiAcrossTheCity(bool onWheels)
    {
        using var host = new HeadlessHost();
        Aerocab.City.City city = null!;
        AIDriver cop = null!;
        GameObject taxi = null!;
        host.Load(s =>
        {
            city = CityBuilder.Build(s);
            var start = city.LaneSpot(2, 2, 1, 0, 0.5f);
            var go = new GameObject("Police");
            go.Transform.SetPositionAndRotation(start.Position, MathUtil.Euler(0f, start.Heading, 0f));
            var car = go.AddComponent<CarController>();
            car.IsPlayerControlled = false;
            // The pursuit has to succeed both with the car as AddComponent leaves it and with
            // CarPhysics fitted, so the driver may not depend on either.
            if (onWheels) CarPhysics.Equip(car);
            cop = go.AddComponent<AIDriver>();
            cop.Graph = city.Graph;
            // The taxi crawls round a block five blocks away at about 14 km/h.
            taxi = new GameObject("Taxi");
            var loop = city.LoopAround(7, 5, 8, 6);
            taxi.Transform.Position = loop[0];
            var mover = taxi.AddComponent<WaypointMover>();
            mover.Speed = 4f;
            // Speed is in metres a second: 4 × 3.6 = 14.4 km/h. The mover starts on the first
            // point of its own loop, set above.
            mover.SetPoints(loop);
        });
        cop.SetTarget(taxi);
        cop.SetTargetMode(true);
        float start = Vector3.Distance(cop.Transform.Position, taxi.Transform.Position);
        float closest = start;
        bool caught = host.StepUntil(() =>
        {
            // The nearest approach is kept inside the condition, because the cop may swing away
            // again and the failure message should tell how near it came. The limit is 7200 steps,
            // two minutes at 60 steps a second.
            closest = MathF.Min(closest, Vector3.Distance(cop.Transform.Position, taxi.Transform.Position));
            return closest < 7f;
        }, 60 * 120);
        Assert.True(caught, $"closest {closest:0} m of {start:0} m");
    }

    [Fact]
    public void TheTestDriveSceneSwapsToTheFlyingCarOnFAndLandsOnL()
    {
        using var host = new HeadlessHost();
        // The fault count is shared by the whole process, so the test compares it with its value
        // at the start and does not expect zero.
        int faults = Faults.Count;
        host.Load(s => TestDriveScene.Build(s, 5));
        var scene = host.Scene!;
        var ctl = scene.FindObjectOfType<TestDrive.TestDriveController>()!;
        var car = scene.Find("Player Car")!;
        Assert.Same(scene.Find("Car Camera")!.GetComponent<CarCamera>(), CarCamera.Current);
        // Asked for 5, the scene holds six AI drivers, and exactly one of them is in target mode.
        Assert.Equal(6, scene.FindObjectsOfType<AIDriver>().Count);
        Assert.Single(scene.FindObjectsOfType<AIDriver>(), d => d.TargetMode);
        host.Step(30);
        // The key is held over one step so that a frame sees it down, then let go so that it does
        // not act again.
        host.Input.Hold(KeyCode.F);
        host.Step();
        host.Input.Release(KeyCode.F);
        Assert.True(ctl.IsFlying);
        Assert.False(car.ActiveSelf);
        var fly = scene.Find("Flying Car")!;
        host.Input.Hold(KeyCode.Space);
        host.StepSeconds(2f);
        host.Input.Release(KeyCode.Space);
        Assert.True(fly.Transform.Position.Y > 20f, $"climbed to {fly.Transform.Position.Y}");
        // Half a second for the climb to die away; measured at once, the remaining upward speed
        // would spoil the hover height.
        host.Step(30);
        float hover = fly.Transform.Position.Y;
        host.StepSeconds(1f);
        Assert.InRange(fly.Transform.Position.Y, hover - 0.5f, hover + 0.5f);   // hovers when let go
        host.Input.Hold(KeyCode.L);
        host.Step();
        host.Input.Release(KeyCode.L);
        // Landing is not immediate, so the swap back to the road car is checked only after two
        // seconds.
        host.StepSeconds(2f);
        Assert.False(ctl.IsFlying);
        Assert.True(car.ActiveSelf);
        Assert.InRange(car.Transform.Position.Y, -0.01f, 0.6f);   // back on the ground below the flying car
        Assert.Equal(faults, Faults.Count);
    }
}
