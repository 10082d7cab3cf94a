using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>Marks the menu screens' holder; it has nothing to do of its own.</summary>
public sealed class Menus : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
