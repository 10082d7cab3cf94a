using Aerocab.Engine;

namespace Aerocab.Game.Traffic;

/// <summary>Turns a traffic car's four wheels by a fixed angle every frame, moving or not.</summary>
public class TrafficCarController : Behaviour
{
    public GameObject? tyre_1;
    public GameObject? tyre_2;
    public GameObject? tyre_3;
    public GameObject? tyre_4;
    public int speed = 5;
    public int counter = 0;

    protected override void Update()
    {
        counter += speed;
        var turn = MathUtil.Euler(counter, 0f, 0f);
        tyre_1!.Transform.LocalRotation = turn;
        tyre_2!.Transform.LocalRotation = turn;
        tyre_3!.Transform.LocalRotation = turn;
        tyre_4!.Transform.LocalRotation = turn;
    }
}
