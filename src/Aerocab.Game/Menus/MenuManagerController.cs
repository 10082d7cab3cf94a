using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>Sits on the menu scene's root; it has nothing to do of its own.</summary>
public sealed class MenuManagerController : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
