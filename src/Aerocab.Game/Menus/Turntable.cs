using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>Turns a show model slowly about its vertical axis.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 20f;

    protected override void Update()
    {
        Transform.Rotate(new System.Numerics.Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
    }
}
