using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Aerocab.Engine;

/// <summary>
/// Base of every collider. A trigger reports overlaps instead of colliding. A collider belongs
/// to the nearest Rigidbody on its object or above it; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal Rigidbody? owner;                // the body it is bound to, null when static
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? staticBody;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new();
    [NonSerialized] internal bool bindPending;
    [NonSerialized] internal int id;
    [NonSerialized] internal int lastVersion = -1;
    [NonSerialized] internal Vector3 boundScale;
    [NonSerialized] internal Vector3 relPosition;             // placement relative to the owner's transform
    [NonSerialized] internal Quaternion relRotation = Quaternion.Identity;

    /// <summary>
    /// As a trigger, hears only colliders on rigidbodies, never the static world (a car's stop
    /// volume, which waits for other cars): it is then tested against the few bodies alone
    /// instead of searched for among all the town's static colliders every step.
    /// </summary>
    public bool IgnoreStaticColliders;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => owner;

    /// <summary>World-space box around the collider's shape (a point at the object when it has none).</summary>
    public Bounds Bounds
    {
        get
        {
            world?.EnsureBound();
            if (shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var bb = shapes[0].WorldBoundingBox;
            Vector3 min = bb.Min, max = bb.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Whether the collider takes part in contacts and queries (wheels do their own ray casts).</summary>
    internal virtual bool HasShape => true;

    /// <summary>Makes the shape in the collider's own frame (centre applied by the caller), sized by the world scale.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Turn of the shape inside the collider's frame.</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Rough volume and centre (collider frame, scaled) for the automatic centre of mass.</summary>
    internal virtual float Volume(Vector3 scale) => 0f;

    /// <summary>A size, mass or radius that must be positive: clamped to a small value with one error line.</summary>
    protected float Positive(float value, string what)
    {
        if (value > 0f && float.IsFinite(value)) return value;
        Log.Error($"{GetType().Name} on \"{gameObject?.Name}\": {what} {value} is not positive, using 0.001");
        return 0.001f;
    }

    protected Vector3 Positive(Vector3 v, string what)
    {
        if (v.X > 0f && v.Y > 0f && v.Z > 0f && float.IsFinite(v.X + v.Y + v.Z)) return v;
        Log.Error($"{GetType().Name} on \"{gameObject?.Name}\": {what} {v} is not positive, using at least 0.001");
        return new Vector3(Fix(v.X), Fix(v.Y), Fix(v.Z));

        static float Fix(float x) => x > 0f && float.IsFinite(x) ? x : 0.001f;
    }

    /// <summary>Shape data changed: the world rebuilds the shape before the next step or query.</summary>
    protected void Changed() => world?.MarkForRebind(this);

    protected internal sealed override void OnEnable()
    {
        var scene = GameObject.Scene;
        if (scene == null) return;
        PhysicsWorld.Of(scene).Add(this);
    }

    protected internal sealed override void OnDisable() => world?.Remove(this);
}
