/*
 * Keeps the settings and motion of one simulated object and passes them to a Jitter2 body while
 * one is attached. OnEnable hands the component to the scene's PhysicsWorld and OnDisable takes it
 * out, so body can be null and the members here allow for that. Setters that alter mass data only
 * raise massDirty. Force methods go through Ready, which refreshes the mass, then either change
 * the velocity at once or queue in pendingForce and pendingTorque for the next step. Placement
 * goes through the Transform, whereas body.Position is the centre of mass.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Aerocab.Engine;

/// <summary>
/// Puts its object under the physics: dynamic bodies drive their transform, kinematic ones
/// follow it. Colliders on the object and on its children (down to the next Rigidbody) form
/// the body's shape. Removing the component, or deactivating the object, takes the body out.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private Vector3 centerOfMass;
    /// <summary>
    /// While this is false, centerOfMass is ignored and the centre comes from comOffset.
    /// </summary>
    private bool centerOfMassSet;
    /// <summary>
    /// Last velocity assigned or captured; the getter falls back on it only while there is no body.
    /// </summary>
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float maxAngularVelocity = 7f;
    private RigidbodyInterpolation interpolation;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal JBody? body;
    [NonSerialized] internal readonly List<Collider> colliders = new();
    [NonSerialized] internal readonly List<WheelCollider> wheels = new();
    [NonSerialized] internal bool massDirty = true;
    [NonSerialized] internal Vector3 comOffset;        // centre of mass in the body's frame, world units
    [NonSerialized] internal int lastVersion = -1;
    [NonSerialized] internal Vector3 lastGoodPosition;
    [NonSerialized] internal Quaternion lastGoodRotation = Quaternion.Identity;
    /// <summary>
    /// Both drag setters put this back to -1, a value no step length can have.
    /// </summary>
    [NonSerialized] internal float dampingDt = -1f;
    [NonSerialized] internal Vector3 frozenPosition;
    [NonSerialized] internal int index = -1;
    [NonSerialized] internal Vector3 previousPosition;   // transform pose before and after the last step
    [NonSerialized] internal Quaternion previousRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 steppedPosition;
    [NonSerialized] internal Quaternion steppedRotation = Quaternion.Identity;
    [NonSerialized] internal bool hasSteps;
    [NonSerialized] internal Vector3 pendingForce;     // applied over the next step, then cleared
    [NonSerialized] internal Vector3 pendingTorque;

    public float Mass
    {
        get => mass;
        set
        {
            // Zero, negative, NaN and infinite values all end up as 0.001, so the mass stays
            // positive and the wheels can divide by it.
            float v = value > 0f && float.IsFinite(value) ? value : Clamped(value, "mass");
            if (v == mass) return;
            mass = v;
            massDirty = true;
        }
    }

    /// <summary>Linear drag: the velocity loses about this fraction per second.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); dampingDt = -1f; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); dampingDt = -1f; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body != null)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                // Both velocities are dropped on a switch in either direction, so the body starts
                // its new mode at rest.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                massDirty = true;
                lastVersion = -1;
            }
        }
    }

    /// <summary>Frozen axes; setting None removes every constraint.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            massDirty = true;
            // Changing the constraints while simulated takes the current centre of mass as the new
            // frozen position; assigning the same value again returns earlier and keeps the old
            // one.
            if (body != null) frozenPosition = body.Position;
        }
    }

    /// <summary>Centre of mass in the object's local space; computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            // Colliders still waiting to be bound would be missing from the computed centre, so
            // the world binds them first.
            world?.EnsureBound();
            if (centerOfMassSet) return centerOfMass;
            Vector3 s = Transform.LossyScale;
            // comOffset is in world units, so each axis is divided by the scale: an offset of 1 on
            // an axis scaled by 2 reads as 0.5.
            return new Vector3(Div(comOffset.X, s.X), Div(comOffset.Y, s.Y), Div(comOffset.Z, s.Z));
        }
        set
        {
            if (centerOfMassSet && centerOfMass == value) return;
            // One NaN or infinite component makes the whole sum non-finite, so a single test
            // covers the three axes.
            if (!float.IsFinite(value.X + value.Y + value.Z))
            {
                Log.Error($"Rigidbody on \"{Name}\": centre of mass {value} is not finite, ignored");
                return;
            }
            centerOfMass = value;
            centerOfMassSet = true;
            massDirty = true;
        }
    }

    /// <summary>Back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!centerOfMassSet) return;
        centerOfMassSet = false;
        massDirty = true;
    }

    internal bool CenterOfMassSet => centerOfMassSet;

    /// <summary>
    /// Meaningful only while CenterOfMassSet is true; ResetCenterOfMass leaves the old value here.
    /// </summary>
    internal Vector3 CenterOfMassLocal => centerOfMass;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            world?.EnsureBound();
            // Without a body the point is worked out from the local centre and the transform.
            return body != null ? (Vector3)body.Position : Transform.TransformPoint(CenterOfMass);
        }
    }

    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Velocity : velocity;
        set
        {
            if (!Finite(value, "velocity")) return;
            velocity = value;
            // A kinematic body takes no velocity from here, since it follows its transform; the
            // value is only stored.
            if (body != null && !isKinematic)
            {
                body.Velocity = value;
                // Assigning zero does not wake a sleeping body, so code may clear the velocity
                // every frame without keeping it active.
                if (value != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : angularVelocity;
        set
        {
            if (!Finite(value, "angular velocity")) return;
            angularVelocity = value;
            if (body != null && !isKinematic)
            {
                body.AngularVelocity = value;
                if (value != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }

    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        // Clearing hasSteps marks the recorded step poses as unusable, so a newly chosen mode does
        // not start from old ones.
        set { interpolation = value; hasSteps = false; }
    }

    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>The body's placement (the object's transform).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// An object without a body counts as not sleeping.
    /// </summary>
    public bool IsSleeping => body != null && !body.IsActive;

    public void Sleep()
    {
        if (body != null && !isKinematic)
        {
            // Velocities are cleared before deactivating because WheelCollider.SimulateBody still
            // runs the wheels of an inactive body that has any velocity left.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(false);
        }
    }

    public void WakeUp() => body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // The call has no effect without a body or on a kinematic one, and nothing is kept for
        // later.
        if (!Ready() || isKinematic || !Finite(force, "force")) return;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force:
                Push(force, Vector3.Zero);
                break;
            case ForceMode.Acceleration:
                // Multiplying by the mass makes the result independent of it: an acceleration of
                // 10 on a mass of 2 queues a force of 20.
                Push(force * mass, Vector3.Zero);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(f, true);
                break;
            case ForceMode.VelocityChange:
                // The velocity is changed directly, without a wake argument as ApplyImpulse has,
                // so the body must be woken separately.
                body.Velocity += f;
                body.SetActivationState(true);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Ready() || isKinematic || !Finite(force, "force") || !Finite(position, "force position")) return;
        JVector f = force, p = position;
        // The lever arm starts at the centre of mass. An arm of (1, 0, 0) with a force of (0, 10,
        // 0) queues a torque of (0, 0, 10), while a force through the centre adds no spin.
        Vector3 arm = position - (Vector3)body.Position;
        switch (mode)
        {
            case ForceMode.Force:
                Push(force, Vector3.Cross(arm, force));
                break;
            case ForceMode.Acceleration:
                Push(force * mass, Vector3.Cross(arm, force * mass));
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(f, p, true);
                break;
            case ForceMode.VelocityChange:
                // An impulse of mass times the change gives the centre exactly that change in
                // velocity; the spin it adds still depends on the inertia.
                f *= mass;
                body.ApplyImpulse(f, p, true);
                break;
        }
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Ready() || isKinematic || !Finite(torque, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force:
                Push(Vector3.Zero, torque);
                break;
            case ForceMode.Acceleration:
                // Taken as an angular acceleration, so inertia plays no part, and applied now
                // rather than queued: 5 rad/s² with a fixed step of 0.02 s adds 0.1 rad/s.
                body.AngularVelocity += (JVector)(torque * Time.FixedDeltaTime);
                break;
            case ForceMode.Impulse:
                // The world-space inverse inertia turns the impulse into a change of spin; Ready
                // has already refreshed it if the mass data was stale.
                body.AngularVelocity += (JVector)PhysicsMath.Mul(body.Data.InverseInertiaWorld, torque);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += (JVector)torque;
                break;
        }
        // The direct changes to AngularVelocity above do not wake the body themselves; for Force
        // this merely repeats what Push did.
        body.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        Vector3 r = worldPoint - (Vector3)body.Position;
        // Linear velocity plus spin cross arm: a spin of (0, 2, 0) and an arm of (1, 0, 0) add (0,
        // 0, -2).
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, r);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves the body to a place during the next step (kinematic bodies sweep there, pushing others).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, "position")) return;
        // The transform changes at once; the body is brought up to it in the next fixed step.
        Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable()
    {
        var scene = GameObject.Scene;
        // Outside a scene there is no physics world to join, so the component stays without a
        // body.
        if (scene == null) return;
        PhysicsWorld.Of(scene).Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    // Values kept while the body is out of the simulation are put back when it comes in again.
    internal void CaptureState()
    {
        // With no body the stored values are already the latest, so they are left alone.
        if (body == null) return;
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
    }

    internal Vector3 PendingVelocity => velocity;

    internal Vector3 PendingAngularVelocity => angularVelocity;

    // Forces are turned into velocity by the world just before the step they act in, so a
    // change of the step length never applies an old step's worth.
    private void Push(Vector3 force, Vector3 torque)
    {
        // Calls made before the same step add up. Callers must have passed Ready first, because
        // the body is used here without a null test.
        pendingForce += force;
        pendingTorque += torque;
        body!.SetActivationState(true);
    }

    /// <summary>Brings mass and shape up to date before a force uses them; false without a body.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(body))]
    private bool Ready()
    {
        if (body == null || world == null) return false;
        world.EnsureBound();
        if (massDirty) world.UpdateMassNow(this);
        // The body is tested again after the calls into the world, so true guarantees callers a
        // non-null body.
        return body != null;
    }

    private float Clamped(float value, string what)
    {
        Log.Error($"Rigidbody on \"{gameObject?.Name}\": {what} {value} is not positive, using 0.001");
        return 0.001f;
    }

    private bool Finite(Vector3 v, string what)
    {
        // Callers leave their state untouched on false, which keeps a NaN or infinity from
        // spreading through velocities and queued forces.
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Error($"Rigidbody on \"{gameObject?.Name}\": {what} {v} is not finite, ignored");
        return false;
    }

    /// <summary>
    /// An axis scaled to almost zero returns the offset undivided instead of an infinite or huge
    /// number.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
