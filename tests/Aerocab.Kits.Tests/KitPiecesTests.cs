/*
 * Exercises the separate pieces of the kit: car camera, waypoint mover, tweens, minimap, road
 * graph, on-screen controls and flying car. Apart from the road graph, which needs no scene, each
 * test loads a small scene into a HeadlessHost, steps it and reads the resulting state. Timed
 * checks rely on a frame being 1/60 s, so 60 steps are one second. Several tests build on their
 * own earlier steps, such as a pause following a resume or a growing event list, so the order of
 * the steps matters.
 */
using System.Numerics;
using Aerocab.Engine;
using Xunit;

namespace Aerocab.Kits.Tests;

public class KitPiecesTests
{
    [Fact]
    public void CarCameraIsFoundWhileInactiveAndNextViewModeCyclesThroughEveryView()
    {
        using var host = new HeadlessHost();
        CarCamera cam = null!;
        CarController car = null!;
        host.Load(_ =>
        {
            car = Fixture.Car("Car", new Vector3(5, 0, 5), 45f);
            var go = new GameObject("Car Camera");
            go.AddComponent<Camera>();
            cam = go.AddComponent<CarCamera>();
            // Switched off while the scene is still loading, so Current has to find a camera that
            // is inactive.
            go.SetActive(false);
        });
        Assert.Same(cam, CarCamera.Current);
        cam.GameObject.SetActive(true);
        cam.SetTarget(car.GameObject);
        var seen = new List<CarCameraMode> { cam.Mode };
        var heights = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // Half a second lets the camera move to its view before the height is read. The height
            // is stored before the mode advances, so heights[i] belongs to seen[i].
            host.Step(30);
            heights.Add(cam.Transform.Position.Y);
            seen.Add(cam.NextViewMode());
        }
        // The starting mode plus four changes make five entries; the last shows the cycle wrapping
        // round to Chase.
        Assert.Equal(new[] { CarCameraMode.Chase, CarCameraMode.FarChase, CarCameraMode.TopDown, CarCameraMode.Hood, CarCameraMode.Chase }, seen);
        // Each view really places the camera differently: chase, far chase, top-down, hood.
        Assert.True(heights[1] > heights[0] && heights[2] > heights[1] && heights[3] < heights[0], string.Join(", ", heights));
    }

    [Fact]
    public void CarCameraPullsInWhenAWallHidesTheCar()
    {
        using var host = new HeadlessHost();
        CarCamera cam = null!;
        host.Load(s =>
        {
            // The car faces +Z from the origin, so this wall stands 4 to 5 m behind it, in the way
            // of a chase camera.
            DrivingWorld.Of(s).AddBox(new Vector3(-10, 0, -5), new Vector3(10, 10, -4));
            var car = Fixture.Car("Car", Vector3.Zero, 0f);
            cam = new GameObject("Cam").AddComponent<CarCamera>();
            cam.SetTarget(car.GameObject);
        });
        host.Step(5);
        // The wall's near face is at z = -4; a greater Z puts the camera on the car's side of it.
        Assert.True(cam.Transform.Position.Z > -4f, $"{cam.Transform.Position}");
    }

    [Fact]
    public void PauseZeroHoldsTheMoverUntilResumedAndATimedPauseEndsByItself()
    {
        using var host = new HeadlessHost();
        WaypointMover mover = null!, tooShort = null!;
        // Opened before the scene loads, so an error logged while the movers are being set up is
        // caught as well.
        using var log = new LogCapture();
        host.Load(_ =>
        {
            mover = new GameObject("Traffic").AddComponent<WaypointMover>();
            mover.Speed = 10f;
            mover.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 100), new Vector3(100, 0, 100) });
            tooShort = new GameObject("Lonely").AddComponent<WaypointMover>();
            // One point makes no path. This mover has to report that and stay where it is.
            tooShort.SetPoints(new[] { new Vector3(3, 0, 3) });
        });
        host.StepSeconds(1f);
        // One second at 10 m/s is 10 m up the first leg, with half a metre allowed either way.
        Assert.InRange(mover.Transform.Position.Z, 9.5f, 10.5f);
        // Zero means a pause without an end, not one that is over at once; ten seconds later the
        // mover must still be in place.
        mover.Pause(0f);
        Vector3 held = mover.Transform.Position;
        host.StepSeconds(10f);
        Assert.Equal(held, mover.Transform.Position);
        mover.Resume();
        host.StepSeconds(1f);
        // Ten metres before the pause and ten after it make 20; a mover that caught up on the
        // paused time would be far beyond.
        Assert.InRange(mover.Transform.Position.Z, 19.5f, 20.5f);
        mover.Pause(2f);
        // Checks either side of the 2 s limit: still paused at 1.9 s, moving again by 2.1 s.
        host.StepSeconds(1.9f);
        Assert.True(mover.IsPaused);
        host.StepSeconds(0.2f);
        Assert.False(mover.IsPaused);
        // Round the corner of the closed path, facing the new way.
        host.StepSeconds(9f);
        Assert.True(mover.Transform.Position.X > 5f && Vector3.Dot(mover.Transform.Forward, Vector3.UnitX) > 0.9f);

        // Still at the origin, so the lone point at (3, 0, 3) was not even used as a starting
        // place.
        Assert.Equal(new Vector3(0, 0, 0), tooShort.Transform.Position);
        // Exactly one error names the object, though many frames have passed: the complaint is not
        // repeated on each step.
        Assert.Single(log.Errors, l => l.Contains("Lonely"));
    }

    [Fact]
    public void TweenArrivesAtTheStatedTimeAndCancelLeavesTheObjectWhereItIs()
    {
        using var host = new HeadlessHost();
        GameObject a = null!, b = null!;
        host.Load(_ =>
        {
            a = new GameObject("A");
            b = new GameObject("B");
        });
        var end = new Vector3(10, 0, -4);
        bool done = false;
        Tween.MoveTo(a, end, 1f, Ease.InOutQuad).Completed += _ => done = true;
        Tween.MoveTo(b, end, 1f, Ease.Linear);
        host.Step(30);
        Assert.Equal(5f, b.Transform.Position.X, 2);      // linear: half way at half time
        Assert.Equal(5f, a.Transform.Position.X, 2);      // eased in and out: also half way, symmetric
        // Frame 59 of 60: the tween must not finish early, neither by its event nor by its
        // position.
        host.Step(29);
        Assert.False(done);
        Assert.NotEqual(end, a.Transform.Position);
        host.Step(1);
        Assert.True(done);
        // Compared exactly, so the last step has to land on the end point without leaving a
        // rounding error.
        Assert.Equal(end, a.Transform.Position);

        // The linear tween has ended too, so b sets out from the end point. After 30 frames it has
        // used a quarter of its 2 s.
        Tween.MoveTo(b, Vector3.Zero, 2f);
        host.Step(30);
        Assert.True(Tween.Cancel(b));
        Vector3 stopped = b.Transform.Position;
        // Two more seconds outlast the 1.5 s the tween had left, so a tween that was still alive
        // would show itself.
        host.Step(120);
        Assert.Equal(stopped, b.Transform.Position);
        // Rules out the trivial case in which b had already reached its target before being
        // cancelled.
        Assert.NotEqual(Vector3.Zero, stopped);
    }

    [Fact]
    public void MinimapMarkersFollowTheirObjectsAndRemovalTakesOnlyThatMarker()
    {
        using var host = new HeadlessHost();
        Minimap map = null!;
        GameObject pick = null!, drop = null!, taxi = null!;
        host.Load(_ =>
        {
            var cam = new GameObject("Map Camera").AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 150f;
            map = new GameObject("Minimap").AddComponent<Minimap>();
            map.MapCamera = cam;
            pick = new GameObject("Pick");
            drop = new GameObject("Drop");
            taxi = new GameObject("Taxi");
            pick.Transform.Position = new Vector3(-100, 0, 50);
            drop.Transform.Position = new Vector3(40, 0, 300);
        });
        map.AddMarker(pick, Color.Green);
        map.AddMarker(drop, Color.Red, MarkerShape.Square);
        map.SetTarget(taxi);
        map.SetCompassTarget(taxi);
        host.Step();
        var dropIcon = map.MarkerOf(drop)!;
        Assert.Equal(40f, dropIcon.Transform.Position.X);
        Assert.Equal(map.MarkerLayer, dropIcon.Transform.GetChild(0).GameObject.Layer);

        Assert.True(map.RemoveMarker(pick));
        // A second removal finds nothing and says so by returning false.
        Assert.False(map.RemoveMarker(pick));
        host.Step();
        Assert.False(map.HasMarker(pick));
        Assert.True(map.HasMarker(drop));
        Assert.Equal(1, map.MarkerCount);
        Assert.False(dropIcon.IsDestroyed);
        // Besides the map's own record, the marker's object must be gone from the scene, where it
        // is looked up by its target's name.
        Assert.Null(host.Scene!.Find("Marker Pick"));

        drop.Transform.Position = new Vector3(0, 0, 0);
        drop.SetActive(false);
        host.Step();
        Assert.False(dropIcon.ActiveSelf);          // an inactive zone shows no icon
        Assert.Same(taxi.Transform, map.Target);
    }

    [Fact]
    public void RoadGraphFindsTheShortWayAndCountsSeparateNetworks()
    {
        var g = new RoadGraph();
        int a = g.AddNode(new Vector3(0, 0, 0)), b = g.AddNode(new Vector3(100, 0, 0));
        // Node e is never connected, so it forms a network of its own.
        int c = g.AddNode(new Vector3(100, 0, 100)), d = g.AddNode(new Vector3(0, 0, 100)), e = g.AddNode(new Vector3(900, 0, 900));
        g.Connect(a, b);
        g.Connect(b, c);
        g.Connect(a, d);
        g.Connect(d, c);
        g.Connect(a, c);   // the diagonal is shortest
        var path = new List<int>();
        Assert.True(g.FindPath(a, c, path));
        // The diagonal is about 141 m against 200 m round two sides of the square.
        Assert.Equal(new[] { a, c }, path);
        g.Disconnect(a, c);
        Assert.True(g.FindPath(a, c, path));
        // Both ways round are 200 m long, so just the number of nodes is checked and not which
        // corner the path takes.
        Assert.Equal(3, path.Count);
        Assert.False(g.FindPath(a, e, path));
        // The list still held the previous route; a failed search has to clear it.
        Assert.Empty(path);
        Assert.Equal(2, g.CountComponents());
        Assert.Equal(d, g.Nearest(new Vector3(-3, 0, 90)));
    }
}

public class OnScreenTests
{
    [Fact]
    public void OnScreenButtonsDriveTheCarAndTheCornerMapReportsPressAndRelease()
    {
        using var host = new HeadlessHost();
        CarController car = null!;
        GameObject controls = null!;
        MinimapFrame corner = null!;
        host.Load(_ =>
        {
            car = Fixture.Car("Car", Vector3.Zero, 0f, player: true);
            var canvas = UI.Canvas("UI");
            controls = OnScreenControls.BuildDriving(canvas.Transform);
            var cam = new GameObject("Map").AddComponent<Camera>();
            // In fractions of the screen, the map covers x 0.026 to 0.186 and y 0.63 to 0.81. The
            // press further down aims inside this area.
            cam.Rect = new Rect(0.026f, 0.63f, 0.16f, 0.18f);
            corner = UI.Element(canvas.Transform, "Corner", AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<MinimapFrame>();
            corner.MapCamera = cam;
        });
        var events = new List<bool>();
        // Records true for a press and false for a release, in the order they arrive.
        corner.Touched.AddListener(events.Add);
        host.Step();
        var go = controls.Transform.Find("Accelerate")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Input.MouseDown(go.X, go.Y);
        host.StepSeconds(2f);
        Assert.True(OnScreenInput.Get(OnScreenControl.Accelerate));
        Assert.True(car.SpeedKmh > 10f);
        controls.SetActive(false);             // hiding the set lets go of the pedal
        // No step in between, and the mouse is still down: hiding the controls must release the
        // pedal at once, or the car would keep accelerating.
        Assert.False(OnScreenInput.Get(OnScreenControl.Accelerate));
        host.Input.MouseUp();
        host.Step();

        Vector2 inMap = new(Screen.Width * 0.1f, Screen.Height * 0.72f);
        host.Input.MouseDown(inMap.X, inMap.Y);
        host.Step(3);
        host.Input.MouseUp();
        host.Step(2);
        // The press lasted three frames but gives one event each way, and the earlier press on the
        // pedal has added none.
        Assert.Equal(new[] { true, false }, events);

        // The map key, on the keyboard or the pad, holds the whole map open the same way; the
        // hint under the corner shows while the corner does.
        var hint = new GameObject("Hint");
        hint.SetActive(false);
        corner.Hint = hint;
        host.Input.Hold(KeyCode.M);
        host.Step(3);
        // M is held, but no HoldAction is set yet, so the list must not grow.
        Assert.Equal(new[] { true, false }, events);
        // Set while M is already down; the next steps must still report a press.
        corner.HoldAction = GameAction.Map;
        host.Step(3);
        host.Input.Release(KeyCode.M);
        host.Step(2);
        host.Input.HoldPad(GamepadButton.DpadUp);
        host.Step(2);
        host.Input.ReleasePad(GamepadButton.DpadUp);
        host.Step(2);
        // Three pairs, in order: mouse, keyboard and pad.
        Assert.Equal(new[] { true, false, true, false, true, false }, events);
        Assert.True(hint.ActiveSelf);
        // A map filling the whole screen no longer counts as the corner, so the hint has to go.
        corner.MapCamera!.Rect = new Rect(0f, 0f, 1f, 1f);
        host.Step();
        Assert.False(hint.ActiveSelf);
    }
}

public class FlightTests
{
    [Fact]
    public void TheFlyingCarKeepsAboveTheGroundAndOutOfBuildings()
    {
        using var host = new HeadlessHost();
        FlyingCarController fly = null!;
        host.Load(s =>
        {
            // A block 60 m high whose near face is at z = 40 and far face at z = 80.
            DrivingWorld.Of(s).AddBox(new Vector3(-20, 0, 40), new Vector3(20, 60, 80));
            var go = new GameObject("Flyer");
            go.Transform.Position = new Vector3(0, 20, 0);
            fly = go.AddComponent<FlyingCarController>();
        });
        host.Input.Hold(KeyCode.LeftShift);
        host.StepSeconds(5f);
        host.Input.Release(KeyCode.LeftShift);
        // Five seconds of descent end at the minimum clearance, not on the ground itself.
        Assert.Equal(fly.MinClearance, fly.Transform.Position.Y, 2);
        host.Input.Hold(KeyCode.W);
        host.StepSeconds(8f);
        host.Input.Release(KeyCode.W);
        // The car's centre has to stop one radius short of the face; the 0.01 allows for rounding.
        Assert.True(fly.Transform.Position.Z < 40f - fly.Radius + 0.01f, $"stopped at {fly.Transform.Position}");
        // Over the roof it may pass.
        fly.Transform.Position = new Vector3(0, 70, 30);
        host.Input.Hold(KeyCode.W);
        host.StepSeconds(5f);
        Assert.True(fly.Transform.Position.Z > 80f && fly.Transform.Position.Y >= 60f + fly.Radius - 0.01f, $"{fly.Transform.Position}");
    }

    [Theory]
    // Let go of forward at full speed: it brakes to a hover by itself, a short way on.
    [InlineData(KeyCode.None, 1.5f, 22f)]
    // Back held at full speed: a brake, quicker still, before it backs away.
    [InlineData(KeyCode.S, 1.0f, 16f)]
    public void AtFullSpeedTheFlyingCarStopsShortWhenLetGoOrBraked(KeyCode key, float withinSeconds, float withinMetres)
    {
        using var host = new HeadlessHost();
        FlyingCarController fly = null!;
        host.Load(s =>
        {
            var go = new GameObject("Flyer");
            go.Transform.Position = new Vector3(0, 50, 0);
            fly = go.AddComponent<FlyingCarController>();
        });
        host.Input.Hold(KeyCode.W);
        host.StepSeconds(6f);
        host.Input.Release(KeyCode.W);
        // MaxSpeed is in m/s, and 3.6 turns it into km/h. Requiring 95% of it keeps a slow car
        // from passing merely because it had little speed to lose.
        Assert.True(fly.SpeedKmh > fly.MaxSpeed * 3.6f * 0.95f, $"only {fly.SpeedKmh} km/h");
        float from = fly.Transform.Position.Z;
        if (key != KeyCode.None) host.Input.Hold(key);
        float t = 0f;
        // Ends once the car is nearly still, before a held S can back it away; the 5 s cap keeps a
        // car that never stops from hanging the test.
        while (fly.SpeedKmh > 1f && t < 5f)
        {
            host.Step();
            t += 1f / 60f;
        }
        // Released before the hover check, which is about a car left with no input.
        if (key != KeyCode.None) host.Input.Release(key);
        Assert.True(t <= withinSeconds, $"still moving after {t:0.00} s");
        Assert.True(fly.Transform.Position.Z - from <= withinMetres, $"ran on {fly.Transform.Position.Z - from:0.0} m");
        // And it stays put, hovering, with nothing held.
        float at = fly.Transform.Position.Z;
        host.StepSeconds(2f);
        Assert.True(MathF.Abs(fly.Transform.Position.Z - at) < 0.3f && MathF.Abs(fly.SpeedKmh) < 0.5f, $"drifted to {fly.Transform.Position}");
        // Braking and hovering must not cost height: the car is still at the 50 m where it began.
        Assert.Equal(50f, fly.Transform.Position.Y, 1);
    }
}
