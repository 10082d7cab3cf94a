namespace Aerocab.Engine;

/// <summary>
/// A piece of behaviour or data on a game object. The engine calls its lifecycle methods:
/// Awake when its object first becomes active in a scene, OnEnable and OnDisable as its
/// enabled switch and its object's activity change, Start once before its first Update,
/// Update, FixedUpdate and LateUpdate while it is enabled, OnDestroy when it goes.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject? gameObject;
    private bool enabled = true;

    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool running;      // OnEnable called, OnDisable not yet
    [NonSerialized] internal bool registered;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal long sequence;
    [NonSerialized] internal int physicsCallbacks;   // which trigger and collision callbacks its type overrides, with a known-bit; 0 until looked up

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Whether the component runs while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            gameObject?.Scene?.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in a scene.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject != null && gameObject.IsLive;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionStay(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Engine components copy their non-field state here after Instantiate copied the fields.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public override string ToString() => $"{GetType().Name}({gameObject?.Name})";
}
