using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// The HUD's objective pointer: while the objective is off screen (or behind), an arrow at the
/// screen's edge turned towards it with the distance in metres; while it is on screen, a marker
/// over it with the distance. Driving and flying alike: it follows whichever camera draws the
/// main view. Hidden when the player switches it off in the options.
/// </summary>
[ExecutionOrder(960)]
public sealed class ObjectivePointer : Behaviour
{
    /// <summary>The edge arrow (pointing up when not turned) and its distance label.</summary>
    public RectTransform? EdgeArrow;
    public Text? EdgeLabel;
    /// <summary>The on-screen marker (pointing down at the objective) and its distance label.</summary>
    public RectTransform? Marker;
    public Text? MarkerLabel;
    /// <summary>Keep the edge arrow this far inside the screen's edge, canvas units.</summary>
    public float EdgeMargin = 120f;
    /// <summary>The corner map's camera: the pointer never sits over its view.</summary>
    public Camera? KeepClearOf;
    /// <summary>Notices and cards the pointer steps out from under while they show (it moves to just below or above each).</summary>
    public RectTransform[] KeepClearOfPanels = Array.Empty<RectTransform>();
    /// <summary>The edge arrow runs on an ellipse of these half-sizes, as shares of the view's width and height.</summary>
    public Vector2 EdgeEllipse = new(0.38f, 0.34f);
    /// <summary>The marker hangs this far above a zone, metres, so it reads over the ring.</summary>
    public float ZoneLift = 4f;

    public Color PickUpColor = new(1f, 0.82f, 0.1f);
    public Color DropOffColor = new(0.2f, 0.95f, 0.45f);
    public Color TargetColor = new(1f, 0.3f, 0.25f);

    [NonSerialized] private int shownMetres = -1;
    [NonSerialized] private bool shownDown;
    [NonSerialized] private string distanceText = "";

    /// <summary>Flying within this many metres (level) of a zone, the pointer gives the height to come down instead.</summary>
    public float DownRadius = 14f;

    /// <summary>True while the pointer reads the height to come down over the zone.</summary>
    public bool ShowsWayDown { get; private set; }

    /// <summary>True while the edge arrow shows (the objective is off screen).</summary>
    public bool PointingFromEdge { get; private set; }

    /// <summary>Screen angle of the edge arrow, degrees anticlockwise from straight up.</summary>
    public float ScreenAngle { get; private set; }

    /// <summary>Where the objective is on screen (window pixels, origin bottom left) when it is in front.</summary>
    public Vector2 ObjectiveOnScreen { get; private set; }

    protected override void LateUpdate() => Tick();

    /// <summary>One frame's work (the bench times it on its own).</summary>
    public void Tick()
    {
        var guide = ObjectiveGuide.Current;
        var cam = ViewCamera();
        bool on = PlayerSettings.Current.ShowObjectivePointer;
        if (guide == null || cam == null || guide.Kind == ObjectiveKind.None || guide.Player == null || !on)
        {
            Show(false, false);
            return;
        }
        Vector3 target = guide.ObjectivePosition + new Vector3(0f, guide.Kind == ObjectiveKind.TargetCar ? 3f : ZoneLift, 0f);
        Vector3 s = cam.WorldToScreenPoint(target);
        Rect px = cam.PixelRect;
        var canvas = (EdgeArrow ?? Marker)?.Canvas;
        float k = canvas?.ScaleFactor ?? 1f;
        float margin = EdgeMargin * k;
        bool inFront = s.Z > 0.5f;
        bool onScreen = inFront && s.X > px.X + margin * 0.5f && s.X < px.XMax - margin * 0.5f
                        && s.Y > px.Y + margin * 0.5f && s.Y < px.YMax - margin * 0.5f;
        Color color = guide.Kind switch
        {
            ObjectiveKind.PickUp => PickUpColor,
            ObjectiveKind.TargetCar => TargetColor,
            _ => DropOffColor,
        };
        // Flying right over a zone, the way on is down: the height to it instead of the distance.
        Vector3 player = guide.Player.Position;
        float level = Vector2.Distance(new Vector2(player.X, player.Z), new Vector2(guide.ObjectivePosition.X, guide.ObjectivePosition.Z));
        bool down = guide.Flying && guide.Kind != ObjectiveKind.TargetCar && level < DownRadius;
        // In the air the metres are over the ground (the height would only hide how far there is to go).
        int metres = (int)MathF.Round(down ? player.Y - guide.ObjectivePosition.Y : guide.Flying ? level : guide.Distance);
        if (metres != shownMetres || down != shownDown)
        {
            shownMetres = metres;
            shownDown = down;
            distanceText = down ? "DOWN " + metres + " m"
                : metres >= 1000 ? (metres / 1000f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km" : metres + " m";
        }
        ShowsWayDown = down;
        Vector2 centre = new(px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f);
        if (onScreen)
        {
            PointingFromEdge = false;
            ObjectiveOnScreen = new Vector2(s.X, s.Y);
            Show(false, true);
            // The marker hangs from its tip: the arrow and the metres stand above it.
            Vector2 at0 = ClearOfPanels(ClearOfMap(ObjectiveOnScreen, k), 0f, 170f * k, k);
            // Straight ahead the objective hides behind the player's own car: the marker stands over its roof.
            Vector3 car = cam.WorldToScreenPoint(guide.Player.Position);
            if (car.Z > 0f && MathF.Abs(at0.X - car.X) < 90f * k && at0.Y > car.Y - 60f * k && at0.Y < car.Y + 150f * k)
                at0.Y = car.Y + 150f * k;
            Place(Marker!, at0, k);
            Tint(Marker!, MarkerLabel, color);
            return;
        }
        // Off screen: the direction from the middle of the view; behind the camera it flips.
        Vector2 dir = new(s.X - centre.X, s.Y - centre.Y);
        if (!inFront) dir = -dir;
        if (dir.LengthSquared() < 1e-4f) dir = new Vector2(0f, -1f);
        dir = Vector2.Normalize(dir);
        // On an ellipse inside the edges: clear of the corner map, the buttons in the corners and the gauges.
        float rx = px.Width * EdgeEllipse.X, ry = px.Height * EdgeEllipse.Y;
        float t = 1f / MathF.Sqrt(dir.X * dir.X / (rx * rx) + dir.Y * dir.Y / (ry * ry));
        Vector2 at = centre + dir * t;
        PointingFromEdge = true;
        ScreenAngle = MathF.Atan2(-dir.X, dir.Y) * MathUtil.Rad2Deg;
        ObjectiveOnScreen = at;
        Show(true, false);
        at = ClearOfPanels(ClearOfMap(at, k), 60f * k, 60f * k, k);
        Place(EdgeArrow!, at, k);
        EdgeArrow!.Transform.LocalRotation = MathUtil.Euler(0f, 0f, ScreenAngle);
        // The label sits on the inner side of the arrow, upright.
        if (EdgeLabel != null)
        {
            var lr = EdgeLabel.RectTransform;
            Place(lr, at - dir * 95f * k, k);
        }
        Tint(EdgeArrow!, EdgeLabel, color);
    }

    /// <summary>A point over the corner map moves down to just under it, so the map stays readable.</summary>
    private Vector2 ClearOfMap(Vector2 p, float k)
    {
        var map = KeepClearOf;
        if (map == null || !map.Enabled || !map.GameObject.ActiveInHierarchy || map.Rect.Width >= 0.99f) return p;
        Rect r = map.PixelRect;
        float pad = 45f * k;
        if (p.X < r.X - pad || p.X > r.XMax + pad || p.Y < r.Y - pad || p.Y > r.YMax + pad) return p;
        return new Vector2(p.X, r.Y - pad - 30f * k);
    }

    /// <summary>
    /// A point whose element (reaching <paramref name="below"/> under it and <paramref name="above"/>
    /// over it, window pixels) falls under a notice or card that shows moves out to just beyond the
    /// panel's nearer edge, upwards or downwards (a panel in the upper half sends it below, one in
    /// the lower half above), so the arrow and its metres are never hidden.
    /// </summary>
    private Vector2 ClearOfPanels(Vector2 p, float below, float above, float k)
    {
        float pad = 16f * k;
        foreach (var panel in KeepClearOfPanels)
        {
            if (panel == null || !panel.GameObject.ActiveInHierarchy) continue;
            Rect r = panel.ScreenRect;
            if (p.X < r.X - 60f * k || p.X > r.XMax + 60f * k || p.Y + above < r.Y - pad || p.Y - below > r.YMax + pad) continue;
            float mid = Screen.Height * 0.5f;
            p.Y = (r.Y + r.YMax) * 0.5f > mid ? r.Y - pad - above : r.YMax + pad + below;
        }
        return p;
    }

    private void Tint(RectTransform icon, Text? label, Color color)
    {
        var img = icon.GetComponent<Image>();
        if (img != null) img.Color = color;
        if (label != null)
        {
            label.Content = distanceText;
            label.Color = color;
        }
    }

    /// <summary>Puts an element's middle at a window point (the element hangs from the canvas's bottom-left corner).</summary>
    private static void Place(RectTransform rt, Vector2 screen, float k)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = screen / MathF.Max(k, 1e-4f);
    }

    private void Show(bool edge, bool marker)
    {
        SetActive(EdgeArrow, edge);
        SetActive(EdgeLabel?.RectTransform, edge);
        SetActive(Marker, marker);
        SetActive(MarkerLabel?.RectTransform, marker);
    }

    private static void SetActive(RectTransform? rt, bool on)
    {
        if (rt != null && rt.GameObject.ActiveSelf != on) rt.GameObject.SetActive(on);
    }

    /// <summary>The camera that draws the main view: the enabled perspective camera over the whole window with the lowest depth.</summary>
    public static Camera? ViewCamera()
    {
        Camera? best = null;
        foreach (var c in Camera.AllCameras)
        {
            if (c.Orthographic || c.Rect.Width < 0.99f || c.Rect.Height < 0.99f) continue;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }
}
