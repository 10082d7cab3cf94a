using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.Scenes.Looks;

/// <summary>
/// A car's lamps as they glow: two headlights, two tail lights that brighten while the car brakes
/// or stands waiting. All of a scene's lamps are drawn by its <see cref="LampBatch"/> in one call,
/// unlit, so they read in any light.
/// </summary>
public sealed class CarLamps : Component
{
    /// <summary>Half the distance between the lamps of a pair, their height and the car's half length.</summary>
    public float HalfSpacing = 0.6f;
    public float Height = 0.7f;
    public float HalfLength = 2.2f;
    public Vector2 LampHalfSize = new(0.17f, 0.08f);

    [NonSerialized] private CarController? car;
    [NonSerialized] private WaypointMover? mover;
    [NonSerialized] private Vector3 lastPosition;
    [NonSerialized] private float speed;
    [NonSerialized] private float slowing;
    [NonSerialized] private bool started;

    /// <summary>True while the tail lights show the brake.</summary>
    public bool Braking { get; private set; }

    protected override void OnEnable()
    {
        car = GetComponentInParent<CarController>();
        mover = GetComponentInParent<WaypointMover>();
        started = false;
        LampBatch.For(GameObject.Scene)?.Add(this);
    }

    protected override void OnDisable() => LampBatch.For(GameObject.Scene, create: false)?.Remove(this);

    /// <summary>Works out the brake from the car's own controls when it has them, else from how it slows.</summary>
    internal void Sense(float dt)
    {
        Vector3 p = Transform.Position;
        if (!started || dt <= 0f)
        {
            (lastPosition, started) = (p, true);
            return;
        }
        float now = Vector3.Distance(p, lastPosition) / dt;
        lastPosition = p;
        float before = speed;
        speed += (now - speed) * MathF.Min(1f, dt * 8f);
        slowing += ((before - speed) / dt - slowing) * MathF.Min(1f, dt * 6f);
        if (car != null && car.IsPlayerControlled) Braking = car.IsBraking || MathF.Abs(car.ForwardSpeed) < 0.3f;
        else if (mover != null && mover.IsPaused) Braking = true;
        else Braking = slowing > 1.5f || speed < 0.3f;
    }
}

/// <summary>Draws every <see cref="CarLamps"/> of its scene as one unlit mesh rebuilt each frame in place.</summary>
public sealed class LampBatch : Behaviour
{
    private const int QuadsPerCar = 4;

    public static readonly Color Head = new(1f, 0.97f, 0.84f);
    public static readonly Color Tail = new(0.62f, 0.06f, 0.05f);
    public static readonly Color Brake = new(1f, 0.16f, 0.1f);

    private readonly List<CarLamps> cars = new();
    private Mesh mesh = null!;
    private MeshRenderer renderer = null!;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private int used, built;

    /// <summary>Fills the mesh even with no window drawing (tests that read it); otherwise a headless run only senses the brakes.</summary>
    public bool BuildsWithoutWindow { get; set; }

    public static LampBatch? For(Scene? scene, bool create = true)
    {
        if (scene == null) return null;
        var found = scene.FindObjectOfType<LampBatch>(includeInactive: true);
        if (found != null || !create) return found;
        return new GameObject("CarLamps") { Layer = City.CityBuilder.DetailLayer }.AddComponent<LampBatch>();
    }

    internal void Add(CarLamps c) { if (!cars.Contains(c)) cars.Add(c); }
    internal void Remove(CarLamps c) => cars.Remove(c);

    /// <summary>Cars whose lamps were drawn last frame (tests read it).</summary>
    public int CarCount => used;

    protected override void Awake()
    {
        mesh = new Mesh("CarLamps");
        renderer = GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Lit = false;
    }

    protected override void LateUpdate()
    {
        if (cars.Count * QuadsPerCar * 4 > vertices.Length) Grow(cars.Count);
        float dt = Time.DeltaTime;
        bool build = BuildsWithoutWindow || RenderSystem.WindowDraws;
        // Lamps no camera can see (behind them all, or past the fog) stay out of the mesh.
        if (build) reach.Take(GameObject.Scene, GameObject.Layer);
        int n = 0;
        foreach (var c in cars)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            c.Sense(dt);
            if (!build) { n++; continue; }
            if (!reach.Sees(c.Transform.Position, c.HalfLength + 1f)) continue;
            var m = c.Transform.LocalToWorldMatrix;
            int v = n * QuadsPerCar * 4;
            Color tail = c.Braking ? Brake : Tail;
            float grow = c.Braking ? 1.15f : 1f;
            foreach (float side in Sides)
            {
                Lamp(v, m, new Vector3(side * c.HalfSpacing, c.Height, c.HalfLength + 0.045f), Vector3.UnitZ, c.LampHalfSize, Head);
                v += 4;
                Lamp(v, m, new Vector3(side * c.HalfSpacing, c.Height, -c.HalfLength - 0.045f), -Vector3.UnitZ, c.LampHalfSize * grow, tail);
                v += 4;
            }
            n++;
        }
        used = n;
        renderer.Enabled = n > 0;
        if (!build) return;
        for (int k = n * QuadsPerCar * 4; k < built * QuadsPerCar * 4; k++) vertices[k] = Vector3.Zero;
        int changed = Math.Max(n, built) * QuadsPerCar * 4;
        built = n;
        mesh.DrawnTriangleCount = n * QuadsPerCar * 2;
        mesh.MarkVerticesChanged(changed);
    }

    private readonly ViewReach reach = new();

    private static readonly float[] Sides = { -1f, 1f };

    private void Lamp(int v, Matrix4x4 m, Vector3 centre, Vector3 normal, Vector2 half, Color color)
    {
        // Wound as a quad facing along the normal: right = up x -normal.
        Vector3 right = Vector3.Cross(Vector3.UnitY, -normal) * half.X, up = Vector3.UnitY * half.Y;
        vertices[v] = Vector3.Transform(centre - right + up, m);
        vertices[v + 1] = Vector3.Transform(centre + right + up, m);
        vertices[v + 2] = Vector3.Transform(centre + right - up, m);
        vertices[v + 3] = Vector3.Transform(centre - right - up, m);
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
    }

    private void Grow(int count)
    {
        int cap = Math.Max(16, count + count / 2);
        vertices = new Vector3[cap * QuadsPerCar * 4];
        colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var tris = new int[cap * QuadsPerCar * 6];
        for (int q = 0, k = 0; q < cap * QuadsPerCar; q++)
        {
            int b = q * 4;
            tris[k++] = b; tris[k++] = b + 1; tris[k++] = b + 2;
            tris[k++] = b; tris[k++] = b + 2; tris[k++] = b + 3;
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Triangles = tris;
        used = built = 0;
    }
}
