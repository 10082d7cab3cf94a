/*
 * Builds the animated model a taxi uses to change between road and air. `Build` hangs it inactive
 * under the taxi, fills a rig with car body, wheels and folded wings, and stores two clips on that
 * rig. Nothing plays by itself: a caller has to activate the model and start a clip by name.
 * `Clip` finds the parts by their path below the rig, so the names set in `AddWings` must match
 * the paths in its curves.
 */
using System.Numerics;
using Aerocab.Engine;
using static Aerocab.Scenes.GamePlay.GamePlayModels;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// The taxi's conversion model (child 3): a copy of the taxi whose wings unfold, wheels tuck in
/// and body lifts ("FlyMode"), or the reverse ("GroundMode"), each in 2 s. Child 0 carries the clips.
/// </summary>
public static class GamePlayConversion
{
    public const float Seconds = 2f;

    public static readonly Color WingColor = new(0.85f, 0.87f, 0.9f);
    public static readonly Color JetColor = new(0.3f, 0.85f, 1f);

    public static GameObject Build(GameObject taxi, int k, CarStyle style)
    {
        var conversion = new GameObject("ConversionModel", taxi.Transform);
        var rig = new GameObject("Rig", conversion.Transform);
        var wheels = AddCarModel(rig, "taxi" + k, style);
        var wings = AddWings(rig, style, 0f);

        var anim = rig.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Clip("FlyMode", style, wheels, wings, true));
        anim.AddClip(Clip("GroundMode", style, wheels, wings, false));
        conversion.SetActive(false);
        return conversion;
    }

    /// <summary>Wings and jets on a car body; <paramref name="open"/> 0 is folded away, 1 spread.</summary>
    public static GameObject AddWings(GameObject car, CarStyle style, float open)
    {
        var wings = new GameObject("Wings", car.Transform);
        float y = 0.35f + style.Height * 0.3f;
        foreach (var (name, side) in new[] { ("WingL", -1f), ("WingR", 1f) })
        {
            var pivot = new GameObject(name, wings.Transform);
            // The pivot sits on the car's flank and the 2.2 wide blade is centred 1.1 outside it,
            // so scaling the pivot in X grows the wing out of the body, not about the blade's own
            // middle.
            pivot.Transform.LocalPosition = new Vector3(side * style.Width * 0.5f, y, -0.2f);
            var wing = MeshRenderer.Create("Blade", Mesh.Box(new Vector3(2.2f, 0.1f, 1.3f)), WingColor, new Vector3(side * 1.1f, 0, 0), pivot.Transform);
            _ = wing;
            var jet = MeshRenderer.Create("Jet", Mesh.Cylinder(0.22f, 0.7f, 8), JetColor, new Vector3(side * 1.9f, -0.12f, -0.3f), pivot.Transform);
            jet.Transform.LocalRotation = MathUtil.Euler(90f, 0, 0);
            jet.Lit = false;
            // The 0.01 floor keeps the scale off zero. `Clip` has the same floor, so wings built
            // with 0 match the first key of FlyMode.
            pivot.Transform.LocalScale = new Vector3(Math.Max(open, 0.01f), 1f, 1f);
        }
        return wings;
    }

    private static AnimationClip Clip(string name, CarStyle style, GameObject[] wheels, GameObject wings, bool up)
    {
        var clip = new AnimationClip(name, WrapMode.ClampForever);
        float from = up ? 0f : 1f, to = up ? 1f : 0f;
        Vector3 Lift(float t) => new(0, 1.2f * t, 0);
        // The empty path is the rig itself, so the lift leaves the conversion root in place.
        clip.Curve("", AnimatedProperty.LocalPosition).Key(0f, Lift(from)).Key(Seconds, Lift(to));
        // A little wobble as the car rises or settles.
        clip.Curve("", AnimatedProperty.LocalEulerAngles).Key(0f, Vector3.Zero).Key(Seconds * 0.5f, new Vector3(up ? -6f : 4f, 0, 0)).Key(Seconds, Vector3.Zero);
        foreach (var w in new[] { "Wings/WingL", "Wings/WingR" })
            clip.Curve(w, AnimatedProperty.LocalScale).Key(0f, new Vector3(Math.Max(from, 0.01f), 1, 1)).Key(Seconds, new Vector3(Math.Max(to, 0.01f), 1, 1));
        var pos = WheelPositions(style);
        for (int i = 0; i < wheels.Length; i++)
        {
            // Each wheel moves 0.35 towards the centre line and 0.25 up: X 0.9 becomes 0.55, and
            // -0.9 becomes -0.55. Positions and wheels are paired by index, so both must keep one
            // order.
            var tucked = pos[i] + new Vector3(pos[i].X > 0 ? -0.35f : 0.35f, 0.25f, 0);
            clip.Curve(wheels[i].Name, AnimatedProperty.LocalPosition).Key(0f, up ? pos[i] : tucked).Key(Seconds, up ? tucked : pos[i]);
            clip.Curve(wheels[i].Name, AnimatedProperty.LocalEulerAngles).Key(0f, new Vector3(0, 0, up ? 0 : 90)).Key(Seconds, new Vector3(0, 0, up ? 90 : 0));
        }
        _ = wings;
        return clip;
    }
}
