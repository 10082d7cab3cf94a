/*
 * Checks how Engine.Input.Blocked hides input from game reads while Engine.Input.Feed still
 * reports it. The host's simulated devices set the raw state, and a Step makes it visible as a new
 * frame. The two tests separate input held since before unblocking, which must not look like a
 * press, from input that starts after it, which must.
 */
using Xunit;

namespace Aerocab.Engine.Tests.Input;

public class BlockedInputTests
{
    [Fact]
    public void BlockedInputHidesEverythingAndLeavesNoPressBehind()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        host.Input.Hold(KeyCode.W);
        // W is held for thirty frames so that the axis has time to pass 0.5 before it is blocked.
        host.Step(30);
        Assert.True(Engine.Input.GetAxis("Vertical") > 0.5f);

        Engine.Input.Blocked = true;
        host.Input.Hold(KeyCode.Escape);
        host.Input.MouseDown(100, 100);
        host.Step();

        Assert.False(Engine.Input.GetKey(KeyCode.W));
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.Equal(0f, Engine.Input.GetAxis("Vertical"));
        Assert.True(Engine.Input.Feed.IsKeyDown(KeyCode.Escape)); // the cover still reads the feed
        Assert.True(Engine.Input.Feed.IsMouseButtonDown(0));

        // Escape and the mouse are still held when the cover goes: no fresh press for the game.
        Engine.Input.Blocked = false;
        host.Step();
        Assert.True(Engine.Input.GetKey(KeyCode.Escape));
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Engine.Input.GetMouseButtonDown(0));

        // The release needs a frame of its own. Without the Step between Release and Hold, no up
        // state would be seen and there would be no new press.
        host.Input.Release(KeyCode.Escape);
        host.Step();
        host.Input.Hold(KeyCode.Escape);
        host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
    }

    [Fact]
    public void APressRightAfterTheCoverWentIsAPress()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        Engine.Input.Blocked = true;
        host.Step();

        Engine.Input.Blocked = false;
        // Pressed after unblocking but before the next Step, so the first open frame has to report
        // the down edge.
        host.Input.Hold(KeyCode.Space);
        host.Input.MouseDown(10, 10);
        host.Step();

        Assert.True(Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Engine.Input.GetMouseButtonDown(0));
    }
}
