using System.Numerics;

namespace Aerocab.Engine;

/// <summary>Input for the headless host: what a test holds, presses and clicks.</summary>
public sealed class ScriptedInput
{
    private readonly InputFeed feed;

    internal ScriptedInput(InputFeed feed) => this.feed = feed;

    public InputFeed Feed => feed;

    public void Hold(KeyCode key) => feed.SetKey(key, true);

    public void Release(KeyCode key) => feed.SetKey(key, false);

    public void ReleaseAll() => feed.Clear();

    /// <summary>Mouse position in pixels with the origin at the bottom left.</summary>
    public void MoveMouse(float x, float y) => feed.MousePosition = new Vector2(x, y);

    public void MouseDown(float x, float y, int button = 0)
    {
        MoveMouse(x, y);
        feed.SetMouseButton(button, true);
    }

    public void MouseUp(int button = 0) => feed.SetMouseButton(button, false);

    /// <summary>Holds a gamepad button (connecting the pad).</summary>
    public void HoldPad(GamepadButton b)
    {
        feed.GamepadConnected = true;
        feed.SetPadButton(b, true);
    }

    public void ReleasePad(GamepadButton b) => feed.SetPadButton(b, false);

    public void SetStick(Vector2 left)
    {
        feed.GamepadConnected = true;
        feed.LeftStick = left;
    }
}
