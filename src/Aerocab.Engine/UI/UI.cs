using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Shortcuts for scene builders: a canvas, panels, labels and buttons in one line each.
/// Positions and sizes are in canvas units of the 1920 x 1080 reference screen; the
/// <see cref="AnchorPreset"/> says which point of the parent the element hangs from (and
/// the element's own pivot sits on that point), <c>position</c> moves it from there (+Y up).
/// <code>
/// var canvas = UI.Canvas("HUD");
/// var panel = UI.Panel(canvas.Transform, "Top Bar", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0, 120), new Color(0, 0, 0, 0.5f));
/// var coins = UI.Label(panel.Transform, "Coins", "0", AnchorPreset.Right, new Vector2(-40, 0), new Vector2(400, 100), 56, TextAnchor.MiddleRight);
/// var pause = UI.Button(canvas.Transform, "Pause", "II", AnchorPreset.TopLeft, new Vector2(20, -20), new Vector2(120, 120));
/// pause.AddCall(hud, "PauseClicked");           // bound by operation name, no argument
/// pause.OnClick.AddListener(() => Log.Info("paused"));
/// </code>
/// </summary>
public static class UI
{
    /// <summary>A canvas object at the root of the current scene, scaled from the 1920 x 1080 reference.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Stretch();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element (a group to hang others on).</summary>
    public static RectTransform Element(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        Place(rt, anchor, position, size);
        return rt;
    }

    /// <summary>An element that fills its parent, inset by a margin.</summary>
    public static RectTransform FullElement(Transform parent, string name, float margin = 0f)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch(margin, margin, margin, margin);
    }

    /// <summary>Sets anchor, pivot, position and size. For stretch presets, <paramref name="size"/> is added to the stretched size (0 fills).</summary>
    public static RectTransform Place(RectTransform rt, AnchorPreset anchor, Vector2 position, Vector2 size)
    {
        rt.SetAnchor(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A coloured rectangle (an <see cref="Engine.Image"/>).</summary>
    public static Image Panel(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = Element(parent, name, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A picture; tint it with <paramref name="color"/> (white shows it as it is).</summary>
    public static Image Image(Transform parent, string name, Sprite? sprite, AnchorPreset anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Panel(parent, name, anchor, position, size, color ?? Color.White);
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A filled image (gauge): <paramref name="method"/> horizontal bar or radial sweep, starting full.</summary>
    public static Image Gauge(Transform parent, string name, FillMethod method, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Image(parent, name, sprite, anchor, position, size, color);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = method == FillMethod.Radial360 ? 2 : 0;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text label.</summary>
    public static Text Label(Transform parent, string name, string text, AnchorPreset anchor, Vector2 position, Vector2 size,
        float fontSize = 36f, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Element(parent, name, anchor, position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>
    /// A button: an image with a centred label as child "Text" (empty <paramref name="label"/>
    /// gives no label). <paramref name="onClick"/>, when given, is added as a listener.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, AnchorPreset anchor, Vector2 position, Vector2 size,
        Color? color = null, Action? onClick = null, float fontSize = 40f)
    {
        var img = Panel(parent, name, anchor, position, size, color ?? new Color(0.16f, 0.5f, 0.86f));
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        if (label.Length > 0)
        {
            var t = Label(img.Transform, "Text", label, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, fontSize);
            t.Bold = true;
        }
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button(Transform, string, string, AnchorPreset, Vector2, Vector2, Color?, Action?, float)"/>.</summary>
    public static Text? LabelOf(Button b) => b.Transform.Find("Text")?.GameObject.GetComponent<Text>();

    /// <summary>Lets the keyboard and the gamepad walk the buttons under <paramref name="root"/> while it is shown.</summary>
    public static FocusScope Focus(GameObject root, int layer, Button? first = null, Button? back = null, bool passEscape = false)
    {
        var s = root.GetComponent<FocusScope>() ?? root.AddComponent<FocusScope>();
        (s.Layer, s.First, s.Back, s.PassEscape) = (layer, first, back, passEscape);
        return s;
    }
}
