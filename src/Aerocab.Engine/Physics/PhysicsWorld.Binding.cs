/*
 * Connects colliders and rigidbodies to the physics library's bodies and shapes. Adding or
 * changing a collider only queues it; EnsureBound later unbinds and rebinds each queued one, then
 * recomputes the mass of bodies marked massDirty. Bind attaches a collider to the nearest
 * rigidbody at or above it, or gives it a static body of its own. The body's origin is the centre
 * of mass, not the object's origin, so shape placement and comOffset must change together.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Aerocab.Engine;

public sealed partial class PhysicsWorld
{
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
        // The flag must be cleared with the queue entry, or MarkForRebind would refuse this
        // collider when it is added again.
        if (c.bindPending)
        {
            c.bindPending = false;
            pending.Remove(c);
        }
    }

    internal void MarkForRebind(Collider c)
    {
        // The flag keeps a collider in the queue once, so several property changes before a step
        // cost one rebuild.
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
            // Velocities set before the body existed are handed over here; a kinematic body starts
            // without them.
            b.Velocity = rb.PendingVelocity;
            b.AngularVelocity = rb.PendingAngularVelocity;
        }
        rb.body = b;
        // Makes the next mass pass replace the library's default mass and inertia.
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
        // Must run while rb.body still exists.
        rb.CaptureState();
        // Runs backwards because Unbind removes the collider from this list. The rebind happens
        // later, when rb.body is null, so FindOwner passes this rigidbody and picks one higher up
        // or none.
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
            // The last body fills the gap, which avoids shifting the list: removing index 1 of 5
            // moves body 4 to 1 and updates its index.
            int last = bodies.Count - 1;
            bodies[idx] = bodies[last];
            bodies[idx].index = idx;
            bodies.RemoveAt(last);
        }
        else
        {
            bodies.Remove(rb);
        }
        // Has to follow the swap, which writes rb's own index back when rb is the last entry.
        rb.index = -1;
        rb.world = null;
    }

    // ---- binding colliders to bodies ----

    /// <summary>Builds the shapes of colliders added or changed since the last step.</summary>
    internal void EnsureBound()
    {
        if (pending.Count == 0) return;
        // Count is read on each turn, so a collider queued during the loop is handled in the same
        // pass.
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            // Cleared before binding, so a change made meanwhile can queue the collider again.
            c.bindPending = false;
            if (c.world != this) continue;
            Unbind(c);
            Bind(c);
        }
        pending.Clear();
        // Runs after all shapes are in place, so a body with many changed colliders is computed
        // once.
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].massDirty) UpdateMass(bodies[i]);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            // A rigidbody without a live body is passed over and the search goes on upwards.
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    private void Bind(Collider c)
    {
        // IsTrigger may have changed since the collider was added, so the list is brought in line
        // here.
        bool wasTrigger = triggers.Contains(c);
        if (c.IsTrigger && !wasTrigger) triggers.Add(c);
        else if (!c.IsTrigger && wasTrigger) triggers.Remove(c);

        var owner = FindOwner(c);
        if (c is WheelCollider wheel)
        {
            // A wheel without a body stays unbound until it is queued again, which Add does for
            // colliders below a new rigidbody.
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
            // The triangles are already in world space, so the body sits at the origin; giving it
            // the object's pose would apply that pose twice. The owner found above is not used.
            var sb = NewStatic(Vector3.Zero, Quaternion.Identity);
            c.staticBody = sb;
            foreach (var s in mesh.CreateTriangles()) AddShape(c, sb, s);
            AddStatic(c);
            return;
        }
        Vector3 scale = t.LossyScale;
        // Kept so that later mass and placement sums use the scale the shape was built with.
        c.boundScale = scale;
        RigidBodyShape? shape;
        try
        {
            shape = c.CreateShape(scale);
        }
        catch (Exception e)
        {
            // The failure is reported and this collider stays without a shape, while the rest of
            // the queue still binds.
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
            // Must come before ShapeTranslation, which reads the relative pose.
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
        // The offset is turned into the owner's frame but not divided by its scale. With the owner
        // at (10, 0, 0) turned 90 degrees about Y, a collider at (10, 0, 1) gets (-1, 0, 0).
        pos = Vector3.Transform(ct.Position - rt.Position, inv);
        rot = Quaternion.Normalize(inv * ct.Rotation);
    }

    /// <summary>
    /// Measures from the centre of mass: a collider at height 1 with comOffset at 0.4 is placed at
    /// 0.6.
    /// </summary>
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
        // Preserve stops the library from recomputing mass here; UpdateMass does it from the
        // rigidbody's settings.
        b.AddShape(s, MassInertiaUpdateMode.Preserve);
        c.shapes.Add(s);
        // Leads from a shape back to its collider; Unbind must remove the entry.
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
        // Removing the static body takes its shapes along, so only the lookup entries need
        // clearing.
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
            // The remaining colliders must now share the mass anew.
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
                // The floor lets a collider with zero volume still count, and keeps vol above
                // zero. Volumes 1 at height 0 and 3 at height 2 give a centre at 1.5.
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
            // Set before the loop below, because ShapeTranslation subtracts it. The body moves by
            // the offset and the shapes move back by it, so nothing shifts in the world.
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
        // The library's shape masses only set the distribution: a sum of 8 with a Mass of 1200
        // scales the inertia by 150. Without solid shapes a uniform inertia of a tenth of the mass
        // is used.
        if (m > 1e-9f) inertia = JSymmetricMatrix.Multiply(inertia, mass / m);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f);
        // An inertia that can't be inverted gets the same uniform fallback.
        if (!JSymmetricMatrix.Inverse(inertia, out var inv) || !float.IsFinite(inv.M11 + inv.M22 + inv.M33))
            inv = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 1f / (mass * 0.1f));
        var k = rb.Constraints;
        // Clearing the row and column of the inverse means no torque can start a spin about this
        // axis, nor leak into it from the others.
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) { inv.M11 = 0f; inv.M12 = 0f; inv.M13 = 0f; }
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) { inv.M12 = 0f; inv.M22 = 0f; inv.M23 = 0f; }
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) { inv.M13 = 0f; inv.M23 = 0f; inv.M33 = 0f; }
        // The true flag tells the library that both values are inverses.
        b.SetMassInertia(inv, 1f / mass, true);
        var motion = MotionAxes.All;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) motion &= ~MotionAxes.LinearX;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) motion &= ~MotionAxes.LinearY;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) motion &= ~MotionAxes.LinearZ;
        if (b.AllowedMotion != motion) b.AllowedMotion = motion;
        // The cleared inverse only blocks new spin, so spin already present is removed here.
        RemoveFrozenSpin(rb);
    }

    private static void RemoveFrozenSpin(Rigidbody rb)
    {
        var k = rb.Constraints & RigidbodyConstraints.FreezeRotation;
        var b = rb.body;
        if (k == 0 || b == null) return;
        Quaternion q = b.Orientation;
        // The frozen axes are the body's own, while the velocity is in world space; it is turned
        // into the body's frame, cleared per axis and turned back.
        Vector3 local = Vector3.Transform((Vector3)b.AngularVelocity, Quaternion.Inverse(q));
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) local.X = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) local.Y = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) local.Z = 0f;
        b.AngularVelocity = Vector3.Transform(local, q);
    }
}
