using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Aerocab.Engine;

/// <summary>
/// A physics wheel: a ray cast down from the wheel's position finds the ground; a spring and
/// damper hold the body up and the tyre's friction curves turn motor torque, brake torque and
/// steering into forces on the nearest Rigidbody above the wheel. The wheel sits at the
/// object's position (plus <see cref="Collider.Center"/>) with its suspension fully compressed
/// and hangs <see cref="SuspensionDistance"/> lower when fully extended.
/// </summary>
public sealed class WheelCollider : Collider
{
    private float radius = 0.5f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;
    private float wheelDampingRate = 0.25f;
    private JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    private WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;

    [NonSerialized] private float omega;          // wheel spin, rad/s
    [NonSerialized] private float spinAngle;      // degrees, for the wheel mesh
    [NonSerialized] private float extension;      // suspension travel from fully compressed, metres
    [NonSerialized] private bool grounded;
    [NonSerialized] private WheelHit hit;
    [NonSerialized] private Vector3 up, forward, side, contact;
    [NonSerialized] private float brakeLeft;
    [NonSerialized] private float load, longImpulse, latImpulse, maxLong, maxLat, kLong, kLat, inertia;

    public float Radius
    {
        get => radius;
        set => radius = Positive(value, "radius");
    }

    /// <summary>The wheel's own mass (its spin inertia).</summary>
    public float Mass
    {
        get => mass;
        set => mass = Positive(value, "mass");
    }

    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = value >= 0f && float.IsFinite(value) ? value : Positive(value, "suspension distance");
    }

    public JointSpring SuspensionSpring
    {
        get => suspensionSpring;
        set
        {
            suspensionSpring = value;
            suspensionSpring.Spring = MathF.Max(0f, value.Spring);
            suspensionSpring.Damper = MathF.Max(0f, value.Damper);
            suspensionSpring.TargetPosition = Math.Clamp(value.TargetPosition, 0f, 1f);
        }
    }

    public WheelFrictionCurve ForwardFriction
    {
        get => forwardFriction;
        set => forwardFriction = value;
    }

    public WheelFrictionCurve SidewaysFriction
    {
        get => sidewaysFriction;
        set => sidewaysFriction = value;
    }

    /// <summary>Sets the stiffness of both friction curves, leaving their shapes as they are.</summary>
    public void SetStiffness(float forward, float sideways)
    {
        forwardFriction.Stiffness = forward;
        sidewaysFriction.Stiffness = sideways;
    }

    /// <summary>Drive torque on the wheel, newton-metres; negative drives backwards.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set => motorTorque = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Brake torque, newton-metres (never negative).</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = float.IsFinite(value) ? MathF.Abs(value) : 0f;
    }

    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => steerAngle = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Slows a free-spinning wheel.</summary>
    public float WheelDampingRate
    {
        get => wheelDampingRate;
        set => wheelDampingRate = MathF.Max(0f, value);
    }

    /// <summary>Revolutions per minute; positive rolls forward.</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded && IsActiveAndEnabled;

    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float SprungMass => owner == null || owner.wheels.Count == 0 ? 0f : owner.Mass / owner.wheels.Count;

    /// <summary>Stops the wheel turning, as for a car put down somewhere at rest.</summary>
    public void StopSpin() => omega = 0f;

    public bool GetGroundHit(out WheelHit result)
    {
        result = hit;
        return IsGrounded;
    }

    /// <summary>Where the wheel mesh goes: the centre at the suspension's travel, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        Vector3 u = t.Up;
        float travel = IsActiveAndEnabled && grounded ? extension : suspensionDistance;
        position = t.TransformPoint(Center) - u * travel;
        rotation = t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * MathUtil.Deg2Rad);
    }

    internal override bool HasShape => false;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    internal void ClearContact()
    {
        grounded = false;
        hit = default;
    }

    /// <summary>
    /// One physics step of every enabled wheel of a body, before the solver runs: suspension
    /// first, then tyre friction solved a few times so the wheels share the grip.
    /// </summary>
    internal static void SimulateBody(Rigidbody rb, PhysicsWorld world, float dt)
    {
        var body = rb.body!;
        var wheels = rb.wheels;
        bool kinematic = rb.IsKinematic;
        bool wantsWake = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.motorTorque != 0f || MathF.Abs(w.omega) > 0.5f) wantsWake = true;
        }
        bool moving = body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero;
        if (!body.IsActive && !wantsWake && !kinematic && !moving)
        {
            // Asleep and nothing asks it to move: keep the last contact, add nothing; a wheel
            // standing on the ground does not turn.
            for (int i = 0; i < wheels.Count; i++)
                if (wheels[i].grounded) wheels[i].omega = 0f;
            return;
        }
        if (wantsWake && !body.IsActive && !kinematic) body.SetActivationState(true);

        ref var data = ref body.Data;
        Vector3 v = data.Velocity;
        Vector3 av = data.AngularVelocity;
        Vector3 com = data.Position;
        var invI = data.InverseInertiaWorld;
        float invMass = kinematic ? 0f : 1f / rb.Mass;
        if (kinematic) invI = JSymmetricMatrix.Zero;
        float sprung = rb.Mass / wheels.Count;
        Vector3 g = world.Gravity;
        float gLen = g.Length();
        Vector3 gDir = gLen > 1e-6f ? g / gLen : -Vector3.UnitY;

        // One look in the tree for the ground under all the wheels, then each ray tests only that.
        bool any = false;
        var box = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            var t = w.Transform;
            Vector3 top = t.TransformPoint(w.Center);
            Vector3 bottom = top - t.Up * (w.suspensionDistance + w.radius);
            JBoundingBox.AddPointInPlace(ref box, top);
            JBoundingBox.AddPointInPlace(ref box, bottom);
            any = true;
        }
        var ground = world.wheelGround;
        if (any) world.GatherWheelGround(box, body, ground);
        else ground.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) { w.ClearContact(); continue; }
            w.Suspension(ground, dt, com, ref v, ref av, invMass, invI, sprung, gDir, gLen);
        }
        if (!kinematic)
        {
            for (int iter = 0; iter < 3; iter++)
            {
                for (int i = 0; i < wheels.Count; i++)
                {
                    var w = wheels[i];
                    if (w.grounded && w.IsActiveAndEnabled) w.Friction(com, ref v, ref av, invMass, invI);
                }
            }
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) continue;
            w.Finish(dt, com, v, av);
        }
        if (!kinematic && PhysicsMath.IsFinite(v) && PhysicsMath.IsFinite(av))
        {
            data.Velocity = v;
            data.AngularVelocity = av;
        }
    }

    private void Suspension(List<IDynamicTreeProxy> ground, float dt, Vector3 com, ref Vector3 v, ref Vector3 av,
        float invMass, in JSymmetricMatrix invI, float sprung, Vector3 gDir, float gLen)
    {
        var t = Transform;
        up = t.Up;
        Vector3 origin = t.TransformPoint(Center);
        float reach = suspensionDistance + radius;
        longImpulse = latImpulse = 0f;
        inertia = MathF.Max(0.5f * mass * radius * radius, 1e-3f);

        // Drive and brake act on the wheel's spin first; the tyre then trades spin for grip.
        // Both turn the same axle, so a brake at least as strong as the drive takes it up
        // whole (a braked wheel never creeps on under throttle) and only the rest of it holds
        // the wheel against the tyre.
        float drive = motorTorque, hold = brakeTorque;
        float absorbed = MathF.Min(MathF.Abs(drive), hold);
        drive -= MathF.Sign(drive) * absorbed;
        hold -= absorbed;
        omega += drive / inertia * dt;
        float damp = wheelDampingRate * dt / inertia;
        omega -= omega * MathF.Min(damp, 1f);
        brakeLeft = hold * dt;

        if (!PhysicsWorld.WheelRay(origin, -up, reach, ground, out var rayHit))
        {
            ApplyBrake();
            grounded = false;
            extension = suspensionDistance;
            hit = default;
            load = 0f;
            return;
        }

        grounded = true;
        Vector3 n = rayHit.Normal;
        contact = rayHit.Point;
        float travel = rayHit.Distance - radius;
        extension = Math.Clamp(travel, 0f, suspensionDistance);

        Vector3 r = contact - com;
        Vector3 pv = v + Vector3.Cross(av, r);
        Vector3 rxu = Vector3.Cross(r, up);
        float kUp = invMass + Vector3.Dot(rxu, PhysicsMath.Mul(invI, rxu));
        float closing = -Vector3.Dot(pv, up);                // positive while compressing

        // Spring about the rest point, carrying this wheel's share of the weight there.
        float rest = suspensionSpring.TargetPosition * suspensionDistance;
        float upright = MathF.Max(0f, Vector3.Dot(up, -gDir));
        float force = sprung * gLen * upright + suspensionSpring.Spring * (rest - extension);
        float impulse = force * dt;
        // The damper can stop the compression but never reverse it.
        float dampImpulse = suspensionSpring.Damper * closing * dt;
        if (kUp > 1e-9f)
        {
            float stop = MathF.Abs(closing) / kUp;
            dampImpulse = Math.Clamp(dampImpulse, -stop, stop);
        }
        impulse += dampImpulse;
        if (travel < 0f && closing > 0f && kUp > 1e-9f)
        {
            // Bottomed out: the rim takes the rest of the blow.
            impulse += closing / kUp + (-travel) * 0.2f / dt / kUp;
        }
        if (impulse < 0f) impulse = 0f;
        if (invMass > 0f)
        {
            Vector3 j = up * impulse;
            v += j * invMass;
            av += PhysicsMath.Mul(invI, Vector3.Cross(r, j));
        }
        load = impulse / dt;

        // Tyre axes on the ground plane.
        Vector3 f = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad));
        f -= n * Vector3.Dot(f, n);
        if (f.LengthSquared() < 1e-8f) f = Vector3.Cross(t.Right, n);
        forward = Vector3.Normalize(f);
        side = Vector3.Cross(n, forward);
        Vector3 rxf = Vector3.Cross(r, forward);
        Vector3 rxs = Vector3.Cross(r, side);
        kLong = invMass + Vector3.Dot(rxf, PhysicsMath.Mul(invI, rxf));
        kLat = invMass + Vector3.Dot(rxs, PhysicsMath.Mul(invI, rxs));

        pv = v + Vector3.Cross(av, r);
        float vLong = Vector3.Dot(pv, forward);
        float vLat = Vector3.Dot(pv, side);
        float longSlip = (omega * radius - vLong) / MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(omega * radius)), 1f);
        float latSlip = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 1f));
        maxLong = forwardFriction.Grip(longSlip) * load * dt;
        maxLat = sidewaysFriction.Grip(latSlip) * load * dt;

        hit.Point = contact;
        hit.Normal = n;
        hit.Collider = rayHit.Collider;
        hit.Force = load;
        hit.ForwardDir = forward;
        hit.SidewaysDir = side;
    }

    private void Friction(Vector3 com, ref Vector3 v, ref Vector3 av, float invMass, in JSymmetricMatrix invI)
    {
        Vector3 r = contact - com;
        Vector3 pv = v + Vector3.Cross(av, r);

        // Rolling direction: bring tyre speed and ground speed together, sharing the change
        // between the wheel's spin and the body.
        float vLong = Vector3.Dot(pv, forward);
        float slipSpeed = omega * radius - vLong;
        float denom = radius * radius / inertia + kLong;
        float jLong = denom > 1e-9f ? slipSpeed / denom : 0f;
        float acc = Math.Clamp(longImpulse + jLong, -maxLong, maxLong);
        jLong = acc - longImpulse;
        longImpulse = acc;
        omega -= jLong * radius / inertia;
        // The brake holds the wheel against the tyre as long as its torque lasts this step.
        ApplyBrake();

        // Across the tyre: cancel the sideways speed, up to the grip that driving or braking
        // leaves (a spinning or locked wheel slides), never below a third of it.
        float vLat = Vector3.Dot(pv, side);
        float jLat = kLat > 1e-9f ? -vLat / kLat : 0f;
        float used = maxLong > 1e-9f ? longImpulse / maxLong : 0f;
        float latMax = maxLat * MathF.Max(0.3f, MathF.Sqrt(MathF.Max(0f, 1f - used * used)));
        acc = Math.Clamp(latImpulse + jLat, -latMax, latMax);
        jLat = acc - latImpulse;
        latImpulse = acc;

        Vector3 j = forward * jLong + side * jLat;
        v += j * invMass;
        av += PhysicsMath.Mul(invI, Vector3.Cross(r, j));
    }

    private void ApplyBrake()
    {
        if (brakeLeft <= 0f || omega == 0f) return;
        float stop = MathF.Abs(omega) * inertia;
        if (stop <= brakeLeft)
        {
            brakeLeft -= stop;
            omega = 0f;
        }
        else
        {
            omega -= MathF.Sign(omega) * brakeLeft / inertia;
            brakeLeft = 0f;
        }
    }

    private void Finish(float dt, Vector3 com, Vector3 v, Vector3 av)
    {
        if (!float.IsFinite(omega)) omega = 0f;
        spinAngle = (spinAngle + omega * dt * MathUtil.Rad2Deg) % 360f;
        if (!grounded) return;
        Vector3 r = contact - com;
        Vector3 pv = v + Vector3.Cross(av, r);
        float vLong = Vector3.Dot(pv, forward);
        float vLat = Vector3.Dot(pv, side);
        hit.ForwardSlip = (omega * radius - vLong) / MathF.Max(MathF.Abs(vLong), 1f);
        hit.SidewaysSlip = MathF.Atan2(vLat, MathF.Max(MathF.Abs(vLong), 1f));
    }
}
