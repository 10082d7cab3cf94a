using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes;

/// <summary>
/// A check of the window's axes: the camera looks along +Z; a red block stands at +X (right),
/// a green one at +Y (up), a blue one straight ahead, and a white square hangs in the UI's
/// top left corner, a magenta picture in the top right, and the right half of a radial fill in the
/// bottom right. A mirrored or upside-down picture shows at once.
/// </summary>
public static class OrientationScene
{
    public const string Name = "Orientation";

    public static void Build(Scene scene)
    {
        var look = RenderSystem.Of(scene).Look;
        look.Fog = false;
        look.AmbientLight = new Color(0.6f, 0.6f, 0.6f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(30f, 20f, 0f);
        sun.AddComponent<Light>().Intensity = 0.5f;

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.FieldOfView = 60f;

        var box = Mesh.Box(new Vector3(2f, 2f, 2f));
        MeshRenderer.Create("Right (+X)", box, new Color(1f, 0f, 0f), new Vector3(6f, 0f, 12f));
        MeshRenderer.Create("Up (+Y)", box, new Color(0f, 1f, 0f), new Vector3(0f, 4f, 12f));
        MeshRenderer.Create("Ahead (+Z)", box, new Color(0f, 0f, 1f), new Vector3(0f, 0f, 12f));

        var canvas = UI.Canvas("Orientation Canvas");
        UI.Panel(canvas.Transform, "Top Left", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(120f, 120f), Color.White);
        // A picture after a plain panel, and a half radial fill: the painter's texture and shape changes.
        var magenta = Sprite.FromFunction("Magenta", 8, 8, (_, _) => new Color(1f, 0f, 1f));
        UI.Image(canvas.Transform, "Top Right", magenta, AnchorPreset.TopRight, Vector2.Zero, new Vector2(120f, 120f));
        var half = UI.Gauge(canvas.Transform, "Bottom Right", FillMethod.Radial360, AnchorPreset.BottomRight, Vector2.Zero, new Vector2(240f, 240f), Color.White);
        half.FillAmount = 0.5f;
        _ = scene;
    }
}
