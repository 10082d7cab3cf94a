namespace Aerocab.Engine;

/// <summary>What the player does, as the game reads it; each is bound to keys and a gamepad input.</summary>
public enum GameAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Fly,
    Horn,
    FlyForward,
    FlyBack,
    TurnLeft,
    TurnRight,
    Climb,
    Descend,
    Land,
    CameraView,
    Pause,
    Map,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuPress,
    MenuBack,
    BikeBoost,
    BikeStunt,
    BikeSiren,
    BikeReset,
    BikeRestart,
    BikePickUp,
    BikeDropOff,
}

/// <summary>When an action is read: two actions of one group (or of a group and <see cref="Vehicle"/>) must not share an input.</summary>
public enum ActionGroup
{
    /// <summary>Read both on the road and in the air.</summary>
    Vehicle,
    Driving,
    Flying,
    Menu,
}

/// <summary>A gamepad button, trigger or stick direction an action can be bound to.</summary>
public enum PadInput
{
    None,
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftTrigger,
    RightTrigger,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
}

/// <summary>The inputs of one action: up to two keys and one gamepad input.</summary>
public struct Binding : IEquatable<Binding>
{
    public KeyCode Key;
    public KeyCode AltKey;
    public PadInput Pad;

    public Binding(KeyCode key, KeyCode alt, PadInput pad) => (Key, AltKey, Pad) = (key, alt, pad);

    public readonly bool Equals(Binding o) => Key == o.Key && AltKey == o.AltKey && Pad == o.Pad;

    public override readonly bool Equals(object? obj) => obj is Binding b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Key, AltKey, Pad);

    public static bool operator ==(Binding a, Binding b) => a.Equals(b);

    public static bool operator !=(Binding a, Binding b) => !a.Equals(b);
}

/// <summary>
/// The player's bindings of every <see cref="GameAction"/>: the defaults below are the one set of keys
/// the game, the test drive and the README name. The options screen rebinds them; settings.json keeps them.
/// </summary>
public sealed class InputBindings
{
    public static readonly IReadOnlyList<(GameAction Action, string Label, ActionGroup Group, Binding Default)> Table = new[]
    {
        (GameAction.Accelerate, "Accelerate", ActionGroup.Driving, new Binding(KeyCode.W, KeyCode.UpArrow, PadInput.RightTrigger)),
        (GameAction.Brake, "Brake / reverse", ActionGroup.Driving, new Binding(KeyCode.S, KeyCode.DownArrow, PadInput.LeftTrigger)),
        (GameAction.SteerLeft, "Steer left", ActionGroup.Driving, new Binding(KeyCode.A, KeyCode.LeftArrow, PadInput.LeftStickLeft)),
        (GameAction.SteerRight, "Steer right", ActionGroup.Driving, new Binding(KeyCode.D, KeyCode.RightArrow, PadInput.LeftStickRight)),
        (GameAction.Handbrake, "Hand brake", ActionGroup.Driving, new Binding(KeyCode.Space, KeyCode.None, PadInput.West)),
        (GameAction.Fly, "Take off (fly)", ActionGroup.Driving, new Binding(KeyCode.F, KeyCode.None, PadInput.North)),
        (GameAction.Horn, "Horn", ActionGroup.Driving, new Binding(KeyCode.H, KeyCode.None, PadInput.LeftShoulder)),
        (GameAction.FlyForward, "Fly forward", ActionGroup.Flying, new Binding(KeyCode.W, KeyCode.UpArrow, PadInput.LeftStickUp)),
        (GameAction.FlyBack, "Fly back", ActionGroup.Flying, new Binding(KeyCode.S, KeyCode.DownArrow, PadInput.LeftStickDown)),
        (GameAction.TurnLeft, "Turn left", ActionGroup.Flying, new Binding(KeyCode.A, KeyCode.LeftArrow, PadInput.LeftStickLeft)),
        (GameAction.TurnRight, "Turn right", ActionGroup.Flying, new Binding(KeyCode.D, KeyCode.RightArrow, PadInput.LeftStickRight)),
        (GameAction.Climb, "Climb", ActionGroup.Flying, new Binding(KeyCode.Space, KeyCode.None, PadInput.RightTrigger)),
        (GameAction.Descend, "Descend", ActionGroup.Flying, new Binding(KeyCode.LeftShift, KeyCode.None, PadInput.LeftTrigger)),
        (GameAction.Land, "Land", ActionGroup.Flying, new Binding(KeyCode.L, KeyCode.None, PadInput.North)),
        (GameAction.CameraView, "Camera view", ActionGroup.Vehicle, new Binding(KeyCode.C, KeyCode.None, PadInput.RightShoulder)),
        (GameAction.Pause, "Pause", ActionGroup.Vehicle, new Binding(KeyCode.Escape, KeyCode.None, PadInput.Start)),
        (GameAction.Map, "Whole map (hold)", ActionGroup.Vehicle, new Binding(KeyCode.M, KeyCode.None, PadInput.DpadUp)),
        (GameAction.MenuUp, "Menu up", ActionGroup.Menu, new Binding(KeyCode.UpArrow, KeyCode.None, PadInput.DpadUp)),
        (GameAction.MenuDown, "Menu down", ActionGroup.Menu, new Binding(KeyCode.DownArrow, KeyCode.None, PadInput.DpadDown)),
        (GameAction.MenuLeft, "Menu left", ActionGroup.Menu, new Binding(KeyCode.LeftArrow, KeyCode.None, PadInput.DpadLeft)),
        (GameAction.MenuRight, "Menu right", ActionGroup.Menu, new Binding(KeyCode.RightArrow, KeyCode.None, PadInput.DpadRight)),
        (GameAction.MenuPress, "Menu press", ActionGroup.Menu, new Binding(KeyCode.Return, KeyCode.Space, PadInput.South)),
        (GameAction.MenuBack, "Menu back", ActionGroup.Menu, new Binding(KeyCode.Escape, KeyCode.None, PadInput.East)),
        (GameAction.BikeBoost, "Bike boost", ActionGroup.Driving, new Binding(KeyCode.LeftShift, KeyCode.RightShift, PadInput.South)),
        (GameAction.BikeStunt, "Bike stunt view", ActionGroup.Driving, new Binding(KeyCode.V, KeyCode.None, PadInput.None)),
        (GameAction.BikeSiren, "Bike siren", ActionGroup.Driving, new Binding(KeyCode.E, KeyCode.None, PadInput.None)),
        (GameAction.BikeReset, "Bike back on its wheels", ActionGroup.Driving, new Binding(KeyCode.G, KeyCode.None, PadInput.Back)),
        (GameAction.BikeRestart, "Bike restart", ActionGroup.Driving, new Binding(KeyCode.R, KeyCode.None, PadInput.None)),
        (GameAction.BikePickUp, "Bike pick up", ActionGroup.Driving, new Binding(KeyCode.P, KeyCode.None, PadInput.None)),
        (GameAction.BikeDropOff, "Bike drop off", ActionGroup.Driving, new Binding(KeyCode.O, KeyCode.None, PadInput.None)),
    };

    public static readonly int Count = Enum.GetValues<GameAction>().Length;

    private readonly Binding[] bindings = new Binding[Count];

    public InputBindings() => ResetToDefaults();

    public Binding this[GameAction a]
    {
        get => bindings[(int)a];
        set => bindings[(int)a] = value;
    }

    public static Binding Default(GameAction a) => Table[(int)a].Default;

    public static ActionGroup GroupOf(GameAction a) => Table[(int)a].Group;

    public static string LabelOf(GameAction a) => Table[(int)a].Label;

    public void ResetToDefaults()
    {
        foreach (var row in Table) bindings[(int)row.Action] = row.Default;
    }

    public bool IsDefault
    {
        get
        {
            foreach (var row in Table) if (!bindings[(int)row.Action].Equals(row.Default)) return false;
            return true;
        }
    }

    public InputBindings Clone()
    {
        var c = new InputBindings();
        Array.Copy(bindings, c.bindings, Count);
        return c;
    }

    /// <summary>Whether two actions are read at the same time, so they must not share an input.</summary>
    public static bool Overlap(GameAction a, GameAction b)
    {
        ActionGroup ga = GroupOf(a), gb = GroupOf(b);
        if (ga == ActionGroup.Menu || gb == ActionGroup.Menu) return ga == gb;
        return ga == gb || ga == ActionGroup.Vehicle || gb == ActionGroup.Vehicle;
    }

    /// <summary>The other actions, read together with <paramref name="action"/>, that the key also presses.</summary>
    public List<GameAction> ConflictsOfKey(GameAction action, KeyCode key)
    {
        var list = new List<GameAction>();
        if (key == KeyCode.None) return list;
        foreach (var row in Table)
        {
            if (row.Action == action || !Overlap(action, row.Action)) continue;
            var b = bindings[(int)row.Action];
            if (b.Key == key || b.AltKey == key) list.Add(row.Action);
        }
        return list;
    }

    /// <summary>The other actions, read together with <paramref name="action"/>, bound to the pad input.</summary>
    public List<GameAction> ConflictsOfPad(GameAction action, PadInput pad)
    {
        var list = new List<GameAction>();
        if (pad == PadInput.None) return list;
        foreach (var row in Table)
        {
            if (row.Action == action || !Overlap(action, row.Action)) continue;
            if (bindings[(int)row.Action].Pad == pad) list.Add(row.Action);
        }
        return list;
    }

    /// <summary>Every pair of actions read together that share an input, each pair once.</summary>
    public List<(GameAction A, GameAction B, string Input)> Conflicts()
    {
        var list = new List<(GameAction, GameAction, string)>();
        foreach (var row in Table)
        {
            var b = bindings[(int)row.Action];
            foreach (var k in new[] { b.Key, b.AltKey })
                foreach (var other in ConflictsOfKey(row.Action, k))
                    if (other > row.Action) list.Add((row.Action, other, Controls.KeyName(k)));
            foreach (var other in ConflictsOfPad(row.Action, b.Pad))
                if (other > row.Action) list.Add((row.Action, other, Controls.PadName(b.Pad)));
        }
        return list;
    }
}

/// <summary>
/// Reads the game's actions through the current bindings (<see cref="PlayerSettings.Current"/>): held,
/// pressed this frame, or as a 0..1 value (a trigger or stick direction gives its travel).
/// </summary>
public static class Controls
{
    public static InputBindings Bindings => PlayerSettings.Current.Bindings;

    public static bool Held(GameAction a)
    {
        var b = Bindings[a];
        return Input.GetKey(b.Key) || Input.GetKey(b.AltKey) || PadValue(b.Pad) > 0.5f;
    }

    public static bool Pressed(GameAction a)
    {
        var b = Bindings[a];
        return Input.GetKeyDown(b.Key) || Input.GetKeyDown(b.AltKey) || PadPressed(b.Pad);
    }

    /// <summary>0..1: 1 while a bound key is held, else how far the bound pad input is pushed.</summary>
    public static float Value(GameAction a)
    {
        var b = Bindings[a];
        if (Input.GetKey(b.Key) || Input.GetKey(b.AltKey)) return 1f;
        return PadValue(b.Pad);
    }

    /// <summary>Positive minus negative, -1..1.</summary>
    public static float Axis(GameAction negative, GameAction positive) => Math.Clamp(Value(positive) - Value(negative), -1f, 1f);

    public static float PadValue(PadInput p) => p switch
    {
        PadInput.None => 0f,
        PadInput.LeftTrigger => Input.LeftTrigger,
        PadInput.RightTrigger => Input.RightTrigger,
        PadInput.LeftStickLeft => MathF.Max(0f, -Input.LeftStick.X),
        PadInput.LeftStickRight => MathF.Max(0f, Input.LeftStick.X),
        PadInput.LeftStickUp => MathF.Max(0f, Input.LeftStick.Y),
        PadInput.LeftStickDown => MathF.Max(0f, -Input.LeftStick.Y),
        _ => Input.GetPadButton(ButtonOf(p)) ? 1f : 0f,
    };

    public static bool PadPressed(PadInput p) => IsButton(p) && Input.GetPadButtonDown(ButtonOf(p));

    public static bool IsButton(PadInput p) => p is >= PadInput.South and <= PadInput.DpadRight;

    public static GamepadButton ButtonOf(PadInput p) => IsButton(p) ? (GamepadButton)(p - PadInput.South) : GamepadButton.Count;

    public static PadInput FromButton(GamepadButton b) => b is >= 0 and < GamepadButton.Count ? PadInput.South + (int)b : PadInput.None;

    /// <summary>The text on a key cap for the action's first key ("Enter", "Esc", "W").</summary>
    public static string KeyCap(GameAction a)
    {
        var b = Bindings[a];
        return KeyName(b.Key != KeyCode.None ? b.Key : b.AltKey);
    }

    /// <summary>
    /// What a prompt names for the action: its key cap while the keyboard is in use, the name of its
    /// pad input while the gamepad is (<see cref="Input.Device"/>); an action with no pad input keeps its key.
    /// <paramref name="keyText"/>, when given, stands for the key cap (a dialog's own shortcut).
    /// </summary>
    public static string Cap(GameAction a, string? keyText = null)
    {
        var pad = Bindings[a].Pad;
        return UsingPad && pad != PadInput.None ? PadName(pad) : keyText ?? KeyCap(a);
    }

    /// <summary>True while the player plays with the gamepad.</summary>
    public static bool UsingPad => Input.Device == InputDevice.Gamepad;

    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.Return => "Enter",
        KeyCode.KeypadEnter => "Enter",
        KeyCode.Backspace => "Bksp",
        KeyCode.Escape => "Esc",
        KeyCode.Space => "Space",
        KeyCode.LeftShift => "Shift",
        KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "Ctrl",
        KeyCode.RightControl => "R Ctrl",
        KeyCode.LeftAlt => "Alt",
        KeyCode.RightAlt => "R Alt",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (int)(key - KeyCode.Keypad0),
        _ => key.ToString(),
    };

    public static string PadName(PadInput p) => p switch
    {
        PadInput.None => "-",
        PadInput.South => "A",
        PadInput.East => "B",
        PadInput.West => "X",
        PadInput.North => "Y",
        PadInput.LeftShoulder => "LB",
        PadInput.RightShoulder => "RB",
        PadInput.DpadUp => "D-pad up",
        PadInput.DpadDown => "D-pad down",
        PadInput.DpadLeft => "D-pad left",
        PadInput.DpadRight => "D-pad right",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftStickLeft => "Stick left",
        PadInput.LeftStickRight => "Stick right",
        PadInput.LeftStickUp => "Stick up",
        PadInput.LeftStickDown => "Stick down",
        _ => p.ToString(),
    };

    /// <summary>The key held down first this frame (for rebinding), or None. Escape counts: it cancels a rebinding.</summary>
    public static KeyCode FirstKeyDown()
    {
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && Input.GetKeyDown(k)) return k;
        return KeyCode.None;
    }

    /// <summary>The pad input pushed first this frame (a button pressed, a trigger or stick pushed past half), or None.</summary>
    public static PadInput FirstPadDown(Func<PadInput, float> previous)
    {
        foreach (PadInput p in Enum.GetValues<PadInput>())
        {
            if (p == PadInput.None) continue;
            if (IsButton(p) ? PadPressed(p) : PadValue(p) > 0.6f && previous(p) <= 0.6f) return p;
        }
        return PadInput.None;
    }
}
