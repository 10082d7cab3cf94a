using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// What the game reads of the player's input this frame: keys held, pressed and released,
/// the named axes "Horizontal" and "Vertical" (arrows and WASD, smoothed like a joystick,
/// or the left stick), the buttons "Jump" (Space), "Submit" and "Cancel", the mouse, and touches
/// emulated from the primary mouse button. Escape is the back key.
/// </summary>
public static class Input
{
    private static readonly bool[] held = new bool[InputFeed.KeyCount];
    private static readonly bool[] prevHeld = new bool[InputFeed.KeyCount];
    private static readonly bool[] mouse = new bool[3];
    private static readonly bool[] prevMouse = new bool[3];
    private static readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private static readonly bool[] prevPad = new bool[(int)GamepadButton.Count];
    private static readonly Touch[] touches = new Touch[1];
    private static int touchCount;
    private static Vector2 mousePos, prevMousePos;
    private static float horizontal, vertical;
    private static float lastGamepadH, lastGamepadV;

    /// <summary>The raw state a host writes; latched at the start of every frame.</summary>
    public static InputFeed Feed { get; private set; } = new();

    /// <summary>
    /// While set, the game reads no input at all (everything released, axes at rest, no touches),
    /// as when something covers the game. Whatever covers it reads <see cref="Feed"/> itself.
    /// </summary>
    public static bool Blocked { get; set; }

    private static bool blockedLastFrame;
    private static readonly bool[] heldWhileBlocked = new bool[InputFeed.KeyCount];
    private static readonly bool[] mouseWhileBlocked = new bool[3];
    private static readonly bool[] padWhileBlocked = new bool[(int)GamepadButton.Count];

    // Keys and buttons taken by whatever answered them (a dialog, a cover): released for everyone
    // else until they are let go.
    private static readonly bool[] consumedKeys = new bool[InputFeed.KeyCount];
    private static readonly bool[] consumedPad = new bool[(int)GamepadButton.Count];

    /// <summary>
    /// Takes a key for whoever answered it: from now on, and until it is let go, it reads as up
    /// (no press, no hold, no release) for everything else.
    /// </summary>
    public static void Consume(KeyCode key)
    {
        if (!Valid(key)) return;
        consumedKeys[(int)key] = true;
        held[(int)key] = prevHeld[(int)key] = false;
    }

    /// <summary>Takes a gamepad button the same way as <see cref="Consume(KeyCode)"/>.</summary>
    public static void Consume(GamepadButton b)
    {
        if (b < 0 || b >= GamepadButton.Count) return;
        consumedPad[(int)b] = true;
        pad[(int)b] = prevPad[(int)b] = false;
    }

    /// <summary>Whether a key is taken until it is let go.</summary>
    public static bool IsConsumed(KeyCode key) => Valid(key) && consumedKeys[(int)key];

    /// <summary>Units per second a keyboard axis moves towards its target (and back to rest).</summary>
    public const float AxisSensitivity = 3f;

    public const float StickDeadZone = 0.19f;

    public static Vector2 MousePosition => mousePos;

    public static Vector2 MouseDelta => mousePos - prevMousePos;

    public static float MouseScroll { get; private set; }

    public static int TouchCount => touchCount;

    public static bool TouchSupported => true;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    public static bool GetKey(KeyCode key) => Valid(key) && held[(int)key];

    public static bool GetKeyDown(KeyCode key) => Valid(key) && held[(int)key] && !prevHeld[(int)key];

    public static bool GetKeyUp(KeyCode key) => Valid(key) && !held[(int)key] && prevHeld[(int)key];

    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < held.Length; i++) if (held[i] && !prevHeld[i]) return true;
            for (int i = 0; i < mouse.Length; i++) if (mouse[i] && !prevMouse[i]) return true;
            for (int i = 0; i < pad.Length; i++) if (pad[i] && !prevPad[i]) return true;
            return false;
        }
    }

    public static bool AnyKey
    {
        get
        {
            for (int i = 1; i < held.Length; i++) if (held[i]) return true;
            for (int i = 0; i < mouse.Length; i++) if (mouse[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && mouse[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && mouse[button] && !prevMouse[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !mouse[button] && prevMouse[button];

    public static bool GetPadButton(GamepadButton b) => pad[(int)b];

    public static bool GetPadButtonDown(GamepadButton b) => pad[(int)b] && !prevPad[(int)b];

    public static Vector2 LeftStick => Feed.GamepadConnected ? DeadZone(Feed.LeftStick) : Vector2.Zero;

    public static Vector2 RightStick => Feed.GamepadConnected ? DeadZone(Feed.RightStick) : Vector2.Zero;

    public static float LeftTrigger => Feed.GamepadConnected ? Feed.LeftTrigger : 0f;

    public static float RightTrigger => Feed.GamepadConnected ? Feed.RightTrigger : 0f;

    /// <summary>A named axis, smoothed: "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => PickAxis(horizontal, lastGamepadH),
        "Vertical" => PickAxis(vertical, lastGamepadV),
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => MouseScroll,
        _ => UnknownAxis(name),
    };

    /// <summary>A named axis without smoothing: -1, 0 or 1 from keys, or the stick.</summary>
    public static float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => PickAxis(RawKeys(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A), lastGamepadH),
        "Vertical" => PickAxis(RawKeys(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S), lastGamepadV),
        _ => GetAxis(name),
    };

    private static readonly HashSet<string> Unknown = new();

    private static float UnknownAxis(string name)
    {
        if (Unknown.Add("axis " + name)) Log.Error($"Input: no axis named \"{name}\"");
        return 0f;
    }

    public static bool GetButton(string name) => ButtonState(name, 0);

    public static bool GetButtonDown(string name) => ButtonState(name, 1);

    public static bool GetButtonUp(string name) => ButtonState(name, 2);

    private static bool ButtonState(string name, int mode)
    {
        (KeyCode k1, KeyCode k2, GamepadButton p) = name switch
        {
            "Jump" => (KeyCode.Space, KeyCode.None, GamepadButton.South),
            "Submit" => (KeyCode.Return, KeyCode.KeypadEnter, GamepadButton.South),
            "Cancel" => (KeyCode.Escape, KeyCode.None, GamepadButton.East),
            "Fire1" => (KeyCode.LeftControl, KeyCode.None, GamepadButton.West),
            _ => (KeyCode.None, KeyCode.None, GamepadButton.Count),
        };
        if (p == GamepadButton.Count)
        {
            if (Unknown.Add("button " + name)) Log.Error($"Input: no button named \"{name}\"");
            return false;
        }
        return mode switch
        {
            0 => GetKey(k1) || GetKey(k2) || pad[(int)p],
            1 => GetKeyDown(k1) || GetKeyDown(k2) || (pad[(int)p] && !prevPad[(int)p]),
            _ => GetKeyUp(k1) || GetKeyUp(k2) || (!pad[(int)p] && prevPad[(int)p]),
        };
    }

    private static bool Valid(KeyCode key) => (int)key > 0 && (int)key < InputFeed.KeyCount;

    private static float RawKeys(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        float v = 0f;
        if (GetKey(pos1) || GetKey(pos2)) v += 1f;
        if (GetKey(neg1) || GetKey(neg2)) v -= 1f;
        return v;
    }

    private static float PickAxis(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;

    private static Vector2 DeadZone(Vector2 v) =>
        new(MathF.Abs(v.X) < StickDeadZone ? 0f : v.X, MathF.Abs(v.Y) < StickDeadZone ? 0f : v.Y);

    private static float Smooth(float current, float target, float dt)
    {
        // Like a joystick axis: snap through zero on reversal, glide towards the target otherwise.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return MathUtil.MoveTowards(current, target, AxisSensitivity * dt);
    }

    /// <summary>
    /// Runs at the start of every frame, after the host wrote the feed and before it is latched:
    /// a driver of the game's own (the autopilot) presses its keys here, as a player would.
    /// </summary>
    public static event Action<InputFeed>? BeforeLatch;

    /// <summary>Latches the feed: edges, axes and touches for the new frame.</summary>
    internal static void BeginFrame(float dt)
    {
        var f = Feed;
        BeforeLatch?.Invoke(f);
        Array.Copy(held, prevHeld, held.Length);
        Array.Copy(mouse, prevMouse, mouse.Length);
        Array.Copy(pad, prevPad, pad.Length);
        // A taken key is given back once it is let go, covered or not.
        for (int i = 0; i < consumedKeys.Length; i++) if (consumedKeys[i] && !f.Keys[i]) consumedKeys[i] = false;
        for (int i = 0; i < consumedPad.Length; i++) if (consumedPad[i] && !(f.GamepadConnected && f.Pad[i])) consumedPad[i] = false;
        if (Blocked)
        {
            Array.Clear(held);
            Array.Clear(mouse);
            Array.Clear(pad);
            horizontal = vertical = lastGamepadH = lastGamepadV = 0f;
            touchCount = 0;
            prevMousePos = mousePos = f.MousePosition;
            MouseScroll = 0f;
            f.MouseWheel = 0f;
            Array.Copy(f.Keys, heldWhileBlocked, held.Length);
            Array.Copy(f.Mouse, mouseWhileBlocked, mouse.Length);
            if (f.GamepadConnected) Array.Copy(f.Pad, padWhileBlocked, pad.Length);
            else Array.Clear(padWhileBlocked);
            blockedLastFrame = true;
            return;
        }
        Array.Copy(f.Keys, held, held.Length);
        Array.Copy(f.Mouse, mouse, mouse.Length);
        if (f.GamepadConnected) Array.Copy(f.Pad, pad, pad.Length);
        else Array.Clear(pad);
        for (int i = 0; i < held.Length; i++)
            if (consumedKeys[i]) held[i] = prevHeld[i] = false;
        for (int i = 0; i < pad.Length; i++)
            if (consumedPad[i]) pad[i] = prevPad[i] = false;
        if (blockedLastFrame)
        {
            // What was held while covered (the press that closed the cover) is no fresh press for the game.
            for (int i = 0; i < held.Length; i++) prevHeld[i] = held[i] && heldWhileBlocked[i];
            for (int i = 0; i < mouse.Length; i++) prevMouse[i] = mouse[i] && mouseWhileBlocked[i];
            for (int i = 0; i < pad.Length; i++) prevPad[i] = pad[i] && padWhileBlocked[i];
            blockedLastFrame = false;
        }
        prevMousePos = mousePos;
        mousePos = f.MousePosition;
        MouseScroll = f.MouseWheel;
        f.MouseWheel = 0f;

        horizontal = Smooth(horizontal, RawKeys(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A), dt);
        vertical = Smooth(vertical, RawKeys(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S), dt);
        Vector2 stick = LeftStick;
        float dpadH = (pad[(int)GamepadButton.DpadRight] ? 1f : 0f) - (pad[(int)GamepadButton.DpadLeft] ? 1f : 0f);
        float dpadV = (pad[(int)GamepadButton.DpadUp] ? 1f : 0f) - (pad[(int)GamepadButton.DpadDown] ? 1f : 0f);
        lastGamepadH = MathF.Abs(dpadH) > MathF.Abs(stick.X) ? dpadH : stick.X;
        lastGamepadV = MathF.Abs(dpadV) > MathF.Abs(stick.Y) ? dpadV : stick.Y;

        // One emulated finger follows the primary mouse button.
        bool down = mouse[0], wasDown = prevMouse[0];
        if (down || wasDown)
        {
            TouchPhase phase = down && !wasDown ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : mousePos != prevMousePos ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[0] = new Touch
            {
                FingerId = 0,
                Position = mousePos,
                DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : mousePos - prevMousePos,
                Phase = phase,
            };
            touchCount = 1;
        }
        else
        {
            touchCount = 0;
        }
    }

    internal static void Reset()
    {
        Feed = new InputFeed();
        Array.Clear(held);
        Array.Clear(prevHeld);
        Array.Clear(mouse);
        Array.Clear(prevMouse);
        Array.Clear(pad);
        Array.Clear(prevPad);
        touchCount = 0;
        mousePos = prevMousePos = Vector2.Zero;
        horizontal = vertical = lastGamepadH = lastGamepadV = 0f;
        MouseScroll = 0f;
        Blocked = false;
        blockedLastFrame = false;
        Array.Clear(consumedKeys);
        Array.Clear(consumedPad);
    }
}
