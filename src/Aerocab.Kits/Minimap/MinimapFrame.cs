using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// A border around the map camera's viewport, on a UI element under a canvas. A corner frame
/// shows while the map sits in its corner, a full frame while it covers the screen. Pressing
/// inside the corner frame (mouse or touch), or holding <see cref="HoldAction"/>, raises
/// <see cref="Touched"/> with true, releasing with false: wire it to whatever opens the full map.
/// </summary>
[ExecutionOrder(1000)]
public sealed class MinimapFrame : Behaviour
{
    public Camera? MapCamera;
    /// <summary>True: the full-screen frame; false: the corner frame.</summary>
    public bool FullScreen;
    public float Border = 6f;
    public Color BorderColor = new(0.1f, 0.12f, 0.16f, 0.95f);

    public SceneEvent<bool> Touched { get; } = new();

    /// <summary>When set, holding this action opens the whole map as holding the corner does.</summary>
    public GameAction? HoldAction;

    /// <summary>Shown with the corner frame and hidden with it (the key that opens the whole map).</summary>
    public GameObject? Hint;

    [NonSerialized] private GameObject? edges;
    [NonSerialized] private bool pressed;

    public bool IsShowing => edges != null && edges.ActiveSelf;

    protected override void Start() => Build();

    private void Build()
    {
        if (edges != null) return;
        edges = new GameObject("Edges", Transform);
        var rt = edges.AddComponent<RectTransform>().Stretch();
        _ = rt;
        // Four bars rather than one filled panel, so the map stays visible inside.
        Bar("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f));
        Bar("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f));
        Bar("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0f, 0.5f));
        Bar("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1f, 0.5f));
    }

    private void Bar(string name, Vector2 min, Vector2 max, Vector2 pivot)
    {
        var go = new GameObject(name, edges!.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.SizeDelta = min.X == max.X ? new Vector2(Border, 0f) : new Vector2(0f, Border);
        rt.AnchoredPosition = Vector2.Zero;
        var img = go.AddComponent<Image>();
        img.Color = BorderColor;
        img.RaycastTarget = false;
    }

    protected override void LateUpdate()
    {
        Build();
        var cam = MapCamera;
        var rt = GetComponent<RectTransform>();
        if (cam == null || rt == null) return;
        Rect v = cam.Rect;
        bool full = v.Width >= 0.99f && v.Height >= 0.99f;
        bool show = cam.GameObject.ActiveInHierarchy && cam.Enabled && full == FullScreen;
        if (edges!.ActiveSelf != show) edges.SetActive(show);
        if (Hint != null && Hint.ActiveSelf != show) Hint.SetActive(show);
        // Hang the element on the viewport's corners, grown by the border on each side.
        rt.AnchorMin = new Vector2(v.X, v.Y);
        rt.AnchorMax = new Vector2(v.XMax, v.YMax);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        float grow = FullScreen ? -Border * 2f : Border * 2f;
        rt.SizeDelta = new Vector2(grow, grow);

        if (FullScreen) return;
        bool down = false;
        bool held = HoldAction is { } action && Controls.Held(action);
        if (show)
        {
            Rect r = rt.ScreenRect;
            if (held || (Input.GetMouseButton(0) && r.Contains(Input.MousePosition))) down = true;
            for (int i = 0; i < Input.TouchCount && !down; i++)
            {
                var t = Input.GetTouch(i);
                if (t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled && r.Contains(t.Position)) down = true;
            }
        }
        // Once pressed, the press holds until released anywhere (the full map covers the corner).
        if (!pressed && down) { pressed = true; Touched.Invoke(true); }
        else if (pressed && !held && !Input.GetMouseButton(0) && !AnyTouch()) { pressed = false; Touched.Invoke(false); }
    }

    private static bool AnyTouch()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var p = Input.GetTouch(i).Phase;
            if (p != TouchPhase.Ended && p != TouchPhase.Canceled) return true;
        }
        return false;
    }
}
