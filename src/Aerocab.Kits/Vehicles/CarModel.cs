using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Builds a low-poly car under an object: body, cabin, bumpers, lights and four wheels, sized
/// for a <see cref="CarController"/> with its default wheel base, and wires the controller's
/// wheels and brake lights. Children in order: "Body", then "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR".
/// </summary>
public static class CarModel
{
    private static Mesh? wheel;
    private static readonly Dictionary<(Color, Color, bool), Mesh> Bodies = new();

    /// <summary>Dresses <paramref name="car"/> with a model; returns the body object.</summary>
    public static GameObject Build(GameObject car, Color paint, Color? roof = null, bool roofSign = false)
    {
        var body = new GameObject("Body", car.Transform);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = BodyMesh(paint, roof ?? paint, roofSign);
        var lights = new List<Renderer?>();
        for (int s = -1; s <= 1; s += 2)
        {
            var tail = new GameObject(s < 0 ? "Brake Light L" : "Brake Light R", body.Transform);
            tail.Transform.LocalPosition = new Vector3(s * 0.62f, 0.78f, -2.13f);
            var tr = tail.AddComponent<MeshRenderer>();
            tr.Mesh = Mesh.Box(new Vector3(0.36f, 0.16f, 0.06f));
            tr.Color = new Color(0.45f, 0.05f, 0.05f);
            tr.Lit = false;
            lights.Add(tr);
        }
        var wheels = new Transform?[4];
        string[] names = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i], car.Transform);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.82f : 0.82f, 0.34f, i < 2 ? 1.3f : -1.3f);
            var wr = w.AddComponent<MeshRenderer>();
            wr.Mesh = WheelMesh();
            wr.Color = new Color(0.12f, 0.12f, 0.13f);
            wheels[i] = w.Transform;
        }
        var controller = car.GetComponent<CarController>();
        if (controller != null)
        {
            controller.Wheels = wheels;
            controller.BrakeLights = lights.ToArray();
        }
        return body;
    }

    /// <summary>A car body as one mesh (for flying car bodies and props).</summary>
    public static Mesh BodyMesh(Color paint, Color roof, bool roofSign)
    {
        if (Bodies.TryGetValue((paint, roof, roofSign), out var m)) return m;
        var b = new MeshBuilder();
        Color dark = new(0.1f, 0.1f, 0.12f);
        Color glass = new(0.2f, 0.28f, 0.36f);
        b.AddBox(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.62f, 4.2f), paint);              // lower body
        b.AddBox(new Vector3(0, 1.12f, -0.25f), new Vector3(1.56f, 0.5f, 2.1f), glass);           // cabin glass
        b.AddBox(new Vector3(0, 1.39f, -0.25f), new Vector3(1.5f, 0.06f, 1.95f), roof);           // roof
        b.AddBox(new Vector3(0, 0.42f, 2.12f), new Vector3(1.84f, 0.26f, 0.12f), dark);          // bumpers
        b.AddBox(new Vector3(0, 0.42f, -2.12f), new Vector3(1.84f, 0.26f, 0.12f), dark);
        b.AddBox(new Vector3(-0.62f, 0.78f, 2.11f), new Vector3(0.34f, 0.14f, 0.04f), new Color(1f, 0.97f, 0.8f)); // headlights
        b.AddBox(new Vector3(0.62f, 0.78f, 2.11f), new Vector3(0.34f, 0.14f, 0.04f), new Color(1f, 0.97f, 0.8f));
        if (roofSign) b.AddBox(new Vector3(0, 1.55f, -0.2f), new Vector3(0.7f, 0.26f, 0.3f), new Color(1f, 0.85f, 0.2f));
        m = b.ToMesh("Car Body");
        Bodies[(paint, roof, roofSign)] = m;
        return m;
    }

    private static Mesh WheelMesh()
    {
        if (wheel != null) return wheel;
        var cyl = Mesh.Cylinder(0.34f, 0.26f, 10);
        var b = new MeshBuilder();
        // Lay the cylinder on its side so it rolls about the wheel's X axis.
        b.AddMesh(cyl, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Color.White);
        return wheel = b.ToMesh("Wheel");
    }
}
