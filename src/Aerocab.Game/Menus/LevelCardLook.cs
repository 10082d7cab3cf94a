using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>A level card looks locked (padlock, greyed number) for as long as its button takes no clicks.</summary>
public sealed class LevelCardLook : Behaviour
{
    public Button? card;
    public GameObject? lockIcon;
    public Text? number;
    public Color openColor = Color.White;
    public Color lockedColor = new(1f, 1f, 1f, 0.35f);

    protected override void LateUpdate()
    {
        bool open = card!.Interactable;
        if (lockIcon != null && lockIcon.ActiveSelf == open) lockIcon.SetActive(!open);
        if (number != null) number.Color = open ? openColor : lockedColor;
    }
}
