using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes.Looks;

/// <summary>
/// A soft dark patch on the ground under something that moves (a car, a person, the bike, the
/// flying car). It grows and fades as its owner rises, so a flying car's height over the ground
/// reads at a glance. All of a scene's patches are drawn by its <see cref="GroundMarks"/> in one call.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Half extents of the patch across and along its owner, metres.</summary>
    public Vector2 HalfSize = new(1f, 2f);

    /// <summary>Height of the patch over the ground (above kerbs for people on the pavement).</summary>
    public float Lift = 0.07f;

    /// <summary>Darkness at the middle, 0..1.</summary>
    public float Strength = 0.55f;

    /// <summary>Height above the ground at which the patch has faded away.</summary>
    public float FadeHeight = 40f;

    /// <summary>The owner's ground level; its height is measured from here.</summary>
    public float GroundY;

    /// <summary>How high the owner's origin rides over the ground when it stands there (a bike's frame).</summary>
    public float RestHeight;

    /// <summary>Height of the owner's middle over its origin: the patch sits where the sun throws it.</summary>
    public float CentreHeight = 0.6f;

    protected override void OnEnable() => GroundMarks.For(GameObject.Scene)?.Add(this);

    protected override void OnDisable() => GroundMarks.For(GameObject.Scene, create: false)?.Remove(this);
}

/// <summary>A coloured glow on the road beside its owner, flashing like a police car's lights.</summary>
public sealed class GroundGlow : Component
{
    public Color Left = new(1f, 0.1f, 0.1f);
    public Color Right = new(0.2f, 0.4f, 1f);

    /// <summary>Flashes a second, each side in turn (0: steady, both on).</summary>
    public float Rate = 3f;

    public float Radius = 2.6f;

    /// <summary>How far out to each side the glows sit, metres.</summary>
    public float Spread = 1.3f;

    public float Strength = 0.38f;

    protected override void OnEnable() => GroundMarks.For(GameObject.Scene)?.Add(this);

    protected override void OnDisable() => GroundMarks.For(GameObject.Scene, create: false)?.Remove(this);
}

/// <summary>
/// Draws every <see cref="BlobShadow"/> and <see cref="GroundGlow"/> of its scene as one blended
/// mesh rebuilt each frame in place (no draw call per car, nothing allocated once it has grown).
/// </summary>
public sealed class GroundMarks : Behaviour
{
    private const int Segments = 8;
    private const int VerticesPerMark = 1 + 2 * Segments;
    private const int TrianglesPerMark = 3 * Segments;

    private readonly List<BlobShadow> shadows = new();
    private readonly List<GroundGlow> glows = new();
    private Mesh mesh = null!;
    private MeshRenderer renderer = null!;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private static readonly Vector2[] Rim = MakeRim();

    /// <summary>Marks drawn in the last frame (tests read it).</summary>
    public int MarkCount { get; private set; }

    /// <summary>Fills the mesh even with no window drawing (tests that read it).</summary>
    public bool BuildsWithoutWindow { get; set; }

    private int built;

    private static Vector2[] MakeRim()
    {
        var rim = new Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            rim[i] = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
        return rim;
    }

    /// <summary>The scene's marks, made on first use.</summary>
    public static GroundMarks? For(Scene? scene, bool create = true)
    {
        if (scene == null) return null;
        var found = scene.FindObjectOfType<GroundMarks>(includeInactive: true);
        if (found != null || !create) return found;
        // On the detail layer: the minimap has no use for them.
        return new GameObject("GroundMarks") { Layer = City.CityBuilder.DetailLayer }.AddComponent<GroundMarks>();
    }

    internal void Add(BlobShadow s) { if (!shadows.Contains(s)) shadows.Add(s); }
    internal void Remove(BlobShadow s) => shadows.Remove(s);
    internal void Add(GroundGlow g) { if (!glows.Contains(g)) glows.Add(g); }
    internal void Remove(GroundGlow g) => glows.Remove(g);

    protected override void Awake()
    {
        mesh = new Mesh("GroundMarks");
        renderer = GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Lit = false;
        // Just under opaque, so the renderer blends it over the ground.
        renderer.Color = new Color(1f, 1f, 1f, 0.995f);
    }

    protected override void Start()
    {
        // Where the sun throws a shadow per metre of height (straight down without a sun).
        if (GameObject.Scene?.FindObjectOfType<Light>() is Light sun && sun.Direction.Y < -0.1f)
        {
            sunSlant = new Vector2(sun.Direction.X, sun.Direction.Z) / -sun.Direction.Y;
            // A low sun would throw the patch out from under its owner: keep it close.
            if (sunSlant.Length() > 0.8f) sunSlant = Vector2.Normalize(sunSlant) * 0.8f;
        }
    }

    private Vector2 sunSlant;

    protected override void LateUpdate()
    {
        int wanted = shadows.Count + glows.Count * 2;
        if (wanted * VerticesPerMark > vertices.Length) Grow(wanted);
        bool build = BuildsWithoutWindow || RenderSystem.WindowDraws;
        // Marks no camera can see (behind them all, or past the fog) stay out of the mesh.
        if (build) reach.Take(GameObject.Scene, GameObject.Layer);
        int n = 0;
        foreach (var s in shadows)
        {
            if (!s.GameObject.ActiveInHierarchy) continue;
            var t = s.Transform;
            Vector3 p = t.Position;
            float h = MathF.Max(0f, p.Y - s.GroundY - s.RestHeight);
            float fade = 1f - h / MathF.Max(s.FadeHeight, 0.01f);
            if (fade <= 0.02f) continue;
            if (!build) { n++; continue; }
            float grow = 1f + h * 0.035f;
            if (!reach.Sees(p, MathF.Max(s.HalfSize.X, s.HalfSize.Y) * grow + 3f)) continue;
            Vector3 fwd = t.Forward;
            var along = new Vector2(fwd.X, fwd.Z);
            along = along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) : Vector2.UnitY;
            // Near the ground the patch follows the sun; high up it stays under the car, where a pilot looks for it.
            Vector2 slant = sunSlant * MathF.Min(h + s.CentreHeight, 3f);
            Put(n++, new Vector3(p.X + slant.X, s.GroundY + s.Lift, p.Z + slant.Y), along, s.HalfSize * grow, new Color(0f, 0f, 0f, s.Strength * fade));
        }
        foreach (var g in glows)
        {
            if (!g.GameObject.ActiveInHierarchy) continue;
            if (!build) { n += 2; continue; }
            var t = g.Transform;
            Vector3 p = t.Position, right = t.Right;
            if (!reach.Sees(p, g.Radius + g.Spread)) continue;
            var along = new Vector2(t.Forward.X, t.Forward.Z);
            along = along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) : Vector2.UnitY;
            bool on = g.Rate <= 0f || (int)(Time.GameTime * g.Rate * 2f) % 2 == 0;
            var half = new Vector2(g.Radius, g.Radius);
            float y = 0.08f;
            Put(n++, new Vector3(p.X - right.X * g.Spread, y, p.Z - right.Z * g.Spread), along, half, g.Left.WithAlpha(on ? g.Strength : g.Strength * 0.15f));
            Put(n++, new Vector3(p.X + right.X * g.Spread, y, p.Z + right.Z * g.Spread), along, half, g.Right.WithAlpha(on && g.Rate > 0f ? g.Strength * 0.15f : g.Strength));
        }
        // Marks left over from a busier frame fold away to nothing.
        MarkCount = n;
        renderer.Enabled = n > 0;
        // Without a window nobody sees the marks: how many there are is known, the mesh waits.
        if (!build) return;
        for (int k = n * VerticesPerMark; k < built * VerticesPerMark; k++) vertices[k] = Vector3.Zero;
        int changed = Math.Max(n, built) * VerticesPerMark;
        built = n;
        mesh.DrawnTriangleCount = n * TrianglesPerMark;
        mesh.MarkVerticesChanged(changed);
    }

    private readonly ViewReach reach = new();

    private void Put(int mark, Vector3 centre, Vector2 along, Vector2 half, Color color)
    {
        int v = mark * VerticesPerMark;
        Vector2 across = new(along.Y, -along.X);
        var clear = color.WithAlpha(0f);
        vertices[v] = centre;
        colors[v] = color;
        for (int i = 0; i < Segments; i++)
        {
            Vector2 r = Rim[i];
            // A solid core to 55 % of the size, then a soft edge out to the rim.
            Vector2 o = across * (r.X * half.X) + along * (r.Y * half.Y);
            vertices[v + 1 + i] = centre + new Vector3(o.X * 0.55f, 0f, o.Y * 0.55f);
            colors[v + 1 + i] = color;
            vertices[v + 1 + Segments + i] = centre + new Vector3(o.X, 0f, o.Y);
            colors[v + 1 + Segments + i] = clear;
        }
    }

    private void Grow(int marks)
    {
        int cap = Math.Max(16, marks + marks / 2);
        vertices = new Vector3[cap * VerticesPerMark];
        normals = new Vector3[vertices.Length];
        colors = new Color[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var tris = new int[cap * TrianglesPerMark * 3];
        int k = 0;
        for (int m = 0; m < cap; m++)
        {
            int c = m * VerticesPerMark;
            for (int i = 0; i < Segments; i++)
            {
                int j = (i + 1) % Segments;
                int a0 = c + 1 + i, a1 = c + 1 + j, b0 = c + 1 + Segments + i, b1 = c + 1 + Segments + j;
                // Facing up: clockwise seen from above (rim angles run from +Z towards +X).
                tris[k++] = c; tris[k++] = a0; tris[k++] = a1;
                tris[k++] = a0; tris[k++] = b0; tris[k++] = b1;
                tris[k++] = a0; tris[k++] = b1; tris[k++] = a1;
            }
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Triangles = tris;
        MarkCount = built = 0;
    }
}
