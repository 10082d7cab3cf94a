using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Builds the standard on-screen control sets under a canvas: driving (left, right at the
/// bottom left; brake, accelerate, handbrake at the bottom right) and flight (yaw left, right;
/// forward, back; climb, descend). Each set is one object, so the game can show and hide it.
/// </summary>
public static class OnScreenControls
{
    public static readonly Color ButtonColor = new(0.08f, 0.1f, 0.14f, 0.35f);

    public static GameObject BuildDriving(Transform canvas, string name = "Driving Controls")
    {
        var root = UI.FullElement(canvas, name).GameObject;
        Button(root.Transform, "Left", "<", OnScreenControl.Left, AnchorPreset.BottomLeft, new Vector2(60, 60));
        Button(root.Transform, "Right", ">", OnScreenControl.Right, AnchorPreset.BottomLeft, new Vector2(280, 60));
        Button(root.Transform, "Accelerate", "GO", OnScreenControl.Accelerate, AnchorPreset.BottomRight, new Vector2(-60, 60));
        Button(root.Transform, "Brake", "BRAKE", OnScreenControl.Brake, AnchorPreset.BottomRight, new Vector2(-280, 60));
        Button(root.Transform, "Handbrake", "HAND", OnScreenControl.Handbrake, AnchorPreset.BottomRight, new Vector2(-170, 280), 150f);
        return root;
    }

    public static GameObject BuildFlight(Transform canvas, string name = "Flight Controls")
    {
        var root = UI.FullElement(canvas, name).GameObject;
        Button(root.Transform, "Yaw Left", "<", OnScreenControl.Left, AnchorPreset.BottomLeft, new Vector2(60, 60));
        Button(root.Transform, "Yaw Right", ">", OnScreenControl.Right, AnchorPreset.BottomLeft, new Vector2(280, 60));
        Button(root.Transform, "Forward", "FWD", OnScreenControl.Accelerate, AnchorPreset.BottomRight, new Vector2(-60, 280));
        Button(root.Transform, "Back", "BACK", OnScreenControl.Brake, AnchorPreset.BottomRight, new Vector2(-60, 60));
        Button(root.Transform, "Climb", "UP", OnScreenControl.Climb, AnchorPreset.BottomRight, new Vector2(-280, 280));
        Button(root.Transform, "Descend", "DOWN", OnScreenControl.Descend, AnchorPreset.BottomRight, new Vector2(-280, 60));
        return root;
    }

    /// <summary>One hold-down button of <paramref name="size"/> canvas units.</summary>
    public static TouchButton Button(Transform parent, string name, string label, OnScreenControl control, AnchorPreset anchor, Vector2 position, float size = 160f)
    {
        var img = UI.Panel(parent, name, anchor, position, new Vector2(size, size), ButtonColor);
        UI.Label(img.Transform, "Text", label, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 44f).RaycastTarget = false;
        var b = img.GameObject.AddComponent<TouchButton>();
        b.Control = control;
        return b;
    }
}
