using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// The per-scene world the kit vehicles drive in: the flat ground at <see cref="GroundHeight"/>,
/// static boxes (buildings, walls) in a coarse grid, and the cars that are on the road. Car,
/// flying car and cameras query it directly, which keeps forty cars far cheaper than a general
/// rigid-body solver would and never allocates per step.
/// </summary>
public sealed class DrivingWorld : ISceneSystem
{
    public const float CellSize = 40f;

    private readonly List<Box> boxes = new();
    private readonly Dictionary<long, List<int>> cells = new();
    private readonly List<CarController> cars = new();
    private readonly List<DrivingObstacle> obstacles = new();
    private int[] stamp = Array.Empty<int>();
    private int query;

    /// <summary>Height of the ground plane.</summary>
    public float GroundHeight;

    public static DrivingWorld Of(Scene scene) => scene.TryGetSystem<DrivingWorld>() ?? scene.GetSystem(static () => new DrivingWorld());

    /// <summary>The current scene's world (a new one when the scene has none yet).</summary>
    public static DrivingWorld? Current => Scene.Current == null ? null : Of(Scene.Current);

    public int BoxCount => boxes.Count;

    public IReadOnlyList<CarController> Cars => cars;

    /// <summary>The moving solids on the road (few: each car looks at them all).</summary>
    public IReadOnlyList<DrivingObstacle> Obstacles => obstacles;

    public readonly record struct Box(Vector3 Min, Vector3 Max);

    public Box GetBox(int index) => boxes[index];

    /// <summary>Adds a solid axis-aligned box (world units).</summary>
    public void AddBox(Vector3 min, Vector3 max)
    {
        var b = new Box(Vector3.Min(min, max), Vector3.Max(min, max));
        int index = boxes.Count;
        boxes.Add(b);
        int x0 = Cell(b.Min.X), z0 = Cell(b.Min.Z), x1 = Cell(b.Max.X), z1 = Cell(b.Max.Z);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
                list.Add(index);
            }
    }

    public void AddBoxCentered(Vector3 center, Vector3 size) => AddBox(center - size * 0.5f, center + size * 0.5f);

    private const float CarCell = 24f;
    private const int CarBuckets = 1024;     // a power of two; cells share a bucket by hash
    private readonly int[] bucketStart = new int[CarBuckets + 1];
    private CarController[] filed = Array.Empty<CarController>();
    private long[] filedCell = Array.Empty<long>();
    private int[] carBucket = Array.Empty<int>();
    private long[] carCell = Array.Empty<long>();

    /// <summary>Files the cars by place once per step, so each car looks only at its neighbours.</summary>
    public void FixedStep(float dt)
    {
        int n = cars.Count;
        if (filed.Length < n)
        {
            int size = Math.Max(n, filed.Length * 2);
            filed = new CarController[size];
            filedCell = new long[size];
            carBucket = new int[size];
            carCell = new long[size];
        }
        Array.Clear(bucketStart);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = cars[i].Transform.Position;
            int cx = (int)MathF.Floor(p.X / CarCell), cz = (int)MathF.Floor(p.Z / CarCell);
            int b = Bucket(cx, cz);
            carBucket[i] = b;
            carCell[i] = Key(cx, cz);
            bucketStart[b + 1]++;
        }
        for (int b = 0; b < CarBuckets; b++) bucketStart[b + 1] += bucketStart[b];
        // Counting sort: each bucket's cars lie together, in registration order.
        for (int i = 0; i < n; i++)
        {
            int at = bucketStart[carBucket[i]]++;
            filed[at] = cars[i];
            filedCell[at] = carCell[i];
        }
        // The pass above moved every start to the next bucket's; shift them back.
        for (int b = CarBuckets; b > 0; b--) bucketStart[b] = bucketStart[b - 1];
        bucketStart[0] = 0;
        for (int i = n; i < filed.Length && filed[i] != null; i++) filed[i] = null!;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the cars filed within one cell (24 m) of <paramref name="p"/>
    /// at the start of this step; a car added since then is not among them until the next step.
    /// </summary>
    public void GatherCarsNear(Vector3 p, List<CarController> into)
    {
        into.Clear();
        int cx = (int)MathF.Floor(p.X / CarCell), cz = (int)MathF.Floor(p.Z / CarCell);
        for (int x = cx - 1; x <= cx + 1; x++)
            for (int z = cz - 1; z <= cz + 1; z++)
            {
                int b = Bucket(x, z);
                long key = Key(x, z);
                for (int k = bucketStart[b], end = bucketStart[b + 1]; k < end; k++)
                    if (filedCell[k] == key) into.Add(filed[k]);
            }
    }

    private static int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & (CarBuckets - 1);

    internal void Register(CarController car)
    {
        if (!cars.Contains(car)) cars.Add(car);
    }

    internal void Unregister(CarController car) => cars.Remove(car);

    internal void Register(DrivingObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
    }

    internal void Unregister(DrivingObstacle obstacle) => obstacles.Remove(obstacle);

    /// <summary>
    /// Pushes a vertical cylinder (footprint circle at <paramref name="pos"/>, from pos.Y + 0.2 to
    /// pos.Y + <paramref name="height"/>) out of every box it overlaps. Returns whether it touched
    /// one, with the push direction of the deepest contact.
    /// </summary>
    public bool PushOutCircle(ref Vector3 pos, float radius, float height, out Vector3 normal)
    {
        normal = Vector3.Zero;
        bool hit = false;
        float best = 0f;
        foreach (int i in BoxesNear(pos.X - radius, pos.Z - radius, pos.X + radius, pos.Z + radius))
        {
            var b = boxes[i];
            if (b.Max.Y < pos.Y + 0.2f || b.Min.Y > pos.Y + height) continue;
            float nx = Math.Clamp(pos.X, b.Min.X, b.Max.X), nz = Math.Clamp(pos.Z, b.Min.Z, b.Max.Z);
            float dx = pos.X - nx, dz = pos.Z - nz;
            float d2 = dx * dx + dz * dz;
            if (d2 >= radius * radius) continue;
            Vector3 n;
            float depth;
            if (d2 > 1e-8f)
            {
                float d = MathF.Sqrt(d2);
                n = new Vector3(dx / d, 0, dz / d);
                depth = radius - d;
            }
            else
            {
                // Centre inside the box: leave by the nearest side.
                float l = pos.X - b.Min.X, r = b.Max.X - pos.X, f = pos.Z - b.Min.Z, k = b.Max.Z - pos.Z;
                float m = MathF.Min(MathF.Min(l, r), MathF.Min(f, k));
                n = m == l ? -Vector3.UnitX : m == r ? Vector3.UnitX : m == f ? -Vector3.UnitZ : Vector3.UnitZ;
                depth = m + radius;
            }
            pos += n * depth;
            hit = true;
            if (depth > best)
            {
                best = depth;
                normal = n;
            }
        }
        return hit;
    }

    /// <summary>Pushes a sphere out of every box it overlaps (flying). Returns whether it touched one.</summary>
    public bool PushOutSphere(ref Vector3 pos, float radius, out Vector3 normal)
    {
        normal = Vector3.Zero;
        bool hit = false;
        float best = 0f;
        foreach (int i in BoxesNear(pos.X - radius, pos.Z - radius, pos.X + radius, pos.Z + radius))
        {
            var b = boxes[i];
            Vector3 near = Vector3.Clamp(pos, b.Min, b.Max);
            Vector3 d = pos - near;
            float d2 = d.LengthSquared();
            if (d2 >= radius * radius) continue;
            Vector3 n;
            float depth;
            if (d2 > 1e-8f)
            {
                float len = MathF.Sqrt(d2);
                n = d / len;
                depth = radius - len;
            }
            else
            {
                // Inside: out of the top if that is near, else the nearest side.
                float up = b.Max.Y - pos.Y;
                float l = pos.X - b.Min.X, r = b.Max.X - pos.X, f = pos.Z - b.Min.Z, k = b.Max.Z - pos.Z;
                float m = MathF.Min(MathF.Min(l, r), MathF.Min(f, k));
                if (up <= m) { n = Vector3.UnitY; depth = up + radius; }
                else
                {
                    n = m == l ? -Vector3.UnitX : m == r ? Vector3.UnitX : m == f ? -Vector3.UnitZ : Vector3.UnitZ;
                    depth = m + radius;
                }
            }
            pos += n * depth;
            hit = true;
            if (depth > best)
            {
                best = depth;
                normal = n;
            }
        }
        return hit;
    }

    /// <summary>Height of the highest surface under (x, z) at or below <paramref name="belowY"/>: a box top or the ground.</summary>
    public float SurfaceBelow(float x, float z, float belowY)
    {
        float h = GroundHeight;
        if (!cells.TryGetValue(Key(Cell(x), Cell(z)), out var list)) return h;
        foreach (int i in list)
        {
            var b = boxes[i];
            if (x < b.Min.X || x > b.Max.X || z < b.Min.Z || z > b.Max.Z) continue;
            if (b.Max.Y <= belowY && b.Max.Y > h) h = b.Max.Y;
        }
        return h;
    }

    /// <summary>Distance along a ray to the first box, or false when none is hit within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = maxDistance;
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        Vector3 end = origin + direction * maxDistance;
        bool hit = false;
        if (direction.Y < 0f && origin.Y > GroundHeight)
        {
            float t = (origin.Y - GroundHeight) / -direction.Y;
            if (t < distance) { distance = t; hit = true; }
        }
        foreach (int i in BoxesNear(MathF.Min(origin.X, end.X), MathF.Min(origin.Z, end.Z), MathF.Max(origin.X, end.X), MathF.Max(origin.Z, end.Z)))
        {
            if (RayBox(origin, direction, boxes[i], out float t) && t < distance)
            {
                distance = t;
                hit = true;
            }
        }
        return hit;
    }

    private static bool RayBox(Vector3 o, Vector3 d, Box b, out float t)
    {
        float tmin = 0f, tmax = float.MaxValue;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float mn = a == 0 ? b.Min.X : a == 1 ? b.Min.Y : b.Min.Z;
            float mx = a == 0 ? b.Max.X : a == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < mn || oa > mx) { t = 0; return false; }
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        return true;
    }

    private void BeginQuery()
    {
        if (stamp.Length < boxes.Count) stamp = new int[Math.Max(boxes.Count, stamp.Length * 2)];
        query++;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Every box filed in the grid cells over the rectangle, each once, cell by cell.</summary>
    private BoxWalk BoxesNear(float minX, float minZ, float maxX, float maxZ)
    {
        BeginQuery();
        return new BoxWalk(this, Cell(minX), Cell(minZ), Cell(maxX), Cell(maxZ));
    }

    /// <summary>The one walk over the grid's cells (no allocation; a box in several cells comes once).</summary>
    private struct BoxWalk
    {
        private readonly DrivingWorld world;
        private readonly int z0, x1, z1;
        private int cx, cz, k;
        private List<int>? list;

        public BoxWalk(DrivingWorld world, int x0, int z0, int x1, int z1)
        {
            this.world = world;
            this.z0 = z0;
            this.x1 = x1;
            this.z1 = z1;
            cx = x0;
            cz = z0;
            k = 0;
            list = null;
            Current = -1;
        }

        public int Current { get; private set; }

        public readonly BoxWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            while (true)
            {
                if (list != null)
                {
                    while (k < list.Count)
                    {
                        int i = list[k++];
                        if (world.stamp[i] == world.query) continue;
                        world.stamp[i] = world.query;
                        Current = i;
                        return true;
                    }
                    list = null;
                }
                if (cx > x1) return false;
                world.cells.TryGetValue(Key(cx, cz), out list);
                k = 0;
                if (++cz > z1)
                {
                    cz = z0;
                    cx++;
                }
            }
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public void Dispose()
    {
        boxes.Clear();
        cells.Clear();
        cars.Clear();
        obstacles.Clear();
        Array.Clear(filed);
    }
}
