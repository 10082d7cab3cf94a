/*
 * Tests the small details that bring the streets to life: shadows and glows on the ground, car
 * lamps, walkers, lamp pools and swaying trees. Most tests build a small scene or the whole city
 * in a headless host and read the result from mesh vertices and colours, so they depend on how
 * those meshes are laid out. The ground marks and car lamps are gathered in one shared batch a
 * scene, which is told to build without a window before the first frame and is rebuilt as frames
 * run.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits;
using Aerocab.Scenes.Looks;
using Xunit;

namespace Aerocab.Game.Tests.Looks;

public class GroundMarksTests
{
    /// <summary>
    /// Reads one mark back from the shared mesh. A mark takes 17 vertices: the centre first, which
    /// carries the alpha, and the outer ring in the last eight. Mark 1 thus has its centre at 17
    /// and its outer ring at 26 to 33. The index must be below MarkCount, or the values are not
    /// those of a drawn mark.
    /// </summary>
    private static (Vector3 Centre, float Alpha, float Reach) Mark(GroundMarks marks, int index)
    {
        var mesh = marks.GetComponent<MeshRenderer>()!.Mesh!;
        int v = index * 17;
        var centre = mesh.Vertices[v];
        float reach = Enumerable.Range(v + 9, 8).Max(i => Vector3.Distance(mesh.Vertices[i], centre));
        return (centre, mesh.Colors![v].A, reach);
    }

    [Fact]
    public void AShadowGrowsAndFadesAsItsCarClimbsAndGoesWithTheCar()
    {
        using var host = new HeadlessHost();
        GameObject car = null!;
        BlobShadow shadow = null!;
        host.Load(s =>
        {
            GroundMarks.For(s)!.BuildsWithoutWindow = true;
            // A sun straight overhead: the patch sits right under the car.
            new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
            car = new GameObject("Car");
            shadow = car.AddComponent<BlobShadow>();
            (shadow.HalfSize, shadow.FadeHeight, shadow.Strength) = (new Vector2(1f, 2f), 80f, 0.6f);
        });
        host.Step();
        var marks = GroundMarks.For(host.Scene, create: false)!;
        Assert.Equal(1, marks.MarkCount);
        var low = Mark(marks, 0);
        Assert.Equal(0.6f, low.Alpha, 3);
        // The reach is the farthest ring point, so it equals the larger half size, 2.
        Assert.Equal(2f, low.Reach, 2);
        Assert.Equal(new Vector3(0f, shadow.Lift, 0f), low.Centre);

        car.Transform.Position = new Vector3(10f, 40f, 5f);
        host.Step();
        var high = Mark(marks, 0);
        // At 40 m, half the fade height of 80, half the strength is left: 0.6 * (1 - 40 / 80) =
        // 0.3.
        Assert.Equal(0.3f, high.Alpha, 3);
        Assert.True(high.Reach > 3f);
        // The patch follows the car in X and Z but stays at its lift above the ground while the
        // car is at 40 m.
        Assert.Equal(new Vector3(10f, shadow.Lift, 5f), high.Centre);

        // Past the fade height nothing is drawn; deactivating the car takes its patch away too.
        car.Transform.Position = new Vector3(0f, 85f, 0f);
        host.Step();
        Assert.Equal(0, marks.MarkCount);
        car.Transform.Position = Vector3.Zero;
        host.Step();
        // Brought back down first, so that the zero after deactivating comes from the inactive car
        // and not from its height.
        Assert.Equal(1, marks.MarkCount);
        car.SetActive(false);
        host.Step();
        Assert.Equal(0, marks.MarkCount);
        // With no marks left the renderer is switched off as well, not just given an empty mesh.
        Assert.False(marks.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void OnlyMarksACameraCanSeeAreDrawn()
    {
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Load(s =>
        {
            GroundMarks.For(s)!.BuildsWithoutWindow = true;
            RenderSystem.Of(s).Look.Fog = true;
            // The fog ends at 200 m, inside the clip distance of 500, so the car at 330 m is left
            // out because of the fog alone.
            RenderSystem.Of(s).Look.FogEndDistance = 200f;
            cam = new GameObject("Camera").AddComponent<Camera>();
            cam.FarClipPlane = 500f;
            // Ahead, behind the camera, and ahead beyond the fog's end.
            foreach (float z in new[] { 60f, -80f, 330f })
                new GameObject("Car " + z) { Transform = { Position = new Vector3(0f, 0f, z) } }.AddComponent<BlobShadow>();
        });
        host.Step();
        var marks = GroundMarks.For(host.Scene, create: false)!;
        // Fetched once and read again after later frames, which works only while the batch refills
        // the same mesh.
        var mesh = marks.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(1, marks.MarkCount);
        Assert.Equal(60f, Mark(marks, 0).Centre.Z, 0);
        // One mark is 24 triangles, so the three marks below come to 72.
        Assert.Equal(24, mesh.DrawnTriangleCount);

        // Turned round, the camera sees the one that was behind it; a map camera sees them all.
        cam.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        host.Step();
        Assert.Equal(1, marks.MarkCount);
        Assert.Equal(-80f, Mark(marks, 0).Centre.Z, 0);
        // The first camera still looks back at one car, so the other two are kept for the map
        // camera: a mark is drawn when any one camera can see it.
        var map = new GameObject("Map").AddComponent<Camera>();
        map.Orthographic = true;
        host.Step();
        Assert.Equal(3, marks.MarkCount);
        Assert.Equal(72, mesh.DrawnTriangleCount);
    }

    [Fact]
    public void APoliceGlowFlashesEachSideInTurn()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        host.Load(s =>
        {
            GroundMarks.For(s)!.BuildsWithoutWindow = true;
            new GameObject("Police").AddComponent<GroundGlow>().Rate = 3f;
        });
        var seen = new HashSet<(bool, bool)>();
        // Twelve frames of 0.05 s cover 0.6 s, enough at this rate for both sides to have their
        // turn.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            var marks = GroundMarks.For(host.Scene, create: false)!;
            Assert.Equal(2, marks.MarkCount);
            bool left = Mark(marks, 0).Alpha > 0.3f, right = Mark(marks, 1).Alpha > 0.3f;
            // Exactly one side is bright in each frame, never both or neither.
            Assert.NotEqual(left, right);
            seen.Add((left, right));
        }
        // Equal pairs were ruled out above, so two different entries can only be left alone and
        // right alone.
        Assert.Equal(2, seen.Count);
    }
}

public class CarLampsTests
{
    [Fact]
    public void TailLightsGlowBrighterWhileACarBrakesOrWaitsAndGoWithTheCar()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        GameObject car = null!;
        WaypointMover mover = null!;
        CarLamps lamps = null!;
        host.Load(s =>
        {
            LampBatch.For(s)!.BuildsWithoutWindow = true;
            car = new GameObject("Car");
            lamps = car.AddComponent<CarLamps>();
            mover = car.AddComponent<WaypointMover>();
            mover.Speed = 8f;
            // A straight line of 400 m, far longer than the car covers in about two seconds at 8
            // m/s, so no bend or end of the path makes it brake.
            mover.SetPoints(new[] { Vector3.Zero, new Vector3(0f, 0f, 400f) });
        });
        host.StepSeconds(1f);
        var batch = LampBatch.For(host.Scene, create: false)!;
        Assert.Equal(1, batch.CarCount);
        Assert.False(lamps.Braking);
        var mesh = batch.GetComponent<MeshRenderer>()!.Mesh!;
        // Per side a headlight then a tail light; the tail lights sit behind the car, facing back.
        Assert.Equal(LampBatch.Head, mesh.Colors![0]);
        // Vertex 0 belongs to the first side's headlight and vertex 4 to its tail light; a change
        // in the order of lamps breaks these indices.
        Assert.Equal(LampBatch.Tail, mesh.Colors[4]);
        Assert.True(mesh.Vertices[4].Z < car.Transform.Position.Z - 2f && mesh.Vertices[0].Z > car.Transform.Position.Z + 2f);

        mover.Pause(0f);
        host.Step(2);
        Assert.True(lamps.Braking);
        // The tail light's own vertex changes colour in the same mesh, so braking needs no extra
        // lamp.
        Assert.Equal(LampBatch.Brake, mesh.Colors[4]);
        mover.Resume();
        // The car gets a second to pick up speed again, as the brake lights may stay on while it
        // is still slow.
        host.StepSeconds(1f);
        Assert.False(lamps.Braking);

        car.SetActive(false);
        host.Step();
        Assert.Equal(0, batch.CarCount);
    }
}

public class PedestriansTests
{
    [Fact]
    public void TheCrowdWalksThePavementsTheSameWayEveryRunAndOnlyNearOnesAreDrawn()
    {
        // Builds a new host, city and crowd on each call and returns where the walkers end. The
        // two calls at the end must match exactly, so a random source without a fixed seed or a
        // use of real time would fail the test.
        Vector3[] Run()
        {
            using var host = new HeadlessHost(frameTime: 0.02f);
            Pedestrians crowd = null!;
            Aerocab.City.City city = null!;
            host.Load(s =>
            {
                city = Aerocab.City.CityBuilder.Build(s);
                crowd = Pedestrians.Build(city);
                var cam = new GameObject("Camera").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(-450f, 2f, 20f);
            });
            var start = Enumerable.Range(0, crowd.Count).Select(crowd.PositionOf).ToArray();
            host.StepSeconds(3f);
            var end = Enumerable.Range(0, crowd.Count).Select(crowd.PositionOf).ToArray();
            Assert.InRange(crowd.Drawn, 1, crowd.MaxDrawn);
            for (int i = 0; i < end.Length; i++)
            {
                // About walking pace, and always on a pavement: 5 to 8 m from the middle of some road.
                Assert.InRange(Vector3.Distance(start[i], end[i]), 2.5f, 5f);
                // Takes the nearest road in each direction. One match is enough: a walker 6.5 m
                // from a road along Z passes wherever he is along it.
                float fromX = city.RoadX.Min(x => MathF.Abs(end[i].X - x)), fromZ = city.RoadZ.Min(z => MathF.Abs(end[i].Z - z));
                Assert.True(fromX is > 5f and < 8f || fromZ is > 5f and < 8f, $"walker {i} at {end[i]} is off the pavement");
            }
            // With no cap, exactly those within the radius are drawn.
            crowd.MaxDrawn = int.MaxValue;
            host.Step();
            // The same point as the camera's position above; the two have to be changed together.
            var eye = new Vector3(-450f, 2f, 20f);
            int within = Enumerable.Range(0, crowd.Count).Count(i => Vector3.DistanceSquared(crowd.PositionOf(i), eye) < crowd.DrawRadius * crowd.DrawRadius);
            Assert.Equal(within, crowd.Drawn);
            // Some walkers must be inside the radius and at least one outside, or the equal counts
            // above would prove nothing about the radius.
            Assert.InRange(within, 10, crowd.Count - 1);
            return end;
        }
        Assert.Equal(Run(), Run());
    }
}

public class LampPoolsTests
{
    [Fact]
    public void OnlyDuskLevelsLightTheLamps()
    {
        var lit = Enumerable.Range(1, 10).Where(l => LevelLight.For(l).LampGlow > 0f).ToArray();
        Assert.Equal(new[] { 5, 10 }, lit);
    }

    [Fact]
    public void EveryLampThrowsOnePoolOnItsStreetAndTheCityDrawsThemInAFewBlendedMeshes()
    {
        using var host = new HeadlessHost();
        Aerocab.City.City city = null!;
        List<MeshRenderer> day = null!, dusk = null!;
        host.Load(s =>
        {
            city = Aerocab.City.CityBuilder.Build(s);
            // No glow must give no meshes at all, not invisible ones.
            day = LampPools.Build(city, 0f);
            dusk = LampPools.Build(city, 0.5f);
        });
        Assert.Empty(day);
        // Guards the checks below, which need lamps to compare with. The mesh limit uses whole
        // division, so 400 lamps allow at most 20 meshes.
        Assert.NotEmpty(city.Lamps);
        // Far fewer meshes than lamps, each drawn blended after the solid city and without light.
        Assert.InRange(dusk.Count, 1, city.Lamps.Count / 20);
        Assert.All(dusk, r => Assert.True(r.Color.A < 0.999f && !r.Lit));
        // Pairs each vertex with its colour and keeps those with some alpha. The rim of a pool
        // fades to zero, so one vertex a pool remains, its heart, and the count must equal the
        // lamps.
        var hearts = dusk.SelectMany(r => r.Mesh!.Vertices.Zip(r.Mesh.Colors!)).Where(v => v.Second.A > 0f).Select(v => v.First).ToList();
        Assert.Equal(city.Lamps.Count, hearts.Count);
        foreach (var (foot, toRoad) in city.Lamps)
        {
            // Each heart lies flat just over the kerb, under the lamp's arm, on the road's side of the post.
            var heart = hearts.OrderBy(h => Vector2.Distance(new(h.X, h.Z), new(foot.X, foot.Z))).First();
            Assert.InRange(heart.Y, Aerocab.City.CityBuilder.PavementTop, 0.3f);
            // Measures along the direction to the road only: the heart lies 2.2 m from the post on
            // that side. A heart on the wrong side would give a negative value.
            Assert.Equal(2.2f, Vector3.Dot(heart - foot, toRoad), 2);
        }
    }
}

/// <summary>
/// The alpha of a vertex colour carries the sway here: close to 1 stands still, and a lower value
/// moves.
/// </summary>
public class TreeSwayTests
{
    [Fact]
    public void OnlyTheTreeCrownsOfTheDetailMeshesAreMarkedToSway()
    {
        using var host = new HeadlessHost();
        host.Load(s => { Aerocab.City.CityBuilder.Build(s); });
        var chunks = host.Scene!.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("City Chunk")).ToList();
        var swaying = chunks.Where(r => r.Sway > 0f).ToList();
        Assert.NotEmpty(swaying);
        // Only chunks on the detail layer may sway, so the solid city never does.
        Assert.All(swaying, r => Assert.Equal(Aerocab.City.CityBuilder.DetailLayer, r.GameObject.Layer));
        int moving = 0;
        foreach (var r in swaying)
        {
            var mesh = r.Mesh!;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                if (mesh.Colors![i].A > 0.99f) continue;
                // Nothing on or near the ground moves: benches, bins, zebras, lamps and trunks stand still.
                Assert.True(mesh.Vertices[i].Y > 2f, $"{mesh.Name} vertex {i} at {mesh.Vertices[i]} would sway");
                // The lower limit bounds how strongly a crown may move, since a smaller alpha
                // marks more sway.
                Assert.InRange(mesh.Colors[i].A, 0.74f, 0.99f);
                moving++;
            }
        }
        // Makes sure the loop met real crowns; with no marked vertex its checks would pass without
        // testing anything.
        Assert.True(moving > 1000, $"only {moving} swaying vertices");
    }
}
