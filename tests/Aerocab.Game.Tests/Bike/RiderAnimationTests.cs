/*
 * Sends the bike into a wall to check that a hard hit throws the rider off until he climbs back
 * on, while a slow touch leaves him seated. Both tests add Wall to the BikeFixture scene and work
 * the throttle through Touch.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits.Motorbike;
using Xunit;

namespace Aerocab.Game.Tests.Bike;

public class RiderAnimationTests
{
    private static void Wall(Scene _)
    {
        // Centred at z 30 and 1 deep, the wall has its near face at z 29.5, so the gentle test's
        // start at 28.8 leaves 0.7 to roll.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 30f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 3f, 1f);
    }

    [Fact]
    public void RidingIntoAWallThrowsTheRiderOffUntilHeClimbsBackOn()
    {
        using var f = new BikeFixture(extra: Wall);
        var rider = f.Bike.GetComponent<RiderAnimation>()!;
        var seat = rider.Rider!.Transform.LocalPosition;
        f.Touch(fwd: 1f);
        Assert.True(f.Host.StepUntil(() => f.Bike.crash, 600), $"no crash; at z {f.Bike.Transform.Position.Z}, speed {f.Bike.speed}");
        Assert.True(rider.Fallen);
        Assert.NotEqual(seat, rider.Rider.Transform.LocalPosition);

        f.Seconds(rider.GetUpDelay + 0.1f);
        Assert.False(f.Bike.crash);
        Assert.Equal(seat, rider.Rider.Transform.LocalPosition);
    }

    [Fact]
    public void RollingGentlyIntoAWallKeepsTheRiderOn()
    {
        using var f = new BikeFixture(extra: Wall);
        f.Touch(fwd: 1f);
        Assert.True(f.Host.StepUntil(() => f.Bike.speed > 12f, 600));
        f.Touch(fwd: 0f);
        // Just short of the wall, at a walking pace.
        f.Bike.Transform.Position = new Vector3(0f, f.Bike.Transform.Position.Y, 28.8f);
        // Replaces the speed of over 12 gained on the run-up.
        f.Body.Velocity = new Vector3(0f, 0f, 2f);
        f.Seconds(2f);
        Assert.False(f.Bike.crash);
    }
}
