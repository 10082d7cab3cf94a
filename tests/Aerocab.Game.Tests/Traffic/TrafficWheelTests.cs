/*
 * Builds a bare traffic car with four empty wheel objects and checks how far TrafficCarController
 * turns them over a known number of frames.
 */
using Aerocab.Engine;
using Aerocab.Game.Traffic;
using Xunit;

namespace Aerocab.Game.Tests.Traffic;

public class TrafficWheelTests
{
    [Fact]
    public void WheelsTurnFiveDegreesAFrameAboutTheirXAxis()
    {
        using var host = new HeadlessHost();
        TrafficCarController? car = null;
        host.Load(_ =>
        {
            var go = new GameObject("TrafficCar");
            car = go.AddComponent<TrafficCarController>();
            car.tyre_1 = go.AddChild("w1");
            car.tyre_2 = go.AddChild("w2");
            car.tyre_3 = go.AddChild("w3");
            car.tyre_4 = go.AddChild("w4");
        });
        host.Step(60);
        // 60 frames of 5 degrees make 300, short of a full turn, so no wrapping comes into it.
        Assert.Equal(300, car!.counter);
        foreach (var w in new[] { car.tyre_1!, car.tyre_2!, car.tyre_3!, car.tyre_4! })
            Assert.True(MathUtil.Angle(MathUtil.Euler(300, 0, 0), w.Transform.LocalRotation) < 0.01f);
    }
}
