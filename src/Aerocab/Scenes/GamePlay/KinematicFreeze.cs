using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// The game freezes a car by making its rigid body kinematic; the car controller moves the
/// car itself, so it is told to hold still while the body is kinematic.
/// </summary>
[ExecutionOrder(-30)]
public sealed class KinematicFreeze : Behaviour
{
    [NonSerialized] private Rigidbody? body;
    [NonSerialized] private CarController? car;

    protected override void FixedUpdate() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        body ??= GetComponent<Rigidbody>();
        car ??= GetComponent<CarController>();
        if (body != null && car != null) car.Frozen = body.IsKinematic;
    }
}
