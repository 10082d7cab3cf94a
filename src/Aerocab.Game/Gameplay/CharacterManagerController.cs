using Aerocab.Engine;

namespace Aerocab.Game.Gameplay;

/// <summary>Shows its child 0 when something comes near; only a collider other than the taxi's hides it again.</summary>
public class CharacterManagerController : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => Transform.GetChild(0).GameObject.SetActive(true);

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("MyCar") || other.GameObject.CompareTag("MyCar_Trig")) return;
        Transform.GetChild(0).GameObject.SetActive(false);
    }
}
