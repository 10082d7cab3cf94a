/*
 * Turns a start and a goal into the corner points an agent walks through, appended to the caller's
 * list. Plan lays a grid over both points and tries the straight line first; only when that is
 * obstructed does Search look for a chain of cells, which Plan then shortens with the same line
 * test. Cells are probed lazily through Blocked, whose answers hold for one grid only, so each
 * plan that builds a grid wipes them before the first probe. The working arrays are kept per
 * thread and reused between plans. GroundHeight uses no grid; the agent calls it as it moves to
 * follow the floor.
 */
using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Plans a walk for an agent on a grid laid over the ground around its start and goal. A cell
/// is blocked when a static solid collider stands in the agent's body there (above the height
/// it can step over). A* finds the cells, then the way is pulled straight between corners.
/// </summary>
internal static class NavGrid
{
    private const float StepHeight = 0.4f;
    private const int MaxCells = 160;
    private const float Margin = 8f;

    // Scratch of the search, one set per thread (engines side by side plan at once).
    private sealed class Scratch
    {
        public sbyte[] State = Array.Empty<sbyte>();     // 0 unknown, 1 free, 2 blocked
        /// <summary>
        /// Counted in cells, not world units.
        /// </summary>
        public float[] Cost = Array.Empty<float>();
        /// <summary>
        /// The cell each cell was reached from. Only entries written by the current search may be
        /// followed, as older ones are not cleared.
        /// </summary>
        public int[] From = Array.Empty<int>();
        /// <summary>
        /// A cell is queued again whenever a cheaper way to it turns up, so it can be in here more
        /// than once.
        /// </summary>
        public readonly PriorityQueue<int, float> Open = new();
        public readonly List<int> Cells = new();
    }

    [ThreadStatic] private static Scratch? scratch;

    /// <summary>
    /// Created on first use in each thread, because an initializer on a ThreadStatic field runs for
    /// one thread only.
    /// </summary>
    private static Scratch S => scratch ??= new Scratch();
    private static sbyte[] state { get => S.State; set => S.State = value; }
    private static float[] cost { get => S.Cost; set => S.Cost = value; }
    private static int[] from { get => S.From; set => S.From = value; }
    private static PriorityQueue<int, float> open => S.Open;
    private static List<int> cells => S.Cells;

    private struct Grid
    {
        public float X0, Z0, Cell, Y;
        public int W, H;
        public Vector3 Half;
        public PhysicsWorld World;
        public Transform Self;

        /// <summary>
        /// Cells are numbered row by row along X: with W = 104, cell 210 is column 2, row 2.
        /// </summary>
        public readonly Vector3 Center(int i) => new(X0 + (i % W + 0.5f) * Cell, Y, Z0 + (i / W + 0.5f) * Cell);

        /// <summary>
        /// Points outside the grid are clamped to its border cells, so the result is always a valid
        /// index.
        /// </summary>
        public readonly int Index(Vector3 p)
        {
            int x = Math.Clamp((int)MathF.Floor((p.X - X0) / Cell), 0, W - 1);
            int z = Math.Clamp((int)MathF.Floor((p.Z - Z0) / Cell), 0, H - 1);
            return z * W + x;
        }
    }

    /// <summary>
    /// Expects an empty list. It stays empty when no way is found, which the agent reads as having
    /// no path.
    /// </summary>
    public static void Plan(NavMeshAgent agent, Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        var world = PhysicsWorld.Current;
        goal.Y = start.Y;
        if (world == null)
        {
            corners.Add(goal);
            return;
        }
        float cellSize = MathF.Max(agent.Radius * 0.5f, 0.25f);
        float minX = MathF.Min(start.X, goal.X) - Margin, maxX = MathF.Max(start.X, goal.X) + Margin;
        float minZ = MathF.Min(start.Z, goal.Z) - Margin, maxZ = MathF.Max(start.Z, goal.Z) + Margin;
        // Long walks get coarser cells instead of more of them: a span of 26 keeps cells of 0.25
        // (104 across), while a span of 80 raises them to 0.5.
        cellSize = MathF.Max(cellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCells);
        var g = new Grid
        {
            X0 = minX,
            Z0 = minZ,
            Cell = cellSize,
            W = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize)),
            H = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize)),
            Y = start.Y,
            Half = new Vector3(agent.Radius, MathF.Max(0.05f, (agent.Height - StepHeight) * 0.5f), agent.Radius),
            World = world,
            Self = agent.Transform,
        };
        int n = g.W * g.H;
        // The arrays only grow and may be longer than this grid, so loops must run to n, not to
        // Length.
        if (state.Length < n)
        {
            state = new sbyte[n];
            cost = new float[n];
            from = new int[n];
        }
        Array.Clear(state, 0, n);

        if (Clear(ref g, start, goal))
        {
            corners.Add(goal);
            return;
        }
        int s = g.Index(start);
        int target = g.Index(goal);
        bool goalFree = !Blocked(ref g, target);
        if (!goalFree) target = NearestFree(ref g, target);
        if (target < 0) return;
        if (!Search(ref g, s, target)) return;

        // Cells from the goal back to the start, then corners where the straight line breaks.
        cells.Clear();
        // The start cell is left out, so the list is empty when the target is the start cell.
        for (int c = target; c != s; c = from[c]) cells.Add(c);
        cells.Reverse();
        Vector3 anchor = start;
        Vector3 end = goalFree ? goal : g.Center(target);
        int k = 0;
        while (k < cells.Count)
        {
            // Tries the farthest cell first. If none is in clear line, the adjoining cell k is
            // taken, so each pass moves on.
            int far = k;
            for (int j = cells.Count - 1; j > k; j--)
            {
                Vector3 p = j == cells.Count - 1 ? end : g.Center(cells[j]);
                if (Clear(ref g, anchor, p)) { far = j; break; }
            }
            Vector3 next = far == cells.Count - 1 ? end : g.Center(cells[far]);
            corners.Add(next);
            anchor = next;
            k = far + 1;
        }
        // Reached when the goal was blocked and the nearest free cell is the one the agent stands
        // in.
        if (corners.Count == 0) corners.Add(end);
    }

    private static bool Search(ref Grid g, int s, int target)
    {
        int n = g.W * g.H;
        for (int i = 0; i < n; i++) cost[i] = float.MaxValue;
        open.Clear();
        cost[s] = 0f;
        from[s] = s;
        open.Enqueue(s, 0f);
        Vector3 goalP = g.Center(target);
        // Bounds the work despite repeated entries; running out counts as no way.
        int budget = n * 4;
        while (open.TryDequeue(out int c, out float pri) && budget-- > 0)
        {
            if (c == target) return true;
            int cx = c % g.W, cz = c / g.W;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= g.W || nz >= g.H) continue;
                    int ni = nz * g.W + nx;
                    if (Blocked(ref g, ni) && ni != target) continue;
                    // A diagonal step needs both cells beside it free, or the agent would cut
                    // across an obstacle's corner.
                    if (dx != 0 && dz != 0 && (Blocked(ref g, cz * g.W + nx) || Blocked(ref g, nz * g.W + cx))) continue;
                    float step = dx != 0 && dz != 0 ? 1.4142f : 1f;
                    float nc = cost[c] + step;
                    if (nc >= cost[ni]) continue;
                    cost[ni] = nc;
                    from[ni] = c;
                    Vector3 d = g.Center(ni) - goalP;
                    // Divided by the cell size to match the cost's unit: 3 cells across and 4
                    // along estimate 5.
                    open.Enqueue(ni, nc + MathF.Sqrt(d.X * d.X + d.Z * d.Z) / g.Cell);
                }
            }
        }
        return false;
    }

    private static int NearestFree(ref Grid g, int target)
    {
        int tx = target % g.W, tz = target / g.W;
        int maxRing = Math.Max(g.W, g.H);
        // Searches square rings outwards; the first ring with a free cell decides, and within it
        // the smallest squared distance wins.
        for (int r = 1; r < maxRing; r++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int z = tz - r; z <= tz + r; z++)
            {
                for (int x = tx - r; x <= tx + r; x++)
                {
                    if (Math.Abs(x - tx) != r && Math.Abs(z - tz) != r) continue;
                    if (x < 0 || z < 0 || x >= g.W || z >= g.H) continue;
                    int i = z * g.W + x;
                    if (Blocked(ref g, i)) continue;
                    float d = (x - tx) * (x - tx) + (z - tz) * (z - tz);
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    private static bool Blocked(ref Grid g, int i)
    {
        sbyte v = state[i];
        if (v != 0) return v == 2;
        Vector3 c = g.Center(i);
        // Lifts the box so its underside is at step height: for height 2, half is 0.8 and the
        // centre 1.2 up, spanning 0.4 to 2.
        c.Y = g.Y + StepHeight + g.Half.Y;
        bool blocked = g.World.BlocksWalker(c, g.Half, g.Self);
        state[i] = blocked ? (sbyte)2 : (sbyte)1;
        return blocked;
    }

    /// <summary>Whether the agent can walk straight from a to b (checked cell by cell).</summary>
    private static bool Clear(ref Grid g, Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        d.Y = 0f;
        float len = d.Length();
        // Samples at most half a cell apart, both ends included. At least one step avoids dividing
        // by zero when a equals b.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (g.Cell * 0.5f)));
        int last = -1;
        for (int i = 0; i <= steps; i++)
        {
            Vector3 p = a + d * (i / (float)steps);
            int c = g.Index(p);
            if (c == last) continue;
            last = c;
            if (Blocked(ref g, c)) return false;
        }
        return true;
    }

    /// <summary>The walkable ground under a point, or the fallback height when there is none near.</summary>
    public static float GroundHeight(Vector3 p, float fallback)
    {
        var world = PhysicsWorld.Current;
        if (world == null) return fallback;
        // Starts 0.5 above the fallback, which the agent passes as its present height, so a rise
        // of one step still lies below the starting point.
        Vector3 from = new(p.X, fallback + StepHeight + 0.1f, p.Z);
        if (world.StaticGround(from, StepHeight * 2f + 0.6f, out float y)) return y;
        return fallback;
    }
}
