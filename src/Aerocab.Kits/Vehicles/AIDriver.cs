using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Drives the <see cref="CarController"/> on its object. Waypoint mode follows <see cref="Route"/>
/// (lane points, usually a closed loop), slows for corners and for cars ahead. Target mode plans
/// over the <see cref="Graph"/> to the crossing nearest the target, re-plans as the target moves,
/// and leaves the road only for the last stretch, so a police car really catches a taxi. The
/// target may be set in both modes; waypoint mode only remembers it.
/// Faults (no route, no road to the target, a destroyed target) log one line and the car keeps
/// its last route or stops.
/// </summary>
[ExecutionOrder(-40)]
public sealed class AIDriver : Behaviour
{
    public bool TargetMode;
    public Transform? Target;
    public RoadGraph? Graph;
    public List<Vector3> Route = new();
    public bool LoopRoute = true;

    public float CruiseSpeedKmh = 45f;
    public float CornerSpeedKmh = 22f;
    public float ChaseSpeedKmh = 80f;
    /// <summary>Within this distance of the target the chaser drives straight at it.</summary>
    public float OffRoadDistance = 45f;
    public float ReplanInterval = 0.75f;
    /// <summary>The chase path keeps this far right of the road's centre line.</summary>
    public float ChaseLaneOffset = 2.5f;
    public bool AvoidCars = true;
    /// <summary>Metres a turn is worth when planning: fewer turns, and steady plans.</summary>
    public float TurnPenalty = 40f;
    /// <summary>Seconds of full throttle going nowhere (a wall, a car across its nose) before it backs off and re-plans.</summary>
    public float StuckSeconds = 1f;
    /// <summary>Waypoint mode with a graph: further than this from its route (metres) it drives back to it by the roads, not straight across the blocks.</summary>
    public float RejoinDistance = 12f;

    [NonSerialized] private CarController? car;
    [NonSerialized] private DrivingWorld? world;
    [NonSerialized] private readonly List<CarController> near = new();
    [NonSerialized] private int routeIndex = -1;
    [NonSerialized] private readonly List<Vector3> chase = new();
    [NonSerialized] private readonly List<int> nodePath = new();
    [NonSerialized] private int chaseIndex;
    [NonSerialized] private float replanTimer;
    [NonSerialized] private Vector3 plannedFor;
    [NonSerialized] private bool hasPlan;
    [NonSerialized] private int plannedGoal = -1;
    [NonSerialized] private string? lastError;
    [NonSerialized] private float stuckTimer;
    [NonSerialized] private float reverseTimer;
    [NonSerialized] private bool hadTarget;
    [NonSerialized] private bool rejoining;

    public CarController? Car => car ??= GetComponent<CarController>();

    /// <summary>Index of the route point the car is heading for.</summary>
    public int RouteIndex => routeIndex;

    /// <summary>The planned chase path (lane points), empty before the first plan.</summary>
    public IReadOnlyList<Vector3> ChasePath => chase;

    public void SetTarget(GameObject? target)
    {
        Target = target?.Transform;
        hadTarget = target != null;
        replanTimer = 0f;
    }

    public void SetTarget(Transform? target) => SetTarget(target?.GameObject);

    /// <summary>True: chase <see cref="Target"/> over the road graph; false: follow <see cref="Route"/>.</summary>
    public void SetTargetMode(bool on)
    {
        TargetMode = on;
        replanTimer = 0f;
        routeIndex = -1;
        reverseTimer = 0f;
        stuckTimer = 0f;
    }

    public void SetRoute(IEnumerable<Vector3> points, bool loop = true)
    {
        Route.Clear();
        Route.AddRange(points);
        LoopRoute = loop;
        routeIndex = -1;
    }

    protected override void FixedUpdate()
    {
        var c = Car;
        if (c == null)
        {
            Fault("has no car controller to drive");
            return;
        }
        c.IsPlayerControlled = false;
        float dt = Time.DeltaTime;
        if (TargetMode) DriveTarget(c, dt);
        else DriveRoute(c);
    }

    private void DriveRoute(CarController c)
    {
        if (Route.Count < 2)
        {
            Fault($"route has {Route.Count} point(s), needs two: stopping");
            Stop(c);
            return;
        }
        Vector3 pos = c.Transform.Position;
        int n = Route.Count;
        if (Rejoin(c, pos)) return;
        if (routeIndex < 0 || routeIndex >= n) routeIndex = StartIndex(pos);
        // Move on past every point the car has reached or gone by.
        for (int guard = 0; guard < n; guard++)
        {
            int prevIndex = routeIndex == 0 ? (LoopRoute ? n - 1 : 0) : routeIndex - 1;
            Vector3 a = Route[prevIndex], b = Route[routeIndex];
            Vector3 seg = Flat(b - a);
            float len = seg.Length();
            float along = len > 1e-3f ? Vector3.Dot(Flat(pos - a), seg / len) : 0f;
            float reach = 2.5f;
            if (along < len - reach && Flat(b - pos).Length() > reach) break;
            if (routeIndex == n - 1 && !LoopRoute) { Stop(c); return; }
            routeIndex = (routeIndex + 1) % n;
        }
        float speed = MathF.Abs(c.ForwardSpeed);
        Vector3 aim = LookAhead(Route, routeIndex, LoopRoute, pos, 4f + speed * 0.45f);
        float target = CruiseSpeedKmh / 3.6f;
        target = MathF.Min(target, CornerLimit(Route, routeIndex, LoopRoute, pos, c.Heading, CruiseSpeedKmh / 3.6f));
        Steer(c, aim, target, null);
    }

    /// <summary>
    /// Off its route (started away from its loop, or pushed off it), it plans over the roads to the
    /// nearest point of the route and drives there at its cruise speed; back within a few metres
    /// of it, it follows the route again. True while it is on its way back.
    /// </summary>
    private bool Rejoin(CarController c, Vector3 pos)
    {
        var g = Graph;
        if (g == null || g.NodeCount == 0) return false;
        float off = DistanceToRoute(pos, out Vector3 nearest);
        if (!rejoining && off > RejoinDistance)
        {
            rejoining = true;
            replanTimer = 0f;
            plannedGoal = -1;
        }
        else if (rejoining && off < 6f)
        {
            rejoining = false;
            routeIndex = -1;
        }
        if (!rejoining) return false;
        replanTimer -= Time.DeltaTime;
        if (replanTimer <= 0f)
        {
            Replan(pos, nearest);
            replanTimer = ReplanInterval;
        }
        FollowChase(c, null, CruiseSpeedKmh / 3.6f);
        return true;
    }

    /// <summary>Level distance from a point to the route's nearest leg, and the nearest point on it.</summary>
    private float DistanceToRoute(Vector3 pos, out Vector3 nearest)
    {
        float best = float.MaxValue;
        nearest = Route[0];
        int n = Route.Count;
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1 && !LoopRoute) break;
            Vector3 a = Route[i], b = Route[(i + 1) % n];
            Vector3 ab = Flat(b - a);
            float l2 = ab.LengthSquared();
            float t = l2 > 1e-6f ? Math.Clamp(Vector3.Dot(Flat(pos - a), ab) / l2, 0f, 1f) : 0f;
            Vector3 q = a + ab * t;
            float d = Flat(pos - q).Length();
            if (d < best) { best = d; nearest = q; }
        }
        return best;
    }

    private void DriveTarget(CarController c, float dt)
    {
        var t = Target;
        if (t == null || t.GameObject.IsDestroyed)
        {
            if (hadTarget || t != null) Fault(hasPlan ? "target is gone: keeping the last route" : "target is gone: stopping");
            Target = null;
            FollowChase(c, null, ChaseSpeedKmh / 3.6f);
            return;
        }
        Vector3 pos = c.Transform.Position, tp = t.Position;
        replanTimer -= dt;
        if (replanTimer <= 0f || Flat(tp - plannedFor).Length() > 15f)
        {
            Replan(pos, tp);
            replanTimer = ReplanInterval;
        }
        if (Flat(tp - pos).Length() < OffRoadDistance || (Graph == null && !hasPlan))
        {
            Steer(c, tp, ChaseSpeedKmh / 3.6f, t);
            return;
        }
        FollowChase(c, t, ChaseSpeedKmh / 3.6f);
    }

    private void FollowChase(CarController c, Transform? target, float speed)
    {
        Vector3 pos = c.Transform.Position;
        if (chase.Count == 0)
        {
            Stop(c);
            return;
        }
        while (chaseIndex < chase.Count - 1 && Flat(chase[chaseIndex] - pos).Length() < 6f) chaseIndex++;
        if (chaseIndex < chase.Count - 1)
        {
            Vector3 a = chaseIndex == 0 ? pos : chase[chaseIndex - 1], b = chase[chaseIndex];
            Vector3 seg = Flat(b - a);
            if (seg.LengthSquared() > 1e-4f && Vector3.Dot(Flat(pos - b), seg) > 0f) chaseIndex++;
        }
        bool last = chaseIndex >= chase.Count - 1;
        if (last && Flat(chase[^1] - pos).Length() < 6f)
        {
            if (target != null) Steer(c, target.Position, ChaseSpeedKmh / 3.6f, target);
            else Stop(c);
            return;
        }
        float v = MathF.Abs(c.ForwardSpeed);
        Vector3 aim = LookAhead(chase, chaseIndex, false, pos, 4f + v * 0.45f);
        float limit = CornerLimit(chase, chaseIndex, false, pos, c.Heading, speed);
        Steer(c, aim, MathF.Min(speed, limit), target);
    }

    private void Replan(Vector3 pos, Vector3 tp)
    {
        plannedFor = tp;
        var g = Graph;
        if (g == null || g.NodeCount == 0) return;
        int e = g.Nearest(tp);
        // Same goal crossing and still on the plan: keep it rather than re-plan mid-turn.
        if (hasPlan && e == plannedGoal && chase.Count > 0 && DistanceToPath(pos) < 10f) return;
        plannedGoal = e;
        if (!PlanFrom(g, pos, e))
        {
            Fault(hasPlan ? "no road leads to the target: keeping the last route" : "no road leads to the target: stopping");
            return;
        }
        lastError = null;
        chase.Clear();
        for (int i = 0; i < nodePath.Count; i++)
        {
            Vector3 p = g[nodePath[i]];
            Vector3 din = i > 0 ? Flat(p - g[nodePath[i - 1]]) : Vector3.Zero;
            Vector3 dout = i < nodePath.Count - 1 ? Flat(g[nodePath[i + 1]] - p) : Vector3.Zero;
            if (din == Vector3.Zero) din = dout;
            if (dout == Vector3.Zero) dout = din;
            if (din != Vector3.Zero && ChaseLaneOffset != 0f)
            {
                Vector3 rin = RightOf(Vector3.Normalize(din)), rout = RightOf(Vector3.Normalize(dout));
                float k = MathF.Max(1f + Vector3.Dot(rin, rout), 0.5f);
                p += (rin + rout) / k * ChaseLaneOffset;
            }
            chase.Add(p);
        }
        // Already on the first road of the path: start from where the car is on it rather than
        // driving back to its start crossing.
        if (chase.Count >= 2)
        {
            Vector3 seg = Flat(chase[1] - chase[0]);
            float len2 = seg.LengthSquared();
            float t = len2 > 1e-4f ? Vector3.Dot(Flat(pos - chase[0]), seg) / len2 : 0f;
            Vector3 onRoad = chase[0] + seg * t;
            if (t > 0f && t < 1f && Flat(pos - onRoad).Length() < 6f) chase[0] = onRoad;
        }
        chaseIndex = 0;
        hasPlan = true;
    }

    // Starts from one end of the road the car is on, whichever gives the shorter drive without
    // turning round: re-planning mid-road must not send the car back to the crossing it has
    // just left, nor across a block to some other crossing.
    private bool PlanFrom(RoadGraph g, Vector3 pos, int goal)
    {
        int a = g.Nearest(pos), b = -1;
        float bestRoad = float.MaxValue;
        var nb = g.Neighbours(a);
        for (int k = 0; k < nb.Count; k++)
        {
            float d = DistanceToSegment(pos, g[a], g[nb[k]]);
            if (d < bestRoad) { bestRoad = d; b = nb[k]; }
        }
        Vector3 heading = Car?.Heading ?? Vector3.UnitZ;
        int best = -1;
        float bestScore = float.MaxValue;
        foreach (int c in b < 0 ? stackalloc int[] { a } : stackalloc int[] { a, b })
        {
            if (!g.FindPath(c, goal, nodePath, heading, TurnPenalty)) continue;
            Vector3 to = Flat(g[c] - pos);
            float score = to.Length() + RoadGraph.PathLength(g, nodePath);
            if (to.Length() > 8f && Vector3.Dot(to, heading) < 0f) score += 400f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best >= 0 && g.FindPath(best, goal, nodePath, heading, TurnPenalty);
    }

    private float DistanceToPath(Vector3 pos)
    {
        float best = Flat(chase[Math.Min(chaseIndex, chase.Count - 1)] - pos).Length();
        for (int i = Math.Max(chaseIndex, 1); i < chase.Count; i++) best = MathF.Min(best, DistanceToSegment(pos, chase[i - 1], chase[i]));
        return best;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = Flat(b - a), ap = Flat(p - a);
        float l2 = ab.LengthSquared();
        float t = l2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / l2, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }

    private void Steer(CarController c, Vector3 aim, float targetSpeed, Transform? ignore)
    {
        Vector3 pos = c.Transform.Position;
        Vector3 to = Flat(aim - pos);
        float dist = to.Length();
        float v = c.ForwardSpeed;
        float steer = 0f;
        if (dist > 0.01f)
        {
            float alpha = MathF.Atan2(Vector3.Dot(to, c.RightVector), Vector3.Dot(to, c.Heading));
            // Well off its aim (a far point, or just backed away from a wall) it steers as for a
            // point near by: a far aim alone would give it almost no lock and send it back in.
            float reach = MathF.Abs(alpha) > 0.6f ? MathF.Min(dist, 8f) : dist;
            float delta = MathF.Atan(2f * c.WheelBase * MathF.Sin(alpha) / MathF.Max(reach, 1f)) * MathUtil.Rad2Deg;
            steer = delta / MathF.Max(c.SteerLimit(v), 1f);
            // A target behind: turn round slowly at full lock.
            if (MathF.Abs(alpha) > 1.6f) { targetSpeed = MathF.Min(targetSpeed, 5f); steer = MathF.Sign(alpha); }
        }
        if (AvoidCars) targetSpeed = MathF.Min(targetSpeed, GapSpeed(c, ignore));

        // Stuck against something: back off for a moment with the wheels turned the other way.
        if (reverseTimer > 0f)
        {
            reverseTimer -= Time.DeltaTime;
            // Full opposite lock: backing away, the nose swings round towards where it wants to go.
            c.SetInput(0f, 1f, MathF.Abs(steer) > 0.05f ? -MathF.Sign(steer) : 0f);
            // Backed off: pick the way again from where it ended up.
            if (reverseTimer <= 0f)
            {
                replanTimer = 0f;
                plannedGoal = -1;
            }
            return;
        }
        float err = targetSpeed - v;
        float throttle = err > 0f ? MathUtil.Clamp01(err * 0.5f + 0.15f) : 0f;
        float brake = err < -1f ? MathUtil.Clamp01(-err * 0.2f) : 0f;
        if (targetSpeed < 0.3f)
        {
            // Hold still on the handbrake: the brake pedal at rest would mean reverse.
            stuckTimer = 0f;
            c.SetInput(0f, 0f, steer, true);
            return;
        }
        if (throttle > 0.3f && MathF.Abs(v) < 0.8f) stuckTimer += Time.DeltaTime;
        else stuckTimer = 0f;
        if (stuckTimer > StuckSeconds)
        {
            stuckTimer = 0f;
            reverseTimer = 1.3f;
        }
        c.SetInput(throttle, brake, steer);
    }

    // Keeps a gap to the nearest car ahead in our lane.
    private float GapSpeed(CarController c, Transform? ignore)
    {
        var world = this.world ??= GameObject.Scene == null ? null : DrivingWorld.Of(GameObject.Scene);
        if (world == null) return float.MaxValue;
        Vector3 pos = c.Transform.Position, fwd = c.Heading, right = c.RightVector;
        float best = float.MaxValue;
        var cars = near;
        world.GatherCarsNear(pos, cars);
        for (int i = 0; i < cars.Count; i++)
        {
            var o = cars[i];
            if (o == c || (ignore != null && o.Transform == ignore)) continue;
            Vector3 d = o.Transform.Position - pos;
            float ahead = Vector3.Dot(d, fwd);
            if (ahead <= 0f || ahead > 16f) continue;
            if (MathF.Abs(Vector3.Dot(d, right)) > 2.2f) continue;
            float allowed = MathF.Max(0f, (ahead - 6.5f) * 1.2f) + MathF.Max(0f, Vector3.Dot(o.Velocity, fwd));
            if (ahead < 6.5f) allowed = 0f;
            best = MathF.Min(best, allowed);
        }
        return best;
    }

    private static float CornerLimit(List<Vector3> pts, int index, bool loop, Vector3 pos, Vector3 heading, float cruise)
    {
        int n = pts.Count;
        float limit = cruise;
        float distance = Flat(pts[index] - pos).Length();
        int i = index;
        // Look at the turns within the next 35 m of path.
        for (int k = 0; k < n && distance < 35f; k++)
        {
            int prev = i == 0 ? (loop ? n - 1 : -1) : i - 1;
            int next = i == n - 1 ? (loop ? 0 : -1) : i + 1;
            if (next < 0) break;
            // The first point of an open path turns from the way the car is heading.
            Vector3 din = prev < 0 ? heading : Flat(pts[i] - pts[prev]), dout = Flat(pts[next] - pts[i]);
            if (din.LengthSquared() > 1e-4f && dout.LengthSquared() > 1e-4f)
            {
                float turn = MathUtil.Angle(din, dout);
                if (turn > 12f)
                {
                    // Sharper turns and nearer turns want less speed; about 22 km/h for a square corner.
                    float cornerSpeed = MathUtil.Lerp(cruise, 6f, (turn - 12f) / 90f);
                    float allowed = MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * 4f * MathF.Max(distance - 4f, 0f));
                    limit = MathF.Min(limit, allowed);
                }
            }
            distance += dout.Length();
            i = next;
        }
        return limit;
    }

    private static Vector3 LookAhead(List<Vector3> pts, int index, bool loop, Vector3 pos, float distance)
    {
        int n = pts.Count;
        int prev = index == 0 ? (loop ? n - 1 : 0) : index - 1;
        Vector3 a = pts[prev], b = pts[index];
        Vector3 seg = Flat(b - a);
        float len = seg.Length();
        Vector3 start;
        if (len > 1e-3f)
        {
            float along = MathUtil.Clamp(Vector3.Dot(Flat(pos - a), seg / len), 0f, len);
            start = a + seg / len * along;
            float left = len - along;
            if (distance <= left) return start + seg / len * distance;
            distance -= left;
        }
        start = b;
        int i = index;
        for (int k = 0; k < n; k++)
        {
            int next = i + 1;
            if (next >= n)
            {
                if (!loop) return pts[n - 1];
                next = 0;
            }
            Vector3 d = Flat(pts[next] - pts[i]);
            float l = d.Length();
            if (l >= distance && l > 1e-3f) return pts[i] + d / l * distance;
            distance -= l;
            i = next;
        }
        return pts[i];
    }

    private int StartIndex(Vector3 pos)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Route.Count; i++)
        {
            float d = Flat(Route[i] - pos).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        return (best + 1) % Route.Count;
    }

    private static void Stop(CarController c) => c.SetInput(0f, 0f, 0f, true);

    private void Fault(string message)
    {
        if (lastError == message) return;
        lastError = message;
        Log.Error($"AIDriver on \"{GameObject.Name}\": {message}");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0f, -dir.X);
}
