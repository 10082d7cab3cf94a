/*
 * Works out by reflection, once per component class, its execution order and frame callbacks, and
 * keeps component lists sorted by that order. ComponentOrder compares through the cached info, and
 * OrderedComponentList uses it to find where each new component goes. Additions wait in a pending
 * list until Merge, so the list being walked does not shift under the caller.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Aerocab.Engine;

/// <summary>Per component class: its execution order and which frame callbacks it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public int Order { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    /// <summary>
    /// Threads racing on a new type may both run Build, but they receive the same stored result.
    /// </summary>
    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, Build);

    private static ComponentTypeInfo Build(Type t) => new()
    {
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        HasUpdate = Overrides(t, "Update"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
    };

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup finds the most derived version, so a callback declared by any class below
        // Component counts, even when t only inherits it.
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Orders components by class execution order, then by creation.</summary>
internal sealed class ComponentOrder : IComparer<Component>
{
    public static readonly ComponentOrder Instance = new();

    /// <summary>
    /// Lower order comes first and sequence breaks ties. Neither may change while a component is
    /// listed, or the binary search in Merge goes astray.
    /// </summary>
    public int Compare(Component? a, Component? b)
    {
        int oa = ComponentTypeInfo.Of(a!.GetType()).Order, ob = ComponentTypeInfo.Of(b!.GetType()).Order;
        if (oa != ob) return oa.CompareTo(ob);
        return a.sequence.CompareTo(b.sequence);
    }
}

/// <summary>A list of components kept in execution order, safe to add to while it is being walked.</summary>
internal sealed class OrderedComponentList
{
    private readonly List<Component> items = new();
    private readonly List<Component> pending = new();

    public int Count => items.Count;

    public Component this[int i] => items[i];

    public void Add(Component c) => pending.Add(c);

    /// <summary>Merges components added since the last walk.</summary>
    public void Merge()
    {
        if (pending.Count == 0) return;
        foreach (var c in pending)
        {
            // A miss returns the complement of the insertion index: adding order 5 to orders 0, 0,
            // 10 gives -3, and ~(-3) is 2, just before the 10.
            int idx = items.BinarySearch(c, ComponentOrder.Instance);
            items.Insert(idx < 0 ? ~idx : idx, c);
        }
        pending.Clear();
    }

    /// <summary>
    /// Removal shifts indexes, so call it between walks; pending is purged too, or Merge would
    /// bring destroyed components in.
    /// </summary>
    public void RemoveDestroyed()
    {
        items.RemoveAll(static c => c.IsDestroyed);
        pending.RemoveAll(static c => c.IsDestroyed);
    }

    public void Clear()
    {
        items.Clear();
        pending.Clear();
    }
}
