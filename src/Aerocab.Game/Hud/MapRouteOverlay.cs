using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Draws the guide's route over the map camera's view, corner map and full map alike: each leg
/// is projected through the map camera, clipped to its viewport and drawn as a thin bar in the
/// HUD's pass, whatever the map draws underneath. Its own element must stretch over the canvas.
/// </summary>
[ExecutionOrder(970)]
public sealed class MapRouteOverlay : Behaviour
{
    public Camera? MapCamera;
    public Color RouteColor = new(0.25f, 0.75f, 1f, 0.95f);
    /// <summary>Line width in canvas units on the corner map and on the full map.</summary>
    public float CornerWidth = 5f;
    public float FullWidth = 7f;

    [NonSerialized] private readonly List<Image> bars = new();
    [NonSerialized] private int used;

    /// <summary>How many legs were drawn this frame (after clipping).</summary>
    public int DrawnLegs => used;

    protected override void LateUpdate()
    {
        used = 0;
        var guide = ObjectiveGuide.Current;
        var cam = MapCamera;
        var rt = GetComponent<RectTransform>();
        if (guide != null && cam != null && rt != null && cam.Enabled && cam.GameObject.ActiveInHierarchy && guide.Route.Count >= 2)
        {
            var canvas = rt.Canvas;
            float k = MathF.Max(canvas?.ScaleFactor ?? 1f, 1e-4f);
            Rect view = cam.PixelRect;
            bool full = cam.Rect.Width >= 0.99f;
            float width = full ? FullWidth : CornerWidth;
            var route = guide.Route;
            Vector3 prev = cam.WorldToScreenPoint(route[0]);
            for (int i = 1; i < route.Count; i++)
            {
                Vector3 next = cam.WorldToScreenPoint(route[i]);
                Vector2 a = new(prev.X, prev.Y), b = new(next.X, next.Y);
                prev = next;
                if (!Clip(ref a, ref b, view)) continue;
                Bar(a / k, b / k, width);
            }
        }
        for (int i = used; i < bars.Count; i++)
            if (bars[i].GameObject.ActiveSelf) bars[i].GameObject.SetActive(false);
    }

    private void Bar(Vector2 a, Vector2 b, float width)
    {
        Image img;
        if (used < bars.Count) img = bars[used];
        else
        {
            img = UI.Panel(Transform, "Leg " + bars.Count, AnchorPreset.BottomLeft, Vector2.Zero, Vector2.One, RouteColor);
            img.RaycastTarget = false;
            bars.Add(img);
        }
        used++;
        if (!img.GameObject.ActiveSelf) img.GameObject.SetActive(true);
        img.Color = RouteColor;
        var r = img.RectTransform;
        Vector2 d = b - a;
        float len = d.Length();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = (a + b) * 0.5f;
        // Overlap at the corners so the line has no gaps where it turns.
        r.SizeDelta = new Vector2(len + width, width);
        img.Transform.LocalRotation = MathUtil.Euler(0f, 0f, MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg);
    }

    /// <summary>Cuts a segment to a rectangle (Liang-Barsky); false when nothing of it is inside.</summary>
    public static bool Clip(ref Vector2 a, ref Vector2 b, Rect r)
    {
        float t0 = 0f, t1 = 1f;
        Vector2 d = b - a;
        if (!Edge(-d.X, a.X - r.X, ref t0, ref t1)) return false;
        if (!Edge(d.X, r.XMax - a.X, ref t0, ref t1)) return false;
        if (!Edge(-d.Y, a.Y - r.Y, ref t0, ref t1)) return false;
        if (!Edge(d.Y, r.YMax - a.Y, ref t0, ref t1)) return false;
        Vector2 start = a;
        b = start + d * t1;
        a = start + d * t0;
        return true;
    }

    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0f;
        float t = q / p;
        if (p < 0f)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}
