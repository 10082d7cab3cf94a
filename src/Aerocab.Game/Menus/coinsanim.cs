using Aerocab.Engine;

#pragma warning disable CS8981 // the class keeps the name the scenes know it by

namespace Aerocab.Game.Menus;

/// <summary>The coin figure of a won level, shown whenever its label appears.</summary>
public sealed class coinsanim : Behaviour
{
    [NonSerialized] public Text? txt;

    protected override void Awake()
    {
        txt = GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        txt!.Content = "2000";
    }
}
