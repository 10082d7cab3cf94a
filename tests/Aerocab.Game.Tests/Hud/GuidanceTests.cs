/*
 * Drives the real gameplay scene in a headless host and checks what the guidance tells the player.
 * A test loads a level, moves the taxi or holds keys, steps frames and then reads the guide, the
 * pointer, the map, the warning texts or the parking gauge. The screen checks project world points
 * through the view camera and compare them with where the HUD draws. The last two tests hand the
 * keys to an autopilot and wait for the level to end. Stepping matters throughout, since a change
 * to the scene shows in the HUD only after frames have run.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Kits;
using Aerocab.Scenes;
using Aerocab.Scenes.GamePlay;
using Xunit;

namespace Aerocab.Game.Tests.Hud;

/// <summary>The guidance on the real gameplay scene: the road route, the objective pointer, the map while flying, the chase warnings.</summary>
public class GuidanceTests : GamePlayTestBase
{
    /// <summary>
    /// Looked up on each use, so after another Play it gives the guide that is current then, not
    /// one kept from an earlier level.
    /// </summary>
    private static ObjectiveGuide Guide => ObjectiveGuide.Current!;

    /// <summary>True when the segment a-b lies along one road of the graph (both ends on the same edge).</summary>
    private static bool OnOneRoad(RoadGraph g, Vector3 a, Vector3 b)
    {
        // Heights are dropped, so only the plan view counts. Both ends must lie within 5 cm of the
        // same edge: a leg that cuts a corner between two roads fails although each end is on a
        // road.
        for (int i = 0; i < g.NodeCount; i++)
            foreach (int j in g.Neighbours(i))
            {
                Vector2 ea = new(g[i].X, g[i].Z), eb = new(g[j].X, g[j].Z);
                float da = Vector2.Distance(RoutePlanner.Closest(ea, eb, new Vector2(a.X, a.Z)), new Vector2(a.X, a.Z));
                float db = Vector2.Distance(RoutePlanner.Closest(ea, eb, new Vector2(b.X, b.Z)), new Vector2(b.X, b.Z));
                if (da < 0.05f && db < 0.05f) return true;
            }
        return false;
    }

    /// <summary>
    /// Levels 1 to 10 are loaded in turn for the route checks; the map and replanning checks after
    /// the loop then run on level 10, the last one loaded.
    /// </summary>
    [Fact]
    public void TheRouteFromEachSpawnToItsPickUpRunsAlongRoadsAndEndsAtTheZone_AndIsPlannedAgainWhenTheTaxiLeavesIt()
    {
        for (int level = 1; level <= 10; level++)
        {
            Play(level);
            Assert.Equal(ObjectiveKind.PickUp, Guide.Kind);
            var route = Guide.Route.ToList();
            Assert.True(route.Count >= 2, $"level {level}: no route");
            var graph = Guide.Graph!;
            // Leg i joins point i - 1 to point i, so the loop starts at 1. The count check above
            // keeps a route without legs from passing unnoticed.
            for (int i = 1; i < route.Count; i++)
                Assert.True(OnOneRoad(graph, route[i - 1], route[i]), $"level {level}: leg {i} {route[i - 1]} -> {route[i]} is not on a road");
            Assert.InRange(Vector2.Distance(new(route[^1].X, route[^1].Z), new(PickUp.Transform.Position.X, PickUp.Transform.Position.Z)), 0f, GamePlayLevels.ZoneRadius);
            // The route starts on a road while the taxi may stand beside its middle line, so the
            // two may be up to 6 m apart.
            Assert.InRange(Vector2.Distance(new(route[0].X, route[0].Z), new(Taxi.Transform.Position.X, Taxi.Transform.Position.Z)), 0f, 6f);
            // Never longer than a fair detour: the grid's Manhattan distance plus a block or two.
            var s = Taxi.Transform.Position;
            var p = PickUp.Transform.Position;
            // With the pick-up 300 m away along X and 400 m along Z, the route may be 300 + 400 +
            // 260 = 960 m long.
            Assert.True(RoutePlanner.Length(route) <= MathF.Abs(s.X - p.X) + MathF.Abs(s.Z - p.Z) + 260f, $"level {level}: route of {RoutePlanner.Length(route)} m");
        }

        // The map camera draws it, one bar a leg, on the layer only the map sees.
        Host.Step();
        // Single fails unless exactly one line has OnRoad false, so a second map line would break
        // the test here.
        var line = Scene.Current!.FindObjectsOfType<RouteLine>().Single(l => !l.OnRoad);
        var mapCam = Scene.Current.FindObjectOfType<MapCameraController>()!.GetComponent<Camera>()!;
        Assert.Equal(Guide.Route.Count - 1, line.DrawnBars);
        // A camera's mask holds one bit a layer, so the layer's number is shifted into a bit:
        // layer 3 gives 8. The map camera must have that bit and the view camera must not.
        int layer = 1 << line.GameObject.Layer;
        Assert.NotEqual(0, mapCam.CullingMask & layer);
        Assert.Equal(0, ObjectivePointer.ViewCamera()!.CullingMask & layer);

        // Off the route (two blocks away), it starts again from where the taxi now is.
        int version = Guide.RouteVersion;
        var far = Guide.Route[^1] + new Vector3(180f, 0f, 0f);
        // The shifted point may fall between roads, so it is moved onto the nearest edge before
        // the taxi is placed there.
        Assert.True(RoutePlanner.NearestEdge(Guide.Graph!, far, out _, out _, out var road));
        // The taxi stands 2.5 m from the found point, which fits the 4 m allowed below for the new
        // route's start.
        Place(Taxi, road + new Vector3(2.5f, 0f, 0f), 0f);
        Host.Step(2);
        // The version is compared, not the points, so the check holds only if the guide really
        // planned again.
        Assert.True(Guide.RouteVersion > version);
        Assert.InRange(Vector3.Distance(Guide.Route[0], road), 0f, 4f);
    }

    [Fact]
    public void ThePointerAimsAtTheObjectiveWithinFiveDegreesAsTheTaxiTurns_AndShowsTheDistance()
    {
        Play(1);
        var pointer = Scene.Current!.FindObjectOfType<ObjectivePointer>()!;
        var spot = Taxi.Transform.Position;
        int edge = 0, marker = 0;
        // Twelve headings, 0 to 330 in steps of 30, turn the taxi on one spot, so the objective
        // comes into view and leaves it again.
        for (float heading = 0f; heading < 360f; heading += 30f)
        {
            Place(Taxi, spot, heading);
            // The camera gets 20 frames to follow the turn before its matrix is read; the expected
            // angle has to come from the same view the pointer used.
            Host.Step(20);
            var cam = ObjectivePointer.ViewCamera()!;
            // The objective as the camera sees it: on screen pixels are square, so view space x, y is the screen direction.
            Vector3 target = Guide.ObjectivePosition + new Vector3(0f, pointer.ZoneLift, 0f);
            Vector3 v = Vector3.Transform(target, cam.WorldToCameraMatrix);
            if (pointer.PointingFromEdge)
            {
                edge++;
                // The angle is 0 straight up and grows anticlockwise, hence the negated X: an
                // objective directly to the right, at (1, 0), gives -90.
                float expected = MathF.Atan2(-v.X, v.Y) * MathUtil.Rad2Deg;
                // Wraps the difference to the short way round. For 179 against -179 it is 358;
                // adding 540 gives 898, the remainder by 360 is 178, and taking off 180 leaves -2,
                // so 2 degrees and not 358.
                float diff = MathF.Abs(((pointer.ScreenAngle - expected) % 360f + 540f) % 360f - 180f);
                Assert.True(diff <= 5f, $"heading {heading}: arrow at {pointer.ScreenAngle:0}, objective at {expected:0}");
                Assert.True(pointer.EdgeArrow!.GameObject.ActiveInHierarchy);
                Assert.Equal(MathF.Round(Guide.Distance) + " m", pointer.EdgeLabel!.Content);
            }
            else
            {
                marker++;
                // A positive Z in view space lies in front of the camera. A point behind it can
                // also project to a place on the screen, so this is checked before the pixels are.
                Assert.True(v.Z > 0f);
                Vector3 s = cam.WorldToScreenPoint(target);
                Assert.InRange(Vector2.Distance(pointer.ObjectiveOnScreen, new Vector2(s.X, s.Y)), 0f, 2f);
                Assert.True(pointer.Marker!.GameObject.ActiveInHierarchy);
                Assert.EndsWith(" m", pointer.MarkerLabel!.Content);
            }
        }
        // Ahead and behind both came round.
        Assert.True(edge >= 4 && marker >= 1, $"edge {edge}, marker {marker}");

        // The settings object is shared, so the finally block turns the pointer on again even when
        // the assertion fails; otherwise later tests would run without it.
        PlayerSettings.Current.ShowObjectivePointer = false;
        try
        {
            Host.Step();
            Assert.False(pointer.EdgeArrow!.GameObject.ActiveSelf || pointer.Marker!.GameObject.ActiveSelf);
        }
        finally
        {
            PlayerSettings.Current.ShowObjectivePointer = true;
        }
    }

    [Fact]
    public void WhileFlyingTheCornerMapStaysOverTheFlyingCar_AndTheReadoutShowsAltitude()
    {
        Play(1);
        var ww2 = TakeOffFromThePickUp();
        Assert.Equal(ObjectiveKind.DropOff, Guide.Kind);
        var map = Scene.Current!.FindObjectOfType<MapCameraController>()!;
        Host.Input.Hold(KeyCode.W);
        Host.Input.Hold(KeyCode.Space);
        // Checked after each of six seconds of flight, so a map that lags on the way and catches
        // up at the end still fails.
        for (int i = 0; i < 6; i++)
        {
            Host.StepSeconds(1f);
            var p = ww2.Transform.Position;
            var c = map.Transform.Position;
            Assert.InRange(Vector2.Distance(new(p.X, p.Z), new(c.X, c.Z)), 0f, 0.01f);
        }
        Host.Input.ReleaseAll();
        // The parked taxi must be well behind by now. Were the two cars close together, a map that
        // still followed the taxi could look right.
        Assert.True(Vector3.Distance(ww2.Transform.Position, Taxi.Transform.Position) > 30f);
        var readout = Scene.Current.FindObjectOfType<SpeedReadout>()!;
        Assert.True(readout.AltitudeLabel!.GameObject.ActiveSelf);
        Assert.Equal($"ALT {MathF.Round(ww2.Transform.Position.Y)} m", readout.AltitudeLabel.Content);
        Assert.True(readout.SpeedKmh > 20);
    }

    [Fact]
    public void ChaseWarningsCountDownTheirSecondsAboveTheTaxi_AndTheHitsShowAgainstTheStrength()
    {
        Play(5);
        var banner = Hud.outOfSightText;
        // The delegate is called directly, as the game would raise it, so the HUD must have
        // subscribed during Play; with no subscriber the call throws.
        GameDelegates.Instance.showOutOfSightText!();
        Host.StepSeconds(1f);
        var label = banner.Transform.Find("Countdown")!.GameObject.GetComponent<Text>()!;
        // One of three seconds has run, which leaves 2.0.
        Assert.Equal("2.0 s", label.Content);
        // Too close counts down the spy's five seconds; a cop's "RAM IT!" runs out on nothing, so it has no count.
        Assert.NotNull(Hud.inDangerText.Transform.Find("Countdown"));
        Assert.Null(Hud.crashTheCarText.Transform.Find("Countdown"));
        GameDelegates.Instance.hideOutOfSightText!();
        // Clear of the taxi as the chase camera shows it (from its wheels to its roof), once the camera has settled.
        Host.StepSeconds(2f);
        var cam = ObjectivePointer.ViewCamera()!;
        // Screen Y grows upwards, so the roof point, 2.5 m above the taxi's position, has the
        // larger value.
        float roof = cam.WorldToScreenPoint(Taxi.Transform.Position + new Vector3(0f, 2.5f, 0f)).Y;
        float wheels = cam.WorldToScreenPoint(Taxi.Transform.Position).Y;
        foreach (var w in new[] { Hud.outOfSightText, Hud.inDangerText, Hud.crashTheCarText, Hud.escapeText })
        {
            var r = w.GetComponent<RectTransform>()!.ScreenRect;
            // Each text must keep 10 pixels away. With the wheels at 200 and the roof at 320, it
            // has to end below 190 or begin above 330.
            Assert.True(r.YMax < wheels - 10f || r.Y > roof + 10f, $"{w.Name} at {r}, the taxi from {wheels} to {roof}");
        }

        // The strength is stored before the bar is shown and hit, so the total of 4 is there when
        // the text is made.
        Prefs.SetInt(PrefKeys.TaxiStrength(1), 4);
        GameDelegates.Instance.ShowDamageBar!();
        VehicleDelegates.Instance.CarHit!();
        Host.Step();
        var hits = Hud.damageBar.Transform.Find("Hits")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("HITS 1 / 4", hits.Content);
    }

    /// <summary>
    /// Each camera mode gets a fresh parking: the taxi is put in the zone, measured while the gauge
    /// is up, and taken out again before the next mode.
    /// </summary>
    [Fact]
    public void TheParkingGaugeAndItsCaptionStayClearOfTheTaxiInEveryOutsideView()
    {
        Play(1);
        var gauge = PickUp.GetComponent<ParkingManagerController>()!.parkingFill!;
        var camera = CarCamera.Current!;
        foreach (var mode in new[] { CarCameraMode.Chase, CarCameraMode.FarChase, CarCameraMode.TopDown })
        {
            while (camera.Mode != mode) camera.NextViewMode();
            PlaceTaxi(PickUp.Transform);
            // Long enough for the camera to settle, yet the gauge must still be up at the end of
            // it, which the next line checks.
            Host.StepSeconds(2.5f);
            Assert.True(gauge.GameObject.ActiveInHierarchy, $"{mode}: the gauge is not up");
            var r = gauge.RectTransform.ScreenRect;
            var t = gauge.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            // Joins the gauge and its caption into one rectangle, so neither may cover the taxi.
            var shown = Rect.MinMax(Vector2.Min(r.Min, t.Min), Vector2.Max(r.Max, t.Max));

            // The taxi's body as this view draws it: the corners of its box on screen.
            var cam = ObjectivePointer.ViewCamera()!;
            // The limits start inside out, so the first corner replaces both.
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (float x in new[] { -1.2f, 1.2f })
                foreach (float y in new[] { 0f, 2.2f })
                    foreach (float z in new[] { -2.5f, 2.5f })
                    {
                        // The corners are given in the taxi's own space and turned with it, a box
                        // 2.4 m wide, 2.2 m high and 5 m long.
                        var s = cam.WorldToScreenPoint(Taxi.Transform.TransformPoint(new Vector3(x, y, z)));
                        lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
                        hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
                    }
            // Two rectangles are apart as soon as there is a gap on one axis; they overlap only
            // when none of the four comparisons holds.
            bool apart = shown.XMax < lo.X || shown.X > hi.X || shown.YMax < lo.Y || shown.Y > hi.Y;
            Assert.True(apart, $"{mode}: the gauge at {shown} covers the taxi at {Rect.MinMax(lo, hi)}");

            // Out of the zone again, so the next view starts the gauge afresh.
            Place(Taxi, PickUp.Transform.Position + PickUp.Transform.Forward * -40f, PickUp.Transform.EulerAngles.Y);
            Host.StepSeconds(0.5f);
            Assert.False(gauge.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheAutopilotWinsLevel1ByTheKeysAlone_FromTheObjectiveDialogToTheSuccessDialog()
    {
        // The level and the tutorial switch are stored before the scene loads, since the scene
        // starts from them.
        Prefs.SetInt(PrefKeys.CurrentLevel, 1);
        Prefs.SetInt(PrefKeys.TutorialOn, 0);
        Host.Load(GamePlayScene.Name);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        Vector3? last = null;
        float jump = 0f;
        // Collects each phase the pilot reports. The six named below must be among them, but their
        // order is not checked and other phases may appear.
        var seen = new HashSet<string>();
        // The condition also does the measuring as the frames run, up to 60 * 150 = 9000 of them,
        // and either dialog stops it. A failed level therefore ends the wait early and is caught
        // by the assertions after it.
        bool done = Host.StepUntil(() =>
        {
            var p = ObjectiveGuide.Current?.Player?.Position;
            // Keeps the longest move between two checks. A frame without a player clears the last
            // position, so a gap is not counted as a jump.
            if (p != null && last != null) jump = MathF.Max(jump, Vector3.Distance(p.Value, last.Value));
            last = p;
            seen.Add(pilot.Phase);
            return GPUIController.gPUI is { } hud && (hud.levelCompleteDialog.ActiveSelf || hud.levelFailDialog.ActiveSelf);
        }, 60 * 150);
        Assert.True(done, $"still {pilot.Phase} after 150 s: {pilot.Describe()}");
        Assert.True(Hud.levelCompleteDialog.ActiveSelf);
        Assert.Equal(AutopilotOutcome.Won, pilot.Outcome);
        // It went through the tutorial, the drive, the boarding, the flight and the landing, moving
        // no faster than the cars go (the game's own switch to the ground drops the car a few metres).
        Assert.Subset(seen, new HashSet<string> { "tutorial", "to the pick-up", "boarding", "flying", "coming down", "landing" });
        // Catches a car that is moved to its goal instead of driven there.
        Assert.InRange(jump, 0f, 3.5f);
        Assert.InRange(pilot.LevelSeconds, 20f, 90f);
    }

    /// <summary>
    /// Here the wait ends on the pilot's own outcome, not on a dialog, so a loss stops it too and
    /// fails at the outcome text.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(10)]
    public void TheAutopilotCatchesACopLevelsCarByItsFiveRams(int level)
    {
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        Prefs.SetInt(PrefKeys.TutorialOn, 0);
        Host.Load(GamePlayScene.Name);
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        bool done = Host.StepUntil(() => pilot.Outcome != AutopilotOutcome.Playing, 60 * 150);
        Assert.True(done, $"still {pilot.Phase} after 150 s: {pilot.Describe()}");
        Assert.Equal("won", pilot.OutcomeText);
        // At least five hits, so a win reached without ramming the car does not count.
        Assert.True(Vm.carHitCount >= 5);
    }
}
