using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>
/// Keyboard equivalents of the vehicle selection's buttons: arrows browse, Enter selects an
/// owned taxi or buys a locked one. Only the buttons that are shown react.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public Button? left;
    public Button? right;
    public Button? select;
    public Button? unlock;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Press(left);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Press(right);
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
