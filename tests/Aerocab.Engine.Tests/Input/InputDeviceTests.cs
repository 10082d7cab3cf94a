/*
 * Checks which device counts as the one in the player's hands, and how control prompts follow it.
 * The tests load an empty scene, feed keys, mouse and pad through host.Input, and step a frame
 * before reading Input.Device or Controls.Cap. The device carries over from frame to frame, so the
 * order of the feeds matters.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Input;

public class InputDeviceTests
{
    [Fact]
    public void KeysAndClicksMakeItTheKeyboard_PadButtonsAndPushesPastTheDeadZoneTheGamepad_NothingElse()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        var i = host.Input;
        // Rows share one host, and each starts from what the previous ones left held. The stick
        // pushed to 0.6 stays out while W is pressed and let go, yet the device stays Keyboard: a
        // push counts when it begins, not while it lasts. Moving a row changes what the later ones
        // test.
        var steps = new (string What, Action Do, InputDevice Then)[]
        {
            ("at the start", () => { }, InputDevice.Keyboard),
            ("a stick resting inside its dead zone", () => i.SetStick(new Vector2(0.15f, -0.1f)), InputDevice.Keyboard),
            ("a trigger resting inside it", () => i.Feed.RightTrigger = 0.1f, InputDevice.Keyboard),
            ("the stick pushed out", () => i.SetStick(new Vector2(0.6f, 0f)), InputDevice.Gamepad),
            ("a key pressed", () => i.Hold(KeyCode.W), InputDevice.Keyboard),
            ("the stick still held out, the key let go", () => i.Release(KeyCode.W), InputDevice.Keyboard),
            ("the stick back to rest", () => i.SetStick(Vector2.Zero), InputDevice.Keyboard),
            ("a trigger pulled", () => i.Feed.LeftTrigger = 0.5f, InputDevice.Gamepad),
            ("the mouse moved", () => i.MoveMouse(300f, 200f), InputDevice.Gamepad),
            ("a click", () => i.MouseDown(300f, 200f), InputDevice.Keyboard),
            ("a pad button", () => { i.MouseUp(); i.HoldPad(GamepadButton.South); }, InputDevice.Gamepad),
            ("the button held on", () => { }, InputDevice.Gamepad),
            ("a key and a pad button at once", () => { i.ReleasePad(GamepadButton.South); i.Hold(KeyCode.A); i.HoldPad(GamepadButton.East); }, InputDevice.Keyboard),
        };
        foreach (var (what, act, then) in steps)
        {
            act();
            host.Step();
            Assert.True(then == Engine.Input.Device, $"{what}: {Engine.Input.Device}, not {then}");
        }

        // Covered, or taken by a dialog, a press still tells which device the player holds.
        i.ReleaseAll();
        host.Step();
        // The last device was the keyboard, so the pad press has to switch it even while input is
        // blocked.
        Engine.Input.Blocked = true;
        i.HoldPad(GamepadButton.North);
        host.Step();
        Assert.Equal(InputDevice.Gamepad, Engine.Input.Device);
        Engine.Input.Blocked = false;
        Engine.Input.Consume(GamepadButton.North);
        // North is still held here, so the new key press has to win over a button that is merely
        // down.
        i.Hold(KeyCode.Return);
        host.Step();
        Engine.Input.Consume(KeyCode.Return);
        Assert.Equal(InputDevice.Keyboard, Engine.Input.Device);
    }

    [Fact]
    public void ThePromptNamesTheKeyOnTheKeyboardAndThePadInputOnTheGamepad()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        // A function, not a stored array, so the caps are looked up again after the device
        // changes.
        string[] Caps() => new[] { Controls.Cap(GameAction.Fly), Controls.Cap(GameAction.Brake), Controls.Cap(GameAction.SteerLeft), Controls.Cap(GameAction.BikeSiren) };
        Assert.Equal(new[] { "F", "S", "A", "E" }, Caps());
        host.Input.HoldPad(GamepadButton.DpadUp);
        host.Step();
        // The siren has no pad input: its key still names it.
        Assert.Equal(new[] { "Y", "LT", "Stick left", "E" }, Caps());
    }
}
