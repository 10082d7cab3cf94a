using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Aerocab.Engine;

public sealed partial class PhysicsWorld
{
    // ---- contacts and overlaps ----

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public bool Trigger;
        /// <summary>
        /// Value of the world's stamp when the pair was last seen touching. A pair still holding an
        /// older value after both searches has ended.
        /// </summary>
        public int Stamp;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    /// <summary>
    /// The order carries meaning: each value is a bit position in the Listeners masks and an index
    /// into callbackNames, and Send treats everything from CollisionEnter up as carrying a
    /// Collision. CollisionEnter is 3, so its bit is 8.
    /// </summary>
    private enum Kind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// Holds copies of the pair's data and not the Pair itself, because CloseStalePairs recycles a
    /// Pair, clearing its colliders, before Dispatch reads the event.
    /// </summary>
    private struct Event
    {
        public Kind Kind;
        public Collider A, B;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    /// <summary>
    /// The smaller id goes into the high half, so both orders of the same two colliders give one
    /// key: ids 7 and 3 give 3 above and 7 below either way. The uint cast confines the other id to
    /// the low 32 bits.
    /// </summary>
    private static long Key(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        long key = Key(a, b);
        pairs.TryGetValue(key, out var p);
        Touch(key, p, a, b, trigger, point, normal, relVel);
    }

    /// <summary>A touch of a pair already looked up under its key (<paramref name="p"/> null when new).</summary>
    private void Touch(long key, Pair? p, Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        if (p != null && p.Trigger != trigger)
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
        uint[] ignoredLayers = EngineContext.Current.Physics.Ignored;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.shapes.Count == 0) continue;
            int layer = t.GameObject.Layer;
            uint ignores = (uint)layer < 32 ? ignoredLayers[layer] : 0u;
            for (int s = 0; s < t.shapes.Count; s++)
            {
                var ts = t.shapes[s];
                var box = ts.WorldBoundingBox;
                candidates.Clear();
                // A static trigger only ever pairs with the shapes of bodies: when those are
                // few, looking at them beats walking the whole tree of the town's statics.
                if ((t.owner == null || t.IgnoreStaticColliders) && bodyShapes.Count <= BodyShapeScan)
                {
                    var boxes = bodyBoxes.AsSpan(0, bodyShapes.Count);
                    if (sweepable)
                    {
                        // Only the boxes whose low X edge lies from the widest box's width (and
                        // a metre) left of the trigger up to its right edge can touch it; found
                        // in X order, they join the candidates in the order of a full scan. The
                        // few wide boxes (a car's sight) are looked at apart, or the window would
                        // span most of the town.
                        var minX = sortedMinX.AsSpan(0, boxes.Length);
                        int hi = UpperBound(minX, box.Max.X);
                        float lowest = box.Min.X - (widestX + 1f);
                        near.Clear();
                        for (int j = hi - 1; j >= 0 && minX[j] >= lowest; j--)
                        {
                            int k = byMinX[j];
                            if (wideBox[k]) continue;
                            ref readonly var b = ref boxes[k];
                            if (b.Max.X < box.Min.X || b.Max.Z < box.Min.Z || b.Min.Z > box.Max.Z
                                || b.Max.Y < box.Min.Y || b.Min.Y > box.Max.Y) continue;
                            near.Add(k);
                        }
                        for (int w = 0; w < wideBoxes.Count; w++)
                        {
                            int k = wideBoxes[w];
                            ref readonly var b = ref boxes[k];
                            if (b.Max.X < box.Min.X || b.Min.X > box.Max.X || b.Max.Z < box.Min.Z || b.Min.Z > box.Max.Z
                                || b.Max.Y < box.Min.Y || b.Min.Y > box.Max.Y) continue;
                            near.Add(k);
                        }
                        if (near.Count > 1) near.Sort();
                        for (int k = 0; k < near.Count; k++) candidates.Add(bodyShapes[near[k]]);
                    }
                    else
                    {
                        for (int k = 0; k < boxes.Length; k++)
                        {
                            ref readonly var b = ref boxes[k];
                            if (b.Max.X < box.Min.X || b.Min.X > box.Max.X || b.Max.Z < box.Min.Z || b.Min.Z > box.Max.Z
                                || b.Max.Y < box.Min.Y || b.Min.Y > box.Max.Y) continue;
                            candidates.Add(bodyShapes[k]);
                        }
                    }
                }
                else tree.Query(candidates, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape os || os is not IColliderShape ic) continue;
                    var o = ic.Owner;
                    if (o == t || o.world != this) continue;
                    if (t.owner == null && o.owner == null) continue;          // two static colliders never report
                    if (o.owner == null && t.IgnoreStaticColliders) continue;
                    if (t.owner != null && t.owner == o.owner) continue;       // parts of one body
                    if (o.IsTrigger && o.id < t.id) continue;                  // the other trigger handles this pair
                    int otherLayer = o.GameObject.Layer;
                    if ((uint)otherLayer < 32 && (ignores & (1u << otherLayer)) != 0) continue;
                    // A mesh is many shapes of one collider: once one touches, the pair is known.
                    long key = Key(t, o);
                    if (pairs.TryGetValue(key, out var known) && known.Stamp == stamp) continue;
                    if (!Overlaps(ts, os)) continue;
                    Touch(key, known, t, o, true, default, default, default);
                }
            }
        }
        candidates.Clear();
    }

    // Scanning every body shape for each trigger beats the tree up to a few hundred shapes (a town full of cars).
    private const int BodyShapeScan = 400;
    private readonly List<RigidBodyShape> bodyShapes = new();
    /// <summary>
    /// Runs parallel to bodyShapes. It grows but does not shrink, so only the first
    /// bodyShapes.Count entries are current.
    /// </summary>
    private JBoundingBox[] bodyBoxes = new JBoundingBox[64];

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
        // The boxes side by side: every trigger on the scan path reads all of them.
        if (bodyBoxes.Length < bodyShapes.Count) bodyBoxes = new JBoundingBox[Math.Max(bodyShapes.Count, bodyBoxes.Length * 2)];
        for (int i = 0; i < bodyShapes.Count; i++) bodyBoxes[i] = bodyShapes[i].WorldBoundingBox;
        SortBodyBoxes();
    }

    // The body boxes in the order of their low X edge (kept from step to step, so nearly sorted
    // already), that edge alongside, and the widest box's width; boxes wider than WideBox are
    // listed apart and left out of that width.
    private int[] byMinX = new int[64];
    private float[] sortedMinX = new float[64];
    private bool[] wideBox = new bool[64];
    private readonly List<int> wideBoxes = new();
    private int sortedCount;
    private float widestX;
    private bool sweepable;
    private readonly List<int> near = new();
    private const float WideBox = 16f;

    private void SortBodyBoxes()
    {
        int n = bodyShapes.Count;
        if (byMinX.Length < n)
        {
            byMinX = new int[bodyBoxes.Length];
            sortedMinX = new float[bodyBoxes.Length];
            wideBox = new bool[bodyBoxes.Length];
            sortedCount = -1;
        }
        if (sortedCount != n)
        {
            for (int i = 0; i < n; i++) byMinX[i] = i;
            sortedCount = n;
        }
        widestX = 0f;
        sweepable = true;
        wideBoxes.Clear();
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref bodyBoxes[i];
            float w = b.Max.X - b.Min.X;
            wideBox[i] = w > WideBox;
            if (!float.IsFinite(w)) sweepable = false;
            else if (w > WideBox) wideBoxes.Add(i);
            else if (w > widestX) widestX = w;
        }
        if (!sweepable) return;
        for (int i = 1; i < n; i++)
        {
            int k = byMinX[i];
            float x = bodyBoxes[k].Min.X;
            int j = i - 1;
            for (; j >= 0 && bodyBoxes[byMinX[j]].Min.X > x; j--) byMinX[j + 1] = byMinX[j];
            byMinX[j + 1] = k;
        }
        for (int i = 0; i < n; i++) sortedMinX[i] = bodyBoxes[byMinX[i]].Min.X;
    }

    /// <summary>The first index whose value is above <paramref name="x"/>.</summary>
    private static int UpperBound(ReadOnlySpan<float> sorted, float x)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] > x) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        // A sphere (a car's wide sight and danger volumes) against a box, or against the box
        // around any other shape, settles nearly every pair without the general test; only
        // shapes that nearly touch the sphere's surface are left to it.
        int sure = a is ColliderShape { OriginalShape: SphereShape sa } ca ? SphereAgainst(ca, sa.Radius, ba, b, bb)
            : b is ColliderShape { OriginalShape: SphereShape sb } cb ? SphereAgainst(cb, sb.Radius, bb, a, ba)
            : 0;
        if (sure != 0) return sure > 0;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>1 when the other shape surely overlaps the sphere, -1 when it surely does not, 0 when it is too close to call.</summary>
    private static int SphereAgainst(ColliderShape sphere, float radius, JBody body, RigidBodyShape other, JBody otherBody)
    {
        Vector3 c = (Vector3)body.Position + Vector3.Transform((Vector3)sphere.Translation, (Quaternion)body.Orientation);
        Vector3 near, far;
        if (other is ColliderShape { OriginalShape: BoxShape box } ob)
        {
            // The sphere's centre in the box's own frame: the distances to the box are exact.
            JVector rel = (JVector)(c - (Vector3)otherBody.Position);
            JQuaternion q = otherBody.Orientation;
            JVector inBody = JVector.ConjugatedTransform(rel, q) - ob.Translation;
            JMatrix m = ob.Transformation;
            Vector3 local = Vector3.Abs(JVector.TransposedTransform(inBody, m));
            Vector3 half = (Vector3)box.Size * 0.5f;
            near = Vector3.Max(local - half, Vector3.Zero);
            far = near;       // the nearest point of the box itself: inside the sphere, they overlap
        }
        else
        {
            var bb = other.WorldBoundingBox;
            Vector3 min = bb.Min, max = bb.Max;
            near = Vector3.Max(Vector3.Max(min - c, c - max), Vector3.Zero);
            far = Vector3.Max(c - min, max - c);   // only a box wholly inside is sure to hold part of the shape
        }
        float margin = radius * 1e-4f + 1e-4f;
        float outer = radius + margin, inner = radius - margin;
        if (near.LengthSquared() > outer * outer) return -1;
        return inner > 0f && far.LengthSquared() < inner * inner ? 1 : 0;
    }

    private void FindContactPairs()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // An entry with no bits set holds no contact point in use.
            if (cd.UsageMask == 0) continue;
            // The contact key names two shapes; byShape leads from each to its collider. Shapes
            // that are not registered there are passed over.
            if (!byShape.TryGetValue(cd.Key.Key1, out var a) || !byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.world != this || b.world != this) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            // The first contact point stands for the whole pair. Its position is an offset from
            // the centre of body 1, so adding that centre gives the world point.
            Vector3 rel1 = cd.Contact0.RelativePosition1;
            Vector3 point = (Vector3)b1.Position + rel1;
            Vector3 normal = cd.Contact0.Normal;
            // Worked out from the same world point, so both velocities below are taken at one
            // place.
            Vector3 rel2 = point - (Vector3)b2.Position;
            // Velocity of the body at the point: its own plus what the spin adds. A body at rest
            // spinning at 3 about Y gives (0, 0, -3) at offset (1, 0, 0).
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
            // Keys are collected first and removed after the loop, so the table is not changed
            // while it is being walked.
            gone.Add(kv.Key);
            // Nothing touches any more, so the exit repeats the data of the last touch.
            events.Add(new Event { Kind = p.Trigger ? Kind.TriggerExit : Kind.CollisionExit, A = p.A, B = p.B, Point = p.Point, Normal = p.Normal, RelativeVelocity = p.RelativeVelocity });
        }
        for (int i = 0; i < gone.Count; i++)
        {
            if (pairs.Remove(gone[i], out var p)) Recycle(p);
        }
        gone.Clear();
    }

    /// <summary>
    /// The Pair must already be out of the table, or a later Touch could take it from the pool
    /// while the old key still leads to it. Dropping the references keeps the pool from holding
    /// colliders alive.
    /// </summary>
    private void Recycle(Pair p)
    {
        p.A = null!;
        p.B = null!;
        pairPool.Push(p);
    }

    /// <summary>A collider leaving the simulation ends its overlaps and contacts silently.</summary>
    private void DropPairs(Collider c)
    {
        // Only the table is cleaned and no exit is queued. Events already waiting stay in the list
        // for Dispatch to judge.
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
            // Checked event by event, so a callback that takes a collider out of this world also
            // cancels its later Enter and Stay events in the same pass.
            if (!exit && (e.A.world != this || e.B.world != this)) continue;
            Send(e, e.A, e.B);
            Send(e, e.B, e.A);
        }
        events.Clear();
    }

    /// <summary>
    /// Tells one side of the pair about the other: first the collider's own object, then the object
    /// of the body it belongs to.
    /// </summary>
    private static void Send(in Event e, Collider self, Collider other)
    {
        var go = self.gameObject;
        if (go == null || go.IsDestroyed || !go.IsLive) return;
        var rbGo = self.owner?.gameObject;
        // A collider on the body's own object would otherwise be told twice.
        if (rbGo == go || (rbGo != null && !rbGo.IsLive)) rbGo = null;
        int bit = 1 << (int)e.Kind;
        // Asked before the Collision is built, so a touch nobody listens to allocates nothing.
        if ((Listeners(go) & bit) == 0 && (rbGo == null || (Listeners(rbGo) & bit) == 0)) return;
        Collision? collision = null;
        if (e.Kind >= Kind.CollisionEnter)
        {
            // The two sides get opposite normals: with ids 3 and 7 and a stored normal of (0, 1,
            // 0), collider 3 is given (0, 1, 0) and collider 7 is given (0, -1, 0).
            Vector3 normal = self.id < other.id ? e.Normal : -e.Normal;
            collision = new Collision(other, e.Point, normal, e.RelativeVelocity);
        }
        SendTo(go, e.Kind, other, collision);
        if (rbGo != null) SendTo(rbGo, e.Kind, other, collision);
    }

    /// <summary>
    /// The reflection lookup runs once per component type, since the methods a type overrides do
    /// not change while the program runs.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> listenerCache = new();
    private static readonly Type[] TriggerArgs = { typeof(Collider) };
    private static readonly Type[] CollisionArgs = { typeof(Collision) };
    /// <summary>
    /// Must stay in the order of Kind. The first three take a Collider and the rest a Collision,
    /// which is what the k &lt; 3 test below relies on.
    /// </summary>
    private static readonly string[] callbackNames =
        { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    /// <summary>Which callbacks any component of the object overrides, as bits of <see cref="Kind"/>.</summary>
    private static int Listeners(GameObject go)
    {
        int bits = 0;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) bits |= Listeners(list[i]);
        return bits;
    }

    private const int CallbacksKnown = 1 << 8;

    /// <summary>A component's callbacks, looked up for its type once and then kept on the component.</summary>
    private static int Listeners(Component c)
    {
        int known = c.physicsCallbacks;
        if (known == 0) c.physicsCallbacks = known = Listeners(c.GetType()) | CallbacksKnown;
        return known & ~CallbacksKnown;
    }

    private static int Listeners(Type t)
    {
        if (listenerCache.TryGetValue(t, out int bits)) return bits;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (int k = 0; k < callbackNames.Length; k++)
        {
            var m = t.GetMethod(callbackNames[k], flags, null, k < 3 ? TriggerArgs : CollisionArgs, null);
            // A method still declared by Component is the base version, not an override. A type
            // overriding OnTriggerEnter and OnCollisionExit gets 1 + 32 = 33.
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
            if (c.IsDestroyed || (Listeners(c) & (1 << (int)kind)) == 0) continue;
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
}
