using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// The minimap: an orthographic map camera high over the city, icons (markers) that follow
/// scene objects in the map camera's view only, and a compass arrow that shows where the
/// compass target is heading. <see cref="SetTarget"/> is what the map is centred on when it
/// moves its own camera (<see cref="FollowTarget"/>); a map camera driven by someone else
/// leaves it off.
/// </summary>
[ExecutionOrder(900)]
public sealed class Minimap : Behaviour
{
    /// <summary>The layer the icons are drawn on: give it to the map camera only.</summary>
    public const int DefaultMarkerLayer = 8;

    public Camera? MapCamera;
    public int MarkerLayer = DefaultMarkerLayer;
    /// <summary>Icons float this high, under the map camera and over every roof.</summary>
    public float MarkerHeight = 300f;
    /// <summary>Icon size as a share of the map camera's orthographic half-height (icons keep their size on screen).</summary>
    public float MarkerScale = 0.09f;
    /// <summary>Icon size on a map camera that covers the whole screen, as a share of the corner size.</summary>
    public float FullViewMarkerShrink = 0.4f;
    public bool FollowTarget;
    public float CameraHeight = 350f;
    public Vector2 ClampMin = new(-937f, -152f);
    public Vector2 ClampMax = new(27f, 753f);
    public Color CompassColor = new(1f, 1f, 1f);

    [NonSerialized] private Transform? target;
    [NonSerialized] private Transform? compassTarget;
    [NonSerialized] private readonly List<(GameObject Owner, GameObject Icon, bool Turns)> markers = new();
    [NonSerialized] private GameObject? compass;

    private static Mesh? disc, square, arrow;

    public Transform? Target => target;

    public Transform? CompassTarget => compassTarget;

    public int MarkerCount => markers.Count;

    public void SetTarget(GameObject? go) => target = go?.Transform;

    public void SetCompassTarget(GameObject? go)
    {
        compassTarget = go?.Transform;
        if (compass == null && go != null) compass = MakeIcon("Compass", MarkerShape.Arrow, CompassColor, 1.3f);
    }

    /// <summary>Puts an icon over <paramref name="owner"/>; a second call for the same object replaces its icon.</summary>
    public GameObject AddMarker(GameObject owner, Color color, MarkerShape shape = MarkerShape.Disc, float size = 1f)
    {
        RemoveMarker(owner);
        var icon = MakeIcon("Marker " + owner.Name, shape, color, size);
        markers.Add((owner, icon, shape == MarkerShape.Arrow));
        Place(owner.Transform, icon, shape == MarkerShape.Arrow);
        return icon;
    }

    /// <summary>Destroys the icon of <paramref name="owner"/> and no other. False when it had none.</summary>
    public bool RemoveMarker(GameObject? owner)
    {
        if (owner == null) return false;
        for (int i = 0; i < markers.Count; i++)
        {
            if (markers[i].Owner != owner) continue;
            var icon = markers[i].Icon;
            markers.RemoveAt(i);
            icon.SetActive(false);
            Destroy(icon);
            return true;
        }
        return false;
    }

    public bool HasMarker(GameObject owner)
    {
        foreach (var m in markers)
            if (m.Owner == owner) return true;
        return false;
    }

    public GameObject? MarkerOf(GameObject owner)
    {
        foreach (var m in markers)
            if (m.Owner == owner) return m.Icon;
        return null;
    }

    protected override void LateUpdate()
    {
        if (FollowTarget && MapCamera != null && target != null && !target.GameObject.IsDestroyed)
        {
            Vector3 p = target.Position;
            MapCamera.Transform.Position = new Vector3(
                MathUtil.Clamp(p.X, ClampMin.X, ClampMax.X), p.Y + CameraHeight, MathUtil.Clamp(p.Z, ClampMin.Y, ClampMax.Y));
        }
        float scale = (MapCamera?.OrthographicSize ?? 150f) * MarkerScale;
        // Over the whole screen the map has six times the pixels: icons that size would be blobs.
        if (MapCamera != null && MapCamera.Rect.Height >= 0.99f) scale *= FullViewMarkerShrink;
        for (int i = markers.Count - 1; i >= 0; i--)
        {
            var (owner, icon, turns) = markers[i];
            if (owner.IsDestroyed)
            {
                markers.RemoveAt(i);
                Destroy(icon);
                continue;
            }
            bool show = owner.ActiveInHierarchy;
            if (icon.ActiveSelf != show) icon.SetActive(show);
            if (show)
            {
                Place(owner.Transform, icon, turns);
                icon.Transform.LocalScale = new Vector3(scale, 1f, scale);
            }
        }
        if (compass != null)
        {
            var ct = compassTarget;
            bool show = ct != null && !ct.GameObject.IsDestroyed && ct.GameObject.ActiveInHierarchy;
            if (compass.ActiveSelf != show) compass.SetActive(show);
            if (show)
            {
                Place(ct!, compass, true);
                compass.Transform.Position += Vector3.UnitY * 2f; // over the other icons
                compass.Transform.LocalScale = new Vector3(scale * 1.3f, 1f, scale * 1.3f);
            }
        }
    }

    private void Place(Transform owner, GameObject icon, bool turns)
    {
        Vector3 p = owner.Position;
        icon.Transform.Position = new Vector3(p.X, MarkerHeight + markers.Count * 0.01f, p.Z);
        if (turns) icon.Transform.Rotation = MathUtil.Euler(0f, MathUtil.ToEuler(owner.Rotation).Y, 0f);
    }

    private GameObject MakeIcon(string name, MarkerShape shape, Color color, float size)
    {
        var go = new GameObject(name) { Layer = MarkerLayer };
        var child = new GameObject("Icon", go.Transform) { Layer = MarkerLayer };
        child.Transform.LocalScale = new Vector3(size, 1f, size);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = IconMesh(shape);
        r.Color = color;
        r.Lit = false;
        return go;
    }

    private static Mesh IconMesh(MarkerShape shape)
    {
        switch (shape)
        {
            case MarkerShape.Square:
                return square ??= Mesh.Plane(1f, 1f);
            case MarkerShape.Arrow:
                if (arrow == null)
                {
                    var b = new MeshBuilder();
                    int a0 = b.AddVertex(new Vector3(0f, 0f, 0.6f), Vector3.UnitY, Color.White);
                    int a1 = b.AddVertex(new Vector3(0.45f, 0f, -0.45f), Vector3.UnitY, Color.White);
                    int a2 = b.AddVertex(new Vector3(0f, 0f, -0.2f), Vector3.UnitY, Color.White);
                    int a3 = b.AddVertex(new Vector3(-0.45f, 0f, -0.45f), Vector3.UnitY, Color.White);
                    b.AddTriangle(a0, a1, a2, Vector3.UnitY);
                    b.AddTriangle(a0, a2, a3, Vector3.UnitY);
                    arrow = b.ToMesh("Arrow Icon");
                }
                return arrow;
            default:
                if (disc == null)
                {
                    var b = new MeshBuilder();
                    int c = b.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White);
                    const int seg = 16;
                    int first = b.VertexCount;
                    for (int i = 0; i < seg; i++)
                    {
                        float a = MathF.Tau * i / seg;
                        b.AddVertex(new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f), Vector3.UnitY, Color.White);
                    }
                    for (int i = 0; i < seg; i++) b.AddTriangle(c, first + i, first + (i + 1) % seg, Vector3.UnitY);
                    disc = b.ToMesh("Disc Icon");
                }
                return disc;
        }
    }
}
