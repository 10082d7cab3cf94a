using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Raw input as a host sees it right now: keys and buttons held, the mouse, the gamepad.
/// The window host fills it from the window; the headless host from a script. The engine
/// turns it into pressed/released edges, smoothed axes and touches once per frame.
/// </summary>
public sealed class InputFeed
{
    public const int KeyCount = 512;

    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] Mouse = new bool[3];
    internal readonly bool[] Pad = new bool[(int)GamepadButton.Count];

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>
    /// The position a window host reports before it has heard where the pointer is (off the
    /// window, so nothing is under it): the first real report after it is not a move.
    /// </summary>
    public static readonly Vector2 NoPointer = new(-1f, -1f);

    /// <summary>True once the window host has heard where the pointer is.</summary>
    public bool PointerSeen { get; set; }

    public float MouseWheel { get; set; }

    /// <summary>Left stick, each axis -1..1 (+Y is up / forward).</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public bool GamepadConnected { get; set; }

    public void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (k > 0 && k < KeyCount) Keys[k] = down;
    }

    public bool IsKeyDown(KeyCode key)
    {
        int k = (int)key;
        return k > 0 && k < KeyCount && Keys[k];
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button >= 0 && button < Mouse.Length) Mouse[button] = down;
    }

    public bool IsMouseButtonDown(int button) => button >= 0 && button < Mouse.Length && Mouse[button];

    public void SetPadButton(GamepadButton b, bool down)
    {
        if (b >= 0 && b < GamepadButton.Count) Pad[(int)b] = down;
    }

    public bool IsPadButtonDown(GamepadButton b) => GamepadConnected && b >= 0 && b < GamepadButton.Count && Pad[(int)b];

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Mouse);
        Array.Clear(Pad);
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
        MouseWheel = 0f;
    }
}
