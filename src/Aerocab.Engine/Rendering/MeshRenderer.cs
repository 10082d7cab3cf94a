using System.Numerics;

namespace Aerocab.Engine;

/// <summary>Draws a <see cref="Mesh"/> at its object's placement, lit by the scene's sun and ambient light.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    /// <summary>When false the mesh ignores the sun and fog and shows its plain colours (markers, arrows).</summary>
    public bool Lit = true;

    /// <summary>
    /// How far (metres) the mesh's foliage sways in the wind. When above zero the vertex alpha
    /// says what moves: 1 stands still, 0.75 sways fully, and the mesh draws opaque.
    /// </summary>
    public float Sway;

    /// <summary>
    /// One of many opaque copies of a small mesh (far cars of one kind): the copies a camera sees
    /// with the same mesh, colour and lighting are moved into place on the CPU and drawn in one
    /// call. Worth it for meshes of a few hundred vertices; a big mesh gains nothing.
    /// </summary>
    public bool DrawMerged;

    [NonSerialized] private int boundsVersion = -1;
    [NonSerialized] private int boundsMeshVersion = -1;
    [NonSerialized] private Mesh? boundsMesh;
    [NonSerialized] private Bounds worldBounds;

    public override Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            int v = Transform.Version;
            if (v != boundsVersion || Mesh != boundsMesh || Mesh.Version != boundsMeshVersion)
            {
                worldBounds = Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
                boundsVersion = v;
                boundsMesh = Mesh;
                boundsMeshVersion = Mesh.Version;
            }
            return worldBounds;
        }
    }

    internal override bool HasContent => Mesh != null && Mesh.TriangleCount > 0;

    /// <summary>Scene-builder shortcut: an object with a mesh renderer.</summary>
    public static MeshRenderer Create(string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        if (parent == null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }
}
