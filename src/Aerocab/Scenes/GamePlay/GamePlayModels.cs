using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// The gameplay scene's low-poly models, built once from boxes and cylinders with their colours
/// in the vertices: taxi and car bodies, wheels, people, zone rings and the direction arrow.
/// Meshes are shared by every copy.
/// </summary>
public static class GamePlayModels
{
    /// <summary>How a car body looks: paint, cabin and trim colours and its proportions.</summary>
    public readonly record struct CarStyle(Color Paint, Color Cabin, Color Trim, float Length, float Width, float Height, float CabinLength, bool RoofSign);

    public static readonly Color Glass = new(0.16f, 0.22f, 0.3f);
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Rim = new(0.7f, 0.72f, 0.75f);
    public static readonly Color Skin = new(0.87f, 0.67f, 0.52f);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Mesh> Cache = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
        return m;
    }

    /// <summary>A car body (no wheels), origin on the ground at its centre, facing +Z.</summary>
    public static Mesh CarBody(string key, CarStyle s) => Cached("car:" + key, () =>
    {
        var b = new MeshBuilder();
        AddBody(b, s, Lod.Near);
        return b.ToMesh("CarBody_" + key);
    });

    /// <summary>How much of a car a model keeps: all of it near, then only what still shows from further off.</summary>
    private enum Lod
    {
        Near,
        Far,
        Distant,
    }

    /// <summary>Which faces of a box go in.</summary>
    [Flags]
    private enum Faces
    {
        None = 0,
        Back = 1,
        Front = 2,
        Left = 4,
        Right = 8,
        Top = 16,
        Bottom = 32,
        Sides = Back | Front | Left | Right,
        Open = Sides | Top,
        All = Open | Bottom,
    }

    /// <summary>A box of some of its faces, in the order and winding of <see cref="MeshBuilder.AddBox"/>.</summary>
    private static void Box(MeshBuilder b, Vector3 c, Vector3 size, Color color, Faces f)
    {
        Vector3 h = size * 0.5f;
        if ((f & Faces.Back) != 0) b.AddQuad(c + new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        if ((f & Faces.Front) != 0) b.AddQuad(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        if ((f & Faces.Left) != 0) b.AddQuad(c + new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        if ((f & Faces.Right) != 0) b.AddQuad(c + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        if ((f & Faces.Top) != 0) b.AddQuad(c + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        if ((f & Faces.Bottom) != 0) b.AddQuad(c + new Vector3(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
    }

    /// <summary>
    /// The body's boxes. Near, every face; further off, the faces nothing can see are left out
    /// (undersides, the glass under the roof, lamp edges a few centimetres deep); far away the
    /// thin pillars and bumper edges, under a pixel by then, go too.
    /// </summary>
    private static void AddBody(MeshBuilder b, CarStyle s, Lod lod)
    {
        float h = s.Height;
        float wheelTop = 0.35f;
        Faces solid = lod == Lod.Near ? Faces.All : Faces.Open;
        Faces inner = lod == Lod.Near ? Faces.All : Faces.Sides;
        // Lower body, bumpers, cabin with glass band, roof.
        Box(b, new Vector3(0, wheelTop + h * 0.22f, 0), new Vector3(s.Width, h * 0.44f, s.Length), s.Paint, solid);
        Box(b, new Vector3(0, wheelTop + 0.08f, s.Length * 0.5f + 0.04f), new Vector3(s.Width * 0.96f, 0.2f, 0.12f), s.Trim, lod == Lod.Distant ? Faces.Front : solid);
        Box(b, new Vector3(0, wheelTop + 0.08f, -s.Length * 0.5f - 0.04f), new Vector3(s.Width * 0.96f, 0.2f, 0.12f), s.Trim, lod == Lod.Distant ? Faces.Back : solid);
        float cabinBase = wheelTop + h * 0.44f;
        float cabinZ = -s.Length * 0.06f;
        Box(b, new Vector3(0, cabinBase + h * 0.2f, cabinZ), new Vector3(s.Width * 0.9f, h * 0.4f, s.CabinLength), Glass, inner);
        Box(b, new Vector3(0, cabinBase + h * 0.42f, cabinZ), new Vector3(s.Width * 0.92f, h * 0.06f, s.CabinLength * 1.02f), s.Cabin, solid);
        // Pillars so the cabin reads as a car and not a box.
        if (lod != Lod.Distant)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                Box(b, new Vector3(side * s.Width * 0.44f, cabinBase + h * 0.2f, cabinZ + s.CabinLength * 0.48f), new Vector3(0.08f, h * 0.4f, 0.1f), s.Cabin, inner);
                Box(b, new Vector3(side * s.Width * 0.44f, cabinBase + h * 0.2f, cabinZ - s.CabinLength * 0.48f), new Vector3(0.08f, h * 0.4f, 0.1f), s.Cabin, inner);
            }
        }
        // Lamps.
        var front = new Color(1f, 0.97f, 0.8f);
        var back = new Color(0.9f, 0.1f, 0.08f);
        foreach (float side in new[] { -1f, 1f })
        {
            Box(b, new Vector3(side * s.Width * 0.35f, wheelTop + h * 0.3f, s.Length * 0.5f + 0.01f), new Vector3(0.32f, 0.14f, 0.04f), front, lod == Lod.Near ? Faces.All : Faces.Front);
            Box(b, new Vector3(side * s.Width * 0.35f, wheelTop + h * 0.3f, -s.Length * 0.5f - 0.01f), new Vector3(0.32f, 0.14f, 0.04f), back, lod == Lod.Near ? Faces.All : Faces.Back);
        }
        if (s.RoofSign)
            Box(b, new Vector3(0, cabinBase + h * 0.5f, cabinZ), new Vector3(0.7f, 0.16f, 0.3f), new Color(1f, 0.95f, 0.4f), solid);
    }

    /// <summary>A wheel turned to roll about its local X axis, centre at its origin.</summary>
    public static Mesh Wheel => Cached("wheel", () =>
    {
        var b = new MeshBuilder();
        var tyre = Mesh.Cylinder(0.35f, 0.26f, 10);
        var rim = Mesh.Cylinder(0.2f, 0.28f, 6);
        var lay = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.AddMesh(tyre, lay, Tyre);
        b.AddMesh(rim, lay, Rim);
        return b.ToMesh("Wheel");
    });

    /// <summary>Local wheel centres of a car of that length and width.</summary>
    public static Vector3[] WheelPositions(CarStyle s)
    {
        float x = s.Width * 0.5f - 0.1f, z = s.Length * 0.33f;
        return new[] { new Vector3(-x, 0.35f, z), new Vector3(x, 0.35f, z), new Vector3(-x, 0.35f, -z), new Vector3(x, 0.35f, -z) };
    }

    /// <summary>Adds a car's body and four wheels (named "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR") under the object.</summary>
    public static GameObject[] AddCarModel(GameObject car, string key, CarStyle s)
    {
        var body = MeshRenderer.Create("Body", CarBody(key, s), Color.White, Vector3.Zero, car.Transform);
        _ = body;
        var shadow = car.AddComponent<Looks.BlobShadow>();
        shadow.HalfSize = new Vector2(s.Width * 0.6f, s.Length * 0.55f);
        var lamps = car.AddComponent<Looks.CarLamps>();
        (lamps.HalfSpacing, lamps.Height, lamps.HalfLength) = (s.Width * 0.35f, 0.35f + s.Height * 0.3f, s.Length * 0.5f);
        string[] names = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };
        var pos = WheelPositions(s);
        var wheels = new GameObject[4];
        for (int i = 0; i < 4; i++)
            wheels[i] = MeshRenderer.Create(names[i], Wheel, Color.White, pos[i], car.Transform).GameObject;
        return wheels;
    }

    /// <summary>Beyond this distance a traffic car draws as one merged model instead of a body and four wheels.</summary>
    public const float CarDetailDistance = 35f;

    /// <summary>Beyond this distance (and on the map) a traffic car draws as its distant model, a few pixels tall by then.</summary>
    public const float CarDistantDistance = 110f;

    /// <summary>
    /// A car body with its four wheels at rest merged in: one draw for a car far away. Only the
    /// faces that can still be seen from beyond <see cref="CarDetailDistance"/> are kept, so it
    /// looks the same as the detailed car for about half the vertices.
    /// </summary>
    public static Mesh CarWithWheels(string key, CarStyle s) => Cached("carwheels:" + key, () =>
    {
        var b = new MeshBuilder();
        AddBody(b, s, Lod.Far);
        foreach (var p in WheelPositions(s)) AddWheel(b, p, 10, 6);
        return b.ToMesh("CarWithWheels_" + key);
    });

    /// <summary>The car from beyond <see cref="CarDistantDistance"/> and on the map: its main boxes, lamps and six-sided wheels.</summary>
    public static Mesh DistantCar(string key, CarStyle s) => Cached("cardistant:" + key, () =>
    {
        var b = new MeshBuilder();
        AddBody(b, s, Lod.Distant);
        foreach (var p in WheelPositions(s)) AddWheel(b, p, 6, 6);
        return b.ToMesh("DistantCar_" + key);
    });

    /// <summary>
    /// A merged wheel as <see cref="Wheel"/> looks from a distance: the tyre, and the rim's discs
    /// showing a centimetre proud of it on both sides (the rim's own edge is too thin to see).
    /// </summary>
    private static void AddWheel(MeshBuilder b, Vector3 at, int tyreSegments, int rimSegments)
    {
        var tyre = new MeshBuilder();
        tyre.AddCylinder(Vector3.Zero, 0.35f, 0.26f, tyreSegments, Tyre);
        var rim = new MeshBuilder();
        rim.AddDisc(new Vector3(0, 0.14f, 0), 0.2f, rimSegments, Vector3.UnitY, Rim);
        rim.AddDisc(new Vector3(0, -0.14f, 0), 0.2f, rimSegments, -Vector3.UnitY, Rim);
        var lay = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);
        b.AddMesh(tyre.ToMesh(), lay, Color.White);
        b.AddMesh(rim.ToMesh(), lay, Color.White);
    }

    /// <summary>
    /// Gives a car made by <see cref="AddCarModel"/> its stand-ins, under its body so they show
    /// and hide with it: within <see cref="CarDetailDistance"/> the body and turning wheels draw,
    /// then the merged far model, and beyond <see cref="CarDistantDistance"/> (and on the map) the distant one.
    /// </summary>
    public static void AddFarModel(GameObject car, string key, CarStyle s, GameObject[] wheels)
    {
        var body = car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        body.FarthestDrawn = CarDetailDistance;
        foreach (var w in wheels) w.GetComponent<MeshRenderer>()!.FarthestDrawn = CarDetailDistance;
        var far = MeshRenderer.Create("Far", CarWithWheels(key, s), Color.White, Vector3.Zero, body.Transform);
        far.NearestDrawn = CarDetailDistance;
        far.FarthestDrawn = CarDistantDistance;
        var distant = MeshRenderer.Create("Distant", DistantCar(key, s), Color.White, Vector3.Zero, body.Transform);
        distant.NearestDrawn = CarDistantDistance;
        // Cars of a kind far off share one draw per camera.
        far.DrawMerged = distant.DrawMerged = true;
    }

    /// <summary>Parts of a person, named for the walking clips: each limb's origin is its joint.</summary>
    public readonly record struct PersonStyle(Color Shirt, Color Trousers, Color Hair, Color Shoes, float Height, bool Hat, Color HatColor);

    public static GameObject AddPerson(GameObject person, string key, PersonStyle s)
    {
        float k = s.Height / 1.75f;
        var model = new GameObject("Model", person.Transform);
        model.Transform.LocalScale = new Vector3(k, k, k);
        // Above the kerb: people walk on the pavement.
        var shadow = person.AddComponent<Looks.BlobShadow>();
        (shadow.HalfSize, shadow.Lift, shadow.Strength, shadow.CentreHeight) = (new Vector2(0.4f, 0.4f), 0.17f, 0.45f, 0.9f);
        Part(model, "Torso", key + ":torso", new Vector3(0, 1.0f, 0), b =>
        {
            b.AddBox(new Vector3(0, 0.25f, 0), new Vector3(0.44f, 0.55f, 0.24f), s.Shirt);
            b.AddBox(new Vector3(0, -0.06f, 0), new Vector3(0.42f, 0.1f, 0.23f), s.Trousers);
        });
        Part(model, "Head", key + ":head", new Vector3(0, 1.58f, 0), b =>
        {
            b.AddBox(new Vector3(0, 0.13f, 0), new Vector3(0.22f, 0.26f, 0.22f), Skin);
            b.AddBox(new Vector3(0, 0.25f, -0.02f), new Vector3(0.24f, 0.07f, 0.24f), s.Hair);
            b.AddBox(new Vector3(0, 0.16f, -0.1f), new Vector3(0.23f, 0.16f, 0.05f), s.Hair);
            b.AddBox(new Vector3(-0.05f, 0.15f, 0.112f), new Vector3(0.035f, 0.035f, 0.01f), Color.Black);
            b.AddBox(new Vector3(0.05f, 0.15f, 0.112f), new Vector3(0.035f, 0.035f, 0.01f), Color.Black);
            if (s.Hat)
            {
                b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(0.26f, 0.1f, 0.26f), s.HatColor);
                b.AddBox(new Vector3(0, 0.26f, 0.12f), new Vector3(0.26f, 0.03f, 0.14f), s.HatColor);
            }
        });
        foreach (var (name, x) in new[] { ("ArmL", -0.28f), ("ArmR", 0.28f) })
            Part(model, name, key + ":arm", new Vector3(x, 1.48f, 0), b =>
            {
                b.AddBox(new Vector3(0, -0.22f, 0), new Vector3(0.12f, 0.46f, 0.13f), s.Shirt);
                b.AddBox(new Vector3(0, -0.5f, 0), new Vector3(0.1f, 0.11f, 0.1f), Skin);
            });
        foreach (var (name, x) in new[] { ("LegL", -0.11f), ("LegR", 0.11f) })
            Part(model, name, key + ":leg", new Vector3(x, 0.92f, 0), b =>
            {
                b.AddBox(new Vector3(0, -0.44f, 0), new Vector3(0.16f, 0.84f, 0.17f), s.Trousers);
                b.AddBox(new Vector3(0, -0.88f, 0.04f), new Vector3(0.17f, 0.08f, 0.26f), s.Shoes);
            });
        return model;
    }

    private static void Part(GameObject parent, string name, string key, Vector3 joint, Action<MeshBuilder> build)
    {
        var mesh = Cached("person:" + key, () =>
        {
            var b = new MeshBuilder();
            build(b);
            return b.ToMesh(key);
        });
        MeshRenderer.Create(name, mesh, Color.White, joint, parent.Transform);
    }

    /// <summary>A flat ring on the ground, outer radius 1, for the zones (scaled by the caller).</summary>
    public static Mesh Ring(float inner = 0.82f, int segments = 40) => Cached("ring:" + inner, () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var o0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var o1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int p = b.AddVertex(o0, Vector3.UnitY, Color.White);
            int q = b.AddVertex(o1, Vector3.UnitY, Color.White);
            int r = b.AddVertex(o1 * inner, Vector3.UnitY, Color.White);
            int t = b.AddVertex(o0 * inner, Vector3.UnitY, Color.White);
            b.AddTriangle(p, q, r, Vector3.UnitY);
            b.AddTriangle(p, r, t, Vector3.UnitY);
        }
        return b.ToMesh("Ring");
    });

    /// <summary>A flat disc of radius 1.</summary>
    public static Mesh Disc => Cached("disc", () => Ring(0.001f, 32));

    /// <summary>The direction arrow: points along +Z, origin at its middle.</summary>
    public static Mesh Arrow => Cached("arrow", () =>
    {
        // A chunky prism so it reads from behind and from above alike.
        var b = new MeshBuilder();
        var c = new Color(1f, 0.85f, 0.1f);
        var side = new Color(0.85f, 0.55f, 0.05f);
        b.AddBox(new Vector3(0, 0, -0.3f), new Vector3(0.34f, 0.3f, 0.8f), c);
        Vector2[] head = { new(0, 0.75f), new(-0.5f, 0.1f), new(0.5f, 0.1f) };
        const float h = 0.15f;
        int t0 = b.AddVertex(new Vector3(head[0].X, h, head[0].Y), Vector3.UnitY, c);
        int t1 = b.AddVertex(new Vector3(head[1].X, h, head[1].Y), Vector3.UnitY, c);
        int t2 = b.AddVertex(new Vector3(head[2].X, h, head[2].Y), Vector3.UnitY, c);
        b.AddTriangle(t0, t1, t2, Vector3.UnitY);
        int u0 = b.AddVertex(new Vector3(head[0].X, -h, head[0].Y), -Vector3.UnitY, c);
        int u1 = b.AddVertex(new Vector3(head[1].X, -h, head[1].Y), -Vector3.UnitY, c);
        int u2 = b.AddVertex(new Vector3(head[2].X, -h, head[2].Y), -Vector3.UnitY, c);
        b.AddTriangle(u0, u1, u2, -Vector3.UnitY);
        for (int i = 0; i < 3; i++)
        {
            var a = head[i];
            var e = head[(i + 1) % 3];
            var mid = new Vector3((a.X + e.X) * 0.5f, 0, (a.Y + e.Y) * 0.5f);
            var n = Vector3.Normalize(new Vector3(e.Y - a.Y, 0, -(e.X - a.X)));
            if (Vector3.Dot(n, mid - new Vector3(0, 0, 0.33f)) < 0) n = -n;
            int p0 = b.AddVertex(new Vector3(a.X, h, a.Y), n, side);
            int p1 = b.AddVertex(new Vector3(e.X, h, e.Y), n, side);
            int p2 = b.AddVertex(new Vector3(e.X, -h, e.Y), n, side);
            int p3 = b.AddVertex(new Vector3(a.X, -h, a.Y), n, side);
            b.AddTriangle(p0, p1, p2, n);
            b.AddTriangle(p0, p2, p3, n);
        }
        // A standing fin of the same head, so turned sideways to the chase camera it still shows an
        // arrow's outline. Level, tip ahead: read from behind, from above and from the side alike.
        foreach (float sx in stackalloc float[] { -1f, 1f })
        {
            var n = new Vector3(sx, 0, 0);
            int f0 = b.AddVertex(new Vector3(sx * 0.05f, 0f, head[0].Y), n, side);
            int f1 = b.AddVertex(new Vector3(sx * 0.05f, 0.5f, head[1].Y), n, side);
            int f2 = b.AddVertex(new Vector3(sx * 0.05f, -0.5f, head[1].Y), n, side);
            b.AddTriangle(f0, f1, f2, n);
        }
        return b.ToMesh("Arrow");
    });
}
