/*
 * Drives the simulated mouse through a press, a rest, a move and a release, and checks the touch
 * it produces frame by frame. Each Step is followed by Record, and the whole sequence is compared
 * at the end, so an extra or lost phase shows up in its place.
 */
using Xunit;

namespace Aerocab.Engine.Tests.Input;

public class TouchPhaseTests
{
    [Fact]
    public void TheMouseDrivesOneTouchThroughBeganMovedStationaryEnded()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        var seen = new List<(int Count, TouchPhase? Phase, bool Down, bool Up)>();
        // The phase is null when there is no touch, so GetTouch(0) is called only while the count
        // is above zero.
        void Record() => seen.Add((Engine.Input.TouchCount, Engine.Input.TouchCount > 0 ? Engine.Input.GetTouch(0).Phase : null,
            Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButtonUp(0)));

        host.Step();
        Record();
        host.Input.MouseDown(100, 200);
        host.Step();
        Record();
        host.Step();
        Record();
        host.Input.MoveMouse(130, 180);
        host.Step();
        Record();
        // The delta is the move since the last frame: 130 - 100 = 30 and 180 - 200 = -20.
        Assert.Equal(new System.Numerics.Vector2(30, -20), Engine.Input.GetTouch(0).DeltaPosition);
        host.Input.MouseUp();
        host.Step();
        Record();
        host.Step();
        Record();

        // The Ended frame still counts one touch, and the count drops to zero only on the frame
        // after it.
        Assert.Equal(new (int, TouchPhase?, bool, bool)[]
        {
            (0, null, false, false),
            (1, TouchPhase.Began, true, false),
            (1, TouchPhase.Stationary, false, false),
            (1, TouchPhase.Moved, false, false),
            (1, TouchPhase.Ended, false, true),
            (0, null, false, false),
        }, seen);
        Assert.Equal(new System.Numerics.Vector2(130, 180), Engine.Input.MousePosition);
    }
}
