/*
 * Runs the motorbike scene on a headless host and checks its contents, how keys and on-screen
 * buttons reach the bike, and how passengers are seated. Each test creates its own Ride, which
 * loads the scene and looks up the bike and its camera, then acts through simulated input or
 * button clicks and steps the host so that the components can respond. PlayerSettings and
 * TouchPadVisibility hold static state that outlives a host, so the tests that change them also
 * reset them.
 */
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Aerocab.Kits;
using Aerocab.Kits.Motorbike;
using Aerocab.Scenes;
using Xunit;

namespace Aerocab.Game.Tests.Bike;

public class BikeRideSceneTests
{
    private sealed class Ride : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// A field initializer runs before the constructor body, so the capture is in place while
        /// the scene loads, and Errors covers loading as well as the later frames.
        /// </summary>
        private readonly LogCapture log = new();

        public List<string> Errors => log.Errors;
        public readonly BikeControl Bike;
        public readonly BikeCamera Cam;

        public Ride()
        {
            SceneList.Register();
            Host = new HeadlessHost();
            Host.Load(BikeRideScene.Name);
            // Components run their Start during a step, not during the load, so the bike is ready
            // only after stepping.
            Host.Step(2);
            Bike = Host.Scene!.FindObjectOfType<BikeControl>()!;
            Cam = Host.Scene.FindObjectOfType<BikeCamera>()!;
        }

        /// <summary>
        /// Looks a button up by object name. The null-forgiving operators check nothing at run
        /// time, so a renamed or missing button ends the test with a null reference.
        /// </summary>
        public Button Button(string name) => Host.Scene!.Find(name)!.GetComponent<Button>()!;

        public void Dispose()
        {
            Host.Dispose();
            log.Dispose();
        }
    }

    [Fact]
    public void TheRideIsSetUpWithTheBikeItsViewsSurfacesAndGauges()
    {
        using var r = new Ride();
        Assert.True(SceneManager.IndexOf(BikeRideScene.Name) > SceneManager.IndexOf("MainMenu"));
        Assert.True(r.Bike.IsReady);
        Assert.True(r.Bike.activeControl);
        Assert.Same(r.Bike.GameObject, r.Cam.target);
        Assert.Same(r.Bike, r.Cam.bikeScript);
        Assert.Same(r.Bike.bikeSetting.bikerMan, r.Cam.BikerMan);
        Assert.Equal(2, r.Cam.cameraSwitchView.Count);
        Assert.Equal(new[] { "street", "grass", "dirt" }, r.Bike.bikeSetting.hitGround.Select(g => g.tag));
        foreach (var tag in new[] { "street", "grass", "dirt" })
            Assert.NotEmpty(r.Host.Scene!.FindGameObjectsWithTag(tag));
        Assert.NotNull(r.Bike.GetComponent<PoliceLights>());
        Assert.Equal(6, r.Bike.Passengers.Count);
        Assert.All(new[] { "WheelFrontWheelCollider", "WheelBackWheelCollider" },
            n => Assert.NotNull(r.Host.Scene!.Find(n)!.GetComponent<SkidMarks>()));
        Assert.Equal(2, r.Cam.VoiceOversDriv.pickingPoints.Count);
        Assert.Equal(2, r.Cam.VoiceOversDriv.droppingPoints.Count);
        Assert.All(r.Cam.VoiceOversDriv.pickingPoints, s => Assert.True(s.Clip!.Length > 0.5f));
        Assert.NotNull(r.Cam.BikeUI.SpeedoMeter);
        Assert.False(r.Cam.BikeUI.NosButton!.ActiveSelf); // at rest
        Assert.Equal("0", r.Cam.BikeUI.speedText!.Content);
        r.Host.Step(120);
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void TheButtonsNameTheirBoundKeysAndARebindingMovesCapAndKeyAlike()
    {
        try
        {
            using var r = new Ride();
            // Reads the key label at Key/Text below the button. It takes the object itself so that
            // it also serves NosButton, which is hidden at rest and reached through the camera's
            // BikeUI.
            static string CapOf(GameObject button) => button.Transform.Find("Key")!.Find("Text")!.GameObject.GetComponent<Text>()!.Content;
            string Cap(string button) => CapOf(r.Host.Scene!.Find(button)!);
            // Holds the key for two frames, then steps once more after the release so that the
            // next Tap counts as a new press.
            void Tap(KeyCode k)
            {
                r.Host.Input.Hold(k);
                r.Host.Step(2);
                r.Host.Input.Release(k);
                r.Host.Step();
            }
            Assert.Equal(
                new[] { "A", "D", "W", "S", "Space", "C", "V", "E", "G", "P", "O", "Esc" },
                new[] { "SteerLeft", "SteerRight", "Gas", "Brake", "HandBrake", "Camera", "Stunt", "Lights", "Reset", "PickUp", "DropOff", "Menu" }.Select(Cap));
            Assert.Equal("Shift", CapOf(r.Cam.BikeUI.NosButton!)); // the boost, shown once the bike is moving

            var lights = r.Bike.GetComponent<PoliceLights>()!;
            // The changed binding is stored back through the indexer, so the change holds even if
            // the lookup handed out a copy. NotifyChanged then announces it, and the caps are read
            // one step later.
            var b = PlayerSettings.Current.Bindings[GameAction.BikeSiren];
            b.Key = KeyCode.K;
            PlayerSettings.Current.Bindings[GameAction.BikeSiren] = b;
            PlayerSettings.NotifyChanged();
            r.Host.Step();
            Assert.Equal("K", Cap("Lights"));
            Tap(KeyCode.E);
            Assert.False(lights.activeLight); // the old key does nothing now
            Tap(KeyCode.K);
            Assert.True(lights.activeLight); // once: the camera reads the key, the button does not click as well

            Tap(KeyCode.V);
            Assert.True(r.Cam.IsStunting);
        }
        finally
        {
            // Runs even when an assertion fails, because the rebinding sits in the static settings
            // and would otherwise carry over into later tests.
            PlayerSettings.Use(new PlayerSettings());
        }
    }

    [Fact]
    public void HoldingTheOnScreenGasPedalRidesAndAKeyHandsBackToTheKeyboard()
    {
        // The shown state is static, so it is cleared before the scene loads in case an earlier
        // test left the pads visible.
        TouchPadVisibility.Reset();
        using var r = new Ride();
        var pads = r.Host.Scene!.Find("Pads")!.GetComponent<TouchPadVisibility>()!;
        Assert.False(pads.Shown); // out of sight on the desktop until touched, still answering a press
        // Pressing the centre of the pedal's screen rectangle goes through pointer input, unlike
        // Click, so the layout and the hit test are covered too.
        var gas = r.Button("Gas").GetComponent<RectTransform>()!.ScreenRect;
        r.Host.Input.MouseDown(gas.Center.X, gas.Center.Y);
        r.Host.Step(150);
        Assert.Equal(BikeControl.ControlMode.touch, r.Bike.controlMode);
        Assert.Equal(1f, r.Bike.accelFwd);
        Assert.True(r.Bike.speed > 20f, $"speed {r.Bike.speed}");
        Assert.True(pads.Shown);
        r.Host.Input.MouseUp();
        r.Host.Step(2); // the button lets go at the end of the frame that sees the release
        Assert.Equal(0f, r.Bike.accelFwd);

        // W is the accelerate key here. Pressing it alone must move the control mode from touch to
        // simple and hide the pads again.
        r.Host.Input.Hold(KeyCode.W);
        r.Host.Step(5);
        Assert.Equal(BikeControl.ControlMode.simple, r.Bike.controlMode);
        Assert.True(r.Bike.accel > 0f);
        Assert.False(pads.Shown);
        TouchPadVisibility.Reset();
    }

    [Fact]
    public void PickUpAndDropOffButtonsSeatAPassengerWithTheDriversLine()
    {
        using var r = new Ride();
        r.Button("PickUp").Click();
        // Checked before any step, so the driver's line has to start within the click itself. The
        // passenger is checked only 1.2 seconds later.
        Assert.Contains(r.Cam.VoiceOversDriv.pickingPoints, s => s.IsPlaying);
        r.Host.StepSeconds(1.2f);
        Assert.Single(r.Bike.Passengers, p => p.ActiveSelf);
        r.Button("DropOff").Click();
        Assert.Contains(r.Cam.VoiceOversDriv.droppingPoints, s => s.IsPlaying);
        r.Host.StepSeconds(1.2f);
        Assert.DoesNotContain(r.Bike.Passengers, p => p.ActiveSelf);
    }
}
