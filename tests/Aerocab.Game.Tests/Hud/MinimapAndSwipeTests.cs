/*
 * Checks the minimap camera and the swipe detector on small scenes built without the full HUD. The
 * map tests hand a taxi to the camera through VehicleDelegates, move it, step a frame and read the
 * camera's position, size and screen rectangle. The swipe tests replay one mouse drag under a
 * clock set by hand and compare the directions reported.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Hud;
using Xunit;

namespace Aerocab.Game.Tests.Hud;

public class MinimapAndSwipeTests
{
    /// <summary>
    /// Builds the scene and runs one frame, so callers get the map camera after its start step but
    /// before it has been given a taxi.
    /// </summary>
    private static (MapCameraController map, Camera cam, GameObject taxi) MapScene(HeadlessHost host)
    {
        MapCameraController? map = null;
        GameObject? taxi = null;
        host.Load(_ =>
        {
            new GameObject("Delegates").AddComponent<VehicleDelegates>();
            var go = new GameObject("MapCamera");
            go.AddComponent<Camera>().Orthographic = true;
            map = go.AddComponent<MapCameraController>();
            taxi = new GameObject("Taxi_1(Clone)");
        });
        host.Step();
        return (map!, map!.GetComponent<Camera>()!, taxi!);
    }

    /// <summary>
    /// The camera takes the taxi's x and z, held within -937 to 27 and -152 to 753, and sits 350
    /// above it. A taxi at (100, 5, 800) is past both upper limits and gives (27, 355, 753), while
    /// (-500, 5, 0) is inside and changes in height alone.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 800, 27, 355, 753)]
    [InlineData(-500, 5, 0, -500, 355, 0)]
    [InlineData(-2000, 40, -900, -937, 390, -152)]
    public void TheCornerViewFollowsTheTaxiInsideTheCityBounds(float x, float y, float z, float cx, float cy, float cz)
    {
        using var host = new HeadlessHost();
        var (map, cam, taxi) = MapScene(host);
        Assert.Equal(new Vector3(-1050, 1017, -912), map.Transform.Position);

        // The taxi is handed over before it moves, so the camera must read its position anew and
        // not keep the one it had at this call.
        VehicleDelegates.Instance.VehicleHasSet!(taxi);
        taxi.Transform.Position = new Vector3(x, y, z);
        host.Step();
        Assert.Equal(new Vector3(cx, cy, cz), map.Transform.Position);
        Assert.Equal(150f, cam.OrthographicSize);
        Assert.Equal(new Rect(0.026f, 0.63f, 0.16f, 0.18f), cam.Rect);
    }

    [Fact]
    public void HoldingTheMinimapShowsTheWholeMapUntilReleased()
    {
        using var host = new HeadlessHost();
        var (map, cam, taxi) = MapScene(host);
        VehicleDelegates.Instance.VehicleHasSet!(taxi);
        map.MapTouchStart(true);
        taxi.Transform.Position = new Vector3(-300, 0, 200);
        host.Step(3);
        Assert.True(map.isZoom);
        // While held, the camera has a fixed place and ignores the taxi, which has just moved.
        Assert.Equal(new Vector3(-409, 1017, -40.4f), map.Transform.Position);
        Assert.Equal(930f, cam.OrthographicSize);
        Assert.Equal(new Rect(0, 0, 1, 1), cam.Rect);

        map.MapTouchStart(false);
        host.Step();
        Assert.False(map.isZoom);
        // The corner view picks up the taxi's current place in one frame, with 0 + 350 as its
        // height.
        Assert.Equal(new Vector3(-300, 350, 200), map.Transform.Position);
        Assert.Equal(150f, cam.OrthographicSize);
    }

    /// <summary>Presses at (100, 100), moves by (dx, dy) and releases after the given seconds on the swipe clock.</summary>
    private static List<string> Swipe(float dx, float dy, double seconds)
    {
        using var host = new HeadlessHost();
        SwipeManager? swipe = null;
        host.Load(_ => swipe = new GameObject("Swipe").AddComponent<SwipeManager>());
        var fired = new List<string>();
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        // The lambda reads the local variable, so changing now moves the swipe clock without
        // running frames.
        swipe!.Clock = () => now;
        swipe.OnSwipeLeft.AddListener(() => fired.Add("left"));
        swipe.OnSwipeRight.AddListener(() => fired.Add("right"));
        swipe.OnSwipeUp.AddListener(() => fired.Add("up"));
        swipe.OnSwipeDown.AddListener(() => fired.Add("down"));
        host.Step();
        host.Input.MouseDown(100, 100);
        // This frame makes the detector see the press at the starting time, before the clock and
        // the mouse move.
        host.Step();
        now = now.AddSeconds(seconds);
        host.Input.MoveMouse(100 + dx, 100 + dy);
        host.Step();
        host.Input.MouseUp();
        // The second frame after the release would expose a gesture that fires again.
        host.Step(2);
        return fired;
    }

    /// <summary>
    /// Distance must exceed 50 pixels, so 50 fails and 51 counts, and 0.3 s is still in time while
    /// 0.31 s is too late even for 400 pixels. The axes are judged separately, with the horizontal
    /// one reported first: (80, -80) gives "right down".
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.1, "")]
    [InlineData(51, 0, 0.3, "right")]
    [InlineData(-51, 0, 0.3, "left")]
    [InlineData(0, 120, 0.2, "up")]
    [InlineData(400, 0, 0.31, "")]
    [InlineData(80, -80, 0.2, "right down")]
    [InlineData(-60, 70, 0.05, "left up")]
    public void SwipesCountPastFiftyPixelsWithinThreeTenthsOfASecond_OncePerGesture(float dx, float dy, double seconds, string expected)
    {
        // The emulated finger and the mouse report the same gesture; it fires once.
        Assert.Equal(expected, string.Join(" ", Swipe(dx, dy, seconds)));
    }
}
