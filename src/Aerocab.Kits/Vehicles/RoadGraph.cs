using System.Numerics;

namespace Aerocab.Kits;

/// <summary>
/// Crossings (nodes) joined by two-way roads (edges) for route planning. Paths are found with A*
/// over straight-line lengths; the arrays it works in are kept between searches.
/// </summary>
public sealed class RoadGraph
{
    private readonly List<Vector3> nodes = new();
    private readonly List<List<int>> links = new();
    private float[] cost = Array.Empty<float>();
    private int[] from = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int search;
    private readonly PriorityQueue<int, float> open = new();

    public int NodeCount => nodes.Count;

    public IReadOnlyList<Vector3> Nodes => nodes;

    public Vector3 this[int node] => nodes[node];

    public int EdgeCount
    {
        get
        {
            int n = 0;
            foreach (var l in links) n += l.Count;
            return n / 2;
        }
    }

    public int AddNode(Vector3 position)
    {
        nodes.Add(position);
        links.Add(new List<int>());
        return nodes.Count - 1;
    }

    /// <summary>Joins two crossings both ways (a repeated or self link is ignored).</summary>
    public void Connect(int a, int b)
    {
        if ((uint)a >= (uint)nodes.Count || (uint)b >= (uint)nodes.Count)
            throw new ArgumentOutOfRangeException(nameof(a), $"road graph has no node {a} or {b}");
        if (a == b || links[a].Contains(b)) return;
        links[a].Add(b);
        links[b].Add(a);
    }

    public void Disconnect(int a, int b)
    {
        links[a].Remove(b);
        links[b].Remove(a);
    }

    public IReadOnlyList<int> Neighbours(int node) => links[node];

    /// <summary>The crossing nearest to a point on the ground plane, or -1 for an empty graph.</summary>
    public int Nearest(Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            float dx = nodes[i].X - p.X, dz = nodes[i].Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the nodes from <paramref name="start"/> to <paramref name="goal"/>;
    /// false when no road joins them. With a <paramref name="turnPenalty"/> (metres) each turn costs
    /// extra, and turning back more, starting from <paramref name="heading"/>: of routes of about
    /// the same length the one with the fewest turns wins, and the choice stays the same from
    /// one search to the next instead of flipping between equal staircases.
    /// </summary>
    public bool FindPath(int start, int goal, List<int> path, Vector3 heading = default, float turnPenalty = 0f)
    {
        path.Clear();
        if ((uint)start >= (uint)nodes.Count || (uint)goal >= (uint)nodes.Count) return false;
        int n = nodes.Count;
        if (cost.Length < n)
        {
            cost = new float[n];
            from = new int[n];
            seen = new int[n];
        }
        search++;
        open.Clear();
        cost[start] = 0f;
        from[start] = -1;
        seen[start] = search;
        open.Enqueue(start, Distance(start, goal));
        while (open.TryDequeue(out int cur, out float priority))
        {
            if (seen[cur] == search && priority > cost[cur] + Distance(cur, goal) + 1e-3f) continue; // stale entry
            if (cur == goal)
            {
                for (int k = goal; k != -1; k = from[k]) path.Add(k);
                path.Reverse();
                return true;
            }
            Vector3 inDir = from[cur] >= 0 ? Dir(from[cur], cur) : Flat(heading);
            var l = links[cur];
            for (int i = 0; i < l.Count; i++)
            {
                int nb = l[i];
                float c = cost[cur] + Distance(cur, nb);
                if (turnPenalty > 0f && inDir != Vector3.Zero)
                {
                    float dot = Vector3.Dot(inDir, Dir(cur, nb));
                    if (dot < -0.7f) c += turnPenalty * 6f;
                    else if (dot < 0.7f) c += turnPenalty;
                }
                if (seen[nb] == search && c >= cost[nb]) continue;
                seen[nb] = search;
                cost[nb] = c;
                from[nb] = cur;
                open.Enqueue(nb, c + Distance(nb, goal));
            }
        }
        return false;
    }

    private Vector3 Dir(int a, int b)
    {
        Vector3 d = Flat(nodes[b] - nodes[a]);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>Length of a path of nodes along its roads.</summary>
    public static float PathLength(RoadGraph g, List<int> path)
    {
        float len = 0f;
        for (int i = 1; i < path.Count; i++) len += Vector3.Distance(g.nodes[path[i - 1]], g.nodes[path[i]]);
        return len;
    }

    /// <summary>How many separate road networks there are (1 when every crossing reaches every other).</summary>
    public int CountComponents()
    {
        var mark = new int[nodes.Count];
        Array.Fill(mark, -1);
        int count = 0;
        var stack = new Stack<int>();
        for (int s = 0; s < nodes.Count; s++)
        {
            if (mark[s] >= 0) continue;
            stack.Push(s);
            mark[s] = count;
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                foreach (int nb in links[c])
                    if (mark[nb] < 0) { mark[nb] = count; stack.Push(nb); }
            }
            count++;
        }
        return count;
    }

    private float Distance(int a, int b) => Vector3.Distance(nodes[a], nodes[b]);
}
