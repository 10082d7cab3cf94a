using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// An object of a scene: name, tag, layer, active flag, a transform and components.
/// An object made outside any scene is a template: it is never updated or drawn and is
/// brought into play with Instantiate.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    internal int sequence;

    /// <summary>Makes an object at the root of the current scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, null, Scene.Current)
    {
    }

    /// <summary>Makes an object under a parent (in the parent's scene, or a template when the parent is one).</summary>
    public GameObject(string name, Transform? parent)
        : this(name, parent, parent == null ? Scene.Current : parent.GameObject.Scene)
    {
    }

    private GameObject(string name, Transform? parent, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            scene?.AddRoot(this);
            RefreshActive();
        }
        scene?.AddObject(this);
    }

    /// <summary>Makes a template object that belongs to no scene.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene == null;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Active in the hierarchy, in a scene and not destroyed: the state in which components run.</summary>
    internal bool IsLive => activeInHierarchy && Scene != null && !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        Scene? parentScene = Transform.Parent?.GameObject.Scene;
        if (Transform.Parent == null)
        {
            Scene?.AddRoot(this);
        }
        else if (parentScene != Scene && parentScene != null && Scene == null)
        {
            // A template subtree moved under a scene object joins that scene.
            RefreshActive();
            parentScene.Adopt(this);
            return;
        }
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (Scene != null && !IsDestroyed)
                Scene.OnActiveChanged(this, now);
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
            kids[i].GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        Scene?.Register(c);
    }

    internal void Detach(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>This object's component or the first in its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with the name in the current scene.</summary>
    public static GameObject? Find(string name) => Scene.Current?.Find(name);

    /// <summary>The first active object with the tag in the current scene.</summary>
    public static GameObject? FindWithTag(string tag) => Scene.Current?.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Scene.Current?.FindGameObjectsWithTag(tag) ?? new List<GameObject>();

    /// <summary>Convenience for scene builders: a child object with a local placement.</summary>
    public GameObject AddChild(string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name, Transform);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public override string ToString() => $"GameObject({Name})";
}
