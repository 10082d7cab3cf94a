using System.Numerics;
using Aerocab.Engine;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>The arrow over the taxi on the real gameplay scene.</summary>
public class DirectionArrowTests : GamePlayTestBase
{
    private float DegreesOff(Vector3 target)
    {
        var arrow = Taxi.Transform.Find("DD")!;
        Vector3 to = target - arrow.Position;
        Vector2 want = Vector2.Normalize(new Vector2(to.X, to.Z));
        Vector3 f = arrow.Forward;
        Vector2 got = Vector2.Normalize(new Vector2(f.X, f.Z));
        return MathF.Acos(Math.Clamp(Vector2.Dot(want, got), -1f, 1f)) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void TheArrowAimsAtThePickUp_ThenAtTheDropOffAsSoonAsTheCustomerIsAboard_BeforeTakeOff()
    {
        Play(1);
        Host.Step(2);
        Assert.True(DegreesOff(PickUp.Transform.Position) < 3f);

        Assert.True(ParkAtPickUp());
        Assert.True(StepUntil(() => Vm.cutScene == null || Vm.cutScene.IsDestroyed, 10f));
        Host.Step(2);
        // Aboard, parked, the flying card up and the ride not started yet: the way on is the drop-off.
        Assert.False(Vm.isCustomerInTaxi);
        Vector3 drop = DropOff.Transform.Position;
        Assert.True(DegreesOff(drop) < 3f, $"{DegreesOff(drop):0} degrees off the drop-off");
        Assert.True(DegreesOff(PickUp.Transform.Position) > 20f);
    }
}
