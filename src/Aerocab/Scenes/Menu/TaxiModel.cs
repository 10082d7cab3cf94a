using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes.Menu;

/// <summary>
/// The four taxis as low-poly show models, one look each: a yellow city sedan, a green and white
/// hatchback, a tall black cab and a low orange racer. About 4.4 m long, nose along +Z, wheels on y = 0.
/// </summary>
public static class TaxiModel
{
    private static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Rim = new(0.7f, 0.72f, 0.75f);
    private static readonly Color Chrome = new(0.82f, 0.84f, 0.86f);
    private static readonly Color Lamp = new(1f, 0.96f, 0.75f);
    private static readonly Color Tail = new(0.85f, 0.1f, 0.08f);
    private static readonly Color Checker = new(0.08f, 0.08f, 0.08f);

    private sealed record Look(Color Body, Color Roof, Color Trim, float Length, float Width, float BodyHeight, float CabinHeight, float CabinLength, float CabinShift, float WheelRadius);

    private static Look LookOf(int taxi) => taxi switch
    {
        2 => new Look(new Color(0.2f, 0.68f, 0.35f), new Color(0.95f, 0.95f, 0.93f), new Color(0.95f, 0.95f, 0.93f), 3.9f, 1.8f, 0.75f, 0.75f, 2.3f, -0.35f, 0.36f),
        3 => new Look(new Color(0.1f, 0.1f, 0.12f), new Color(0.13f, 0.13f, 0.15f), new Color(0.98f, 0.76f, 0.1f), 4.5f, 1.9f, 0.9f, 0.85f, 2.6f, -0.2f, 0.4f),
        4 => new Look(new Color(0.96f, 0.45f, 0.08f), new Color(0.1f, 0.25f, 0.6f), new Color(0.1f, 0.25f, 0.6f), 4.6f, 1.95f, 0.6f, 0.5f, 1.9f, -0.25f, 0.38f),
        _ => new Look(new Color(0.98f, 0.78f, 0.1f), new Color(0.98f, 0.78f, 0.1f), Checker, 4.4f, 1.85f, 0.72f, 0.68f, 2.2f, -0.15f, 0.37f),
    };

    /// <summary>The mesh of taxi 1 to 4 (any other number gives taxi 1).</summary>
    public static Mesh Build(int taxi)
    {
        var look = LookOf(taxi);
        var b = new MeshBuilder();
        float r = look.WheelRadius;
        float floor = r * 0.55f;
        float bodyTop = floor + look.BodyHeight;
        float halfL = look.Length * 0.5f, halfW = look.Width * 0.5f;

        // Body, with a darker skirt so it does not read as one block.
        b.AddBox(new Vector3(0, floor + look.BodyHeight * 0.55f, 0), new Vector3(look.Width, look.BodyHeight * 0.9f, look.Length), look.Body);
        b.AddBox(new Vector3(0, floor + 0.06f, 0), new Vector3(look.Width * 0.96f, 0.14f, look.Length * 0.97f), look.Body * 0.55f);

        // Cabin: glass all round with a roof slab and pillars.
        float cabinZ = look.CabinShift;
        float cabinY = bodyTop + look.CabinHeight * 0.5f;
        b.AddBox(new Vector3(0, cabinY, cabinZ), new Vector3(look.Width * 0.86f, look.CabinHeight, look.CabinLength), Glass);
        b.AddBox(new Vector3(0, bodyTop + look.CabinHeight + 0.04f, cabinZ), new Vector3(look.Width * 0.88f, 0.08f, look.CabinLength * 1.02f), look.Roof);
        foreach (float z in new[] { -1f, 0f, 1f })
            foreach (float x in new[] { -1f, 1f })
                b.AddBox(new Vector3(x * look.Width * 0.43f, cabinY, cabinZ + z * look.CabinLength * 0.49f), new Vector3(0.07f, look.CabinHeight, 0.09f), look.Roof);

        // Taxi sign on the roof.
        float signY = bodyTop + look.CabinHeight + 0.2f;
        b.AddBox(new Vector3(0, signY, cabinZ), new Vector3(0.75f, 0.24f, 0.3f), new Color(1f, 0.93f, 0.55f));
        b.AddBox(new Vector3(0, signY, cabinZ), new Vector3(0.6f, 0.12f, 0.32f), Checker);

        // Trim stripe along both sides (checkers on the classic cab).
        int squares = 12;
        float square = look.Length * 0.85f / squares;
        for (int i = 0; i < squares; i++)
        {
            float z = -halfL * 0.85f + (i + 0.5f) * square;
            bool dark = i % 2 == 0;
            Color c = taxi is not (2 or 3 or 4) ? (dark ? Checker : Color.White) : look.Trim;
            foreach (float x in new[] { -1f, 1f })
                b.AddBox(new Vector3(x * (halfW + 0.01f), floor + look.BodyHeight * 0.62f, z), new Vector3(0.02f, 0.14f, square), c);
        }

        // Lamps, grille and bumpers.
        foreach (float x in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(x * halfW * 0.7f, floor + look.BodyHeight * 0.6f, halfL + 0.01f), new Vector3(0.36f, 0.16f, 0.04f), Lamp);
            b.AddBox(new Vector3(x * halfW * 0.72f, floor + look.BodyHeight * 0.62f, -halfL - 0.01f), new Vector3(0.34f, 0.14f, 0.04f), Tail);
        }
        b.AddBox(new Vector3(0, floor + look.BodyHeight * 0.45f, halfL + 0.01f), new Vector3(look.Width * 0.35f, 0.14f, 0.04f), Checker);
        b.AddBox(new Vector3(0, floor + 0.2f, halfL + 0.05f), new Vector3(look.Width * 1.02f, 0.16f, 0.12f), Chrome);
        b.AddBox(new Vector3(0, floor + 0.2f, -halfL - 0.05f), new Vector3(look.Width * 1.02f, 0.16f, 0.12f), Chrome);

        // Wheels: cylinders turned onto the X axis, with rims.
        var tyre = Mesh.Cylinder(r, 0.28f, 14);
        var rim = Mesh.Cylinder(r * 0.55f, 0.3f, 10);
        Matrix4x4 turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (float z in new[] { halfL * 0.66f, -halfL * 0.64f })
        {
            foreach (float x in new[] { -1f, 1f })
            {
                var at = turn * Matrix4x4.CreateTranslation(x * (halfW - 0.1f), r, z);
                b.AddMesh(tyre, at, Tyre);
                b.AddMesh(rim, at, Rim);
            }
        }
        return b.ToMesh("Taxi_" + taxi + " model");
    }
}
