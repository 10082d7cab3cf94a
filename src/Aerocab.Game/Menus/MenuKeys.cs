using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>
/// Keyboard and gamepad equivalents of the vehicle selection's buttons: arrows, the d-pad and the stick browse, Enter selects an
/// owned taxi or buys a locked one. Only the buttons that are shown react.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public Button? left;
    public Button? right;
    public Button? select;
    public Button? unlock;

    [NonSerialized] private bool stickWasOut;

    protected override void Update()
    {
        float x = Input.LeftStick.X;
        bool stickLeft = x < -0.5f && !(stickWasOut), stickRight = x > 0.5f && !stickWasOut;
        stickWasOut = MathF.Abs(x) > 0.5f;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetPadButtonDown(GamepadButton.DpadLeft) || stickLeft) Press(left);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetPadButtonDown(GamepadButton.DpadRight) || stickRight) Press(right);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (select != null && select.IsActiveAndEnabled) Press(select);
            else Press(unlock);
        }
    }

    private static void Press(Button? b)
    {
        if (b != null && b.IsActiveAndEnabled) b.Click();
    }
}
