using System.Numerics;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>The pick-up's waiting sign meets the taxi itself, never the taxi's wide monitor volumes.</summary>
public class WaitingSignTests : GamePlayTestBase
{
    [Fact]
    public void TheSignShowsWhenTheTaxiComesNearAndStaysWhenItDrivesAway()
    {
        Play(1);
        var sign = PickUp.Transform.Find("HailVolume")!.Find("Waiting")!.GameObject;
        var at = PickUp.Transform.Position;
        Vector3 Off(float metres) => at + Vector3.Normalize(new Vector3(1f, 0f, 0.35f)) * metres;

        Place(Taxi, Off(600f), 0f);
        Host.StepSeconds(0.5f);
        sign.SetActive(false);

        // 120 m away the 100 m sight volume reaches into the sign's 45 m: no longer a reason to show.
        Place(Taxi, Off(120f), 0f);
        Host.StepSeconds(0.5f);
        Assert.False(sign.ActiveSelf, "shown from 120 m");

        Place(Taxi, Off(30f), 0f);
        Host.StepSeconds(0.5f);
        Assert.True(sign.ActiveSelf, "not shown from 30 m");

        // The taxi leaving is no other collider leaving.
        Place(Taxi, Off(600f), 0f);
        Host.StepSeconds(0.5f);
        Assert.True(sign.ActiveSelf, "hidden when the taxi drove away");
    }
}
