using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits.Motorbike;

/// <summary>
/// Dark tyre marks behind a physics wheel that slides. It sits on the wheel collider's object;
/// the bike switches it on while the wheel touches the ground and off in the air, which breaks
/// the trail. The marks live in one world-space mesh and the oldest give way to new ones.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    /// <summary>Sideways or forward slip above which the tyre leaves a mark.</summary>
    public float SlipThreshold = 0.35f;

    public float Width = 0.14f;

    /// <summary>Shortest mark piece, metres; shorter moves are merged.</summary>
    public float MinSegment = 0.25f;

    public int MaxSegments = 240;

    public Color MarkColor = new(0.08f, 0.08f, 0.09f, 1f);

    [NonSerialized] private WheelCollider? wheel;
    [NonSerialized] private MeshRenderer? marks;
    [NonSerialized] private Mesh? mesh;
    [NonSerialized] private readonly List<(Vector3 A, Vector3 B, Vector3 Normal)> segments = new();
    [NonSerialized] private Vector3 last;
    [NonSerialized] private bool hasLast;
    [NonSerialized] private bool dirty;

    public int SegmentCount => segments.Count;

    protected override void Awake()
    {
        wheel = GetComponent<WheelCollider>();
    }

    protected override void OnDisable()
    {
        hasLast = false;
    }

    protected override void FixedUpdate()
    {
        if (wheel == null || !wheel.GetGroundHit(out WheelHit hit))
        {
            hasLast = false;
            return;
        }
        bool sliding = MathF.Abs(hit.SidewaysSlip) > SlipThreshold || MathF.Abs(hit.ForwardSlip) > SlipThreshold;
        Vector3 p = hit.Point + hit.Normal * 0.02f;
        if (!sliding)
        {
            hasLast = false;
            return;
        }
        if (!hasLast)
        {
            last = p;
            hasLast = true;
            return;
        }
        if (Vector3.DistanceSquared(p, last) < MinSegment * MinSegment) return;
        segments.Add((last, p, hit.Normal));
        if (segments.Count > MaxSegments) segments.RemoveAt(0);
        last = p;
        dirty = true;
    }

    protected override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        if (marks == null)
        {
            var go = new GameObject(Name + "Marks");
            marks = go.AddComponent<MeshRenderer>();
            mesh = new Mesh("SkidMarks");
            marks.Mesh = mesh;
        }
        var verts = new Vector3[segments.Count * 4];
        var normals = new Vector3[verts.Length];
        var colors = new Color[verts.Length];
        var tris = new int[segments.Count * 6];
        for (int i = 0; i < segments.Count; i++)
        {
            var (a, b, n) = segments[i];
            Vector3 along = b - a;
            Vector3 side = Vector3.Cross(n, along);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * (Width * 0.5f) : Vector3.Zero;
            int v = i * 4;
            verts[v] = a - side;
            verts[v + 1] = a + side;
            verts[v + 2] = b + side;
            verts[v + 3] = b - side;
            for (int k = 0; k < 4; k++)
            {
                normals[v + k] = n;
                colors[v + k] = MarkColor;
            }
            // Facing up whichever way the wheel went.
            bool up = Vector3.Dot(Vector3.Cross(verts[v + 1] - verts[v], verts[v + 2] - verts[v]), n) > 0f;
            int t = i * 6;
            if (up)
            {
                tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
                tris[t + 3] = v; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
            }
            else
            {
                tris[t] = v; tris[t + 1] = v + 2; tris[t + 2] = v + 1;
                tris[t + 3] = v; tris[t + 4] = v + 3; tris[t + 5] = v + 2;
            }
        }
        mesh!.Vertices = verts;
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Triangles = tris;
    }

    protected override void OnDestroy()
    {
        if (marks != null) EngineObject.Destroy(marks.GameObject);
    }

    /// <summary>Gives every physics wheel under <paramref name="root"/> a skid-mark component.</summary>
    public static void FitWheels(GameObject root)
    {
        foreach (var w in root.GetComponentsInChildren<WheelCollider>(true))
            if (w.GetComponent<SkidMarks>() == null) w.GameObject.AddComponent<SkidMarks>();
    }
}
