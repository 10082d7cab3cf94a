/*
 * Checks Engine.Input.Consume, which takes a held key or pad button away from later readers. A
 * taken input reads as up for as long as it is held, and only a release followed by a new press
 * brings it back. The second test runs that release while input is blocked, where game reads
 * cannot see it.
 */
using Xunit;

namespace Aerocab.Engine.Tests.Input;

public class ConsumedInputTests
{
    [Fact]
    public void ATakenKeyReadsAsUpUntilLetGoThenPressesAgain()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        host.Input.Hold(KeyCode.Escape);
        host.Input.HoldPad(GamepadButton.East);
        host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));

        // Taken in the middle of the frame: gone for whoever asks after, this frame and while held.
        Engine.Input.Consume(KeyCode.Escape);
        Engine.Input.Consume(GamepadButton.East);
        Assert.False(Engine.Input.GetKey(KeyCode.Escape));
        // Read after both Escape and the East pad button are taken, so neither can keep the named
        // button down.
        Assert.False(Engine.Input.GetButton("Cancel"));
        // The devices are still held through these frames, which shows that the taken state
        // outlives the frame of the Consume call.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            Assert.False(Engine.Input.GetKey(KeyCode.Escape));
            Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape));
            Assert.False(Engine.Input.GetPadButton(GamepadButton.East));
        }

        host.Input.Release(KeyCode.Escape);
        host.Input.ReleasePad(GamepadButton.East);
        host.Step();
        Assert.False(Engine.Input.GetKeyUp(KeyCode.Escape)); // no release edge for a taken key
        host.Input.Hold(KeyCode.Escape);
        host.Input.HoldPad(GamepadButton.East);
        host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.GetPadButtonDown(GamepadButton.East));
    }

    [Fact]
    public void AKeyTakenUnderACoverAndLetGoThereIsFreeAfterIt()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        host.Input.Hold(KeyCode.Return);
        host.Step();
        Engine.Input.Consume(KeyCode.Return);
        Engine.Input.Blocked = true;
        // Release and new hold each get a Step under the block, so the taken mark has to be
        // cleared from the device state even though the game reads nothing.
        host.Input.Release(KeyCode.Return);
        host.Step();
        host.Input.Hold(KeyCode.Return);
        host.Step();
        Engine.Input.Blocked = false;
        host.Step();
        Assert.True(Engine.Input.GetKey(KeyCode.Return)); // held again after being let go: no longer taken
    }
}
