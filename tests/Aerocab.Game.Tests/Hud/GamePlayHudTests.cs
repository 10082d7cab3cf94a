/*
 * Plays whole HUD sequences in the loaded "GamePlay" scene: running out of time or fuel, the
 * extra-time and extra-fuel videos, the flight and landing, and the step to the next level.
 * GamePlayTestBase supplies the host, the scene objects and Play, which starts a level.
 * BoardAndTakeOff parks the taxi and presses F, the common start of the first three tests. They
 * then step until a dialog or object appears, each with a time limit.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Kits;
using Xunit;

namespace Aerocab.Game.Tests.Hud;

/// <summary>The HUD on the real "GamePlay" scene: the taxi parks by hand, the player's keys do the rest.</summary>
public class GamePlayHudTests : GamePlayTestBase
{
    /// <summary>
    /// The step after the release lets the game see the key up, so a later press of the same key
    /// counts as a new one.
    /// </summary>
    private void Press(KeyCode key)
    {
        Host.Input.Hold(key);
        Host.Step();
        Host.Input.Release(key);
        Host.Step();
    }

    /// <summary>Parks at the pick-up, waits out the boarding and takes off with F.</summary>
    private void BoardAndTakeOff()
    {
        Assert.True(ParkAtPickUp());
        Assert.True(Hud.FlyConversionButton.ActiveSelf);
        Host.StepSeconds(3.1f);
        Press(KeyCode.F);
    }

    [Fact]
    public void HurriedCustomersTimerRunsOutIntoTheFailDialogAndExtraTimeReopensTheDropOff()
    {
        Play(4);
        // The time limit is read from the pick-up itself, so the wait below follows the level's
        // own value, with two seconds to spare.
        float seconds = PickUp.GetComponent<Aerocab.Game.Gameplay.PointModel>()!.numSec;
        BoardAndTakeOff();
        Assert.True(Hud.timer.ActiveSelf);
        Assert.True(Hud.timerStart);
        Assert.True(DropOff.ActiveInHierarchy);

        Assert.True(StepUntil(() => Hud.levelFailDialog.ActiveSelf, seconds + 2f));
        Assert.Equal("00 : 00", Hud.timer.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        Assert.False(Hud.btnWVTime.ActiveSelf);
        Assert.Equal("Don't get disapointed. Lets try again", Hud.levelFailText.Content);
        Assert.False(DropOff.ActiveInHierarchy);
        // The fail dialog all but stops game time. The video must bring the scale back to 1, or
        // the 20 s it grants would hardly run.
        Assert.Equal(0.001f, Time.TimeScale);

        Hud.WatchVideoForTime();
        // The reward is checked once the video is reported as completed; asking for it is only the
        // first half.
        Ads.FireCompleted();
        Assert.False(Hud.levelFailDialog.ActiveSelf);
        Assert.Equal(20f, Hud.numOfSecs);
        Assert.True(Hud.timerStart);
        Assert.True(DropOff.ActiveInHierarchy);
        Assert.True(Gm.MinimapObj!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void FuelRunsOutWithItsScreenAndTheExtraFuelVideoRefillsTheTank()
    {
        Play(2);
        BoardAndTakeOff();
        Assert.True(Hud.fuelBar.ActiveSelf);
        // On this level numOfSecs holds the fuel left, counted in seconds, so it also tells how
        // long the tank lasts.
        float tank = Hud.numOfSecs;
        Assert.True(StepUntil(() => Hud.fuelEndedScreen.ActiveSelf, tank + 2f));
        // The fuel screen comes first and gives way to the fail dialog within 2.5 s, which then
        // offers fuel and not time.
        Assert.True(StepUntil(() => Hud.levelFailDialog.ActiveSelf, 2.5f));
        Assert.False(Hud.fuelEndedScreen.ActiveSelf);
        Assert.True(Hud.btnWVFuel.ActiveSelf);
        Assert.False(Hud.btnWVTime.ActiveSelf);

        Press(KeyCode.V);
        Ads.FireCompleted();
        Assert.True(Hud.fuelStart);
        Assert.Equal(15f, Hud.numOfSecs);
        Assert.True(DropOff.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TakeOffAndLandingSwapTheTaxiAndTheFlyingCar()
    {
        Play(2, taxi: 3);
        BoardAndTakeOff();
        Assert.True(StepUntil(() => Hud.WW2Obj.ActiveSelf, 2.5f));
        Assert.False(Taxi.ActiveSelf);
        Assert.Equal(new[] { false, false, true, false }, Hud.FlyingCars.Select(c => c.ActiveSelf));
        Assert.Same(Hud.WW2Obj.Transform.GetChild(5), Scene.Current!.FindObjectOfType<Minimap>()!.Target);
        Assert.True(Hud.GroundConversionButton.ActiveSelf);
        Assert.True(Hud.flyingControl.ActiveInHierarchy);

        // Climb and fly forward for a while, then land.
        Host.Input.Hold(KeyCode.Space);
        Host.Input.Hold(KeyCode.W);
        Host.StepSeconds(3f);
        Host.Input.ReleaseAll();
        // The taxi stays at its take-off spot while the flying car is away, so this is the point
        // to measure the flight from.
        var start = Taxi.Transform.Position;
        Press(KeyCode.L);
        Assert.True(StepUntil(() => !Hud.WW2Obj.ActiveSelf, 2.5f));
        // The taxi comes down where the flying car ended up, far from where it took off.
        var flying = Hud.WW2Obj.Transform.Position;
        Assert.True(Vector3.Distance(start, flying) > 10f);
        Assert.True(Taxi.ActiveSelf);
        // Compared without height, because the taxi is set on the ground while the flying car
        // hovered above it.
        Assert.True(Vector3.Distance(new Vector3(flying.X, 0, flying.Z), new Vector3(Taxi.Transform.Position.X, 0, Taxi.Transform.Position.Z)) < 0.5f);
        Assert.False(Taxi.GetComponent<Rigidbody>()!.IsKinematic);
        // Put down on the ground under the hover point, not dropped from 40 m to tumble.
        Assert.True(flying.Y > 20f, $"flew at {flying.Y:0} m");
        Assert.InRange(Taxi.Transform.Position.Y, -0.1f, 0.3f);
        // Two seconds of frames, each checked, since a taxi that tips and rights itself would pass
        // a single check at the end. An up vector with Y above 0.98 allows a tilt of about 11
        // degrees.
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            Assert.True(Taxi.Transform.Up.Y > 0.98f, $"tipped to {Taxi.Transform.Up.Y:0.00} after landing");
        }
        Assert.InRange(Taxi.Transform.Position.Y, -0.1f, 0.1f);
        Assert.Same(Taxi.Transform, Scene.Current.FindObjectOfType<Minimap>()!.Target);
        Assert.True(Hud.groundControls.ActiveInHierarchy);
        Assert.True(Hud.FlyConversionButton.ActiveSelf);
        Assert.True(CarCamera.Current!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWonLevelsDialogTakesTheNextLevelByKey()
    {
        Play(3);
        Prefs.SetInt(PrefKeys.MyCoins, 500);
        // Winning is reported through the same event as losing, with "caught" as the reason. Level
        // 3 then pays 2000 coins on top of the 500 and unlocks level 4.
        LevelDelegates.Instance.TimerOver!("caught");
        Assert.True(Hud.levelCompleteDialog.ActiveSelf);
        Assert.Equal(2500, Prefs.GetInt(PrefKeys.MyCoins));
        Assert.Equal(4, Prefs.GetInt(PrefKeys.LevelUnlocked));
        Press(KeyCode.Return);
        Assert.Equal("MainMenu", Host.Scene!.Name);
        Assert.Equal(4, Prefs.GetInt(PrefKeys.CurrentLevel));
    }
}
