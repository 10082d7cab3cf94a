using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>Hides other HUD objects whenever this one shows (the flying tutorial replaces the driving one).</summary>
public class HideOnShow : Behaviour
{
    public GameObject[] others = Array.Empty<GameObject>();

    protected override void OnEnable()
    {
        foreach (var o in others)
            o?.SetActive(false);
    }
}
