using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>A level card looks locked (padlock in place of its number) for as long as its button takes no clicks.</summary>
public sealed class LevelCardLook : Behaviour
{
    public Button? card;
    public GameObject? lockIcon;
    public Text? number;

    protected override void LateUpdate()
    {
        bool open = card!.Interactable;
        if (lockIcon != null && lockIcon.ActiveSelf == open) lockIcon.SetActive(!open);
        // The padlock takes the number's place; the card's own caption still names the level.
        if (number != null && number.GameObject.ActiveSelf != open) number.GameObject.SetActive(open);
    }
}
