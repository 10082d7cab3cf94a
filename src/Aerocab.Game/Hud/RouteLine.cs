using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Draws the guide's route as flat bars, one per leg, from a pool of quads sharing one mesh (so a
/// re-plan uploads nothing). On the map's marker layer the map camera draws them over its cached
/// city, corner map and full map alike, at a width that keeps to the map's scale; on the street
/// (<see cref="OnRoad"/>) they are a faint ribbon over the road ahead of the taxi, at most
/// <see cref="RibbonMetres"/> of it, while driving only.
/// </summary>
[ExecutionOrder(960)]
public sealed class RouteLine : Behaviour
{
    /// <summary>The map camera whose scale sets the width (map line only).</summary>
    public Camera? MapCamera;
    /// <summary>A ribbon on the road instead of a line on the map.</summary>
    public bool OnRoad;
    public Color LineColor = new(0.25f, 0.75f, 1f, 1f);
    /// <summary>Map line: height over the ground (under the icons, over every roof) and width as a share of the map's half-height.</summary>
    public float MapHeight = 290f;
    public float MapWidthShare = 0.035f;
    /// <summary>On the full map the camera covers six times the pixels: the line is thinner there for its size.</summary>
    public float FullViewShrink = 0.45f;
    /// <summary>Road ribbon: its width, lift over the asphalt and how far ahead it goes.</summary>
    public float RibbonWidth = 1.6f;
    public float RibbonLift = 0.09f;
    public float RibbonMetres = 140f;
    /// <summary>How far right of the road's middle the ribbon runs, metres.</summary>
    public float RibbonLane = 1.8f;

    /// <summary>Bars made up front, at the load: enough for a route across the whole city.</summary>
    public int Prefill = 40;

    [NonSerialized] private readonly List<Transform> bars = new();
    [NonSerialized] private int used;
    private static Mesh? quad;

    /// <summary>How many bars are drawn this frame.</summary>
    public int DrawnBars => used;

    /// <summary>The bar of leg i (for tests): null past the drawn ones.</summary>
    public Transform? Bar(int i) => i < used ? bars[i] : null;

    protected override void Start()
    {
        // Making a bar in play costs a frame its time; make them all while the level loads.
        while (bars.Count < Prefill) Make().GameObject.SetActive(false);
    }

    protected override void LateUpdate() => Tick();

    /// <summary>One frame's work (the bench times it on its own).</summary>
    public void Tick()
    {
        used = 0;
        var guide = ObjectiveGuide.Current;
        bool show = guide != null && guide.Route.Count >= 2;
        if (OnRoad) show &= !guide!.Flying && PlayerSettings.Current.ShowRouteRibbon;
        else show &= MapCamera != null && MapCamera.GameObject.ActiveInHierarchy;
        if (show)
        {
            var route = guide!.Route;
            float width, y;
            if (OnRoad)
            {
                width = RibbonWidth;
                y = RibbonLift;
            }
            else
            {
                width = MapCamera!.OrthographicSize * MapWidthShare * (MapCamera.Rect.Height >= 0.99f ? FullViewShrink : 1f);
                y = MapHeight;
            }
            float left = OnRoad ? RibbonMetres : float.MaxValue;
            for (int i = 1; i < route.Count && left > 0f; i++)
            {
                Vector3 a = route[i - 1], b = route[i];
                a.Y = b.Y = y;
                float len = Vector3.Distance(a, b);
                if (len < 0.01f) continue;
                if (len > left)
                {
                    b = a + (b - a) * (left / len);
                    len = left;
                }
                left -= len;
                if (OnRoad)
                {
                    // In the lane the taxi drives in, right of the middle of the road.
                    Vector3 d = (b - a) / len;
                    Vector3 side = new Vector3(d.Z, 0f, -d.X) * RibbonLane;
                    a += side;
                    b += side;
                }
                Place(a, b, len, width);
            }
        }
        for (int i = used; i < bars.Count; i++)
            if (bars[i].GameObject.ActiveSelf) bars[i].GameObject.SetActive(false);
    }

    private Transform Make()
    {
        var go = new GameObject("Leg " + bars.Count, Transform) { Layer = GameObject.Layer };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = quad ??= Mesh.Plane(1f, 1f);
        r.Color = LineColor;
        r.Lit = false;
        bars.Add(go.Transform);
        return go.Transform;
    }

    private void Place(Vector3 a, Vector3 b, float len, float width)
    {
        Transform t = used < bars.Count ? bars[used] : Make();
        used++;
        if (!t.GameObject.ActiveSelf) t.GameObject.SetActive(true);
        Vector3 d = b - a;
        // Overlap the corners by half a width each side so the line turns without a gap.
        t.Position = (a + b) * 0.5f;
        t.Rotation = MathUtil.Euler(0f, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
        t.LocalScale = new Vector3(width, 1f, len + width);
    }
}
