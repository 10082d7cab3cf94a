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
    private static InputState S => EngineContext.Current.Input;

    private static bool[] held => S.Held;
    private static bool[] prevHeld => S.PrevHeld;
    private static bool[] mouse => S.Mouse;
    private static bool[] prevMouse => S.PrevMouse;
    private static bool[] pad => S.Pad;
    private static bool[] prevPad => S.PrevPad;
    private static Touch[] touches => S.Touches;
    private static int touchCount { get => S.TouchCount; set => S.TouchCount = value; }
    private static Vector2 mousePos { get => S.MousePos; set => S.MousePos = value; }
    private static Vector2 prevMousePos { get => S.PrevMousePos; set => S.PrevMousePos = value; }
    private static float horizontal { get => S.Horizontal; set => S.Horizontal = value; }
    private static float vertical { get => S.Vertical; set => S.Vertical = value; }
    private static float lastGamepadH { get => S.LastGamepadH; set => S.LastGamepadH = value; }
    private static float lastGamepadV { get => S.LastGamepadV; set => S.LastGamepadV = value; }

    /// <summary>The raw state a host writes; latched at the start of every frame.</summary>
    public static InputFeed Feed { get => S.Feed; private set => S.Feed = value; }

    /// <summary>
    /// While set, the game reads no input at all (everything released, axes at rest, no touches),
    /// as when something covers the game. Whatever covers it reads <see cref="Feed"/> itself.
    /// </summary>
    public static bool Blocked { get => S.Blocked; set => S.Blocked = value; }

    private static bool blockedLastFrame { get => S.BlockedLastFrame; set => S.BlockedLastFrame = value; }

    // Keys and buttons taken by whatever answered them (a dialog, a cover): released for everyone
    // else until they are let go.
    private static bool[] consumedKeys => S.ConsumedKeys;
    private static bool[] consumedPad => S.ConsumedPad;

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

    /// <summary>
    /// The device the player used last: a key press or a mouse click makes it the keyboard; a pad
    /// button pressed, or a trigger or stick pushed out past <see cref="StickDeadZone"/>, the gamepad.
    /// Nothing else (a mouse moved, a stick resting off centre) changes it. The prompts name its inputs.
    /// </summary>
    public static InputDevice Device => S.Device;

    /// <summary>Counts the changes of <see cref="Device"/>: whoever shows its names redraws when it moves on.</summary>
    public static int DeviceChanges => S.DeviceChanges;

    public static Vector2 MousePosition => mousePos;

    public static Vector2 MouseDelta => mousePos - prevMousePos;

    public static float MouseScroll { get => S.MouseScroll; private set => S.MouseScroll = value; }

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

    private static HashSet<string> Unknown => S.Unknown;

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

    // From the raw feed, so a covered game, or a key a dialog took, still tells which device is in hand.
    private static void NoteDevice(InputState st, InputFeed f)
    {
        bool keyboard = Fresh(f.Keys, st.RawKeys) | Fresh(f.Mouse, st.RawMouse);
        bool padPressed = Fresh(f.GamepadConnected ? f.Pad : Array.Empty<bool>(), st.RawPad);
        bool analogOut = f.GamepadConnected && (Out(f.LeftStick.X) || Out(f.LeftStick.Y) || Out(f.RightStick.X) || Out(f.RightStick.Y)
            || f.LeftTrigger > StickDeadZone || f.RightTrigger > StickDeadZone);
        bool gamepad = padPressed || (analogOut && !st.RawAnalogOut);
        st.RawAnalogOut = analogOut;
        // A key and a pad button on the same frame: the keyboard, the device the game starts with.
        var now = keyboard ? InputDevice.Keyboard : gamepad ? InputDevice.Gamepad : st.Device;
        if (now == st.Device) return;
        st.Device = now;
        st.DeviceChanges++;

        static bool Out(float v) => MathF.Abs(v) >= StickDeadZone;
    }

    // Whether anything went down since last frame; remembers what is down now.
    private static bool Fresh(bool[] now, bool[] before)
    {
        bool any = false;
        for (int i = 0; i < before.Length; i++)
        {
            bool down = i < now.Length && now[i];
            if (down && !before[i]) any = true;
            before[i] = down;
        }
        return any;
    }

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
    public static event Action<InputFeed>? BeforeLatch
    {
        add => S.BeforeLatch += value;
        remove => S.BeforeLatch -= value;
    }

    /// <summary>Latches the feed: edges, axes and touches for the new frame.</summary>
    internal static void BeginFrame(float dt)
    {
        // The state looked up once: the loops below would otherwise find the context per key.
        var st = S;
        bool[] held = st.Held, prevHeld = st.PrevHeld, mouse = st.Mouse, prevMouse = st.PrevMouse;
        bool[] pad = st.Pad, prevPad = st.PrevPad, consumedKeys = st.ConsumedKeys, consumedPad = st.ConsumedPad;
        bool[] heldWhileBlocked = st.HeldWhileBlocked, mouseWhileBlocked = st.MouseWhileBlocked, padWhileBlocked = st.PadWhileBlocked;
        var f = st.Feed;
        st.BeforeLatch?.Invoke(f);
        NoteDevice(st, f);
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
}

/// <summary>Input's state in one engine context: what is held now and last frame, the smoothed axes, the touch.</summary>
internal sealed class InputState
{
    public readonly bool[] Held = new bool[InputFeed.KeyCount];
    public readonly bool[] PrevHeld = new bool[InputFeed.KeyCount];
    public readonly bool[] Mouse = new bool[3];
    public readonly bool[] PrevMouse = new bool[3];
    public readonly bool[] Pad = new bool[(int)GamepadButton.Count];
    public readonly bool[] PrevPad = new bool[(int)GamepadButton.Count];
    public readonly Touch[] Touches = new Touch[1];
    public readonly bool[] HeldWhileBlocked = new bool[InputFeed.KeyCount];
    public readonly bool[] MouseWhileBlocked = new bool[3];
    public readonly bool[] PadWhileBlocked = new bool[(int)GamepadButton.Count];
    public readonly bool[] ConsumedKeys = new bool[InputFeed.KeyCount];
    public readonly bool[] ConsumedPad = new bool[(int)GamepadButton.Count];
    public Action<InputFeed>? BeforeLatch;
    public readonly HashSet<string> Unknown = new();
    public InputFeed Feed = new();
    public int TouchCount;
    public Vector2 MousePos, PrevMousePos;
    public float Horizontal, Vertical;
    public float LastGamepadH, LastGamepadV;
    public float MouseScroll;
    public bool Blocked;
    public bool BlockedLastFrame;
    public readonly bool[] RawKeys = new bool[InputFeed.KeyCount];
    public readonly bool[] RawMouse = new bool[3];
    public readonly bool[] RawPad = new bool[(int)GamepadButton.Count];
    public bool RawAnalogOut;
    public InputDevice Device;
    public int DeviceChanges;

    public void Reset()
    {
        Feed = new InputFeed();
        Array.Clear(Held);
        Array.Clear(PrevHeld);
        Array.Clear(Mouse);
        Array.Clear(PrevMouse);
        Array.Clear(Pad);
        Array.Clear(PrevPad);
        TouchCount = 0;
        MousePos = PrevMousePos = Vector2.Zero;
        Horizontal = Vertical = LastGamepadH = LastGamepadV = 0f;
        MouseScroll = 0f;
        Blocked = false;
        BlockedLastFrame = false;
        Array.Clear(ConsumedKeys);
        Array.Clear(ConsumedPad);
        Array.Clear(RawKeys);
        Array.Clear(RawMouse);
        Array.Clear(RawPad);
        RawAnalogOut = false;
        Device = InputDevice.Keyboard;
        DeviceChanges = 0;
    }
}

/// <summary>The device the player plays with: see <see cref="Input.Device"/>.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}
