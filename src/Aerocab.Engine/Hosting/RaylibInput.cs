using System.Numerics;
using Raylib_cs;
using RlPad = Raylib_cs.GamepadButton;

namespace Aerocab.Engine;

/// <summary>Copies raylib's keyboard, mouse and first gamepad into the engine's input feed.</summary>
internal static class RaylibInput
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    private static readonly (GamepadButton Ours, RlPad Theirs)[] PadMap =
    {
        (GamepadButton.South, RlPad.RightFaceDown),
        (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft),
        (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1),
        (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Back, RlPad.MiddleLeft),
        (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp),
        (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft),
        (GamepadButton.DpadRight, RlPad.LeftFaceRight),
    };

    public static void Poll(InputFeed feed)
    {
        foreach (var k in Keys) feed.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        // KeyCode values are raylib's own key codes, so the cast above is exact.
        // A tap pressed and released between two frames (a slow frame) still counts: it is held
        // for this one frame.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) feed.SetKey((KeyCode)k, true);
        // raylib says (0, 0) until the window has its first pointer event, which can come late
        // on a busy machine; taken for a corner, the real position after it looked like a move.
        Vector2 m = Raylib.GetMousePosition();
        if (m != Vector2.Zero) feed.PointerSeen = true;
        feed.MousePosition = feed.PointerSeen ? new Vector2(m.X, Raylib.GetScreenHeight() - m.Y) : InputFeed.NoPointer;
        feed.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        feed.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        feed.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        feed.MouseWheel += Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(0);
        feed.GamepadConnected = pad;
        if (!pad) return;
        // raylib's sticks point +Y down; ours +Y up (forward).
        feed.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        feed.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Triggers rest at -1 and go to 1.
        feed.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        feed.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        foreach (var (ours, theirs) in PadMap) feed.SetPadButton(ours, Raylib.IsGamepadButtonDown(0, theirs));
    }
}
