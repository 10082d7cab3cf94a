using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>Puts a car on wheel colliders: a dynamic body, a solid hull and four suspended wheels.</summary>
public static class CarPhysics
{
    /// <summary>Suspension travel of the fitted wheels, metres; at rest they sit half way.</summary>
    public const float SuspensionTravel = 0.22f;

    /// <summary>
    /// Fits <paramref name="car"/> with a dynamic rigid body of the car's mass (an existing one is
    /// reused), a solid hull (the box collider on the car's object, made solid, or a new one of
    /// <paramref name="hullSize"/>) and four wheel colliders where the car's wheel meshes are (or
    /// where <see cref="CarModel"/> puts them). The car's origin stays on the road at rest.
    /// </summary>
    public static Rigidbody Equip(CarController car, Vector3? hullSize = null)
    {
        var go = car.GameObject;
        var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        // Fitted already: a second call must not hang a second set of wheels under it.
        if (car.WheelColliders.Length >= 4 && car.WheelColliders.All(w => w != null && !w.IsDestroyed)) return body;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Constraints = RigidbodyConstraints.None;
        body.Mass = car.Mass;
        body.Drag = 0f;
        body.AngularDrag = 0.6f;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        // Low in the car, so it leans in a fast turn but does not roll over.
        body.CenterOfMass = new Vector3(0f, 0.35f, 0.05f);

        var hull = go.GetComponent<BoxCollider>();
        if (hull == null)
        {
            hull = go.AddComponent<BoxCollider>();
            Vector3 size = hullSize ?? new Vector3(1.8f, 1.05f, 4.2f);
            hull.Size = size;
            hull.Center = new Vector3(0f, 0.4f + size.Y * 0.5f, 0f);
        }
        hull.IsTrigger = false;

        var spring = new JointSpring(36000f, 4200f, 0.5f);
        float rest = SuspensionTravel * spring.TargetPosition;
        string[] names = { "Wheel Collider FL", "Wheel Collider FR", "Wheel Collider RL", "Wheel Collider RR" };
        var colliders = new WheelCollider?[4];
        for (int i = 0; i < 4; i++)
        {
            var mesh = i < car.Wheels.Length ? car.Wheels[i] : null;
            Vector3 local = mesh != null ? go.Transform.InverseTransformPoint(mesh.Position) : CarModel.WheelPosition(i);
            local.Y = car.WheelRadius + rest;
            var wheelGo = new GameObject(names[i], go.Transform);
            wheelGo.Transform.LocalPosition = local;
            var w = wheelGo.AddComponent<WheelCollider>();
            w.Radius = car.WheelRadius;
            w.Mass = 18f;
            w.SuspensionDistance = SuspensionTravel;
            w.SuspensionSpring = spring;
            colliders[i] = w;
        }
        car.WheelColliders = colliders;
        return body;
    }
}
