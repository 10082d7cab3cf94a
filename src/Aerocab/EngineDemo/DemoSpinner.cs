using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.EngineDemo;

/// <summary>Turns its object and bobs it up and down: something that moves in the demo.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float DegreesPerSecond = 60f;
    public float BobHeight = 0.5f;
    public float BobSpeed = 2f;

    private Vector3 home;
    private float phase;

    protected override void Start()
    {
        home = Transform.Position;
        phase = home.X * 0.37f + home.Z * 0.11f;
    }

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
        Transform.Position = home + new Vector3(0f, MathF.Sin(Time.GameTime * BobSpeed + phase) * BobHeight, 0f);
    }
}
