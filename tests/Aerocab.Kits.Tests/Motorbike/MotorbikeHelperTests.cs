/*
 * Checks BikeSwitcher and PoliceLights in headless scenes. The switcher works on fake bikes and a
 * fake camera that only hold what they are given, so the tests can see which bike has control and
 * what the camera was told to follow. The lights are real, with one red and one blue lamp, and are
 * watched frame by frame.
 */
using Aerocab.Engine;
using Aerocab.Kits.Motorbike;
using Xunit;

namespace Aerocab.Kits.Tests.Motorbike;

public class MotorbikeHelperTests
{
    private sealed class FakeBike : Behaviour, IMotorbike
    {
        public GameObject? RiderFigure;
        public List<GameObject> Views = new();

        public bool ActiveControl { get; set; }

        public bool Crashed { get; set; }

        public GameObject? Rider => RiderFigure;

        public IReadOnlyList<GameObject> Viewpoints => Views;
    }

    private sealed class FakeCamera : Behaviour, IMotorbikeCamera
    {
        public GameObject? Bike, RiderSeen;
        public List<GameObject> ViewsSeen = new();

        /// <summary>
        /// Keeps only the latest call, so the checks see the most recent switch.
        /// </summary>
        public void Follow(GameObject bike, GameObject? rider, List<GameObject> viewpoints)
        {
            Bike = bike;
            RiderSeen = rider;
            ViewsSeen = viewpoints;
        }
    }

    [Fact]
    public void OnlyTheChosenBikeTakesInputAndTheCameraFollowsIt()
    {
        using var host = new HeadlessHost();
        FakeBike a = null!, b = null!;
        FakeCamera cam = null!;
        BikeSwitcher sw = null!;
        host.Load(_ =>
        {
            a = new GameObject("A").AddComponent<FakeBike>();
            b = new GameObject("B").AddComponent<FakeBike>();
            b.RiderFigure = new GameObject("RiderB");
            b.Views.Add(new GameObject("ViewB"));
            cam = new GameObject("Cam").AddComponent<FakeCamera>();
            sw = new GameObject("Switcher").AddComponent<BikeSwitcher>();
            sw.Bikes.Add(a.GameObject);
            sw.Bikes.Add(b.GameObject);
            sw.BikeCamera = cam;
        });
        // No bike is chosen by hand: after the first step, the first in the list must have
        // control.
        host.Step();
        Assert.Equal((true, false), (a.ActiveControl, b.ActiveControl));
        Assert.Same(a.GameObject, cam.Bike);

        sw.Next();
        // Read without another step, so Next must hand over control and redirect the camera at
        // once.
        Assert.Equal((false, true), (a.ActiveControl, b.ActiveControl));
        Assert.Same(b.GameObject, cam.Bike);
        Assert.Same(b.RiderFigure, cam.RiderSeen);
        Assert.Equal(b.Views, cam.ViewsSeen);

        sw.Next();
        // With two bikes, a second Next wraps from index 1 back to 0.
        Assert.Equal(0, sw.Current);
        sw.Select(5); // not in the list: nothing changes
        Assert.Equal((true, false), (a.ActiveControl, b.ActiveControl));
    }

    [Fact]
    public void PoliceLightsBlinkRedAndBlueOnlyWhileActive()
    {
        // At 0.05 s a frame, the 20 frames watched below span one second, long enough for both
        // colours to take a turn.
        using var host = new HeadlessHost(frameTime: 0.05f);
        PoliceLights lights = null!;
        MeshRenderer red = null!, blue = null!;
        host.Load(_ =>
        {
            lights = new GameObject("Bike").AddComponent<PoliceLights>();
            red = MeshRenderer.Create("R", Mesh.Box(), Color.White, default);
            blue = MeshRenderer.Create("B", Mesh.Box(), Color.White, default);
            lights.RedLamps.Add(red);
            lights.BlueLamps.Add(blue);
        });
        host.Step(10);
        Assert.Equal(0, lights.LitColour);
        // While off, both lamps must look alike, which is what makes a difference between them
        // below mean that one is lit.
        Assert.Equal(red.Color, blue.Color);

        lights.activeLight = true;
        var seen = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            seen.Add(lights.LitColour);
            Assert.NotEqual(red.Color, blue.Color); // one lit, one dark
        }
        // Both colours must have appeared, and 0, the value when off, must not, so there is no
        // dark gap between them.
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);

        lights.activeLight = false;
        host.Step();
        Assert.Equal(0, lights.LitColour);
    }
}
