/*
 * Answers questions about what is where in the world: ray hits, ground under wheels, obstacles to
 * a walker and colliders within a sphere. Rays walk the dynamic tree with RayPre choosing the
 * shapes and RayPost judging the hits. Both take their settings from the shared ray fields, so one
 * query has to finish before another starts on the same world. The box and sphere queries collect
 * candidates by bounding box into a shared list and confirm them with an exact overlap test.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Aerocab.Engine;

public sealed partial class PhysicsWorld
{
    // ---- queries ----

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        // Only shapes that lead back to a collider can be reported, so other proxies are refused
        // here.
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (c.world != this) return false;
        if (c.IsTrigger && !rayTriggers) return false;
        // One mask bit per layer: layer 2 passes only if the mask contains 4.
        if ((rayMask & (1 << (c.GameObject.Layer & 31))) == 0) return false;
        if (rayExclude != null && proxy is RigidBodyShape s && s.RigidBody == rayExclude) return false;
        // A collider with an owner belongs to a body. Only StaticGround turns this rule on.
        if (rayStaticOnly && c.owner != null) return false;
        return true;
    }

    /// <summary>
    /// Returning false makes the tree disregard the hit and go on. When collecting all hits, each
    /// is stored and then refused, so no hit cuts the search short.
    /// </summary>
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
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // distances.
        if (len < 1e-9f || !PhysicsMath.IsFinite(origin) || !(maxDistance > 0f)) return false;
        // With a unit direction the tree's lambda is a distance in world units: direction (0, 0,
        // 5) with a maximum of 10 reaches 10 units, not 50.
        Vector3 dir = direction / len;
        rayMask = mask;
        rayTriggers = triggersToo;
        rayExclude = exclude;
        // Null puts RayPost in nearest-hit mode.
        rayAll = null;
        rayOrigin = origin;
        rayDirection = dir;
        // An endless ray gets a large finite length, which keeps infinity out of the tree's
        // arithmetic.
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

    /// <summary>
    /// Adds to the caller's list without clearing it, and the sort at the end covers whatever was
    /// in it before. Bad input leaves the list untouched.
    /// </summary>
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
            // The results are ignored because RayPost has already stored each hit in the list.
            world.DynamicTree.RayCast(origin, dir, max, rayPre, rayPost, out _, out _, out _);
        }
        finally
        {
            // Lets go of the caller's list even if the walk throws.
            rayAll = null;
        }
        // The tree does not visit shapes in order of distance.
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>
    /// All layers except layer 2.
    /// </summary>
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
        // RayPre is reused as a plain filter here, so its fields are set as for a ray.
        rayMask = WheelRayMask;
        rayTriggers = false;
        rayExclude = own;
        // Goes backwards because RemoveAt shifts the later entries down. Dropping what is not
        // IRayCastable is what makes the cast in WheelRay valid.
        for (int i = into.Count - 1; i >= 0; i--)
            if (into[i] is not IRayCastable || !RayPre(into[i])) into.RemoveAt(i);
        rayExclude = null;
    }

    /// <summary>A wheel's ray against the shapes <see cref="GatherWheelGround"/> found; the nearest hit within <paramref name="length"/>.</summary>
    internal static bool WheelRay(Vector3 origin, Vector3 direction, float length, List<IDynamicTreeProxy> ground, out RaycastHit hit)
    {
        hit = default;
        JVector o = origin, d = direction;
        // Starting at the full length refuses hits beyond it, and each accepted hit tightens the
        // limit. With length 0.5 and hits at 0.4, 0.3 and 0.45, the result is 0.3.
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
        // The direction is not normalized here, so the caller must pass a unit vector for Distance
        // to be a true distance.
        hit.Point = origin + direction * best;
        hit.Normal = bestNormal;
        hit.Collider = cs.Owner;
        return true;
    }

    /// <summary>Whether a static solid collider stands inside the box (a walker's body).</summary>
    internal bool BlocksWalker(Vector3 center, Vector3 half, Transform? self)
    {
        EnsureBound();
        // One probe box is kept and resized for each call. It belongs to no body, so its pose is
        // passed to the overlap test directly; a half size of (0.3, 0.9, 0.3) gives a box of (0.6,
        // 1.8, 0.6).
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
            // Triggers and anything riding on a body do not block a walker.
            if (col.world != this || col.IsTrigger || col.owner != null) continue;
            // The walker's own colliders, and those below it in the hierarchy, must not block it.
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
        // The flag reaches RayPre through the shared field. The finally block resets it on each
        // way out; left on, later rays would pass through bodies. When no ground is found y stays
        // 0, so the height counts only with a true result.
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

    /// <summary>
    /// Adds to the caller's list without clearing it.
    /// </summary>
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
            // The box query alone is too generous: for radius 1 its corners lie about 1.73 from
            // the centre.
            if (!NarrowPhase.Overlap(in probe, in s, in qa, in qb, in c, in pb)) continue;
            // A collider made of several shapes can be found more than once but is listed once.
            if (!into.Contains(col)) into.Add(col);
        }
        candidates.Clear();
    }
}
