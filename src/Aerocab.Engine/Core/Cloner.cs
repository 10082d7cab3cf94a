/*
 * Copies an object tree in two passes that share one identity map from each original to its copy.
 * CopyTree first builds all objects and bare components and fills the map; only then does
 * CopyFields walk the component pairs, with MapValue turning each field value into a copy, a
 * remapped reference or the same reference. That order lets a field point at any object in the
 * tree, whichever was built first. The scene stays suspended throughout, so lifecycle calls wait
 * until the fields and OnCloned are done.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Aerocab.Engine;

/// <summary>
/// Instantiate: a deep copy of an object tree with its components and their field values.
/// References that point inside the copied tree are remapped to the copies; references to
/// anything outside stay as they are. Lists and arrays are copied; plain data classes marked
/// [Serializable] are copied deeply; fields marked [NonSerialized] keep the new component's own value.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results per type, shared by all clones and guarded by the lock in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Accepts an object or one of its components; either way the component's whole object tree is
    /// copied, and the return value is the copy that matches what was passed in. A given position
    /// or rotation is set after the copied one, in place of it.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}"),
        };
        Scene? scene = parent?.GameObject.Scene ?? Scene.Current;
        scene?.Suspend();
        GameObject copy;
        // Keys compare by reference, so two distinct objects that count as equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            copy = CopyTree(sourceRoot, parent, scene, map, isRoot: true);
            copy.Name = sourceRoot.Name + "(Clone)";
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            // The pairs are taken out first because CopyFields adds arrays, lists and data objects
            // to the map, and a dictionary must not grow while it is being enumerated.
            var pairs = new List<(Component Src, Component Dst)>();
            foreach (var pair in map)
            {
                if (pair.Key is Component src && pair.Value is Component dst) pairs.Add((src, dst));
            }
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            // Runs as a second loop so that each OnCloned sees fields already copied across the
            // whole tree. A fault in one is reported and the others still run.
            foreach (var (src, dst) in pairs)
            {
                {
                    try { dst.OnCloned(src); }
                    catch (Exception e) { Faults.Report(dst, "OnCloned", e); }
                }
            }
        }
        finally
        {
            // Resumes even when copying throws, or the scene would stay suspended.
            scene?.Resume();
        }
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Scene? scene, Dictionary<object, object> map, bool isRoot)
    {
        GameObject dst;
        using (Scene.Enter(scene))
            dst = parent == null ? (scene == null ? GameObject.CreateTemplate(src.Name) : new GameObject(src.Name)) : new GameObject(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        var st = src.Transform;
        // A root copied without a parent takes the source's world pose, since its local space is
        // now the world. A source at local (1,0,0) under an unrotated, unscaled parent at (10,0,0)
        // gives a copy at (11,0,0). With a parent given, and for children, the local values are
        // kept.
        if (isRoot && parent == null)
        {
            dst.Transform.SetLocalPositionAndRotation(st.Position, st.Rotation);
            dst.Transform.LocalScale = st.LossyScale;
        }
        else
        {
            dst.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
            dst.Transform.LocalScale = st.LocalScale;
        }
        dst.SetActive(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            // Allocating and constructing separately allows a non-public constructor, and a class
            // without a parameterless one still gets an instance, its fields at their defaults
            // until CopyFields runs.
            var nc = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            // Run the constructor so field initialisers and [NonSerialized] state are the component's own.
            c.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.Invoke(nc, null);
            map[c] = nc;
        }
        // Attach after all components of the object exist (Awake is held back until fields are copied).
        foreach (var c in src.components)
        {
            // Destroyed components were never put in the map, so they are passed over here.
            if (map.TryGetValue(c, out var nc)) dst.Attach((Component)nc);
        }
        foreach (var child in src.Transform.children)
            CopyTree(child.GameObject, dst.Transform, scene, map, isRoot: false);
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Walks up the base classes because reflection does not return a base class's private
            // fields from the derived type. DeclaredOnly keeps inherited fields from being listed
            // twice.
            for (Type? x = t; x != null && x != typeof(object); x = x.BaseType)
            {
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields are left out only when declared in the engine's own
                    // namespace; a game class's readonly fields are copied.
                    if (fi.IsDefined(typeof(NonSerializedAttribute), false) || fi.IsInitOnly && x.Namespace == typeof(Cloner).Namespace) continue;
                    // Delegates are left out because their targets would still be the original's
                    // objects; the copy keeps what its constructor set.
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            object? v = f.GetValue(src);
            f.SetValue(dst, MapValue(v, map));
        }
    }

    private static object? MapValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null:
                return null;
            case string:
                return v;
            case EngineObject or Transform:
                // Inside the copied tree this gives the copy, outside it the same object.
                return map.TryGetValue(v, out var mapped) ? mapped : v;
        }
        Type t = v.GetType();
        if (t.IsValueType) return v;
        // Two fields sharing one list share one copy too. Each branch below registers its copy
        // before filling it, so a cycle ends here instead of recursing forever.
        if (map.TryGetValue(v, out var done)) return done;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(MapValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            map[v] = list;
            foreach (var item in (IList)v) list.Add(MapValue(item, map));
            return list;
        }
        // Deep copying needs the attribute, a public parameterless constructor and a non-generic
        // type from outside the core library. Anything else, a Dictionary for example, is shared
        // with the original.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsGenericType && t.GetConstructor(Type.EmptyTypes) != null && t.Assembly != typeof(object).Assembly)
        {
            var copy = Activator.CreateInstance(t)!;
            map[v] = copy;
            CopyFields(v, copy, map);
            return copy;
        }
        return v;
    }
}
