/*
 * Exercises the switch between the ground taxi and the flying car on a HudFixture, from the key
 * press to the state after the swap. Boarded puts the fixture at the moment when a customer is in
 * and the fly button shows, and Press sends a key for one frame. Take-off and landing both take
 * about two seconds, so the tests step to just before and just after that point and compare which
 * objects are active, where they stand and how often CustomerInTaxi was raised.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Xunit;

namespace Aerocab.Game.Tests.Hud;

public class FlyingSwitchTests
{
    /// <summary>A plain customer has boarded: the taxi is frozen and the fly button shows, as after the cut scene.</summary>
    private static HudFixture Boarded(int level, int taxi = 1)
    {
        var f = new HudFixture(level: level, seconds: 30f);
        // Written before StartDriving, so the choice is in place when driving starts. Its number
        // picks the flying car: 3 gives the third entry of FlyingCars.
        Prefs.SetInt(PrefKeys.CurrentTaxi, taxi);
        f.StartDriving();
        f.Gm.currentVehicleGO = f.Taxi;
        f.Taxi.Transform.SetPositionAndRotation(new Vector3(10, 0, 20), MathUtil.Euler(0, 90, 0));
        // Raised directly in place of parking in a zone. The vehicle and its pose are set
        // beforehand, as the tests compare the flying car's position and heading with them.
        LevelDelegates.Instance.ReachedCustomer!();
        f.Hud.FlyConversionButton.SetActive(true);
        return f;
    }

    /// <summary>
    /// The key is down for one step and no step follows the release, so the waits in the tests
    /// count from the press itself.
    /// </summary>
    private static void Press(HudFixture f, KeyCode key)
    {
        f.Host.Input.Hold(key);
        f.Host.Step();
        f.Host.Input.Release(key);
    }

    [Fact]
    public void TakingOffStartsTheRideAtOnceAndSwapsToTheFlyingCarAfterTwoSeconds()
    {
        using var f = Boarded(level: 2, taxi: 3);
        Press(f, KeyCode.F);

        Assert.False(f.Hud.FlyConversionButton.ActiveSelf);
        Assert.Equal(1, f.Rec.Count("CustomerInTaxi"));
        Assert.True(f.Hud.fuelBar.ActiveSelf);
        Assert.True(f.DropOffOpen(2));
        var model = f.Taxi.Transform.GetChild(3);
        Assert.True(model.GameObject.ActiveSelf);
        Assert.Equal(f.Taxi.Transform.Position, model.Position);
        Assert.True(f.ConversionAnim.IsPlaying("FlyMode"));

        // With the frame of the press this is just under two seconds, so the taxi must still be
        // there; the next 0.2 s carries it past the swap.
        f.Host.StepSeconds(1.9f);
        Assert.False(f.Hud.WW2Obj.ActiveSelf);
        Assert.True(f.Taxi.ActiveSelf);
        f.Host.StepSeconds(0.2f);

        var ww2 = f.Hud.WW2Obj;
        Assert.True(ww2.ActiveSelf);
        Assert.Equal(new Vector3(10, 0, 20), ww2.Transform.Position);
        Assert.Equal(90f, ww2.Transform.EulerAngles.Y, 3);
        Assert.Equal(new[] { false, false, true, false }, f.Hud.FlyingCars.Select(c => c.ActiveSelf));
        Assert.Same(ww2.Transform.GetChild(5), f.Map.Target);
        Assert.Equal((true, false, false, true, false, true),
            (f.Hud.flyingcar.ActiveSelf, f.Hud.groundCamera.ActiveSelf, f.Taxi.ActiveSelf,
             f.Hud.flyingControl.ActiveSelf, f.Hud.groundControls.ActiveSelf, f.Hud.GroundConversionButton.ActiveSelf));
        Assert.False(model.GameObject.ActiveSelf);
    }

    [Fact]
    public void LandingPutsTheTaxiWhereTheFlyingCarIsAndRaisesTheRideAgain()
    {
        using var f = Boarded(level: 2);
        Press(f, KeyCode.F);
        f.Host.StepSeconds(2.1f);
        // Fly somewhere else.
        f.Hud.WW2Obj.Transform.SetPositionAndRotation(new Vector3(-50, 30, 70), MathUtil.Euler(0, 180, 0));

        Press(f, KeyCode.L);
        var model = f.Taxi.Transform.GetChild(3);
        Assert.True(f.Taxi.ActiveSelf);
        // During the landing only the conversion model stands at the flying car's place. The taxi
        // is active but keeps its take-off position until the landing ends.
        Assert.Equal(new Vector3(10, 0, 20), f.Taxi.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(-50, 30, 70), model.Position) < 1e-3f);
        Assert.True(f.ConversionAnim.IsPlaying("GroundMode"));
        Assert.True(f.Hud.GroundConversionButton.ActiveSelf);
        Assert.Equal(1, f.Rec.Count("CustomerInTaxi"));

        // Checked on the frame the landing ends: from then on the dynamic taxi falls onto the road.
        f.Host.StepSeconds(1.9f);
        Assert.True(model.GameObject.ActiveSelf);
        f.Host.StepUntil(() => !model.GameObject.ActiveSelf, 20);
        Assert.Equal(2, f.Rec.Count("CustomerInTaxi"));
        Assert.Equal((false, true), (f.Hud.GroundConversionButton.ActiveSelf, f.Hud.FlyConversionButton.ActiveSelf));
        Assert.True(Vector3.Distance(new Vector3(-50, 30, 70), f.Taxi.Transform.Position) < 1e-3f);
        Assert.Equal(180f, f.Taxi.Transform.EulerAngles.Y, 2);
        Assert.False(f.Taxi.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(f.Taxi.Transform, f.Map.Target);
        Assert.Equal((false, true, true, false, false),
            (f.Hud.flyingcar.ActiveSelf, f.Hud.groundCamera.ActiveSelf, f.Hud.groundControls.ActiveSelf, f.Hud.flyingControl.ActiveSelf, f.Hud.WW2Obj.ActiveSelf));
        // The fuel gauge started once; the repeated ride start does not refill it.
        Assert.Equal(1, f.Rec.Count("InitFuelBar"));
    }

    [Fact]
    public void AHurriedCustomersTimerStartsAgainAtEachSwitchAndADoublePressLandsTwice()
    {
        using var f = Boarded(level: 4);
        Press(f, KeyCode.F);
        f.Host.StepSeconds(5f);
        // The ride starts at the press and not at the swap, so five seconds later the 30 s have
        // dropped to about 25.
        Assert.True(f.Hud.numOfSecs < 26f);

        Press(f, KeyCode.L);
        f.Host.StepSeconds(1f);
        Press(f, KeyCode.L);
        // The two landings end about 2 s after their own presses. Here 2.05 s have passed since
        // the first, so the count is 2 and the timer has just restarted near 30. The second ends
        // about one second later and raises the count to 3.
        f.Host.StepSeconds(1.05f);
        Assert.Equal(2, f.Rec.Count("CustomerInTaxi"));
        Assert.InRange(f.Hud.numOfSecs, 29.5f, 30f);
        f.Host.StepSeconds(1f);
        Assert.Equal(3, f.Rec.Count("CustomerInTaxi"));
        Assert.Equal(3, f.Rec.Count("InHurrySound"));
    }

    [Fact]
    public void TheCameraButtonMovesTheCarCameraOnToItsNextView()
    {
        using var f = Boarded(level: 2);
        // Read first and only compared for change, so the test does not depend on which view the
        // camera starts in.
        var before = f.CarCamera.Mode;
        Press(f, KeyCode.C);
        Assert.NotEqual(before, f.CarCamera.Mode);
    }
}
