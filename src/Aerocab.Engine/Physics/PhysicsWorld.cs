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
public sealed partial class PhysicsWorld : ISceneSystem
{
    private const float FarLimit = 100_000f;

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
        world = new World();
        world.BroadPhaseFilter = new PairFilter();
        world.DynamicTree.Filter = KeepPair;
        HookPairTable();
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

    /// <summary>
    /// Which overlapping boxes the tree keeps as pairs to test for contact each step. Pairs that
    /// can never touch stay out, so the step does not walk them: a trigger's (overlaps are found
    /// by the world itself; a collider that becomes or stops being a trigger is bound anew with
    /// new shapes) and two static colliders' (the town's ground under every building).
    /// </summary>
    private static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is not IColliderShape ca || b is not IColliderShape cb) return true;
        if (ca.Owner.IsTrigger || cb.Owner.IsTrigger) return false;
        return a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || sa.RigidBody?.MotionType != MotionType.Static || sb.RigidBody?.MotionType != MotionType.Static;
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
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
