using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// What the on-screen buttons hold right now. The player car and the flying car read this next
/// to the keyboard and gamepad, so hiding a control set (its buttons get disabled) releases it.
/// </summary>
public static class OnScreenInput
{
    private static readonly ContextLocal<List<TouchButton>> buttons = new(static () => new List<TouchButton>());

    private static List<TouchButton> Buttons => buttons.Value;

    /// <summary>True while any enabled on-screen button for <paramref name="control"/> is pressed.</summary>
    public static bool Get(OnScreenControl control)
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (b.Control == control && b.IsHeld) return true;
        }
        return false;
    }

    public static float Value(OnScreenControl control) => Get(control) ? 1f : 0f;

    internal static void Add(TouchButton b)
    {
        if (!Buttons.Contains(b)) Buttons.Add(b);
    }

    internal static void Remove(TouchButton b) => Buttons.Remove(b);
}
