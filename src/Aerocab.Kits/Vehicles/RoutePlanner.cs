using System.Numerics;

namespace Aerocab.Kits;

/// <summary>
/// Turn-by-turn routes over a <see cref="RoadGraph"/>: from any point near a road to any other,
/// along road centre lines only. Both ends are dropped onto their nearest road, so the first
/// and last legs run along that road to a crossing; everything between is the graph's own
/// edges. Keeps its working lists between plans, so planning makes no garbage.
/// </summary>
public sealed class RoutePlanner
{
    private readonly RoadGraph graph;
    private readonly List<int> path = new();
    private readonly List<int> best = new();

    public RoutePlanner(RoadGraph graph) => this.graph = graph;

    public RoadGraph Graph => graph;

    /// <summary>Metres a turn costs, so that of two routes of about the same length the straighter wins.</summary>
    public float TurnPenalty = 25f;

    /// <summary>
    /// Fills <paramref name="route"/> with the points from the road spot nearest to
    /// <paramref name="from"/> to the road spot nearest to <paramref name="to"/> (heights 0).
    /// <paramref name="heading"/> is where the driver faces: turning back costs extra. False
    /// (and an empty route) when the graph has no road or no road joins the two.
    /// </summary>
    public bool Plan(Vector3 from, Vector3 to, List<Vector3> route, Vector3 heading = default)
    {
        route.Clear();
        if (!NearestEdge(graph, from, out int a, out int b, out Vector3 s)) return false;
        if (!NearestEdge(graph, to, out int c, out int d, out Vector3 g)) return false;
        if ((a == c && b == d) || (a == d && b == c))
        {
            // Both on one road: straight along it (a turn back there is the driver's U-turn).
            route.Add(s);
            route.Add(g);
            return true;
        }
        Vector3 flatHeading = Flat(heading);
        float bestCost = float.MaxValue;
        best.Clear();
        Span<int> starts = stackalloc int[] { a, b };
        Span<int> goals = stackalloc int[] { c, d };
        foreach (int sn in starts)
        {
            Vector3 first = Flat(graph[sn] - s);
            float back = flatHeading != Vector3.Zero && first != Vector3.Zero && Vector3.Dot(first, flatHeading) < -0.3f ? TurnPenalty * 6f : 0f;
            foreach (int gn in goals)
            {
                if (!graph.FindPath(sn, gn, path, first == Vector3.Zero ? flatHeading : first, TurnPenalty)) continue;
                // A route that passes the far crossing of the goal's road and comes back is never
                // wanted: entering the goal's road from the other end would be shorter.
                float cost = back + Flat2(s, graph[sn]) + RoadGraph.PathLength(graph, path) + Flat2(graph[gn], g)
                             + Turns(path) * TurnPenalty;
                if (path.Count >= 2 && path[^2] == (gn == c ? d : c)) cost += 1e4f;
                if (path.Count >= 2 && path[1] == (sn == a ? b : a)) cost += 1e4f;
                if (cost >= bestCost) continue;
                bestCost = cost;
                best.Clear();
                best.AddRange(path);
            }
        }
        if (best.Count == 0) return false;
        route.Add(s);
        foreach (int n in best)
        {
            Vector3 p = graph[n];
            if (Vector3.DistanceSquared(route[^1], p) > 0.01f) route.Add(p);
        }
        if (Vector3.DistanceSquared(route[^1], g) > 0.01f) route.Add(g);
        return true;
    }

    private int Turns(List<int> nodes)
    {
        int turns = 0;
        for (int i = 2; i < nodes.Count; i++)
        {
            Vector3 d0 = Flat(graph[nodes[i - 1]] - graph[nodes[i - 2]]);
            Vector3 d1 = Flat(graph[nodes[i]] - graph[nodes[i - 1]]);
            if (Vector3.Dot(d0, d1) < 0.7f) turns++;
        }
        return turns;
    }

    /// <summary>The road (edge a-b) nearest to a point on the ground plane and the point on it; false for a graph without roads.</summary>
    public static bool NearestEdge(RoadGraph graph, Vector3 p, out int a, out int b, out Vector3 onRoad)
    {
        a = b = -1;
        onRoad = default;
        float bestD = float.MaxValue;
        var pf = new Vector2(p.X, p.Z);
        for (int i = 0; i < graph.NodeCount; i++)
        {
            var links = graph.Neighbours(i);
            for (int k = 0; k < links.Count; k++)
            {
                int j = links[k];
                if (j < i) continue;
                Vector2 q = Closest(new Vector2(graph[i].X, graph[i].Z), new Vector2(graph[j].X, graph[j].Z), pf);
                float dd = Vector2.DistanceSquared(q, pf);
                if (dd >= bestD) continue;
                bestD = dd;
                a = i;
                b = j;
                onRoad = new Vector3(q.X, 0f, q.Y);
            }
        }
        return a >= 0;
    }

    /// <summary>
    /// How far a point is from a route on the ground plane, and the leg (from point
    /// <paramref name="leg"/> to the next) where it is nearest. Infinity for a route of fewer than two points.
    /// </summary>
    public static float DistanceToRoute(IReadOnlyList<Vector3> route, Vector3 p, out int leg)
    {
        leg = -1;
        float bestD = float.PositiveInfinity;
        var pf = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < route.Count; i++)
        {
            Vector2 q = Closest(new Vector2(route[i].X, route[i].Z), new Vector2(route[i + 1].X, route[i + 1].Z), pf);
            float dd = Vector2.DistanceSquared(q, pf);
            if (dd < bestD) { bestD = dd; leg = i; }
        }
        return MathF.Sqrt(bestD);
    }

    /// <summary>Length of a route on the ground plane.</summary>
    public static float Length(IReadOnlyList<Vector3> route)
    {
        float len = 0f;
        for (int i = 1; i < route.Count; i++) len += Flat2(route[i - 1], route[i]);
        return len;
    }

    public static Vector2 Closest(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-8f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    private static float Flat2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
