/*
 * Advances the simulation by one fixed step and keeps transforms and bodies in agreement.
 * FixedStep carries transform changes into the bodies, turns gravity and forces into velocity,
 * runs the wheels, steps the Jitter world, writes the poses back and then raises the touch events.
 * Transform.Version against lastVersion tells a move by game code from one made here, so code that
 * writes a body's transform must record the new version afterwards. AfterFixedSteps blends
 * interpolated bodies between their last two poses for display. Static colliders are not polled;
 * their transforms queue up through NoteStaticMoved.
 */
using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Aerocab.Engine;

public sealed partial class PhysicsWorld
{
    // ---- the step ----

    public void FixedStep(float dt)
    {
        // NaN slips past the first comparison and is caught by the second.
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
            // A failure in one body's wheels is reported, and the other bodies and the step go on.
            try { WheelCollider.SimulateBody(rb, this, dt); }
            catch (Exception e) { Faults.Report(rb, "wheels", e); }
        }
        // The second argument keeps the solver on the calling thread.
        world.Step(dt, false);
        // Done before the events, so callbacks see transforms as they are after the step.
        WriteBack();
        // From here each known pair counts as stale until one of the two searches touches it
        // again.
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
            // The damping factor depends on the step length, so a new dt calls for a new factor.
            if (rb.dampingDt != dt)
            {
                rb.dampingDt = dt;
                b.Damping = (Damp(rb.Drag, dt), Damp(rb.AngularDrag, dt));
            }
            if (rb.IsKinematic)
            {
                // A kinematic body that was not moved must lose the velocity of its last move, or
                // the solver would carry it on past its target.
                if (version == rb.lastVersion) { if (b.IsActive && (b.Velocity != JVector.Zero || b.AngularVelocity != JVector.Zero)) Halt(b); continue; }
                rb.lastVersion = version;
                // The body's position is its centre of mass while the transform marks the object's
                // origin. With no rotation, an offset of (0, -0.5, 0) and a transform at height 2
                // put the body at 1.5.
                Vector3 target = t.Position + Vector3.Transform(rb.comOffset, t.Rotation);
                Quaternion rot = t.Rotation;
                Vector3 delta = target - (Vector3)b.Position;
                Vector3 w = PhysicsMath.AngularVelocity(b.Orientation, rot, dt);
                // At a dt of 0.02 the limit is 100 * 0.02 + 0.5 = 2.5 units. A move of 1 unit
                // stays below it and becomes a velocity of 50.
                if (delta.Length() > 100f * dt + 0.5f || w.Length() > 60f)
                {
                    b.Position = target;       // a jump, not a motion: nothing is pushed
                    b.Orientation = rot;
                    Halt(b);
                }
                else
                {
                    // The velocity that covers the distance in exactly one step: the solver makes
                    // the move and can push what is in the way.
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
                // Frozen axes hold the new place from now on, measured at the centre of mass like
                // the body's position.
                rb.frozenPosition = b.Position;
                rb.lastVersion = version;
                b.SetActivationState(true);
            }
            // Children that moved on the body (a turning wheel, a door) move their shapes.
            for (int c = 0; c < rb.colliders.Count; c++)
            {
                var col = rb.colliders[c];
                // A collider on the body's own object cannot move relative to it.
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
                // A new version does not have to mean a new pose relative to the body, so tiny
                // differences are skipped: 1e-10 squared is 0.00001 units. The absolute value is
                // needed because q and -q are the same rotation.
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
            // Cleared before the checks, so a later move can queue the transform again.
            t.staticQueued = false;
            // The watch may have ended or passed to another world since the transform was queued.
            if (t.staticWatch != this) continue;
            var comps = t.GameObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider c && c.world == this && c.staticBody != null) SyncStatic(c);
        }
        movedStatics.Clear();
        // Whatever the loops above left pending is bound before forces are applied and the world
        // steps.
        if (pending.Count > 0) EnsureBound();
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        int version = t.Version;
        if (version == c.lastVersion) return;
        c.lastVersion = version;
        // These cases cannot be handled by moving the static body: the collider now belongs under
        // a rigid body, is a mesh, or has another scale than the one it was bound with.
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

    /// <summary>
    /// Sets the flag without testing it. A second entry for one transform does little harm, as
    /// SyncStatic finds the version already current.
    /// </summary>
    internal void NoteStaticMoved(Transform t)
    {
        t.staticQueued = true;
        movedStatics.Add(t);
    }

    private void AddStatic(Collider c)
    {
        statics.Add(c);
        var t = c.Transform;
        // A transform has one watching world at a time. Taking it over starts the count again from
        // zero.
        if (t.staticWatch != this)
        {
            t.staticWatch = this;
            t.staticWatchers = 0;
            t.staticQueued = false;
        }
        // Counts colliders, not objects: two static colliders on one transform make 2, and the
        // watch lasts until both are removed.
        t.staticWatchers++;
        // Watching starts from a placement that is worked out, so the next move is noticed.
        c.lastVersion = t.Version;
    }

    private void RemoveStatic(Collider c)
    {
        statics.Remove(c);
        var t = c.Transform;
        // A transform watched by another world is left alone.
        if (t.staticWatch == this && --t.staticWatchers <= 0) t.staticWatch = null;
    }

    /// <summary>Gravity and the forces added since the last step, as velocity for this step.</summary>
    private void ApplyForces(float dt)
    {
        Vector3 g = gravity * dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Forces on a kinematic body are thrown away, so they cannot build up and burst out
            // once it is dynamic.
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
                // Force times time over mass: a force of 100 on a mass of 50 for 0.02 adds 0.04 to
                // the speed.
                v += rb.pendingForce * (dt / rb.Mass);
                d.AngularVelocity = (Vector3)d.AngularVelocity + PhysicsMath.Mul(d.InverseInertiaWorld, rb.pendingTorque) * dt;
                rb.pendingForce = rb.pendingTorque = Vector3.Zero;
            }
            // Speed along frozen axes is removed before the solver runs; WriteBack does it again
            // for what the solver adds.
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
            // lastVersion is left as it is, so the next SyncFromTransforms still sees the move and
            // places the body there.
            if (t.Version != rb.lastVersion) { rb.hasSteps = false; continue; }   // moved by game code
            // An alpha of 0 shows the earlier pose and 1 the latest: between x = 1 and x = 2, 0.25
            // shows 1.25.
            t.SetPositionAndRotation(
                Vector3.Lerp(rb.previousPosition, rb.steppedPosition, alpha),
                Quaternion.Slerp(rb.previousRotation, rb.steppedRotation, alpha));
            // Without this the blended pose would look like a move by game code, and the body
            // would be set back to it.
            rb.lastVersion = t.Version;
        }
    }

    private static void Halt(JBody b)
    {
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }

    /// <summary>
    /// Share of the velocity lost in one step. Drag 1 at 0.02 gives 1 - 1 / 1.02, about 0.0196, and
    /// no drag gives 0. The clamp keeps odd input, such as a negative drag, within 0 to 1.
    /// </summary>
    private static float Damp(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            // Kinematic bodies follow their transforms, so nothing flows back.
            if (rb.IsKinematic) continue;
            if (!b.IsActive)
            {
                // Asleep: the library keeps the last velocity around; a resting body has none.
                ref var d = ref b.Data;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
                // Making both poses equal keeps the blend still while the body sleeps.
                rb.previousPosition = rb.steppedPosition;
                rb.previousRotation = rb.steppedRotation;
                continue;
            }
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            // Catches a pose that is not finite or lies farther from the origin than FarLimit,
            // before it can reach the transform.
            if (!PhysicsMath.IsFinite(p) || !PhysicsMath.IsFinite(q) || p.LengthSquared() > FarLimit * FarLimit)
            {
                Log.Error($"Rigidbody on \"{rb.Name}\" went to {p}; put back at {rb.lastGoodPosition}");
                // The last good pose is that of the transform, so the centre of mass offset is
                // added again for the body.
                b.Position = rb.lastGoodPosition + Vector3.Transform(rb.comOffset, rb.lastGoodRotation);
                b.Orientation = rb.lastGoodRotation;
                Halt(b);
                // Blending must not start from the pose before the jump back.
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
                // Keeps the axis and shortens the spin to the limit: 14 against a limit of 7 is
                // halved. A limit of zero or less means no cap.
                if (w.Length() > rb.MaxAngularVelocity && rb.MaxAngularVelocity > 0f) b.AngularVelocity = Vector3.Normalize(w) * rb.MaxAngularVelocity;
            }
            else
            {
                var w = (Vector3)b.AngularVelocity;
                if (rb.MaxAngularVelocity > 0f && w.LengthSquared() > rb.MaxAngularVelocity * rb.MaxAngularVelocity)
                    b.AngularVelocity = Vector3.Normalize(w) * rb.MaxAngularVelocity;
            }
            q = Quaternion.Normalize(q);
            // Undoes the offset added in SyncFromTransforms, from centre of mass back to the
            // object's origin.
            Vector3 pos = p - Vector3.Transform(rb.comOffset, q);
            var t = rb.Transform;
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                // The first step after a placement has no earlier pose, so both ends of the blend
                // are the same and the object does not slide in from its old place.
                rb.previousPosition = rb.hasSteps ? rb.steppedPosition : pos;
                rb.previousRotation = rb.hasSteps ? rb.steppedRotation : q;
                rb.steppedPosition = pos;
                rb.steppedRotation = q;
                rb.hasSteps = true;
            }
            t.SetPositionAndRotation(pos, q);
            rb.lastVersion = t.Version;
            // Reached only by poses that passed the check above, so there is a usable one to
            // return to.
            rb.lastGoodPosition = pos;
            rb.lastGoodRotation = q;
        }
    }
}
