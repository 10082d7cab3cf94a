/*
 * Checks that engine state belongs to the entered EngineContext and that leaving a scope brings
 * back what was current before. The first test sets up one context, changes another, then enters
 * the first again to see that nothing leaked. The others cover scene scopes and what a behaviour
 * sees as current while a frame runs. Engine statics such as Time, Prefs and Scene.Current are
 * read inside the scope they are meant for.
 */
using Xunit;

namespace Aerocab.Engine.Tests.Core;

public class EngineContextTests
{
    /// <summary>
    /// The factory supplies 7 in each context that has not set a value, so a reads 7 after b has
    /// stored 2.
    /// </summary>
    private static readonly ContextLocal<int> Counter = new(static () => 7);

    [Fact]
    public void TwoEnginesSideBySideKeepTheirOwnClockScenesInputSettingsAndLog()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        var heardInB = new List<string>();
        Scene sceneA, sceneB;
        HeadlessHost hostB;
        using (b.Enter())
        {
            Log.ToStandardError = false;
            Log.Listeners += (_, text) => heardInB.Add(text);
            // Not a using declaration, because this host must outlive the scope; it is disposed
            // later, with b entered again.
            hostB = new HeadlessHost();
            sceneB = hostB.Load(_ => { }, "B");
            Counter.Value = 2;
        }
        using (a.Enter())
        {
            using var host = new HeadlessHost(frameTime: 0.1f);
            sceneA = host.Load(_ => { }, "A");
            host.Input.Hold(KeyCode.Space);
            Time.TimeScale = 0.5f;
            Prefs.SetInt("only-in-a", 1);
            host.Step(3);
            Log.Info("said in a");

            Assert.Same(sceneA, Scene.Current);
            Assert.True(Engine.Input.GetKey(KeyCode.Space));
            Assert.Equal(7, Counter.Value);
        }
        using (b.Enter())
        {
            Assert.Same(sceneB, Scene.Current);
            // The three steps and the 0.5 time scale in a must leave b at frame 0 and scale 1.
            Assert.Equal((0, 1f), (Time.FrameCount, Time.TimeScale));
            Assert.False(Engine.Input.GetKey(KeyCode.Space));
            Assert.False(Prefs.HasKey("only-in-a"));
            Assert.Equal(2, Counter.Value);
            hostB.Dispose();
        }
        Assert.DoesNotContain("said in a", heardInB);
    }

    [Fact]
    public void ASceneLoadPutsTheFixedStepBack_AndATemporarySceneIsLeftAtTheEndOfItsScope()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { }, "Slow");
        Time.FixedDeltaTime = 0.05f;
        var next = host.Load(_ => { }, "Next");
        Assert.Equal(0.02f, Time.FixedDeltaTime);

        var overlay = new Scene("Overlay");
        using (Scene.Enter(overlay))
        {
            // Entering a scene makes it current without a load, and new objects join the current
            // scene.
            Assert.Same(overlay, Scene.Current);
            Assert.Same(overlay, new GameObject("made here").Scene);
        }
        Assert.Same(next, Scene.Current);
    }

    private sealed class ContextProbe : Behaviour
    {
        public List<EngineContext> Seen = null!;
        public EngineContext Other = null!;

        protected internal override void Update()
        {
            // Records one frame's worth, so the second step adds nothing to the expected three
            // entries.
            if (Seen.Count > 0) return;
            Seen.Add(EngineContext.Current);
            using (Other.Enter()) Seen.Add(EngineContext.Current);
            Seen.Add(EngineContext.Current);
        }
    }

    [Fact]
    public void AFrameRunsInItsContext_AnotherEnteredInsideItLastsItsScope_AndTheThreadForgetsBoth()
    {
        var a = new EngineContext();
        var b = new EngineContext();
        var seen = new List<EngineContext>();
        using (a.Enter())
        {
            using var host = new HeadlessHost();
            host.Load(_ => new GameObject("Probe").AddComponent<ContextProbe>().Other = b);
            // Set after the load but before the first step, since Update reads Seen at once.
            Scene.Current!.FindObjectOfType<ContextProbe>()!.Seen = seen;
            host.Step(2);
        }
        Assert.Equal(new[] { a, b, a }, seen);
        Assert.NotSame(a, EngineContext.Current);
        Assert.NotSame(b, EngineContext.Current);
    }
}
