/*
 * Runs computer-driven cars on small hand-built road layouts and checks that they follow a loop,
 * find their way back to one, chase a moving target, and cope with routes or targets they cannot
 * use. Each test builds its cars inside the host's load callback, gives the driver a route or a
 * target, then steps the host and measures the car's position and speed. Where road finding
 * matters, a RoadGraph supplies the crossings and solid blocks fill the space between, so a
 * shortcut would end against a wall.
 */
using System.Numerics;
using Aerocab.Engine;
using Xunit;

namespace Aerocab.Kits.Tests;

public class AIDriverTests
{
    private static AIDriver Driver(CarController car)
    {
        var ai = car.GameObject.AddComponent<AIDriver>();
        return ai;
    }

    /// <summary>
    /// The loop must be completed on both settings of the fixture's onWheels switch, within the
    /// same lane limits.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaypointModeCompletesALoopInsideItsLane(bool onWheels)
    {
        using var host = new HeadlessHost();
        var loop = Fixture.RoundedSquare(0f, 0f, 100f, 8f);
        AIDriver ai = null!;
        host.Load(_ =>
        {
            var car = Fixture.Car("AI", loop[0], 0f, onWheels: onWheels);
            ai = Driver(car);
            ai.SetRoute(loop);
        });
        var car = ai.Car!;
        float worst = 0f, travelled = 0f;
        Vector3 last = car.Transform.Position;
        bool passedHalf = false, backHome = false;
        // Up to 5400 frames, 90 seconds at 60 a second, ending early once the car is home.
        for (int i = 0; i < 60 * 90 && !backHome; i++)
        {
            host.Step();
            Vector3 p = car.Transform.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            worst = MathF.Max(worst, Fixture.DistanceToLoop(loop, p));
            // The car starts on loop[0], so being near it proves nothing until 200 m have been
            // driven; without this the first frame would count as a finished lap.
            if (travelled > 200f) passedHalf = true;
            if (passedHalf && Vector3.Distance(p, loop[0]) < 4f) backHome = true;
        }
        Assert.True(backHome, $"did not get round the loop, travelled {travelled:0} m");
        // A 3.5 m lane leaves 1.75 m either side of its centre line.
        Assert.True(worst < 1.75f, $"strayed {worst:0.00} m from the lane centre");
    }

    [Fact]
    public void WaypointModeStartedOffItsLoopDrivesBackToItByTheRoads_NotIntoTheBlocks()
    {
        using var host = new HeadlessHost();
        // Two by two blocks, 80 m apart; the loop runs round the outside, the car starts on the
        // middle road facing away from its nearest lane, with no room to turn round in the street.
        var graph = new RoadGraph();
        // Nodes are numbered in the order they are added, z running fastest, so crossing (x, z)
        // has index x * 3 + z. Crossing (1, 2) is node 5 at (80, 0, 160). The Connect calls below
        // rely on this order.
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
                graph.AddNode(new Vector3(x * 80f, 0f, z * 80f));
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
            {
                // Joins each crossing to its neighbour in x and in z; the limits stop the last
                // column and row from linking past the edge.
                if (x < 2) graph.Connect(x * 3 + z, (x + 1) * 3 + z);
                if (z < 2) graph.Connect(x * 3 + z, x * 3 + z + 1);
            }
        var loop = Fixture.RoundedSquare(2.5f, 2.5f, 155f, 8f);
        AIDriver ai = null!;
        host.Load(s =>
        {
            // Each block runs from 9 m to 71 m between crossings, which leaves streets 18 m wide
            // from wall to wall.
            for (int x = 0; x < 2; x++)
                for (int z = 0; z < 2; z++)
                    Fixture.Solid(s, new Vector3(x * 80f + 9f, 0f, z * 80f + 9f), new Vector3(x * 80f + 71f, 20f, z * 80f + 71f));
            var car = Fixture.Car("Getaway", new Vector3(60f, 0f, 80f), 90f);
            ai = Driver(car);
            ai.Graph = graph;
            // At 40 km/h the car covers about 11 m a second, or some 500 m in the 45 seconds run
            // below, so the 300 m asked for leaves room for corners and pulling away.
            ai.CruiseSpeedKmh = 40f;
            ai.SetRoute(loop);
        });
        var car = ai.Car!;
        float travelled = 0f, crawling = 0f;
        Vector3 last = car.Transform.Position;
        bool joined = false;
        for (int i = 0; i < 60 * 45; i++)
        {
            host.Step();
            Vector3 p = car.Transform.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            if (Fixture.DistanceToLoop(loop, p) < 2f) joined = true;
            // The first two seconds are left out because the car is still pulling away from rest.
            // After that, slow frames add up to seconds, whether or not the loop has been reached.
            if (i > 120 && MathF.Abs(car.ForwardSpeed) < 0.8f) crawling += 1f / 60f;
        }
        Assert.True(joined, $"never reached its loop; at {car.Transform.Position}");
        // On its way round, never held up against a wall.
        Assert.True(travelled > 300f && crawling < 1f, $"travelled {travelled:0} m, {crawling:0.0} s crawling");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TargetModeClosesOnASlowTargetOverTheRoadsAndRemembersTheTargetInWaypointMode(bool onWheels)
    {
        using var host = new HeadlessHost();
        var graph = new RoadGraph();
        // A 4 x 4 grid of crossings 80 m apart, blocks of buildings in between.
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
                graph.AddNode(new Vector3(x * 80f, 0f, z * 80f));
        // The same numbering with four to a row: crossing (3, 2) is node 14 at (240, 0, 160).
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
            {
                if (x < 3) graph.Connect(x * 4 + z, (x + 1) * 4 + z);
                if (z < 3) graph.Connect(x * 4 + z, x * 4 + z + 1);
            }
        AIDriver ai = null!;
        GameObject target = null!;
        host.Load(s =>
        {
            for (int x = 0; x < 3; x++)
                for (int z = 0; z < 3; z++)
                    Fixture.Solid(s, new Vector3(x * 80f + 10f, 0f, z * 80f + 10f), new Vector3(x * 80f + 70f, 20f, z * 80f + 70f));
            var car = Fixture.Car("Police", new Vector3(0, 0, 0), 0f, onWheels: onWheels);
            ai = Driver(car);
            ai.Graph = graph;
            target = new GameObject("Taxi");
            // Far across the grid, about 312 m in a straight line from the car, and between two
            // crossings rather than on one. The target then moves along the roads, so the path to
            // it keeps changing.
            target.Transform.Position = new Vector3(240f, 0f, 200f);
            var mover = target.AddComponent<WaypointMover>();
            mover.Speed = 4f;
            mover.SetPoints(new[] { new Vector3(240f, 0f, 200f), new Vector3(240f, 0f, 0f), new Vector3(160f, 0f, 0f) });
        });
        // The target is set before the mode on purpose: setting it must store it without needing
        // target mode to be on.
        ai.SetTarget(target);
        Assert.Same(target.Transform, ai.Target);   // remembered while still in waypoint mode
        ai.SetTargetMode(true);
        float start = Vector3.Distance(ai.Transform.Position, target.Transform.Position);
        // Allows 3600 frames to come within 6 m; the result is false if that never happens.
        bool caught = host.StepUntil(() => Vector3.Distance(ai.Transform.Position, target.Transform.Position) < 6f, 60 * 60);
        Assert.True(caught, $"distance stayed at {Vector3.Distance(ai.Transform.Position, target.Transform.Position):0} m of {start:0} m");
        // A path must exist at the end, which shows that the chase went by the road graph.
        Assert.True(ai.ChasePath.Count > 0);
    }

    [Fact]
    public void BadRoutesAndTargetsLogOneErrorAndTheCarStopsOrKeepsItsRoute()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var graph = new RoadGraph();
        int a = graph.AddNode(new Vector3(0, 0, 0)), b = graph.AddNode(new Vector3(0, 0, 100));
        int c = graph.AddNode(new Vector3(500, 0, 0)), d = graph.AddNode(new Vector3(500, 0, 100));
        graph.Connect(a, b);
        graph.Connect(c, d); // a gap: the two roads never meet
        AIDriver shortRoute = null!, chaser = null!;
        GameObject island = null!;
        host.Load(_ =>
        {
            shortRoute = Driver(Fixture.Car("One Point", new Vector3(-50, 0, 0)));
            // One point gives no stretch to drive along, so this car should report its route and
            // stay where it is.
            shortRoute.SetRoute(new[] { Vector3.Zero });
            chaser = Driver(Fixture.Car("Chaser", new Vector3(0, 0, 10)));
            chaser.Graph = graph;
            island = new GameObject("Island");
            island.Transform.Position = new Vector3(500, 0, 50);
        });
        chaser.SetTarget(island);
        chaser.SetTargetMode(true);
        // Taken before stepping, so that the later comparisons show the bad route, the unreachable
        // target and the destroyed target raised no new fault.
        int faults = Faults.Count;
        host.StepSeconds(3f);
        Assert.Equal(faults, Faults.Count);
        // Three seconds are many frames, so a single matching line also proves the error is not
        // repeated on each of them.
        Assert.Single(log.Errors, l => l.Contains("One Point"));
        Assert.Single(log.Errors, l => l.Contains("Chaser") && l.Contains("no road"));
        Assert.True(MathF.Abs(shortRoute.Car!.SpeedKmh) < 1f);
        Assert.True(MathF.Abs(chaser.Car!.SpeedKmh) < 1f);

        // A reachable target, then destroyed: one more line, and the chaser stops at the end of its last route.
        island.Transform.Position = new Vector3(0, 0, 90);
        host.StepSeconds(2f);
        Assert.True(chaser.ChasePath.Count > 0);
        EngineObject.Destroy(island);
        // Long enough to drive out the rest of the last path, so the speed check sees a car that
        // has come to its end and stopped.
        host.StepSeconds(20f);
        Assert.Equal(faults, Faults.Count);
        Assert.Single(log.Errors, l => l.Contains("Chaser") && l.Contains("gone"));
        Assert.True(MathF.Abs(chaser.Car.SpeedKmh) < 1f);
    }
}
