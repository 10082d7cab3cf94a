using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Gameplay;
using Aerocab.Kits;

namespace Aerocab.Game.Hud;

/// <summary>What the guidance points at now.</summary>
public enum ObjectiveKind { None, PickUp, DropOff, TargetCar }

/// <summary>
/// The game's GPS: works out the current objective (the pick-up zone, the drop-off zone, or on
/// spy and cop levels the car to follow or ram), where the player is (the taxi, or the flying
/// car while flying), and keeps a road route from one to the other, re-planned when the player
/// leaves it or the objective moves. The pointer, the map overlay and the autopilot read it.
/// </summary>
[ExecutionOrder(850)]
public sealed class ObjectiveGuide : Behaviour
{
    /// <summary>Further than this from the route (metres, about a road's width) and it is planned again.</summary>
    public float OffRouteMetres = 9f;
    /// <summary>A moving objective (the target car) is re-planned this often, seconds.</summary>
    public float MovingReplanSeconds = 0.5f;

    public RoadGraph? Graph;
    /// <summary>The flying car's root; while it is active it is where the player is.</summary>
    public GameObject? FlyingCar;

    [NonSerialized] private RoutePlanner? planner;
    [NonSerialized] private readonly List<Vector3> route = new();
    [NonSerialized] private Vector3 plannedTo;
    [NonSerialized] private float sinceReplan;
    [NonSerialized] private ObjectiveKind lastKind;
    [NonSerialized] private LevelController? flow;

    public static ObjectiveGuide? Current { get => current.Value; private set => current.Value = value; }

    private static readonly ContextLocal<ObjectiveGuide?> current = new();

    public ObjectiveKind Kind { get; private set; }

    /// <summary>Where the objective is (its ground position for a zone, the car's position for a car).</summary>
    public Vector3 ObjectivePosition { get; private set; }

    /// <summary>The object the objective is (the zone or the car), or null.</summary>
    public GameObject? ObjectiveObject { get; private set; }

    /// <summary>The player's vehicle now: the taxi, or the flying car while flying; null before the taxi spawns.</summary>
    public Transform? Player { get; private set; }

    public bool Flying { get; private set; }

    /// <summary>Straight-line distance from the player to the objective, metres.</summary>
    public float Distance { get; private set; }

    /// <summary>The road route from the player to the objective, ground points; empty when there is none.</summary>
    public IReadOnlyList<Vector3> Route => route;

    /// <summary>How many times the route has been planned (the overlay rebuilds on a change).</summary>
    public int RouteVersion { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void LateUpdate() => Tick(Time.DeltaTime);

    /// <summary>One frame's work: the objective, then the route.</summary>
    public void Tick(float dt)
    {
        Refresh();
        UpdateRoute(dt);
    }

    /// <summary>Works out the objective and the player's vehicle from the level's state.</summary>
    public void Refresh()
    {
        var vm = VehicleManagerController.instance;
        Kind = ObjectiveKind.None;
        ObjectiveObject = null;
        Player = null;
        Flying = FlyingCar != null && FlyingCar.ActiveInHierarchy;
        if (vm == null || vm.currentLevel == null || vm.currentTaxiGO == null || vm.currentTaxiGO.IsDestroyed) return;
        Player = Flying ? FlyingCar!.Transform : vm.currentTaxiGO.Transform;
        var level = vm.currentLevel.Transform;
        if (level.ChildCount < 3) return;
        var picks = level.GetChild(1).GameObject;
        var drops = level.GetChild(2).GameObject;
        var model = level.GameObject.GetComponent<LevelModel>();
        var other = vm.otherVehicleGO;
        // A cop's chase goes on after the criminal's car has been close too long or too often: that
        // closes the zones, but five rams still catch it, so the car stays the objective till the end.
        if (flow == null || flow.IsDestroyed) flow = Scene.Current?.FindObjectOfType<LevelController>();
        bool copChase = model is { isCop: true } && vm.isCustomerInTaxi && flow is { customerReached: false };
        if (picks.ActiveSelf)
        {
            Set(ObjectiveKind.PickUp, FirstActive(picks.Transform));
        }
        else if (drops.ActiveSelf || copChase)
        {
            if (model != null && (model.isSpy || model.isCop) && other != null && other.ActiveInHierarchy)
                Set(ObjectiveKind.TargetCar, other);
            else if (drops.ActiveSelf)
                Set(ObjectiveKind.DropOff, FirstActive(drops.Transform));
        }
        else if (!vm.isCustomerInTaxi && model != null && model.isCustomer && drops.Transform.ChildCount > 0)
        {
            // Boarding, or boarded and waiting for the take-off that opens the drop-off: show where the ride goes.
            Set(ObjectiveKind.DropOff, drops.Transform.GetChild(0).GameObject);
        }
        if (ObjectiveObject != null)
        {
            ObjectivePosition = ObjectiveObject.Transform.Position;
            Distance = Vector3.Distance(Player.Position, ObjectivePosition);
        }
    }

    private void Set(ObjectiveKind kind, GameObject? go)
    {
        if (go == null) return;
        Kind = kind;
        ObjectiveObject = go;
    }

    private static GameObject? FirstActive(Transform group)
    {
        for (int i = 0; i < group.ChildCount; i++)
            if (group.GetChild(i).GameObject.ActiveSelf) return group.GetChild(i).GameObject;
        return null;
    }

    /// <summary>Keeps the route: trims the legs behind the player, re-plans when off it or when the objective changed or moved.</summary>
    public void UpdateRoute(float dt)
    {
        sinceReplan += dt;
        if (Kind == ObjectiveKind.None || Player == null || Graph == null)
        {
            if (route.Count > 0) { route.Clear(); RouteVersion++; }
            lastKind = Kind;
            return;
        }
        Vector3 p = Player.Position;
        bool replan = route.Count < 2 || Kind != lastKind || Vector3.DistanceSquared(Flat(plannedTo), Flat(ObjectivePosition)) > 12f * 12f;
        if (!replan && Kind == ObjectiveKind.TargetCar && sinceReplan >= MovingReplanSeconds
            && Vector3.DistanceSquared(Flat(plannedTo), Flat(ObjectivePosition)) > 4f) replan = true;
        if (!replan)
        {
            float off = RoutePlanner.DistanceToRoute(route, p, out int leg);
            if (off > OffRouteMetres) replan = true;
            else
            {
                // Drop the legs already driven; the first point follows the player along the road.
                if (leg > 0)
                {
                    route.RemoveRange(0, leg);
                    RouteVersion++;
                }
                var q = RoutePlanner.Closest(new Vector2(route[0].X, route[0].Z), new Vector2(route[1].X, route[1].Z), new Vector2(p.X, p.Z));
                route[0] = new Vector3(q.X, 0f, q.Y);
            }
        }
        lastKind = Kind;
        if (replan) Replan();
    }

    /// <summary>Plans the route afresh from the player to the objective.</summary>
    public void Replan()
    {
        if (Graph == null || Player == null) return;
        planner ??= new RoutePlanner(Graph);
        Vector3 heading = Player.Forward;
        planner.Plan(Player.Position, ObjectivePosition, route, heading);
        plannedTo = ObjectivePosition;
        sinceReplan = 0f;
        RouteVersion++;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
