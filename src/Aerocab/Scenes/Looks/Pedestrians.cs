using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes.Looks;

/// <summary>
/// People strolling round the blocks on the pavements: no objects, no physics, just a list of
/// walkers moved each frame and those near the camera drawn as one lit mesh (legs swinging, a
/// patch of shade under each). Laid out from a fixed seed, so every run of a level has the same crowd.
/// </summary>
public sealed class Pedestrians : Behaviour
{
    public const int Seed = 4242;

    /// <summary>Walkers further than this from the camera are not drawn.</summary>
    public float DrawRadius = 120f;

    /// <summary>At most this many drawn in a frame: the nearest first.</summary>
    public int MaxDrawn = 30;

    private struct Walker
    {
        public int Loop;
        public float At, Speed, Phase;
        public int Look;
    }

    /// <summary>A pavement round a block: its corners' centre line and its length.</summary>
    private readonly record struct Path(float X0, float Z0, float X1, float Z1)
    {
        public float Length => 2f * (X1 - X0 + Z1 - Z0);
    }

    private static readonly Color Skin = new(0.87f, 0.67f, 0.52f);
    private static readonly Color[] Shirts =
    {
        new(0.85f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.8f), new(0.95f, 0.8f, 0.25f), new(0.3f, 0.6f, 0.35f),
        new(0.92f, 0.92f, 0.9f), new(0.55f, 0.3f, 0.6f), new(0.95f, 0.55f, 0.2f), new(0.25f, 0.25f, 0.28f),
    };
    private static readonly Color[] Trousers = { new(0.2f, 0.24f, 0.4f), new(0.25f, 0.25f, 0.27f), new(0.5f, 0.42f, 0.3f), new(0.15f, 0.15f, 0.17f) };
    private static readonly Color[] Hair = { new(0.15f, 0.1f, 0.07f), new(0.45f, 0.3f, 0.15f), new(0.85f, 0.7f, 0.4f), new(0.1f, 0.1f, 0.1f) };

    // Parts of a person: centre and size (metres, standing on y = 0, facing +Z); legs swing about the hip.
    // The head's top is the hair.
    private static readonly (Vector3 Centre, Vector3 Size, int Colour)[] Parts =
    {
        (new(0f, 1.15f, 0f), new(0.44f, 0.62f, 0.25f), 0),
        (new(0f, 1.62f, 0f), new(0.23f, 0.3f, 0.23f), 2),
        (new(-0.11f, 0.43f, 0f), new(0.16f, 0.86f, 0.18f), 1),
        (new(0.11f, 0.43f, 0f), new(0.16f, 0.86f, 0.18f), 1),
    };
    private const float Hip = 0.86f;
    private const int LegPart = 2;
    private const int BoxVertices = 20;
    private const int VerticesPerWalker = 4 * BoxVertices + 4;

    private readonly List<Path> paths = new();
    private Walker[] walkers = Array.Empty<Walker>();
    private (Color Shirt, Color Trousers, Color Hair)[] looks = Array.Empty<(Color, Color, Color)>();
    private readonly float pavementY = 0.14f;
    private Mesh mesh = null!;
    private MeshRenderer renderer = null!;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private int drawnBefore;
    private readonly List<(float Distance, int Index)> near = new();
    private float[] lengths = Array.Empty<float>();
    private bool[] farLoops = Array.Empty<bool>();
    private static readonly Mesh UnitBox = OpenBox();
    // After the box above: static fields are set in the order they are written.
    private static readonly int TrianglesPerWalker = Parts.Length * UnitBox.TriangleCount + 2;

    /// <summary>A unit box without its bottom (never seen on someone standing): the top face's four vertices first.</summary>
    private static Mesh OpenBox()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f, Color.White);
        b.AddQuad(new Vector3(0f, 0f, 0.5f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f, Color.White);
        b.AddQuad(new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f, Color.White);
        b.AddQuad(new Vector3(0.5f, 0f, 0f), Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f, Color.White);
        b.AddQuad(new Vector3(-0.5f, 0f, 0f), -Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f, Color.White);
        return b.ToMesh("OpenBox");
    }

    /// <summary>People drawn in the last frame (tests read it).</summary>
    public int Drawn { get; private set; }

    /// <summary>How many people walk the city.</summary>
    public int Count => walkers.Length;

    /// <summary>Where walker <paramref name="i"/> is now, on the pavement.</summary>
    public Vector3 PositionOf(int i) => Place(walkers[i], out _);

    /// <summary>A crowd over the city's blocks: <paramref name="perBlock"/> people on each block's pavement.</summary>
    public static Pedestrians Build(City.City city, int perBlock = 5)
    {
        var go = new GameObject("Pedestrians") { Layer = City.CityBuilder.DetailLayer };
        var p = go.AddComponent<Pedestrians>();
        float inset = City.City.RoadWidth / 2f + City.City.PavementWidth * 0.5f;
        for (int bx = 0; bx < city.RoadX.Length - 1; bx++)
            for (int bz = 0; bz < city.RoadZ.Length - 1; bz++)
                p.paths.Add(new Path(city.RoadX[bx] + inset, city.RoadZ[bz] + inset, city.RoadX[bx + 1] - inset, city.RoadZ[bz + 1] - inset));
        var rng = new Random(Seed);
        p.walkers = new Walker[p.paths.Count * perBlock];
        p.looks = new (Color, Color, Color)[8];
        for (int k = 0; k < p.looks.Length; k++)
            p.looks[k] = (Shirts[k % Shirts.Length], Trousers[rng.Next(Trousers.Length)], Hair[rng.Next(Hair.Length)]);
        for (int i = 0; i < p.walkers.Length; i++)
        {
            int loop = i % p.paths.Count;
            float speed = 1.1f + (float)rng.NextDouble() * 0.5f;
            p.walkers[i] = new Walker
            {
                Loop = loop,
                At = (float)rng.NextDouble() * p.paths[loop].Length,
                // Half of them walk the other way round.
                Speed = rng.Next(2) == 0 ? speed : -speed,
                Phase = (float)rng.NextDouble() * MathF.Tau,
                Look = rng.Next(p.looks.Length),
            };
        }
        return p;
    }

    protected override void Awake()
    {
        mesh = new Mesh("Pedestrians");
        renderer = GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (lengths.Length != paths.Count) lengths = paths.Select(p => p.Length).ToArray();
        var walking = walkers;
        var loops = lengths;
        for (int i = 0; i < walking.Length; i++)
        {
            ref var w = ref walking[i];
            float length = loops[w.Loop];
            float at = w.At + w.Speed * dt;
            // Round the loop; a step longer than the loop (a paused game's catch-up) takes the remainder.
            if (at >= length) at -= length;
            else if (at < 0f) at += length;
            if (at < 0f || at >= length) at = (at % length + length) % length;
            w.At = at;
            // A stride of about 1.4 m: the legs swing once per stride.
            w.Phase += MathF.Abs(w.Speed) * dt * MathF.Tau / 1.4f;
        }
    }

    private Vector3 Place(in Walker w, out Vector2 heading)
    {
        var p = paths[w.Loop];
        float a = w.At, wx = p.X1 - p.X0, wz = p.Z1 - p.Z0;
        float sign = MathF.Sign(w.Speed);
        Vector2 at;
        if (a < wx) { at = new(p.X0 + a, p.Z0); heading = new(sign, 0f); }
        else if ((a -= wx) < wz) { at = new(p.X1, p.Z0 + a); heading = new(0f, sign); }
        else if ((a -= wz) < wx) { at = new(p.X1 - a, p.Z1); heading = new(-sign, 0f); }
        else { a -= wx; at = new(p.X0, p.Z1 - a); heading = new(0f, -sign); }
        return new Vector3(at.X, pavementY, at.Y);
    }

    protected override void LateUpdate()
    {
        Camera? cam = null;
        foreach (var c in Camera.AllCameras)
            if (!c.Orthographic) { cam = c; break; }
        near.Clear();
        if (cam != null)
        {
            Vector3 eye = cam.Transform.Position;
            float r2 = DrawRadius * DrawRadius;
            MarkFarLoops(eye, r2);
            for (int i = 0; i < walkers.Length; i++)
            {
                if (farLoops[walkers[i].Loop]) continue;
                Vector3 p = Place(walkers[i], out _);
                float d = Vector3.DistanceSquared(p, eye);
                if (d < r2) near.Add((d, i));
            }
            if (near.Count > MaxDrawn)
            {
                near.Sort((a, b) => a.Distance.CompareTo(b.Distance));
                near.RemoveRange(MaxDrawn, near.Count - MaxDrawn);
            }
        }
        renderer.Enabled = near.Count > 0;
        // Without a window nobody sees the crowd: who is near is known, the mesh waits.
        if (!RenderSystem.WindowDraws)
        {
            Drawn = near.Count;
            return;
        }
        if (near.Count * VerticesPerWalker > vertices.Length) Grow(Math.Max(near.Count, MaxDrawn));
        for (int n = 0; n < near.Count; n++) Put(n, walkers[near[n].Index]);
        for (int k = near.Count * VerticesPerWalker; k < drawnBefore * VerticesPerWalker; k++) vertices[k] = Vector3.Zero;
        int reach = Math.Max(near.Count, drawnBefore) * VerticesPerWalker;
        drawnBefore = Drawn = near.Count;
        renderer.Enabled = Drawn > 0;
        // The walkers fill the front of the buffers; the spare ones behind them are left undrawn.
        mesh.DrawnTriangleCount = Drawn * TrianglesPerWalker;
        mesh.MarkVerticesChanged(reach);
    }

    /// <summary>
    /// Loops whose every point lies clearly beyond the draw radius (a metre to spare for
    /// rounding): nobody on them needs placing to know they are too far.
    /// </summary>
    private void MarkFarLoops(Vector3 eye, float r2)
    {
        if (farLoops.Length != paths.Count) farLoops = new bool[paths.Count];
        float reach = MathF.Sqrt(r2) + 1f;
        float reach2 = reach * reach;
        for (int k = 0; k < paths.Count; k++)
        {
            var p = paths[k];
            float dx = MathF.Max(MathF.Max(p.X0 - eye.X, eye.X - p.X1), 0f);
            float dz = MathF.Max(MathF.Max(p.Z0 - eye.Z, eye.Z - p.Z1), 0f);
            float dy = pavementY - eye.Y;
            farLoops[k] = dx * dx + dy * dy + dz * dz > reach2;
        }
    }

    // Every part's box corners and normals as the person stands facing +Z, worked out once.
    private static readonly Vector3[] PartVertices = BuildPartVertices(out PartNormals);
    private static readonly Vector3[] PartNormals;

    private static Vector3[] BuildPartVertices(out Vector3[] normals)
    {
        var tv = UnitBox.Vertices;
        var tn = UnitBox.Normals;
        var v = new Vector3[Parts.Length * BoxVertices];
        normals = new Vector3[v.Length];
        for (int part = 0; part < Parts.Length; part++)
            for (int k = 0; k < BoxVertices; k++)
            {
                v[part * BoxVertices + k] = Parts[part].Centre + tv[k] * Parts[part].Size;
                normals[part * BoxVertices + k] = tn[k];
            }
        return v;
    }

    private void Put(int slot, in Walker w)
    {
        Vector3 foot = Place(w, out var heading);
        float yaw = MathF.Atan2(heading.X, heading.Y);
        // One matrix for the body and one for each leg (swung about the hip), so each corner costs one transform.
        Matrix4x4 body = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) * Matrix4x4.CreateTranslation(foot);
        float swing = MathF.Sin(w.Phase) * 0.45f;
        var look = looks[w.Look];
        int v = slot * VerticesPerWalker;
        for (int part = 0; part < Parts.Length; part++)
        {
            var (centre, _, colour) = Parts[part];
            Color c = colour switch { 0 => look.Shirt, 1 => look.Trousers, _ => Skin };
            Matrix4x4 m = body;
            if (part >= LegPart)
            {
                var pivot = new Vector3(centre.X, Hip, 0f);
                m = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitX, part == LegPart ? swing : -swing)) * Matrix4x4.CreateTranslation(pivot) * body;
            }
            int from = part * BoxVertices;
            for (int k = 0; k < BoxVertices; k++, v++)
            {
                vertices[v] = Vector3.Transform(PartVertices[from + k], m);
                normals[v] = Vector3.TransformNormal(PartNormals[from + k], m);
                // The top of the head is the hair.
                colors[v] = part == 1 && k < 4 ? look.Hair : c;
            }
        }
        // A patch of shade on the pavement under the walker.
        var shade = new Color(0.44f, 0.43f, 0.41f);
        float s = 0.34f;
        vertices[v] = foot + new Vector3(-s, 0.012f, s);
        vertices[v + 1] = foot + new Vector3(s, 0.012f, s);
        vertices[v + 2] = foot + new Vector3(s, 0.012f, -s);
        vertices[v + 3] = foot + new Vector3(-s, 0.012f, -s);
        for (int k = 0; k < 4; k++)
        {
            normals[v + k] = Vector3.UnitY;
            colors[v + k] = shade;
        }
    }

    private void Grow(int count)
    {
        int cap = count + 8;
        vertices = new Vector3[cap * VerticesPerWalker];
        normals = new Vector3[vertices.Length];
        colors = new Color[vertices.Length];
        var bt = UnitBox.Triangles;
        var tris = new int[cap * (Parts.Length * bt.Length + 6)];
        int t = 0;
        for (int m = 0; m < cap; m++)
        {
            int b = m * VerticesPerWalker;
            for (int part = 0; part < Parts.Length; part++)
                foreach (int i in bt) tris[t++] = b + part * BoxVertices + i;
            int q = b + Parts.Length * BoxVertices;
            // Facing up: clockwise seen from above.
            tris[t++] = q; tris[t++] = q + 1; tris[t++] = q + 2;
            tris[t++] = q; tris[t++] = q + 2; tris[t++] = q + 3;
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Triangles = tris;
        drawnBefore = 0;
    }
}
