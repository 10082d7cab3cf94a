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
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Color, Color, bool), Mesh> Bodies = new();

    /// <summary>
    /// Dresses <paramref name="car"/> with a model; returns the body object. With
    /// <paramref name="fixedWheels"/> the wheels are part of the body mesh (they do not turn):
    /// one draw for the car instead of five, for traffic seen from afar.
    /// </summary>
    public static GameObject Build(GameObject car, Color paint, Color? roof = null, bool roofSign = false, bool fixedWheels = false)
    {
        var body = new GameObject("Body", car.Transform);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = fixedWheels ? BodyWithWheels(paint, roof ?? paint, roofSign) : BodyMesh(paint, roof ?? paint, roofSign);
        // Both brake lights in one unlit mesh, so they light up together in one draw.
        var tail = new GameObject("Brake Lights", body.Transform);
        tail.Transform.LocalPosition = new Vector3(0f, 0.78f, -2.13f);
        var tr = tail.AddComponent<MeshRenderer>();
        tr.Mesh = BrakeLightsMesh();
        tr.Color = new Color(0.45f, 0.05f, 0.05f);
        tr.Lit = false;
        var wheels = new Transform?[4];
        if (!fixedWheels)
        {
            string[] names = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject(names[i], car.Transform);
                w.Transform.LocalPosition = WheelPosition(i);
                var wr = w.AddComponent<MeshRenderer>();
                wr.Mesh = WheelMesh();
                wr.Color = new Color(0.12f, 0.12f, 0.13f);
                wheels[i] = w.Transform;
            }
        }
        var controller = car.GetComponent<CarController>();
        if (controller != null)
        {
            controller.Wheels = wheels;
            controller.BrakeLights = new Renderer?[] { tr };
        }
        return body;
    }

    internal static Vector3 WheelPosition(int i) => new(i % 2 == 0 ? -0.82f : 0.82f, 0.34f, i < 2 ? 1.3f : -1.3f);

    private static Mesh? brakeLights;

    private static Mesh BrakeLightsMesh()
    {
        if (brakeLights != null) return brakeLights;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-0.62f, 0f, 0f), new Vector3(0.36f, 0.16f, 0.06f), Color.White);
        b.AddBox(new Vector3(0.62f, 0f, 0f), new Vector3(0.36f, 0.16f, 0.06f), Color.White);
        return brakeLights = b.ToMesh("Brake Lights");
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Color, Color, bool), Mesh> WithWheels = new();

    private static Mesh BodyWithWheels(Color paint, Color roof, bool roofSign)
    {
        if (WithWheels.TryGetValue((paint, roof, roofSign), out var m)) return m;
        var b = new MeshBuilder();
        b.AddMesh(BodyMesh(paint, roof, roofSign), Matrix4x4.Identity, Color.White);
        for (int i = 0; i < 4; i++) b.AddMesh(WheelMesh(), Matrix4x4.CreateTranslation(WheelPosition(i)), new Color(0.12f, 0.12f, 0.13f));
        m = b.ToMesh("Car With Wheels");
        WithWheels[(paint, roof, roofSign)] = m;
        return m;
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
        var cyl = Mesh.Cylinder(0.34f, 0.26f, 8);
        var b = new MeshBuilder();
        // Lay the cylinder on its side so it rolls about the wheel's X axis.
        b.AddMesh(cyl, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Color.White);
        return wheel = b.ToMesh("Wheel");
    }
}
