using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle (or the canvas), in canvas units
/// with the origin at the bottom left. Anchors are fractions of the parent: equal anchors pin a
/// point (the element keeps <see cref="SizeDelta"/> as its size), different anchors stretch it
/// (<see cref="SizeDelta"/> is then added to the stretched size). <see cref="AnchoredPosition"/>
/// places the <see cref="Pivot"/> relative to the anchors. The object's local scale (X, Y)
/// scales the element and its children around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 SizeDelta = new(100f, 100f);

    public Vector2 AnchoredPosition;

    /// <summary>The canvas this element belongs to (the nearest one above it, itself included).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    private RectTransform? ParentRect
    {
        get
        {
            if (GetComponent<Canvas>() != null) return null;
            return Transform.Parent?.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>Laid-out rectangle in canvas units, before any scaling of this element or its parents.</summary>
    public Rect Rect
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas != null)
            {
                Vector2 s = canvas.Size;
                return new Rect(0, 0, s.X, s.Y);
            }
            var parent = ParentRect;
            Rect p = parent?.Rect ?? CanvasBounds();
            return Layout(p);
        }
    }

    internal Rect CanvasBounds()
    {
        Vector2 s = Canvas?.Size ?? new Vector2(Screen.Width, Screen.Height);
        return new Rect(0, 0, s.X, s.Y);
    }

    /// <summary>This element's rectangle inside a parent rectangle.</summary>
    public Rect Layout(Rect parent)
    {
        Vector2 aMin = parent.Min + parent.Size * AnchorMin;
        Vector2 aMax = parent.Min + parent.Size * AnchorMax;
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        Vector2 min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Where this element ends up in canvas units after its own and its parents' scale and turn (the box around it).</summary>
    public Rect CanvasRect
    {
        get
        {
            Matrix3x2 m = CanvasMatrix();
            Rect r = Rect;
            if (m.IsIdentity) return r;
            Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            Vector2 c = Vector2.Transform(r.Max, m), d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Where this element ends up on the window, in pixels with the origin at the bottom left (the box around it).</summary>
    public Rect ScreenRect
    {
        get
        {
            Rect r = CanvasRect;
            float k = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>
    /// Takes this element's layout space to canvas units: its own and its parents' local scale
    /// (X, Y) and turn about Z, each about that element's pivot. Positive turns are counter-clockwise.
    /// </summary>
    public Matrix3x2 CanvasMatrix()
    {
        Matrix3x2 m = Matrix3x2.Identity;
        for (var rt = this; rt != null; rt = rt.ParentRect)
        {
            if (rt.IsPlain) continue;
            var t = rt.Transform;
            Vector3 ls = t.LocalScale;
            Quaternion q = t.LocalRotation;
            bool turned = MathF.Abs(q.Z) > 1e-6f;
            Rect r = rt.Rect;
            Vector2 pivot = r.Min + r.Size * rt.Pivot;
            Vector3 x = Vector3.Transform(Vector3.UnitX, q);
            float angle = turned ? MathF.Atan2(x.Y, x.X) : 0f;
            m *= Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivot);
        }
        return m;
    }

    /// <summary>Neither scaled nor turned about Z: it adds nothing to <see cref="CanvasMatrix"/>.</summary>
    internal bool IsPlain
    {
        get
        {
            var t = Transform;
            Vector3 ls = t.LocalScale;
            return ls.X == 1f && ls.Y == 1f && !(MathF.Abs(t.LocalRotation.Z) > 1e-6f);
        }
    }

    /// <summary>The four corners as drawn, in window pixels (origin bottom left): lower left, lower right, upper right, upper left.</summary>
    public Vector2[] ScreenCorners()
    {
        Matrix3x2 m = CanvasMatrix() * Matrix3x2.CreateScale(Canvas?.ScaleFactor ?? 1f);
        Rect r = Rect;
        return new[]
        {
            Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
        };
    }

    /// <summary>Hangs the element at a preset point or edge of its parent, pivot on that point, keeping size and offset.</summary>
    public RectTransform SetAnchor(AnchorPreset preset)
    {
        (Vector2 min, Vector2 max, Vector2 pivot) = preset switch
        {
            AnchorPreset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.TopRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            AnchorPreset.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.StretchTop => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            AnchorPreset.StretchBottom => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            AnchorPreset.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            AnchorPreset.StretchRight => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            AnchorPreset.StretchHorizontal => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.StretchVertical => (new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f)),
            _ => (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)),
        };
        AnchorMin = min;
        AnchorMax = max;
        Pivot = pivot;
        return this;
    }

    /// <summary>Fills the parent, inset by margins in canvas units.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>True when a window point (pixels, origin bottom left) falls inside the element as drawn (turns included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Matrix3x2 m = CanvasMatrix() * Matrix3x2.CreateScale(Canvas?.ScaleFactor ?? 1f);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(screenPoint, inv));
    }
}
