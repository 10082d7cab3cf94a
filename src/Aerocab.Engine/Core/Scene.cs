/*
 * Runs the life of a scene's objects from joining to destruction. Register gives a component its
 * sequence number and its place in the update lists, then BringUp wakes it, or Resume does so
 * later if a build is holding the scene suspended. RunPendingStarts must come before a pass for
 * new components to take part in it, since the passes skip whatever has not started. Destroy
 * requests collect during the frame, and EndFrame carries them out and then prunes the lists.
 * Exceptions from component callbacks and system hooks are caught and reported, so one failing
 * component does not stop the others.
 */
namespace Aerocab.Engine;

/// <summary>
/// A loaded scene: its objects and components, their lifecycle, timed sequences and the
/// end-of-frame destroy queue. One scene is current at a time.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<GameObject> objects = new();
    /// <summary>
    /// Kept in registration order, which the type queries rely on. Destroyed entries stay until
    /// EndFrame prunes them, so readers must test IsDestroyed.
    /// </summary>
    private readonly List<Component> components = new();
    private readonly OrderedComponentList updaters = new();
    private readonly OrderedComponentList fixedUpdaters = new();
    private readonly OrderedComponentList lateUpdaters = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Due times are in game seconds, so with a time scale of 0 these entries wait.
    /// </summary>
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    private readonly List<Component> deferredAwake = new();
    private readonly List<ISceneSystem> systems = new();
    private readonly Dictionary<Type, ISceneSystem> systemsByType = new();
    /// <summary>
    /// A count and not a flag, because builds nest: adopting a template while a scene is being
    /// built goes 1, 2, 1, and only the return to 0 wakes components.
    /// </summary>
    private int suspendDepth;
    private long nextSequence;
    private int nextObjectSequence;
    /// <summary>
    /// Lets EndFrame skip the pruning scans in a frame where nothing was destroyed.
    /// </summary>
    private bool anyDestroyed;

    internal readonly Scheduler Scheduler = new();

    public Scene(string name, int buildIndex = -1)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene objects go to and the frame loop runs; the scene manager sets it.</summary>
    public static Scene? Current
    {
        get => EngineContext.Current.Scenes.Current;
        internal set => EngineContext.Current.Scenes.Current = value;
    }

    /// <summary>
    /// Makes <paramref name="scene"/> the one new objects go to until the scope is disposed, then
    /// puts the previous one back (building an overlay into a scene that just loaded, cloning a
    /// template).
    /// </summary>
    public static EnterScope Enter(Scene? scene)
    {
        // The state object is kept in the scope, so Dispose restores the same engine context even
        // if another one is current by then. Nested scopes must be disposed in reverse order to
        // end on the right scene.
        var state = EngineContext.Current.Scenes;
        var previous = state.Current;
        state.Current = scene;
        return new EnterScope(state, previous);
    }

    public readonly struct EnterScope : IDisposable
    {
        private readonly SceneState state;
        private readonly Scene? previous;

        internal EnterScope(SceneState state, Scene? previous)
        {
            this.state = state;
            this.previous = previous;
        }

        public void Dispose() => state.Current = previous;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public int ObjectCount => objects.Count;

    public IReadOnlyList<ISceneSystem> Systems => systems;

    // ---- systems ----

    public T GetSystem<T>(Func<T> create) where T : class, ISceneSystem
    {
        // Systems are keyed by the requested type T, not by the type of the created object, so
        // callers must ask with the same T to share one instance.
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        systemsByType[typeof(T)] = made;
        // Inserts before the first system with a greater Order, so equal ones keep creation order:
        // adding 5 to 0, 5, 10 gives index 2, after the existing 5. Order is read only here, and a
        // later change of it does not move the system.
        int idx = systems.FindIndex(x => x.Order > made.Order);
        if (idx < 0) systems.Add(made); else systems.Insert(idx, made);
        return made;
    }

    public T? TryGetSystem<T>() where T : class, ISceneSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- objects ----

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void AddObject(GameObject go)
    {
        go.sequence = nextObjectSequence++;
        objects.Add(go);
    }

    /// <summary>A template subtree joins this scene (its components come to life as it does).</summary>
    internal void Adopt(GameObject root)
    {
        // Suspending lets the whole subtree join before any Awake runs, so an Awake can find its
        // siblings and children registered. It also keeps component code from changing the lists
        // that AdoptRecursive is enumerating.
        Suspend();
        try
        {
            AdoptRecursive(root);
        }
        finally
        {
            Resume();
        }
    }

    private void AdoptRecursive(GameObject go)
    {
        // The scene is set before the components register, and a parent joins before its children,
        // so sequence numbers run from the top of the subtree down. The root list is not touched
        // here.
        go.Scene = this;
        AddObject(go);
        foreach (var c in go.components) Register(c);
        foreach (var child in go.Transform.children) AdoptRecursive(child.GameObject);
    }

    /// <summary>Holds Awake/OnEnable of newly added components until <see cref="Resume"/> (building, cloning).</summary>
    internal void Suspend() => suspendDepth++;

    internal void Resume()
    {
        // Must pair with one Suspend. The depth is already 0 while the loop below runs, so
        // components added by an Awake are brought up at once by Register and not deferred.
        if (--suspendDepth > 0) return;
        // Components that were added while building come to life in creation order.
        for (int i = 0; i < deferredAwake.Count; i++)
        {
            var c = deferredAwake[i];
            // Building may have destroyed or deactivated the component since it was deferred. One
            // skipped for being inactive is brought up later by OnActiveChanged.
            if (!c.IsDestroyed && c.gameObject!.IsLive) BringUp(c);
        }
        deferredAwake.Clear();
    }

    internal void Register(Component c)
    {
        // Makes a repeated call harmless; a second pass would put the component in the update
        // lists twice and call its Update twice a frame.
        if (c.registered) return;
        c.registered = true;
        c.sequence = nextSequence++;
        components.Add(c);
        // Only components whose type has the hook enter a list, so the passes don't visit the
        // rest.
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) updaters.Add(c);
        if (info.HasFixedUpdate) fixedUpdaters.Add(c);
        if (info.HasLateUpdate) lateUpdaters.Add(c);
        if (suspendDepth > 0) deferredAwake.Add(c);
        else if (c.gameObject!.IsLive) BringUp(c);
    }

    /// <summary>Awake (once), then OnEnable and a place in the start queue when enabled.</summary>
    private void BringUp(Component c)
    {
        if (!c.awoken)
        {
            // Set before the call, so Awake is not repeated if it throws or if it leads back into
            // BringUp.
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Faults.Report(c, "Awake", e); }
        }
        // Checked after Awake because Awake may have disabled, deactivated or destroyed the
        // component, or a nested call may already have enabled it. The running flag keeps OnEnable
        // and OnDisable strictly paired.
        if (c.Enabled && !c.running && !c.IsDestroyed && c.gameObject!.IsLive)
        {
            c.running = true;
            try { c.OnEnable(); }
            catch (Exception e) { Faults.Report(c, "OnEnable", e); }
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
        }
    }

    private static void TakeDown(Component c)
    {
        // A component that never got OnEnable gets no OnDisable. Clearing the flag first stops a
        // handler that disables the component again from causing a second call.
        if (!c.running) return;
        c.running = false;
        try { c.OnDisable(); }
        catch (Exception e) { Faults.Report(c, "OnDisable", e); }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        // Only activation waits for Resume; deactivation takes effect even while suspended.
        if (suspendDepth > 0 && active) return; // handled by Resume
        var list = go.components;
        // Indexed and with Count read each time, because OnEnable or OnDisable may add components
        // to this object.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.registered || c.IsDestroyed) continue;
            if (active)
            {
                if (go.IsLive) BringUp(c);
            }
            else
            {
                TakeDown(c);
            }
        }
        // Deactivating an object ends its sequences, whereas disabling a single component in
        // OnEnabledChanged does not.
        if (!active) Scheduler.StopAllOnObject(go);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.registered || c.IsDestroyed) return;
        if (c.Enabled)
        {
            if (suspendDepth == 0 && c.gameObject!.IsLive) BringUp(c);
        }
        else
        {
            TakeDown(c);
        }
    }

    // ---- frame ----

    internal void RunPendingStarts()
    {
        while (startQueue.Count > 0)
        {
            // The queue is moved into a batch so that Start can queue more components; the outer
            // loop then starts those in the same call.
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(ComponentOrder.Instance);
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                // Cleared before the checks, so a component disabled before its Start leaves the
                // queue unstarted and is queued again by BringUp when it is next enabled.
                c.startQueued = false;
                if (c.IsDestroyed || c.started || !c.running) continue;
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { Faults.Report(c, "Start", e); }
            }
        }
        startBatch.Clear();
    }

    /// <summary>When set, the scene updates are timed by kind (benchmarks).</summary>
    public static UpdateTimes? Times { get; set; }

    /// <summary>
    /// Gives 0 without reading the timer when nothing is measured. Each pass copies Times once, so
    /// switching it on midway cannot pair a 0 start with a real end.
    /// </summary>
    private static long Clock(UpdateTimes? times) => times != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

    internal void FixedStep(float dt)
    {
        var times = Times;
        for (int i = 0; i < systems.Count; i++)
        {
            long t0 = Clock(times);
            try { systems[i].FixedStep(dt); }
            catch (Exception e) { Faults.Report(systems[i].GetType().Name + " step", e); }
            times?.Add(UpdateTimes.Stage.FixedStep, systems[i].GetType(), t0);
        }
        // Comes after the systems have stepped and before any FixedUpdate, so components see the
        // systems' results for this step.
        Scheduler.NotifyFixedStep();
        fixedUpdaters.Merge();
        for (int i = 0; i < fixedUpdaters.Count; i++)
        {
            var c = fixedUpdaters[i];
            // The pending flag tested is the component's own, and ScheduleDestroy marks only what
            // it is given: components of a queued GameObject keep updating until the end of the
            // frame.
            if (!c.running || !c.started || c.destroyPending) continue;
            long t0 = Clock(times);
            try { c.FixedUpdate(); }
            catch (Exception e) { Faults.Report(c, "FixedUpdate", e); }
            times?.Add(UpdateTimes.Stage.FixedUpdate, c.GetType(), t0);
        }
    }

    internal void AfterFixedSteps(float alpha)
    {
        var times = Times;
        for (int i = 0; i < systems.Count; i++)
        {
            long t0 = Clock(times);
            try { systems[i].AfterFixedSteps(alpha); }
            catch (Exception e) { Faults.Report(systems[i].GetType().Name, e); }
            times?.Add(UpdateTimes.Stage.AfterFixedSteps, systems[i].GetType(), t0);
        }
    }

    internal void UpdateAll()
    {
        var times = Times;
        times?.CountFrame();
        updaters.Merge();
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (!c.running || !c.started || c.destroyPending) continue;
            long t0 = Clock(times);
            try { c.Update(); }
            catch (Exception e) { Faults.Report(c, "Update", e); }
            times?.Add(UpdateTimes.Stage.Update, c.GetType(), t0);
        }
        long ts = Clock(times);
        // Sequences and timed calls run after every Update, so they see this frame's results.
        Scheduler.Tick();
        Scheduler.TickInvokes();
        times?.Add(UpdateTimes.Stage.Sequences, typeof(Scene), ts);
    }

    internal void LateUpdateAll()
    {
        var times = Times;
        lateUpdaters.Merge();
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (!c.running || !c.started || c.destroyPending) continue;
            long t0 = Clock(times);
            try { c.LateUpdate(); }
            catch (Exception e) { Faults.Report(c, "LateUpdate", e); }
            times?.Add(UpdateTimes.Stage.LateUpdate, c.GetType(), t0);
        }
        for (int i = 0; i < systems.Count; i++)
        {
            long t0 = Clock(times);
            try { systems[i].LateFrame(); }
            catch (Exception e) { Faults.Report(systems[i].GetType().Name, e); }
            times?.Add(UpdateTimes.Stage.LateFrame, systems[i].GetType(), t0);
        }
    }

    /// <summary>End of frame: sequences waiting for it, then due and requested destroys.</summary>
    internal void EndFrame()
    {
        Scheduler.Tick(endOfFrame: true);
        if (delayedDestroys.Count > 0)
        {
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (Time.gameTime >= delayedDestroys[i].due)
                {
                    destroyQueue.Add(delayedDestroys[i].obj);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }
        // Destroying can ask for more destroys (OnDestroy handlers); run until quiet.
        int guard = 0;
        // Each round takes a copy, since OnDestroy may add to the queue. After 16 rounds whatever
        // is left stays queued for the next EndFrame, which keeps an endless chain of requests
        // from hanging the frame.
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNowInternal(o);
        }
        if (anyDestroyed)
        {
            anyDestroyed = false;
            // Pruned here and not at the moment of destruction, so the indexed passes never have
            // entries removed under them.
            objects.RemoveAll(static o => o.IsDestroyed);
            components.RemoveAll(static c => c.IsDestroyed);
            updaters.RemoveDestroyed();
            fixedUpdaters.RemoveDestroyed();
            lateUpdaters.RemoveDestroyed();
        }
    }

    internal void ScheduleDestroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            // With game time 10 and a delay of 2.5 the object is due at 12.5. It is not marked
            // pending, so it keeps updating and can still be destroyed sooner; a second request is
            // harmless because DestroyNowInternal ignores destroyed objects.
            delayedDestroys.Add((obj, Time.gameTime + delay));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once: templates (no scene) or a scene's object outside the frame's end.</summary>
    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Scene? s = obj switch
        {
            GameObject g => g.Scene,
            Component c => c.gameObject?.Scene,
            _ => null,
        };
        if (s != null) s.DestroyNowInternal(obj);
        else DestroyDetached(obj);
    }

    private static void DestroyDetached(EngineObject obj)
    {
        if (obj is GameObject g)
        {
            // Works on a copy because each child removes itself from this list. No OnDisable or
            // OnDestroy is called on this path.
            foreach (var child in g.Transform.children.ToArray()) DestroyDetached(child.GameObject);
            foreach (var c in g.components) c.MarkDestroyed();
            g.components.Clear();
            g.Transform.Parent?.children.Remove(g.Transform);
            g.MarkDestroyed();
        }
        else if (obj is Component c)
        {
            c.gameObject?.Detach(c);
            c.MarkDestroyed();
        }
    }

    private void DestroyNowInternal(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        anyDestroyed = true;
        if (obj is GameObject go)
        {
            var all = new List<GameObject>();
            Collect(go, all);
            // Every OnDisable in the subtree runs before the first OnDestroy, parents before
            // children.
            foreach (var g in all)
                foreach (var c in g.components) TakeDown(c);
            foreach (var g in all)
            {
                Scheduler.StopAllOnObject(g);
                foreach (var c in g.components)
                {
                    if (c.IsDestroyed) continue;
                    // A component that never woke gets no OnDestroy, so Awake and OnDestroy stay
                    // paired.
                    if (c.awoken)
                    {
                        try { c.OnDestroy(); }
                        catch (Exception e) { Faults.Report(c, "OnDestroy", e); }
                    }
                    if (c is Behaviour b) Scheduler.Forget(b);
                    c.MarkDestroyed();
                }
            }
            var parent = go.Transform.Parent;
            // Only the top of the subtree is unlinked; the objects below go with it. They are
            // marked destroyed last, so OnDestroy handlers still see live objects.
            if (parent != null) parent.children.Remove(go.Transform);
            else roots.Remove(go);
            foreach (var g in all) g.MarkDestroyed();
        }
        else if (obj is Component comp)
        {
            TakeDown(comp);
            if (comp.awoken)
            {
                try { comp.OnDestroy(); }
                catch (Exception e) { Faults.Report(comp, "OnDestroy", e); }
            }
            if (comp is Behaviour b) Scheduler.Forget(b);
            // Detached only after OnDestroy, so the handler still runs with its component
            // attached.
            comp.gameObject?.Detach(comp);
            comp.MarkDestroyed();
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.children) Collect(c.GameObject, into);
    }

    /// <summary>Destroys every object of the scene and its systems (a scene load does this to the old scene).</summary>
    internal void Unload()
    {
        if (IsUnloaded) return;
        // Objects go before systems, so OnDisable and OnDestroy can still use the scene's systems.
        // The copy is needed because each destroyed root leaves the list.
        foreach (var r in roots.ToArray()) DestroyNowInternal(r);
        Scheduler.Clear();
        foreach (var s in systems)
        {
            try { s.Dispose(); }
            catch (Exception e) { Faults.Report(s.GetType().Name + " dispose", e); }
        }
        systems.Clear();
        systemsByType.Clear();
        objects.Clear();
        components.Clear();
        updaters.Clear();
        fixedUpdaters.Clear();
        lateUpdaters.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        IsUnloaded = true;
    }

    // ---- queries ----

    public IReadOnlyList<GameObject> AllObjects => objects;

    public GameObject? Find(string name)
    {
        // A linear scan in the order objects joined, so the first match wins on duplicate names.
        // Inactive objects are not found.
        foreach (var o in objects)
            if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed) list.Add(o);
        return list;
    }

    /// <summary>The first component of the type on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // T may be an interface, as the test is made on each component's runtime type.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.gameObject!.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.gameObject!.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    public override string ToString() => $"Scene({Name})";
}
