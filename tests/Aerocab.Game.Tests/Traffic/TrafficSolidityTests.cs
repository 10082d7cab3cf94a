/*
 * Checks that the taxi and a traffic car act as solid bodies to each other, whichever of them
 * drives up from behind. Both tests take a traffic car from level 1, place the taxi on its line of
 * travel, let game time run, and measure the gap between centres along the traffic car's forward
 * direction. The gap is signed, so a car that passed through the other would show up as a small or
 * negative value.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Game.Traffic;
using Aerocab.Kits;
using Xunit;

namespace Aerocab.Game.Tests.Traffic;

public class TrafficSolidityTests : GamePlayTestBase
{
    [Fact]
    public void TheTaxiDrivenIntoAWaitingTrafficCarStopsBehindItAndCountsNoHit()
    {
        Play(1);
        var traffic = Scene.Current!.FindObjectOfType<CollisionDetectionTrafic>()!.GameObject;
        var mover = traffic.GetComponent<WaypointMover>()!;
        // With the mover paused, the traffic car should hold its place, which lets its position be
        // compared exactly at the end.
        mover.Pause(0f);
        Host.Step();
        var car = Taxi.GetComponent<CarController>()!;
        Vector3 at = traffic.Transform.Position, fwd = traffic.Transform.Forward;
        Place(Taxi, at - fwd * 18f, traffic.Transform.EulerAngles.Y);
        int hits = 0;
        var delegates = Aerocab.Game.Core.VehicleDelegates.Instance;
        var before = delegates.CarHit;
        // The handler already there is still called, so counting hits does not switch off the
        // game's own response.
        delegates.CarHit = () => { hits++; before?.Invoke(); };
        Host.Input.Hold(KeyCode.W);
        Host.StepSeconds(4f);
        float gap = Vector3.Dot(at - Taxi.Transform.Position, fwd);
        // No step follows the release, so the speed checked below is still that of a taxi pushing
        // with its throttle held.
        Host.Input.Release(KeyCode.W);
        // Nose to tail, not through: the two half lengths (about 2.2 m each) stay between the centres.
        Assert.True(gap > 3.8f, $"centres {gap:0.0} m apart");
        Assert.True(car.SpeedKmh < 3f, $"still at {car.SpeedKmh:0} km/h");
        Assert.Equal(at, traffic.Transform.Position);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void ATrafficCarComingUpBehindTheStoppedTaxiWaitsThereInsteadOfShovingIt()
    {
        Play(1);
        var traffic = Scene.Current!.FindObjectOfType<CollisionDetectionTrafic>()!.GameObject;
        var mover = traffic.GetComponent<WaypointMover>()!;
        Vector3 at = traffic.Transform.Position, fwd = traffic.Transform.Forward;
        // The taxi stands in the car's lane, a few metres ahead of it, its brake off.
        Place(Taxi, at + fwd * 9f, traffic.Transform.EulerAngles.Y);
        // Half a second to settle after being placed, so that movement is not counted as a shove.
        Host.StepSeconds(0.5f);
        Vector3 parked = Taxi.Transform.Position;
        Host.StepSeconds(8f);
        float pushed = Vector3.Distance(Taxi.Transform.Position, parked);
        Assert.True(pushed < 0.5f, $"the taxi was shoved {pushed:0.0} m");
        // The car must be waiting because of the taxi ahead, not because its mover was paused.
        Assert.False(mover.IsPaused);
        // Close behind, as a queue of cars stands.
        float gap = Vector3.Dot(Taxi.Transform.Position - traffic.Transform.Position, fwd);
        // The upper limit is the 9 m starting distance plus the half metre of shove allowed above.
        Assert.InRange(gap, 3.8f, 9.5f);
    }
}
