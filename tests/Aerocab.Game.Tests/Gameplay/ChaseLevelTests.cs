/*
 * Plays the criminal, spy and cop chase levels up to their win or loss and checks the screens,
 * coins and unlocked level that follow. StartChase must come first: it plays through the pick-up
 * and returns the target car, held still so that only the test moves it. Ram and Away then place
 * that car beside the taxi, and stepping the host lets the level's rules react. Time limits are
 * tested from both sides, just before and just after they run out.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>The chase levels on the real scene: the target car is held still and placed by hand.</summary>
public class ChaseLevelTests : GamePlayTestBase
{
    /// <summary>
    /// Goes through boarding as a player would, so the chase begins by the game's own flow. A
    /// preference the level depends on, such as the taxi's strength, is set before this call.
    /// </summary>
    private GameObject StartChase(int level, int taxi = 1)
    {
        Play(level, taxi);
        Assert.True(ParkAtPickUp());
        // 3 s after boarding began the ride starts on its own and the target car comes.
        Assert.True(StepUntil(() => Vm.isCustomerInTaxi, 3.2f));
        Host.Step();
        // The objective dialog may be open at this point. It is closed first, and the taxi must
        // then be free to move.
        if (Hud.objectiveDialog.ActiveSelf) Hud.HideObjectiveDialog();
        Assert.False(Taxi.GetComponent<Rigidbody>()!.IsKinematic);
        var car = HoldTargetCar();
        Assert.True(car.ActiveSelf);
        Assert.True(Hud.timer.ActiveSelf);
        return car;
    }

    /// <summary>Drives the target car into the taxi's hit volume and back out, once.</summary>
    private void Ram(GameObject car)
    {
        // The way back out matters as much as the way in: a hit counts on entering, so a car left
        // inside would not count again. The steps after each move let the physics notice it.
        var t = Taxi.Transform;
        Place(car, t.Position + t.Right * 1.2f, t.EulerAngles.Y);
        Host.Step(3);
        Place(car, t.Position + t.Right * 30f, t.EulerAngles.Y);
        Host.Step(3);
    }

    private void Away(GameObject car, float metres)
    {
        // Distance is measured to the taxi's right. The single step lets the HUD answer the new
        // distance, so callers can check its warnings at once.
        var t = Taxi.Transform;
        Place(car, t.Position + t.Right * metres, t.EulerAngles.Y);
        Host.Step();
    }

    [Fact]
    public void ACriminalLevelIsWonWhenTheTimerRunsOut()
    {
        var police = StartChase(3);
        Away(police, 40f);
        // Starting from no coins makes the 2000 at the end the reward of this level alone.
        Prefs.SetInt(PrefKeys.MyCoins, 0);
        float seconds = Flow.currentPointModel!.numSec;
        // Stops a second short of the limit to show that the win is not early; the next wait
        // covers the end of the timer.
        Host.StepSeconds(seconds - 1f);
        Assert.False(Hud.levelCompleteDialog.ActiveSelf);
        Assert.True(StepUntil(() => Hud.levelCompleteDialog.ActiveSelf, 2f));
        Assert.Equal(2000, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.Equal(4, Prefs.GetInt(PrefKeys.LevelUnlocked, 1));
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    public void ACriminalLevelIsLostAsBustedAtTheTaxisStrength(int taxi, int strength)
    {
        Prefs.SetInt(PrefKeys.TaxiStrength(taxi), strength);
        var police = StartChase(3, taxi);
        // With strength 5, four rams leave the count at 4 and the game running, and the fifth
        // brings the busted screen. The fail dialog follows within 2.2 s.
        for (int i = 0; i < strength - 1; i++) Ram(police);
        Assert.Equal(strength - 1, Vm.carHitCount);
        Assert.False(Hud.bustedScreen.ActiveSelf);
        Ram(police);
        Assert.True(Hud.bustedScreen.ActiveSelf);
        Assert.True(StepUntil(() => Hud.levelFailDialog.ActiveSelf, 2.2f));
    }

    [Fact]
    public void ASpyLevelIsLostWhenTheTaxiStaysTooCloseForFiveSeconds()
    {
        var white = StartChase(5);
        Away(white, 8f);
        Assert.True(Hud.inDangerText.ActiveSelf);
        // 4.8 s is still allowed, and the loss must come within the next 0.4 s, which brackets the
        // limit of five.
        Host.StepSeconds(4.8f);
        Assert.False(Hud.criminalEscapedScreen.ActiveSelf);
        Assert.True(StepUntil(() => Hud.criminalEscapedScreen.ActiveSelf, 0.4f));
    }

    [Fact]
    public void ASpyLevelIsLostWhenTheWhiteCarIsOutOfSightForThreeSeconds()
    {
        var white = StartChase(5);
        Away(white, 30f);
        Host.StepSeconds(1f);
        // Out of sight, back within 3 s, and out again for good.
        Away(white, 200f);
        Assert.True(Hud.outOfSightText.ActiveSelf);
        Host.StepSeconds(2f);
        Away(white, 30f);
        Assert.False(Hud.outOfSightText.ActiveSelf);
        // Two seconds away and two back make four, past the limit of three, so no loss here shows
        // that returning stopped the count.
        Host.StepSeconds(2f);
        Assert.False(Hud.criminalLostScreen.ActiveSelf);
        Away(white, 200f);
        // The count must also begin again from zero: had the earlier 2 s been kept, 2 + 2.8 would
        // have lost already.
        Host.StepSeconds(2.8f);
        Assert.False(Hud.criminalLostScreen.ActiveSelf);
        Assert.True(StepUntil(() => Hud.criminalLostScreen.ActiveSelf, 0.4f));
    }

    [Fact]
    public void ACopLevelIsWonByTheFifthHit()
    {
        // Strength 3 is less than the five rams to come, so this also shows that hits on a cop
        // level do not get the taxi busted.
        Prefs.SetInt(PrefKeys.TaxiStrength(1), 3);
        var criminal = StartChase(6);
        Assert.True(Hud.damageBar.ActiveSelf);
        for (int i = 0; i < 4; i++) Ram(criminal);
        Assert.False(Hud.levelCompleteDialog.ActiveSelf);
        Assert.False(Hud.bustedScreen.ActiveSelf);
        Ram(criminal);
        Assert.True(Hud.levelCompleteDialog.ActiveSelf);
        Assert.Equal(7, Prefs.GetInt(PrefKeys.LevelUnlocked, 1));
    }

    [Fact]
    public void OnACopLevelTheCriminalsCarStaysTheObjectiveAfterItsRuleClosesTheZones_AndFiveRamsStillWin()
    {
        Prefs.SetInt(PrefKeys.TaxiStrength(1), 3);
        var criminal = StartChase(6);
        Away(criminal, 40f);
        var guide = Aerocab.Game.Hud.ObjectiveGuide.Current!;
        var pointer = Scene.Current!.FindObjectOfType<Aerocab.Game.Hud.ObjectivePointer>()!;
        // Close too long, or too often: the zones close and the chase goes on.
        Flow.TimeOver("criminal");
        Host.Step(3);
        Assert.False(Flow.levelDropingPoints!.ActiveSelf);
        Assert.Equal(Aerocab.Game.Hud.ObjectiveKind.TargetCar, guide.Kind);
        Assert.Same(criminal, guide.ObjectiveObject);
        // Either sign will do, the marker or the edge arrow, since the test does not fix which way
        // the camera looks.
        Assert.True(pointer.Marker!.GameObject.ActiveSelf || pointer.EdgeArrow!.GameObject.ActiveSelf, "the pointer to the car went out");
        // No ram was made before the zones closed, so all five hits are counted after it.
        for (int i = 0; i < 5; i++) Ram(criminal);
        Assert.True(Hud.levelCompleteDialog.ActiveSelf);
    }
}
