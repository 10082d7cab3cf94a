/*
 * Checks what the player sees and can steer while the taxi turns into the flying car and back. One
 * test parks at a pick-up, takes off and lands again, holding W through both changes to show that
 * input has no effect on them. AssertDuringTheChange covers the frames of a change, and the checks
 * after it look at the state once the new vehicle is in place.
 */
using Aerocab.Engine;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>The 2 s change between the taxi and the flying car, both ways.</summary>
public class SwitchTests : GamePlayTestBase
{
    /// <summary>The vehicle bodies being drawn: the taxi's, the conversion model, the flying car's.</summary>
    private string[] BodiesSeen()
    {
        // The indexes are the taxi's child order: 0 is its body, 3 the conversion model. Each
        // active flying car adds its own entry, so two at once would fail the comparison.
        var seen = new List<string>();
        if (Taxi.Transform.GetChild(0).GameObject.ActiveInHierarchy) seen.Add("taxi");
        if (Taxi.Transform.GetChild(3).GameObject.ActiveInHierarchy) seen.Add("conversion");
        foreach (var b in Hud.FlyingCars)
            if (b.ActiveInHierarchy) seen.Add("flying");
        return seen.ToArray();
    }

    private void AssertDuringTheChange(string what)
    {
        // At 60 frames a second this is about 1.92 s, just short of the 2 s change; the 0.2 s
        // stepped afterwards carries the scene past the swap.
        for (int f = 0; f < 115; f++)
        {
            Host.Step();
            Assert.Equal(new[] { "conversion" }, BodiesSeen());
            Assert.False(Hud.groundControls.ActiveSelf, $"{what}: driving controls up at frame {f}");
            Assert.False(Hud.flyingControl.ActiveSelf, $"{what}: flight controls up at frame {f}");
        }
    }

    [Fact]
    public void OnlyTheConversionModelIsSeenWhileChangingAndTheNewControlsShowAfterTheSwap()
    {
        Play(1);
        Assert.True(ParkAtPickUp());
        Host.StepSeconds(3.1f);

        Hud.FlyingCarActive();
        Host.Input.Hold(KeyCode.W);
        AssertDuringTheChange("take-off");
        Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "flying" }, BodiesSeen());
        Assert.True(Hud.flyingControl.ActiveSelf);
        Assert.False(Hud.groundControls.ActiveSelf);
        Host.Input.Release(KeyCode.W);

        // Used twice: to show that the flying car does not drift during the change, and as the
        // spot where the taxi should come down.
        var pos = Hud.WW2Obj.Transform.Position;
        Hud.GroundCarActive();
        Host.Input.Hold(KeyCode.W);
        AssertDuringTheChange("landing");
        Assert.True((Hud.WW2Obj.Transform.Position - pos).Length() < 0.5f, "the flying car held still while changing");
        Host.StepSeconds(0.2f);
        Host.Input.Release(KeyCode.W);
        Assert.Equal(new[] { "taxi" }, BodiesSeen());
        Assert.True(Hud.groundControls.ActiveSelf);
        Assert.False(Hud.flyingControl.ActiveSelf);
        // A taxi left kinematic would not react to forces, so it could not be driven on.
        Assert.False(Taxi.GetComponent<Rigidbody>()!.IsKinematic);
        // Only the horizontal distance counts, since the height changes on landing.
        var d = Taxi.Transform.Position - pos;
        Assert.True(MathF.Sqrt(d.X * d.X + d.Z * d.Z) < 1.5f, $"the taxi came down {d} from the flying car");
    }
}
