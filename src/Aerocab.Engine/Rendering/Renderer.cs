namespace Aerocab.Engine;

/// <summary>
/// Something drawn in the 3D world. Renderers register with their scene's <see cref="RenderSystem"/>
/// while enabled, so drawing and culling never walk the scene graph.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Per-object colour, multiplied with the mesh's vertex colours.</summary>
    public Color Color = Color.White;

    /// <summary>
    /// Drawn only by cameras at least this far (metres, to the middle of its bounds) and closer
    /// than <see cref="FarthestDrawn"/>; an orthographic camera (a map) counts as infinitely far.
    /// A detailed model and its merged stand-in take turns this way.
    /// </summary>
    public float NearestDrawn;

    /// <summary>See <see cref="NearestDrawn"/>; infinity by default.</summary>
    public float FarthestDrawn = float.PositiveInfinity;

    [NonSerialized] internal int visibleStamp = -1;
    [NonSerialized] private bool isStatic;
    [NonSerialized] internal RenderSystem? system;
    [NonSerialized] internal Renderer? batchedInto;

    /// <summary>
    /// True when some camera saw this renderer at the end of the last frame. A renderer merged by the
    /// <see cref="StaticBatcher"/> answers for its merged mesh.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (batchedInto != null) return batchedInto.IsVisible;
            return system != null && IsActiveAndEnabled && system.SeenAtFrameEnd(this);
        }
    }

    /// <summary>
    /// Never moves, hides or changes once placed (the city's merged chunks). A camera with
    /// <see cref="Camera.CacheStatic"/> draws static renderers once into a picture and shows that.
    /// </summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            system?.StaticChanged();
        }
    }

    /// <summary>True once the static batcher has merged this renderer into a bigger mesh.</summary>
    public bool IsBatched => batchedInto != null;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>False while there is nothing to draw (no mesh, no live particles).</summary>
    internal abstract bool HasContent { get; }

    protected internal override void OnEnable()
    {
        system = RenderSystem.Of(GameObject.Scene!);
        system.Add(this);
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
    }
}
