/*
 * Holds a game object's local position, rotation and scale and derives its world placement from
 * them and the chain of parents. Setters store local values and call MarkDirty, which flags the
 * transform and its descendants; Recompute rebuilds the world matrix and rotation only when
 * something reads them, parents first. World-space setters convert into the parent's space before
 * storing. A parent link and the parent's child list must change together, which is SetParent's
 * job.
 */
using System.Numerics;

namespace Aerocab.Engine;

public enum Space { World, Self }

/// <summary>
/// Placement of a game object: local position, rotation and scale under an optional parent,
/// with ordered children. Axes follow the game's convention: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    /// <summary>
    /// Kept at unit length: every path that stores it normalizes first.
    /// </summary>
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();

    // World placement is cached and recomputed when this transform or an ancestor moves.
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private int version;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    /// <summary>Counts changes to this transform's world placement (renderers and physics use it to skip work).</summary>
    public int Version
    {
        get
        {
            // The counter rises only in Recompute, so a pending change is applied first; several
            // moves with no read in between count as one.
            if (worldDirty) Recompute();
            return version;
        }
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>
    /// The live list, not a copy: reparenting or reordering a child inside a foreach over it makes
    /// the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index)
    {
        // A negative index turns into a huge unsigned number, so one comparison rejects both ends.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"\"{Name}\" has {children.Count} children, no child {index}");
        return children[index];
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!.children)
            {
                // The first match is taken with no going back: if two children are named "a" and
                // only the second holds "b", the path "a/b" gives null.
                if (c.GameObject.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first descendant with the name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => parent == null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The clamp uses the count after removal: among three children, int.MaxValue becomes 2,
        // the last place.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // IsChildOf counts the transform itself, so this refuses self-parenting too. A loop of
        // parents would make every walk up the chain endless.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent \"{Name}\" under its own descendant \"{newParent.Name}\"");

        // Read before the links change, because world placement depends on the old parent. Reading
        // Position also leaves this transform clean, so a later MarkDirty does not stop early and
        // reaches the children.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        if (parent != null) parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);

        parent = newParent;
        if (parent != null) parent.children.Add(this);

        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scaled by 4 becomes a local scale of 0.5.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
    }

    /// <summary>
    /// A divisor of almost zero leaves the value as it is, so a flattened parent axis does not
    /// produce infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (worldDirty) Recompute();
            return localToWorld.Translation;
        }
        set
        {
            if (parent == null)
                localPosition = value;
            else
                localPosition = parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (worldDirty) Recompute();
            return worldRotation;
        }
        set
        {
            Quaternion v = Quaternion.Normalize(value);
            // World rotation is parent * local, so the parent's inverse goes on the left.
            localRotation = parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * v);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>
    /// Multiplies the local scales axis by axis and ignores rotations between levels: (2, 1, 1)
    /// under (3, 1, 1) gives (6, 1, 1).
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty) Recompute();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Exact inverse of translate * rotate * scale, without a general matrix inverse.
        Vector3 d = Vector3.Transform(p - Position, Quaternion.Inverse(Rotation));
        Vector3 s = LossyScale;
        return new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
    }

    /// <summary>
    /// Rotation only: unlike in TransformPoint and TransformVector, scale has no effect, so the
    /// length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // In Self space the delta is turned to the transform's axes but not scaled, so its length
        // is in world units.
        if (relativeTo == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = MathUtil.Euler(eulerDegrees);
        // The right-hand factor acts first: q on the right turns about the transform's own axes, q
        // on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Swings the offset from the point, then turns the transform by the same angle, so it
        // keeps facing the point the same way. With the point at the origin, axis +Y and 90
        // degrees, (0, 0, 1) moves to (1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        // Nearer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // The physics world watching this transform for a static collider, told when it moves.
    internal PhysicsWorld? staticWatch;
    internal int staticWatchers;
    internal bool staticQueued;

    internal void MarkDirty()
    {
        // A dirty transform has only dirty descendants, so the walk can stop here. Any code that
        // changes a local value or the parent must call this method to keep that true.
        if (worldDirty) return;
        worldDirty = true;
        // Reached once per change from clean to dirty; further moves before the next Recompute
        // send no notice.
        if (staticWatch != null && !staticQueued) staticWatch.NoteStaticMoved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Vectors are rows here, so the leftmost factor acts first: scale, then rotation, then
        // translation.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix brings the parent up to date first, which is why a clean
            // transform has only clean ancestors. Matrices put the child on the left and
            // quaternions on the right, yet in both the local part acts first.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        version++;
    }

    public override string ToString() => $"Transform({Name})";
}
