/*
 * Checks the delegate objects that gameplay components use to signal each other: how Instance is
 * found and cached, the order in which handlers run, and what a failing handler, no handler or no
 * bus does to the raiser. Subscriber adds its handler in Start and Raiser raises in its own, later
 * Start, so the first step after a load plays the whole exchange. Both write to a list handed in
 * by the test, and its order is the evidence.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Xunit;

namespace Aerocab.Game.Tests.Core;

public class EventBusTests
{
    /// <summary>A subscriber that adds its handlers when it starts, like the gameplay components.</summary>
    private sealed class Subscriber : Behaviour
    {
        public string Label = "";
        /// <summary>
        /// Must be set before the first step, because the handler uses it without a null check.
        /// </summary>
        public List<string>? Into;
        public bool ThrowInHandler;

        protected override void Start()
        {
            GameDelegates.Instance.ShowLoadingScreen += flag =>
            {
                // Recorded before the throw, so the list shows that the handler was reached even
                // when it fails.
                Into!.Add($"{Label}:{flag}");
                if (ThrowInHandler) throw new InvalidOperationException("handler broke");
            };
        }
    }

    /// <summary>
    /// The high order puts this Start after those of the subscribers, even when the raiser is
    /// created first. Without it the raise could come before any handler was added.
    /// </summary>
    [ExecutionOrder(100)]
    private sealed class Raiser : Behaviour
    {
        public List<string>? Into;

        protected override void Start()
        {
            Into!.Add("before");
            // The null-forgiving operator checks nothing at run time: with no handler added the
            // call throws, and "after" is not recorded.
            GameDelegates.Instance.ShowLoadingScreen!(true);
            Into!.Add("after");
        }
    }

    [Fact]
    public void InstanceLooksTheSceneUpOnceAndAgainAfterAReload()
    {
        using var host = new HeadlessHost();
        host.Load(_ => Buses.Build(), "GamePlay");
        // Lookups is a running static count, so only the difference matters. Two reads of Instance
        // may add just one.
        int before = GameDelegates.Lookups;
        var a = GameDelegates.Instance;
        Assert.Same(a, GameDelegates.Instance);
        Assert.Equal(before + 1, GameDelegates.Lookups);

        var calls = new List<string>();
        a.ShowLoadingScreen += f => calls.Add("old");

        host.Load(_ => Buses.Build(), "GamePlay");
        var b = GameDelegates.Instance;
        Assert.NotSame(a, b);
        // Handlers belong to the bus instance, so the reload drops "old" along with the destroyed
        // bus and only "new" answers the later raise.
        Assert.True(a.IsDestroyed);
        b.ShowLoadingScreen += f => calls.Add("new");
        b.ShowLoadingScreen!(true);
        Assert.Equal(new[] { "new" }, calls);
    }

    [Fact]
    public void HandlersRunInTheOrderTheirComponentsStarted_BeforeTheRaiserGoesOn()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Load(_ =>
        {
            Buses.Build();
            new GameObject("raiser").AddComponent<Raiser>().Into = calls;
            // Created before s1, so it starts first and its handler is called first. The object
            // names play no part.
            var s2 = new GameObject("s2").AddComponent<Subscriber>();
            s2.Label = "first";
            s2.Into = calls;
            var s1 = new GameObject("s1").AddComponent<Subscriber>();
            s1.Label = "second";
            s1.Into = calls;
        });
        host.Step();
        Assert.Equal(new[] { "before", "first:True", "second:True", "after" }, calls);
    }

    [Fact]
    public void AThrowingHandlerStopsTheRaise_AndTheNextFrameRunsNormally()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Load(_ =>
        {
            Buses.Build();
            var s1 = new GameObject("s1").AddComponent<Subscriber>();
            s1.Label = "one";
            s1.Into = calls;
            s1.ThrowInHandler = true;
            var s2 = new GameObject("s2").AddComponent<Subscriber>();
            s2.Label = "two";
            s2.Into = calls;
            new GameObject("raiser").AddComponent<Raiser>().Into = calls;
        });
        host.Step();
        // An exception ends a multicast call at once, so "two" is not reached. It passes on into
        // the Raiser's Start, which is why "after" is missing and the logged error names Raiser.
        Assert.Equal(new[] { "before", "one:True" }, calls);
        Assert.Single(log.Errors, e => e.Contains("handler broke") && e.Contains("Raiser"));
        // Start is not run again, so three more frames must add no second error.
        host.Step(3);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void RaisingWithoutHandlersOrWithoutABusIsAnErrorThatStopsTheStep()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Load(_ =>
        {
            Buses.Build();
            new GameObject("raiser").AddComponent<Raiser>().Into = calls;
        });
        host.Step();
        Assert.Equal(new[] { "before" }, calls);
        Assert.Single(log.Errors);

        host.Load(_ => new GameObject("raiser").AddComponent<Raiser>().Into = calls, "NoBuses");
        // Clearing after the load is early enough, because the raiser's Start waits for the step.
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "before" }, calls);
        Assert.Contains(log.Errors, e => e.Contains("no GameDelegates in scene \"NoBuses\""));
    }

    [Fact]
    public void NestedRaiseIsFullyHandledBeforeTheOuterReturns_AndTheQueryAnswersItsHandler()
    {
        using var host = new HeadlessHost();
        host.Load(_ => Buses.Build());
        var order = new List<string>();
        var level = LevelDelegates.Instance;
        var vehicle = VehicleDelegates.Instance;
        // Each handler raises the next signal from inside itself. SetTheLevel calls LevelHasSet,
        // which calls VehicleHasSet, and "set level done" comes last because the inner calls
        // return first.
        level.SetTheLevel += () =>
        {
            order.Add("set level");
            level.LevelHasSet!(new GameObject("Level_1"));
            order.Add("set level done");
        };
        level.LevelHasSet += go =>
        {
            order.Add("level has set " + go.Name);
            vehicle.VehicleHasSet!(new GameObject("Taxi_1(Clone)"));
        };
        vehicle.VehicleHasSet += go => order.Add("vehicle " + go.Name);
        // This delegate returns a value. With several handlers a multicast call yields the last
        // one's result, so the query relies on having a single answerer.
        vehicle.customerType += () => "cop";

        level.SetTheLevel!();
        Assert.Equal(new[] { "set level", "level has set Level_1", "vehicle Taxi_1(Clone)", "set level done" }, order);
        Assert.Equal("cop", vehicle.customerType!());
    }
}
