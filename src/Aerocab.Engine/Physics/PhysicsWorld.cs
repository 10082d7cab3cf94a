using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Aerocab.Engine;

/// <summary>
/// A scene's physics on Jitter2. Each fixed step: bind new colliders, bring kinematic bodies
/// and moved objects up to their transforms, run the wheels, step the solver, write dynamic
/// bodies back to their transforms, then report trigger and collision enter / stay / exit to
/// every component of both objects (disabled ones too). An object that is deactivated or
/// destroyed simply drops out of its overlaps: it gets no exit, and when it comes back it
/// gets an enter for whatever it then overlaps.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem
{
    private const float FarLimit = 100_000f;

    private readonly Scene scene;
    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();          // colliders on their own static body
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> pending = new();
    private readonly List<Rigidbody> wheeled = new();
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<long> gone = new();
    private readonly List<Event> events = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    internal readonly List<IDynamicTreeProxy> wheelGround = new();
    private readonly Stack<Pair> pairPool = new();
    private int nextColliderId = 1;
    private int stamp;
    private Vector3 gravity;

    // Ray cast state read by the cached filter delegates (no closures per query).
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayTriggers;
    private JBody? rayExclude;
    private List<RaycastHit>? rayAll;
    private JVector rayOrigin, rayDirection;
    private bool rayStaticOnly;
    private RigidBodyShape? walkerProbe;

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World();
        world.BroadPhaseFilter = new PairFilter(this);
        world.SolverIterations = (8, 4);
        gravity = Physics.Gravity;
        world.Gravity = gravity;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>The physics world of a scene, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetSystem(() => new PhysicsWorld(scene));

    /// <summary>The current scene's physics world, if it has one.</summary>
    public static PhysicsWorld? Current => Scene.Current?.TryGetSystem<PhysicsWorld>();

    public int Order => -100;

    public int BodyCount => bodies.Count;

    public Vector3 Gravity => gravity;

    internal World Jitter => world;

    // ---- membership ----

    internal void Add(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.id = nextColliderId++;
        if (c.IsTrigger) triggers.Add(c);
        MarkForRebind(c);
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        Unbind(c);
        DropPairs(c);
        c.world = null;
        triggers.Remove(c);
        if (c.bindPending)
        {
            c.bindPending = false;
            pending.Remove(c);
        }
    }

    internal void MarkForRebind(Collider c)
    {
        if (c.world != this || c.bindPending) return;
        c.bindPending = true;
        pending.Add(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.world == this) return;
        rb.world = this;
        var t = rb.Transform;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = false;   // gravity is applied with the step's own length, see ApplyForces
        b.Friction = 0.5f;
        if (!rb.IsKinematic)
        {
            b.Velocity = rb.PendingVelocity;
            b.AngularVelocity = rb.PendingAngularVelocity;
        }
        rb.body = b;
        rb.massDirty = true;
        rb.lastVersion = -1;
        rb.dampingDt = -1f;
        rb.lastGoodPosition = t.Position;
        rb.lastGoodRotation = t.Rotation;
        rb.frozenPosition = b.Position;
        rb.index = bodies.Count;
        bodies.Add(rb);
        // Colliders below it now belong to it.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
            if (c.world == this) MarkForRebind(c);
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.world != this) return;
        rb.CaptureState();
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Unbind(c);
            MarkForRebind(c);
        }
        for (int i = rb.wheels.Count - 1; i >= 0; i--)
        {
            var w = rb.wheels[i];
            w.owner = null;
            w.ClearContact();
            MarkForRebind(w);
        }
        rb.wheels.Clear();
        wheeled.Remove(rb);
        if (rb.body != null) world.Remove(rb.body);
        rb.body = null;
        int idx = rb.index;
        if (idx >= 0 && idx < bodies.Count && bodies[idx] == rb)
        {
            int last = bodies.Count - 1;
            bodies[idx] = bodies[last];
            bodies[idx].index = idx;
            bodies.RemoveAt(last);
        }
        else
        {
            bodies.Remove(rb);
        }
        rb.index = -1;
        rb.world = null;
    }

    // ---- binding colliders to bodies ----

    /// <summary>Builds the shapes of colliders added or changed since the last step.</summary>
    internal void EnsureBound()
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.bindPending = false;
            if (c.world != this) continue;
            Unbind(c);
            Bind(c);
        }
        pending.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].massDirty) UpdateMass(bodies[i]);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    private void Bind(Collider c)
    {
        bool wasTrigger = triggers.Contains(c);
        if (c.IsTrigger && !wasTrigger) triggers.Add(c);
        else if (!c.IsTrigger && wasTrigger) triggers.Remove(c);

        var owner = FindOwner(c);
        if (c is WheelCollider wheel)
        {
            if (owner == null) return;
            wheel.owner = owner;
            owner.wheels.Add(wheel);
            if (!wheeled.Contains(owner)) wheeled.Add(owner);
            return;
        }
        var t = c.Transform;
        c.lastVersion = t.Version;
        if (c is MeshCollider mesh)
        {
            var sb = NewStatic(Vector3.Zero, Quaternion.Identity);
            c.staticBody = sb;
            foreach (var s in mesh.CreateTriangles()) AddShape(c, sb, s);
            AddStatic(c);
            return;
        }
        Vector3 scale = t.LossyScale;
        c.boundScale = scale;
        RigidBodyShape? shape;
        try
        {
            shape = c.CreateShape(scale);
        }
        catch (Exception e)
        {
            Faults.Report(c, "collider shape", e);
            return;
        }
        if (shape == null) return;
        Vector3 centerScaled = c.Center * scale;
        if (owner == null)
        {
            var sb = NewStatic(t.Position, t.Rotation);
            c.staticBody = sb;
            var cs = new ColliderShape(c, shape, centerScaled, JMatrix.CreateFromQuaternion(c.ShapeRotation));
            AddShape(c, sb, cs);
            AddStatic(c);
        }
        else
        {
            c.owner = owner;
            RelativePose(owner, c, out c.relPosition, out c.relRotation);
            var cs = new ColliderShape(c, shape, ShapeTranslation(owner, c), JMatrix.CreateFromQuaternion(c.relRotation * c.ShapeRotation));
            AddShape(c, owner.body!, cs);
            owner.colliders.Add(c);
            owner.massDirty = true;
        }
    }

    private static void RelativePose(Rigidbody owner, Collider c, out Vector3 pos, out Quaternion rot)
    {
        var rt = owner.Transform;
        var ct = c.Transform;
        Quaternion inv = Quaternion.Inverse(rt.Rotation);
        pos = Vector3.Transform(ct.Position - rt.Position, inv);
        rot = Quaternion.Normalize(inv * ct.Rotation);
    }

    private static JVector ShapeTranslation(Rigidbody owner, Collider c) =>
        c.relPosition + Vector3.Transform(c.Center * c.boundScale, c.relRotation) - owner.comOffset;

    private JBody NewStatic(Vector3 position, Quaternion rotation)
    {
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = position;
        b.Orientation = rotation;
        b.Friction = 0.5f;
        return b;
    }

    private void AddShape(Collider c, JBody b, RigidBodyShape s)
    {
        b.AddShape(s, MassInertiaUpdateMode.Preserve);
        c.shapes.Add(s);
        byShape[s.ShapeId] = c;
    }

    private void Unbind(Collider c)
    {
        if (c is WheelCollider wheel)
        {
            if (wheel.owner != null)
            {
                wheel.owner.wheels.Remove(wheel);
                if (wheel.owner.wheels.Count == 0) wheeled.Remove(wheel.owner);
                wheel.owner = null;
            }
            wheel.ClearContact();
            return;
        }
        if (c.staticBody != null)
        {
            foreach (var s in c.shapes) byShape.Remove(s.ShapeId);
            world.Remove(c.staticBody);
            c.staticBody = null;
            RemoveStatic(c);
        }
        else if (c.owner != null)
        {
            var b = c.owner.body;
            foreach (var s in c.shapes)
            {
                byShape.Remove(s.ShapeId);
                if (b != null && s.RigidBody == b) b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.owner.colliders.Remove(c);
            c.owner.massDirty = true;
        }
        c.shapes.Clear();
        c.owner = null;
    }

    internal void UpdateMassNow(Rigidbody rb) => UpdateMass(rb);

    /// <summary>Mass, inertia, centre of mass and frozen axes from the body's solid colliders.</summary>
    private void UpdateMass(Rigidbody rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b == null) return;
        Vector3 newCom;
        if (rb.CenterOfMassSet)
        {
            newCom = rb.CenterOfMassLocal * rb.Transform.LossyScale;
        }
        else
        {
            Vector3 sum = Vector3.Zero;
            float vol = 0f;
            foreach (var c in rb.colliders)
            {
                if (c.IsTrigger) continue;
                float cv = MathF.Max(c.Volume(c.boundScale), 1e-6f);
                sum += (c.relPosition + Vector3.Transform(c.Center * c.boundScale, c.relRotation)) * cv;
                vol += cv;
            }
            newCom = vol > 0f ? sum / vol : Vector3.Zero;
        }
        if (newCom != rb.comOffset)
        {
            // Keep the object where it is: the body's origin is the centre of mass.
            var t = rb.Transform;
            rb.comOffset = newCom;
            b.Position = t.Position + Vector3.Transform(newCom, t.Rotation);
            rb.frozenPosition = b.Position;
            foreach (var c in rb.colliders)
                foreach (var s in c.shapes)
                    if (s is ColliderShape cs) cs.Translation = ShapeTranslation(rb, c);
        }

        var inertia = JSymmetricMatrix.Zero;
        float m = 0f;
        foreach (var c in rb.colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateMassInertia(out var si, out _, out float sm);
                JSymmetricMatrix.Add(inertia, si, out inertia);
                m += sm;
            }
        }
        float mass = rb.Mass;
        if (m > 1e-9f) inertia = JSymmetricMatrix.Multiply(inertia, mass / m);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f);
        if (!JSymmetricMatrix.Inverse(inertia, out var inv) || !float.IsFinite(inv.M11 + inv.M22 + inv.M33))
            inv = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 1f / (mass * 0.1f));
        var k = rb.Constraints;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) { inv.M11 = 0f; inv.M12 = 0f; inv.M13 = 0f; }
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) { inv.M12 = 0f; inv.M22 = 0f; inv.M23 = 0f; }
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) { inv.M13 = 0f; inv.M23 = 0f; inv.M33 = 0f; }
        b.SetMassInertia(inv, 1f / mass, true);
        var motion = MotionAxes.All;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) motion &= ~MotionAxes.LinearX;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) motion &= ~MotionAxes.LinearY;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) motion &= ~MotionAxes.LinearZ;
        if (b.AllowedMotion != motion) b.AllowedMotion = motion;
        RemoveFrozenSpin(rb);
    }

    private static void RemoveFrozenSpin(Rigidbody rb)
    {
        var k = rb.Constraints & RigidbodyConstraints.FreezeRotation;
        var b = rb.body;
        if (k == 0 || b == null) return;
        Quaternion q = b.Orientation;
        Vector3 local = Vector3.Transform((Vector3)b.AngularVelocity, Quaternion.Inverse(q));
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) local.X = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) local.Y = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) local.Z = 0f;
        b.AngularVelocity = Vector3.Transform(local, q);
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        if (Physics.Gravity != gravity)
        {
            gravity = Physics.Gravity;
            world.Gravity = gravity;
        }
        EnsureBound();
        SyncFromTransforms(dt);
        ApplyForces(dt);
        for (int i = 0; i < wheeled.Count; i++)
        {
            var rb = wheeled[i];
            if (rb.body == null || rb.wheels.Count == 0) continue;
            try { WheelCollider.SimulateBody(rb, this, dt); }
            catch (Exception e) { Faults.Report(rb, "wheels", e); }
        }
        world.Step(dt, false);
        WriteBack();
        stamp++;
        FindTriggerPairs();
        FindContactPairs();
        CloseStalePairs();
        Dispatch();
    }

    private void SyncFromTransforms(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var t = rb.Transform;
            int version = t.Version;
            if (rb.massDirty) UpdateMass(rb);
            if (rb.dampingDt != dt)
            {
                rb.dampingDt = dt;
                b.Damping = (Damp(rb.Drag, dt), Damp(rb.AngularDrag, dt));
            }
            if (rb.IsKinematic)
            {
                if (version == rb.lastVersion) { if (b.IsActive && (b.Velocity != JVector.Zero || b.AngularVelocity != JVector.Zero)) Halt(b); continue; }
                rb.lastVersion = version;
                Vector3 target = t.Position + Vector3.Transform(rb.comOffset, t.Rotation);
                Quaternion rot = t.Rotation;
                Vector3 delta = target - (Vector3)b.Position;
                Vector3 w = PhysicsMath.AngularVelocity(b.Orientation, rot, dt);
                if (delta.Length() > 100f * dt + 0.5f || w.Length() > 60f)
                {
                    b.Position = target;       // a jump, not a motion: nothing is pushed
                    b.Orientation = rot;
                    Halt(b);
                }
                else
                {
                    b.Velocity = delta / dt;
                    b.AngularVelocity = w;
                    b.SetActivationState(true);
                }
            }
            else if (version != rb.lastVersion)
            {
                // Game code placed the object: the body jumps there and keeps its velocity.
                rb.hasSteps = false;
                b.Position = t.Position + Vector3.Transform(rb.comOffset, t.Rotation);
                b.Orientation = t.Rotation;
                rb.frozenPosition = b.Position;
                rb.lastVersion = version;
                b.SetActivationState(true);
            }
            // Children that moved on the body (a turning wheel, a door) move their shapes.
            for (int c = 0; c < rb.colliders.Count; c++)
            {
                var col = rb.colliders[c];
                if (col.GameObject == rb.GameObject) continue;
                int cv = col.Transform.Version;
                if (cv == col.lastVersion) continue;
                col.lastVersion = cv;
                if (!col.Transform.IsChildOf(rb.Transform))
                {
                    MarkForRebind(col);   // taken off the body
                    continue;
                }
                RelativePose(rb, col, out var p, out var q);
                if (Vector3.DistanceSquared(p, col.relPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(q, col.relRotation)) > 0.999999f) continue;
                col.relPosition = p;
                col.relRotation = q;
                foreach (var s in col.shapes)
                {
                    if (s is not ColliderShape cs) continue;
                    cs.Translation = ShapeTranslation(rb, col);
                    cs.Transformation = JMatrix.CreateFromQuaternion(q * col.ShapeRotation);
                }
            }
        }
        // Only statics whose transforms were touched since the last step: a town has hundreds.
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var t = movedStatics[i];
            t.staticQueued = false;
            if (t.staticWatch != this) continue;
            var comps = t.GameObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider c && c.world == this && c.staticBody != null) SyncStatic(c);
        }
        movedStatics.Clear();
        if (pending.Count > 0) EnsureBound();
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        int version = t.Version;
        if (version == c.lastVersion) return;
        c.lastVersion = version;
        if (FindOwner(c) != null || c is MeshCollider || t.LossyScale != c.boundScale)
        {
            MarkForRebind(c);     // re-parented under a body, or reshaped
            return;
        }
        var sb = c.staticBody!;
        if ((Vector3)sb.Position != t.Position || (Quaternion)sb.Orientation != t.Rotation)
        {
            sb.Position = t.Position;
            sb.Orientation = t.Rotation;
        }
    }

    private readonly List<Transform> movedStatics = new();

    internal void NoteStaticMoved(Transform t)
    {
        t.staticQueued = true;
        movedStatics.Add(t);
    }

    private void AddStatic(Collider c)
    {
        statics.Add(c);
        var t = c.Transform;
        if (t.staticWatch != this)
        {
            t.staticWatch = this;
            t.staticWatchers = 0;
            t.staticQueued = false;
        }
        t.staticWatchers++;
        // Watching starts from a placement that is worked out, so the next move is noticed.
        c.lastVersion = t.Version;
    }

    private void RemoveStatic(Collider c)
    {
        statics.Remove(c);
        var t = c.Transform;
        if (t.staticWatch == this && --t.staticWatchers <= 0) t.staticWatch = null;
    }

    /// <summary>Gravity and the forces added since the last step, as velocity for this step.</summary>
    private void ApplyForces(float dt)
    {
        Vector3 g = gravity * dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic) { rb.pendingForce = rb.pendingTorque = Vector3.Zero; continue; }
            var b = rb.body!;
            bool pushed = rb.pendingForce != Vector3.Zero || rb.pendingTorque != Vector3.Zero;
            // A sleeping body gets no gravity: it would wake with a fall's worth of speed.
            if (!b.IsActive && !pushed) continue;
            ref var d = ref b.Data;
            Vector3 v = d.Velocity;
            if (rb.UseGravity) v += g;
            if (pushed)
            {
                v += rb.pendingForce * (dt / rb.Mass);
                d.AngularVelocity = (Vector3)d.AngularVelocity + PhysicsMath.Mul(d.InverseInertiaWorld, rb.pendingTorque) * dt;
                rb.pendingForce = rb.pendingTorque = Vector3.Zero;
            }
            d.Velocity = FrozenVelocity(rb.Constraints, v);
            if ((rb.Constraints & RigidbodyConstraints.FreezeRotation) != 0) RemoveFrozenSpin(rb);
        }
    }

    private static Vector3 FrozenVelocity(RigidbodyConstraints k, Vector3 v)
    {
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>Interpolated bodies show the pose between their last two steps.</summary>
    public void AfterFixedSteps(float alpha)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || !rb.hasSteps || rb.IsKinematic) continue;
            var t = rb.Transform;
            if (t.Version != rb.lastVersion) { rb.hasSteps = false; continue; }   // moved by game code
            t.SetPositionAndRotation(
                Vector3.Lerp(rb.previousPosition, rb.steppedPosition, alpha),
                Quaternion.Slerp(rb.previousRotation, rb.steppedRotation, alpha));
            rb.lastVersion = t.Version;
        }
    }

    private static void Halt(JBody b)
    {
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }

    private static float Damp(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.IsKinematic) continue;
            if (!b.IsActive)
            {
                // Asleep: the library keeps the last velocity around; a resting body has none.
                ref var d = ref b.Data;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                rb.previousPosition = rb.steppedPosition;
                rb.previousRotation = rb.steppedRotation;
                continue;
            }
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            if (!PhysicsMath.IsFinite(p) || !PhysicsMath.IsFinite(q) || p.LengthSquared() > FarLimit * FarLimit)
            {
                Log.Error($"Rigidbody on \"{rb.Name}\" went to {p}; put back at {rb.lastGoodPosition}");
                b.Position = rb.lastGoodPosition + Vector3.Transform(rb.comOffset, rb.lastGoodRotation);
                b.Orientation = rb.lastGoodRotation;
                Halt(b);
                rb.hasSteps = false;
                rb.Transform.SetPositionAndRotation(rb.lastGoodPosition, rb.lastGoodRotation);
                rb.lastVersion = rb.Transform.Version;
                continue;
            }
            if ((rb.Constraints & RigidbodyConstraints.FreezePosition) != 0)
            {
                // Frozen axes stay where they were put, whatever the solver did.
                var k = rb.Constraints;
                Vector3 fp = rb.frozenPosition;
                if ((k & RigidbodyConstraints.FreezePositionX) != 0) p.X = fp.X;
                if ((k & RigidbodyConstraints.FreezePositionY) != 0) p.Y = fp.Y;
                if ((k & RigidbodyConstraints.FreezePositionZ) != 0) p.Z = fp.Z;
                if (p != (Vector3)b.Position) b.Position = p;
                b.Velocity = FrozenVelocity(k, b.Velocity);
            }
            if (rb.Constraints != 0)
            {
                RemoveFrozenSpin(rb);
                var w = (Vector3)b.AngularVelocity;
                if (w.Length() > rb.MaxAngularVelocity && rb.MaxAngularVelocity > 0f) b.AngularVelocity = Vector3.Normalize(w) * rb.MaxAngularVelocity;
            }
            else
            {
                var w = (Vector3)b.AngularVelocity;
                if (rb.MaxAngularVelocity > 0f && w.LengthSquared() > rb.MaxAngularVelocity * rb.MaxAngularVelocity)
                    b.AngularVelocity = Vector3.Normalize(w) * rb.MaxAngularVelocity;
            }
            q = Quaternion.Normalize(q);
            Vector3 pos = p - Vector3.Transform(rb.comOffset, q);
            var t = rb.Transform;
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                rb.previousPosition = rb.hasSteps ? rb.steppedPosition : pos;
                rb.previousRotation = rb.hasSteps ? rb.steppedRotation : q;
                rb.steppedPosition = pos;
                rb.steppedRotation = q;
                rb.hasSteps = true;
            }
            t.SetPositionAndRotation(pos, q);
            rb.lastVersion = t.Version;
            rb.lastGoodPosition = pos;
            rb.lastGoodRotation = q;
        }
    }

    // ---- contacts and overlaps ----

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        public int Stamp;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    private enum Kind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private struct Event
    {
        public Kind Kind;
        public Collider A, B;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    private static long Key(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        long key = Key(a, b);
        if (pairs.TryGetValue(key, out var p) && p.Trigger != trigger)
        {
            // A collider switched between trigger and solid: the old kind of touch is over.
            pairs.Remove(key);
            Recycle(p);
            p = null;
        }
        if (p != null)
        {
            if (p.Stamp == stamp) return;
            p.Stamp = stamp;
            p.Point = point; p.Normal = normal; p.RelativeVelocity = relVel;
            events.Add(new Event { Kind = trigger ? Kind.TriggerStay : Kind.CollisionStay, A = p.A, B = p.B, Point = point, Normal = normal, RelativeVelocity = relVel });
            return;
        }
        p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        p.A = a; p.B = b; p.Trigger = trigger; p.Stamp = stamp;
        p.Point = point; p.Normal = normal; p.RelativeVelocity = relVel;
        pairs[key] = p;
        events.Add(new Event { Kind = trigger ? Kind.TriggerEnter : Kind.CollisionEnter, A = a, B = b, Point = point, Normal = normal, RelativeVelocity = relVel });
    }

    private void FindTriggerPairs()
    {
        var tree = world.DynamicTree;
        GatherBodyShapes();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.shapes.Count == 0) continue;
            for (int s = 0; s < t.shapes.Count; s++)
            {
                var ts = t.shapes[s];
                var box = ts.WorldBoundingBox;
                candidates.Clear();
                // A static trigger only ever pairs with the shapes of bodies: when those are
                // few, looking at them beats walking the whole tree of the town's statics.
                if (t.owner == null && bodyShapes.Count <= BodyShapeScan)
                {
                    for (int k = 0; k < bodyShapes.Count; k++)
                        if (!JBoundingBox.Disjoint(box, bodyShapes[k].WorldBoundingBox)) candidates.Add(bodyShapes[k]);
                }
                else tree.Query(candidates, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape os || os is not IColliderShape ic) continue;
                    var o = ic.Owner;
                    if (o == t || o.world != this) continue;
                    if (t.owner == null && o.owner == null) continue;          // two static colliders never report
                    if (t.owner != null && t.owner == o.owner) continue;       // parts of one body
                    if (o.IsTrigger && o.id < t.id) continue;                  // the other trigger handles this pair
                    if (Physics.GetIgnoreLayerCollision(t.GameObject.Layer, o.GameObject.Layer)) continue;
                    // A mesh is many shapes of one collider: once one touches, the pair is known.
                    if (pairs.TryGetValue(Key(t, o), out var known) && known.Stamp == stamp) continue;
                    if (!Overlaps(ts, os)) continue;
                    Touch(t, o, true, default, default, default);
                }
            }
        }
        candidates.Clear();
    }

    private const int BodyShapeScan = 96;
    private readonly List<RigidBodyShape> bodyShapes = new();

    /// <summary>The shapes on bodies this step (stops counting once there are too many to scan).</summary>
    private void GatherBodyShapes()
    {
        bodyShapes.Clear();
        for (int i = 0; i < bodies.Count && bodyShapes.Count <= BodyShapeScan; i++)
        {
            var cols = bodies[i].colliders;
            for (int c = 0; c < cols.Count; c++)
                foreach (var s in cols[c].shapes) bodyShapes.Add(s);
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    private void FindContactPairs()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (cd.UsageMask == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var a) || !byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.world != this || b.world != this) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            Vector3 rel1 = cd.Contact0.RelativePosition1;
            Vector3 point = (Vector3)b1.Position + rel1;
            Vector3 normal = cd.Contact0.Normal;
            Vector3 rel2 = point - (Vector3)b2.Position;
            Vector3 v1 = (Vector3)b1.Velocity + Vector3.Cross(b1.AngularVelocity, rel1);
            Vector3 v2 = (Vector3)b2.Velocity + Vector3.Cross(b2.AngularVelocity, rel2);
            Touch(a, b, false, point, normal, v1 - v2);
        }
    }

    private void CloseStalePairs()
    {
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.Stamp == stamp) continue;
            gone.Add(kv.Key);
            events.Add(new Event { Kind = p.Trigger ? Kind.TriggerExit : Kind.CollisionExit, A = p.A, B = p.B, Point = p.Point, Normal = p.Normal, RelativeVelocity = p.RelativeVelocity });
        }
        for (int i = 0; i < gone.Count; i++)
        {
            if (pairs.Remove(gone[i], out var p)) Recycle(p);
        }
        gone.Clear();
    }

    private void Recycle(Pair p)
    {
        p.A = null!;
        p.B = null!;
        pairPool.Push(p);
    }

    /// <summary>A collider leaving the simulation ends its overlaps and contacts silently.</summary>
    private void DropPairs(Collider c)
    {
        foreach (var kv in pairs)
            if (kv.Value.A == c || kv.Value.B == c) gone.Add(kv.Key);
        for (int i = 0; i < gone.Count; i++)
            if (pairs.Remove(gone[i], out var p)) Recycle(p);
        gone.Clear();
    }

    private void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Exits of colliders that have since left carry on; anything else needs both alive.
            bool exit = e.Kind is Kind.TriggerExit or Kind.CollisionExit;
            if (!exit && (e.A.world != this || e.B.world != this)) continue;
            Send(e, e.A, e.B);
            Send(e, e.B, e.A);
        }
        events.Clear();
    }

    private static void Send(in Event e, Collider self, Collider other)
    {
        var go = self.gameObject;
        if (go == null || go.IsDestroyed || !go.IsLive) return;
        var rbGo = self.owner?.gameObject;
        if (rbGo == go || (rbGo != null && !rbGo.IsLive)) rbGo = null;
        int bit = 1 << (int)e.Kind;
        if ((Listeners(go) & bit) == 0 && (rbGo == null || (Listeners(rbGo) & bit) == 0)) return;
        Collision? collision = null;
        if (e.Kind >= Kind.CollisionEnter)
        {
            Vector3 normal = self.id < other.id ? e.Normal : -e.Normal;
            collision = new Collision(other, e.Point, normal, e.RelativeVelocity);
        }
        SendTo(go, e.Kind, other, collision);
        if (rbGo != null) SendTo(rbGo, e.Kind, other, collision);
    }

    private static readonly Dictionary<Type, int> listenerCache = new();
    private static readonly Type[] TriggerArgs = { typeof(Collider) };
    private static readonly Type[] CollisionArgs = { typeof(Collision) };
    private static readonly string[] callbackNames =
        { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    /// <summary>Which callbacks any component of the object overrides, as bits of <see cref="Kind"/>.</summary>
    private static int Listeners(GameObject go)
    {
        int bits = 0;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) bits |= Listeners(list[i].GetType());
        return bits;
    }

    private static int Listeners(Type t)
    {
        if (listenerCache.TryGetValue(t, out int bits)) return bits;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (int k = 0; k < callbackNames.Length; k++)
        {
            var m = t.GetMethod(callbackNames[k], flags, null, k < 3 ? TriggerArgs : CollisionArgs, null);
            if (m != null && m.DeclaringType != typeof(Component)) bits |= 1 << k;
        }
        listenerCache[t] = bits;
        return bits;
    }

    private static void SendTo(GameObject go, Kind kind, Collider other, Collision? collision)
    {
        var list = go.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || (Listeners(c.GetType()) & (1 << (int)kind)) == 0) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Kind.TriggerStay: c.OnTriggerStay(other); break;
                    case Kind.TriggerExit: c.OnTriggerExit(other); break;
                    case Kind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Kind.CollisionStay: c.OnCollisionStay(collision!); break;
                    case Kind.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Faults.Report(c, kind.ToString(), ex);
            }
        }
    }

    // ---- queries ----

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (c.world != this) return false;
        if (c.IsTrigger && !rayTriggers) return false;
        if ((rayMask & (1 << (c.GameObject.Layer & 31))) == 0) return false;
        if (rayExclude != null && proxy is RigidBodyShape s && s.RigidBody == rayExclude) return false;
        if (rayStaticOnly && c.owner != null) return false;
        return true;
    }

    private bool RayPost(DynamicTree.RayCastResult r)
    {
        // A ray that starts inside a collider does not hit it.
        if (r.Lambda <= 0f && r.Normal == JVector.Zero) return false;
        if (rayAll != null)
        {
            Vector3 dir = rayDirection;
            rayAll.Add(new RaycastHit
            {
                Point = (Vector3)rayOrigin + dir * r.Lambda,
                Normal = r.Normal,
                Distance = r.Lambda,
                Collider = (r.Entity as IColliderShape)?.Owner,
            });
            return false;
        }
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggersToo, JBody? exclude, out RaycastHit hit)
    {
        hit = default;
        EnsureBound();
        float len = direction.Length();
        if (len < 1e-9f || !PhysicsMath.IsFinite(origin) || !(maxDistance > 0f)) return false;
        Vector3 dir = direction / len;
        rayMask = mask;
        rayTriggers = triggersToo;
        rayExclude = exclude;
        rayAll = null;
        rayOrigin = origin;
        rayDirection = dir;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        bool found = world.DynamicTree.RayCast(origin, dir, max, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        rayExclude = null;
        if (!found || proxy is not IColliderShape cs) return false;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        hit.Collider = cs.Owner;
        return true;
    }

    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggersToo, List<RaycastHit> into)
    {
        EnsureBound();
        float len = direction.Length();
        if (len < 1e-9f || !PhysicsMath.IsFinite(origin) || !(maxDistance > 0f)) return;
        Vector3 dir = direction / len;
        rayMask = mask;
        rayTriggers = triggersToo;
        rayExclude = null;
        rayAll = into;
        rayOrigin = origin;
        rayDirection = dir;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        try
        {
            world.DynamicTree.RayCast(origin, dir, max, rayPre, rayPost, out _, out _, out _);
        }
        finally
        {
            rayAll = null;
        }
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private const int WheelRayMask = ~(1 << 2);

    /// <summary>
    /// What the wheels of a body could stand on this step: the solid shapes, not its own, in
    /// the box their rays sweep. One walk of the tree serves all of a car's wheels.
    /// </summary>
    internal void GatherWheelGround(in JBoundingBox box, JBody own, List<IDynamicTreeProxy> into)
    {
        EnsureBound();
        into.Clear();
        world.DynamicTree.Query(into, box);
        rayMask = WheelRayMask;
        rayTriggers = false;
        rayExclude = own;
        for (int i = into.Count - 1; i >= 0; i--)
            if (into[i] is not IRayCastable || !RayPre(into[i])) into.RemoveAt(i);
        rayExclude = null;
    }

    /// <summary>A wheel's ray against the shapes <see cref="GatherWheelGround"/> found; the nearest hit within <paramref name="length"/>.</summary>
    internal static bool WheelRay(Vector3 origin, Vector3 direction, float length, List<IDynamicTreeProxy> ground, out RaycastHit hit)
    {
        hit = default;
        JVector o = origin, d = direction;
        float best = length;
        IDynamicTreeProxy? found = null;
        JVector bestNormal = JVector.Zero;
        for (int i = 0; i < ground.Count; i++)
        {
            var proxy = ground[i];
            if (!((IRayCastable)proxy).RayCast(o, d, out JVector n, out float lambda)) continue;
            // A ray that starts inside a collider does not hit it.
            if (lambda <= 0f && n == JVector.Zero) continue;
            if (lambda > best) continue;
            best = lambda;
            found = proxy;
            bestNormal = n;
        }
        if (found is not IColliderShape cs) return false;
        hit.Distance = best;
        hit.Point = origin + direction * best;
        hit.Normal = bestNormal;
        hit.Collider = cs.Owner;
        return true;
    }

    /// <summary>Whether a static solid collider stands inside the box (a walker's body).</summary>
    internal bool BlocksWalker(Vector3 center, Vector3 half, Transform? self)
    {
        EnsureBound();
        RigidBodyShape probe = walkerProbe ??= new BoxShape(1f);
        ((BoxShape)probe).Size = half * 2f;
        JVector c = center;
        var box = new JBoundingBox(c - (JVector)half, c + (JVector)half);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        JQuaternion qa = JQuaternion.Identity;
        bool blocked = false;
        for (int i = 0; i < candidates.Count && !blocked; i++)
        {
            if (candidates[i] is not RigidBodyShape s || s is not IColliderShape cs) continue;
            var col = cs.Owner;
            if (col.world != this || col.IsTrigger || col.owner != null) continue;
            if (self != null && col.Transform.IsChildOf(self)) continue;
            var b = s.RigidBody;
            if (b == null) continue;
            JQuaternion qb = b.Orientation;
            JVector pb = b.Position;
            blocked = NarrowPhase.Overlap(in probe, in s, in qa, in qb, in c, in pb);
        }
        candidates.Clear();
        return blocked;
    }

    /// <summary>The height of static ground straight below a point.</summary>
    internal bool StaticGround(Vector3 origin, float reach, out float y)
    {
        y = 0f;
        rayStaticOnly = true;
        try
        {
            if (!Raycast(origin, -Vector3.UnitY, reach, Physics.DefaultRaycastLayers, false, null, out var hit)) return false;
            y = hit.Point.Y;
            return true;
        }
        finally
        {
            rayStaticOnly = false;
        }
    }

    internal void OverlapSphere(Vector3 center, float radius, int mask, bool triggersToo, List<Collider> into)
    {
        EnsureBound();
        if (!(radius > 0f) || !PhysicsMath.IsFinite(center)) return;
        RigidBodyShape probe = new SphereShape(radius);
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        JQuaternion qa = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape s || s is not IColliderShape cs) continue;
            var col = cs.Owner;
            if (col.world != this || (col.IsTrigger && !triggersToo)) continue;
            if ((mask & (1 << (col.GameObject.Layer & 31))) == 0) continue;
            var b = s.RigidBody;
            if (b == null) continue;
            JQuaternion qb = b.Orientation;
            JVector pb = b.Position;
            if (!NarrowPhase.Overlap(in probe, in s, in qa, in qb, in c, in pb)) continue;
            if (!into.Contains(col)) into.Add(col);
        }
        candidates.Clear();
    }

    public void Dispose()
    {
        foreach (var c in statics)
            if (c.Transform.staticWatch == this) c.Transform.staticWatch = null;
        statics.Clear();
        movedStatics.Clear();
        pairs.Clear();
        events.Clear();
        if (!world.IsDisposed) world.Dispose();
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;

        public PairFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not IColliderShape ca || b is not IColliderShape cb) return true;
            var x = ca.Owner;
            var y = cb.Owner;
            if (x.IsTrigger || y.IsTrigger) return false;   // overlaps are found by the world itself
            if (x.owner != null && x.owner == y.owner) return false;
            return !Physics.GetIgnoreLayerCollision(x.GameObject.Layer, y.GameObject.Layer);
        }
    }
}
