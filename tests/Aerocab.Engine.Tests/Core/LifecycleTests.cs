/*
 * Pins down the order and timing of behaviour callbacks, and how lookups treat inactive objects.
 * Scenes are built in the host's load callback from probes that write each callback to
 * Probe.Journal, or from ActionBehaviour, whose steps are delegates given by the test. The host is
 * then stepped frame by frame, and the journal, counters or captured log are compared with what is
 * expected. Several tests clear the journal midway so that it holds just the phase under test.
 */
using Xunit;

namespace Aerocab.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this empties the journal before each one.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    [Fact]
    public void StartRunsOnceBeforeFirstUpdate_AndOrderAttributeDecidesWhoStartsFirst()
    {
        using var host = new HeadlessHost();
        host.Load(_ =>
        {
            // Created in the reverse of their execution order, so that creation order and
            // attribute order give different results.
            new GameObject("late").AddComponent<LateProbe>().Label = "late";
            new GameObject("plain").AddComponent<Probe>().Label = "plain";
            new GameObject("early").AddComponent<EarlyProbe>().Label = "early";
        });
        // Awake/OnEnable run when the built scene comes to life, in creation order.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "plain.Awake", "plain.OnEnable", "early.Awake", "early.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        host.Step(2);
        // Order values -10, 0 (no attribute) and 10 decide both Start and Update. All starts come
        // before the first update, and the second frame has no starts.
        Assert.Equal(new[]
        {
            "early.Start", "plain.Start", "late.Start",
            "early.Update", "plain.Update", "late.Update",
            "early.Update", "plain.Update", "late.Update",
        }, Probe.Journal);
    }

    [Fact]
    public void SwitchingAParentDisablesAndReenablesChildren_AndStopsNothingElse()
    {
        using var host = new HeadlessHost();
        GameObject parent = null!;
        Probe child = null!;
        host.Load(_ =>
        {
            parent = new GameObject("parent");
            child = parent.AddChild("child").AddComponent<Probe>();
            child.Label = "child";
        });
        host.Step();
        Probe.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // The child's own switch stays on; it is inactive because of its parent.
        Assert.True(child.GameObject.ActiveSelf);
        host.Step(3);
        parent.SetActive(true);
        host.Step();
        // Three frames while switched off add nothing, and coming back gives OnEnable without a
        // second Awake or Start.
        Assert.Equal(new[] { "child.OnDisable", "child.OnEnable", "child.Update" }, Probe.Journal);
    }

    [Fact]
    public void ComponentOnInactiveObjectAwakesAndStartsWhenActivated()
    {
        using var host = new HeadlessHost();
        GameObject go = null!;
        host.Load(_ =>
        {
            go = new GameObject("sleeper");
            // Switched off before the component is added, so even Awake has to wait for
            // activation.
            go.SetActive(false);
            go.AddComponent<Probe>().Label = "p";
        });
        host.Step(2);
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" }, Probe.Journal);
    }

    [Fact]
    public void DisabledComponentGetsNoUpdatesButStaysStarted()
    {
        using var host = new HeadlessHost();
        Probe p = null!;
        host.Load(_ => p = new GameObject("x").AddComponent<Probe>());
        host.Step();
        p.Enabled = false;
        host.Step(5);
        Assert.Equal(1, p.Updates);
        p.Enabled = true;
        host.Step();
        Assert.Equal(2, p.Updates);
        // The label is empty here, so the entry reads ".Start"; a single one shows that enabling
        // again does not start the component twice.
        Assert.Single(Probe.Journal, s => s.EndsWith(".Start"));
    }

    [Fact]
    public void DestroyHappensAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        Probe victim = null!;
        var seen = new List<bool>();
        host.Load(_ =>
        {
            victim = new GameObject("victim").AddComponent<Probe>();
            victim.Label = "victim";
            var killer = new GameObject("killer").AddComponent<ActionBehaviour>();
            killer.OnUpdate = () =>
            {
                EngineObject.Destroy(victim.GameObject);
                // Read straight after Destroy and still false: the object lives until the frame
                // ends, so code later in the same frame can still use it.
                seen.Add(victim.IsDestroyed);
            };
        });
        host.Step();
        Assert.Equal(new[] { false }, seen);
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Contains("victim.OnDestroy", Probe.Journal);
        Assert.Null(host.Scene!.Find("victim"));
    }

    [Fact]
    public void ThrowingUpdateIsLoggedWithObjectAndComponent_AndLoopGoesOn()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        Probe after = null!;
        int throws = 0;
        host.Load(_ =>
        {
            var bad = new GameObject("bad").AddComponent<ActionBehaviour>();
            bad.OnUpdate = () => { throws++; throw new InvalidOperationException("boom"); };
            after = new GameObject("after").AddComponent<Probe>();
        });
        host.Step(10);
        // A throwing component is not switched off: it is called in all ten frames, and the object
        // after it also gets its ten updates.
        Assert.Equal(10, throws);
        Assert.Equal(10, after.Updates);
        Assert.Contains(log.Errors, e => e.Contains("Update of ActionBehaviour on \"bad\"") && e.Contains("boom"));
        // The same fault every frame is written a few times, then muted.
        Assert.Equal(4, log.Errors.Count());
    }

    [Fact]
    public void FindWithTagAndFindObjectOfTypeSkipInactiveObjects()
    {
        using var host = new HeadlessHost();
        host.Load(_ =>
        {
            // The hidden object comes first, so a search that ignored the active state would
            // return it instead of "shown".
            var hidden = new GameObject("hidden") { Tag = "Player" };
            hidden.AddComponent<Probe>().Label = "hidden";
            hidden.SetActive(false);
            var shown = new GameObject("shown") { Tag = "Player" };
            shown.AddComponent<Probe>().Label = "shown";
        });
        Assert.Equal("shown", GameObject.FindWithTag("Player")!.Name);
        Assert.Equal("shown", EngineObject.FindObjectOfType<Probe>()!.Label);
        Assert.Equal(2, host.Scene!.FindObjectsOfType<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void GetComponentFindsInterfacesAndChildren()
    {
        using var host = new HeadlessHost();
        GameObject root = null!;
        host.Load(_ =>
        {
            root = new GameObject("root");
            var leaf = root.AddChild("a").AddChild("b");
            leaf.AddComponent<TaggedThing>();
        });
        // GetComponent looks on the object itself, so the component two levels down is not found.
        Assert.Null(root.GetComponent<IThing>());
        Assert.NotNull(root.GetComponentInChildren<IThing>());
        Assert.Equal("b", root.Transform.Find("a/b")!.Name);
        // Deactivates "a", the parent of "b". The leaf's own switch is still on, but it is
        // inactive in the hierarchy and the default search skips it.
        root.Transform.GetChild(0).GameObject.SetActive(false);
        Assert.Null(root.GetComponentInChildren<IThing>());
        Assert.NotNull(root.GetComponentInChildren<IThing>(includeInactive: true));
    }
}

/// <summary>
/// Empty on purpose of the lookup tests: it lets GetComponent be asked for an interface instead of
/// a component class.
/// </summary>
public interface IThing
{
}

public class TaggedThing : Behaviour, IThing
{
}

/// <summary>A behaviour whose frame steps are given by the test.</summary>
public class ActionBehaviour : Behaviour
{
    /// <summary>
    /// May stay null, in which case the matching callback does nothing.
    /// </summary>
    public Action? OnUpdate;
    public Action? OnStart;

    protected internal override void Start() => OnStart?.Invoke();

    protected internal override void Update() => OnUpdate?.Invoke();
}
