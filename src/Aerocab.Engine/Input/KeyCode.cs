namespace Aerocab.Engine;

/// <summary>Keyboard keys. The numbers match the window library's key codes.</summary>
public enum KeyCode
{
    None = 0,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    Escape = 256,
    Return = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    RightArrow = 262,
    LeftArrow = 263,
    DownArrow = 264,
    UpArrow = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 335,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
}

/// <summary>Gamepad buttons the game reads.</summary>
public enum GamepadButton
{
    South = 0,   // A / cross
    East = 1,    // B / circle
    West = 2,    // X / square
    North = 3,   // Y / triangle
    LeftShoulder = 4,
    RightShoulder = 5,
    Back = 6,
    Start = 7,
    DpadUp = 8,
    DpadDown = 9,
    DpadLeft = 10,
    DpadRight = 11,
    Count = 12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen (here: the primary mouse button). Origin bottom left, pixels.</summary>
public struct Touch
{
    public int FingerId;
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 DeltaPosition;
    public TouchPhase Phase;
}
