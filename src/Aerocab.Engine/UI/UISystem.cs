using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// A scene's canvases and buttons: hit testing, press/release clicks and the button looks.
/// Pointer presses are handled once per frame after LateUpdate, from the primary mouse button
/// (which is also the emulated touch). A press goes to the topmost graphic that catches the
/// pointer; a click happens when the release is over the same button.
/// </summary>
public sealed class UISystem : ISceneSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Button> buttons = new();
    private int canvasSequence;
    private Button? pressedButton;

    public int Order => 900;

    public static UISystem Of(Scene scene) => scene.GetSystem(static () => new UISystem());

    /// <summary>Enabled canvases in drawing order (sorting order, then age).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.order.CompareTo(b.order));
            return canvases;
        }
    }

    internal void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.order = canvasSequence++;
        canvases.Add(c);
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>Every enabled button of the scene, shown or not.</summary>
    internal List<Button> AllButtons => buttons;

    internal void Add(Button b)
    {
        if (!buttons.Contains(b)) buttons.Add(b);
    }

    internal void Remove(Button b)
    {
        buttons.Remove(b);
        if (pressedButton == b) pressedButton = null;
    }

    /// <summary>True when the pointer is over a graphic that catches it, in the current scene.</summary>
    public static bool IsPointerOverUI() =>
        Scene.Current?.TryGetSystem<UISystem>()?.Raycast(Input.MousePosition) != null;

    /// <summary>The topmost graphic that catches the pointer at a window point (pixels, origin bottom left).</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var list = Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var canvas = list[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastIn(canvas.Transform, screenPoint, canvas.ScaleFactor);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? RaycastIn(Transform t, Vector2 p, float scale) => RaycastIn(t, p, scale, default, root: true);

    /// <summary>
    /// What the walk down a canvas knows of an element's parent: its laid-out rectangle, and
    /// whether neither it nor any rectangle above it is scaled or turned. Each element's
    /// rectangle then comes from its parent's in one step, instead of from the whole chain up.
    /// </summary>
    private readonly record struct ParentLayout(bool HasRect, Rect Rect, bool Plain);

    private static Graphic? RaycastIn(Transform t, Vector2 p, float scale, ParentLayout parent, bool root)
    {
        var go = t.GameObject;
        FindUiParts(go, out var rt, out var canvas, out var group);
        if (!root && canvas != null) return null;   // a nested canvas answers for itself
        if (!go.ActiveInHierarchy) return null;
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        ParentLayout self = default;
        if (rt != null)
        {
            Rect rect;
            if (canvas != null)
            {
                Vector2 s = canvas.Size;
                rect = new Rect(0, 0, s.X, s.Y);
            }
            else
            {
                rect = rt.Layout(parent.HasRect ? parent.Rect : rt.CanvasBounds());
            }
            self = new ParentLayout(true, rect, rt.IsPlain && (canvas != null || !parent.HasRect || parent.Plain));
        }
        // Later siblings are drawn on top, so they are asked first; children lie over their parent.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastIn(t.GetChild(i), p, scale, self, root: false);
            if (hit != null) return hit;
        }
        if (rt == null) return null;
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.RaycastTarget)
            {
                if (self.Plain ? Contains(self.Rect, p, scale) : rt.ContainsScreenPoint(p)) return g;
            }
        }
        return null;
    }

    /// <summary>The first live rectangle, canvas and canvas group of an object, in one look at its components.</summary>
    private static void FindUiParts(GameObject go, out RectTransform? rt, out Canvas? canvas, out CanvasGroup? group)
    {
        rt = null;
        canvas = null;
        group = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is RectTransform r) rt ??= r;
            else if (c is Canvas k) canvas ??= k;
            else if (c is CanvasGroup g) group ??= g;
        }
    }

    /// <summary><see cref="RectTransform.ContainsScreenPoint"/> for an element with nothing scaled or turned above it.</summary>
    private static bool Contains(Rect rect, Vector2 p, float scale)
    {
        Matrix3x2 m = Matrix3x2.Identity * Matrix3x2.CreateScale(scale);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return rect.Contains(Vector2.Transform(p, inv));
    }

    /// <summary>The button a hit graphic belongs to: the nearest one at or above it.</summary>
    private static Button? ButtonOf(Graphic? g)
    {
        if (g == null) return null;
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.Enabled) return b;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    public void LateFrame() => ProcessPointer();

    /// <summary>Handles this frame's press, hold and release of the primary pointer.</summary>
    public void ProcessPointer()
    {
        Vector2 p = Input.MousePosition;
        Button? over = ButtonOf(Raycast(p));
        if (Input.GetMouseButtonDown(0))
            pressedButton = over != null && over.IsInteractable ? over : null;

        if (Input.GetMouseButtonUp(0))
        {
            var pressed = pressedButton;
            pressedButton = null;
            if (pressed != null && pressed == over)
            {
                pressed.pressed = false;
                pressed.Click();
            }
        }
        else if (pressedButton != null && !Input.GetMouseButton(0))
        {
            pressedButton = null; // the release happened while no frame was looking
        }

        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.hovered = b == over;
            b.pressed = b == pressedButton && b == over;
            if (b.TargetGraphic != null) b.TargetGraphic.tint = b.StateTint;
        }
    }

    /// <summary>Calls <paramref name="draw"/> for every graphic that shows, canvas by canvas, in drawing order.</summary>
    public void ForEachGraphic(Action<Canvas, Graphic> draw)
    {
        var list = Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Visit(canvas, canvas.Transform, draw);
        }
    }

    private static void Visit(Canvas canvas, Transform t, Action<Canvas, Graphic> draw)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed) draw(canvas, g);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<Canvas>() == null) Visit(canvas, child, draw);
        }
    }

    public void Dispose()
    {
        canvases.Clear();
        buttons.Clear();
        pressedButton = null;
    }
}
