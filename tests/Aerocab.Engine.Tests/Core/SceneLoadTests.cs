/*
 * Checks when a requested scene change takes effect, what gets logged about load times, and how
 * level time and fixed steps advance. A test builds a HeadlessHost, registers scene builders with
 * SceneManager or hands one straight to host.Load, then advances with host.Step, or with
 * EngineLoop.Frame where it has to report the drawing itself. SceneManager.ClearRegistry comes
 * before the registrations, so build indexes count from zero in the order of that test's Register
 * calls. Tests that read the log open their LogCapture before the host.
 */
using Xunit;

namespace Aerocab.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Nothing resets this count, so the test compares it with a value read beforehand rather than
    /// with zero.
    /// </summary>
    private static int loads;

    [Fact]
    public void LoadAskedDuringAFrameHappensAtItsEnd_AndDestroysTheOldScene()
    {
        using var host = new HeadlessHost();
        SceneManager.ClearRegistry();
        Probe first = null!;
        SceneManager.Register("First", _ => first = new GameObject("a").AddComponent<Probe>());
        SceneManager.Register("Second", _ =>
        {
            loads++;
            new GameObject("b");
        });
        host.Load("First");
        int before = loads;
        // Kept because host.Scene points at the new scene after the swap, and the old one must
        // still be asked whether it was unloaded.
        var sceneA = host.Scene!;
        string? sceneDuringFrame = null;
        var trigger = new GameObject("trigger").AddComponent<ActionBehaviour>();
        // The name is read right after the request, in the same update: still "First" there shows
        // that LoadScene queues the change instead of swapping scenes under running code.
        trigger.OnUpdate = () =>
        {
            SceneManager.LoadScene(1);
            sceneDuringFrame = Scene.Current!.Name;
        };
        host.Step();
        Assert.Equal("First", sceneDuringFrame);
        Assert.Equal("Second", host.Scene!.Name);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.True(sceneA.IsUnloaded);
        Assert.True(first.IsDestroyed);
        Assert.Equal(before + 1, loads); // static state survives the load
        Assert.NotNull(host.Scene.Find("b"));
        Assert.Null(host.Scene.Find("a"));
    }

    [Fact]
    public void LoadTimesAreLoggedOnceAtTheFirstFrameThatDrawsTheNewScene()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        SceneManager.ClearRegistry();
        int menuFrames = 0;
        // The request comes in the menu's second update, so one menu frame is drawn and logged
        // before the frame that asks for Play.
        SceneManager.Register("Menu", _ => new GameObject("asks").AddComponent<ActionBehaviour>().OnUpdate = () =>
        {
            if (++menuFrames == 2) SceneManager.LoadScene("Play");
        });
        SceneManager.Register("Play", _ =>
        {
            new GameObject("city");
            SceneLoadClock.Step("city");
            new GameObject("hud");
            SceneLoadClock.Step("hud");
        });
        host.Load("Menu");
        // Stands in for the renderer: DrawStarted runs as the frame's draw callback, then
        // FrameDrawn hands over fixed times, which come back as "drawing 4, presenting 1" in the
        // logged line.
        void DrawnFrame()
        {
            EngineLoop.Frame(host.FrameTime, () => SceneLoadClock.DrawStarted());
            SceneLoadClock.FrameDrawn(4, 1);
        }
        List<string> Lines() => log.Infos.Where(l => l.Contains("first drawn", StringComparison.Ordinal)).ToList();

        DrawnFrame();
        Assert.Single(Lines());
        Assert.StartsWith("scene \"Menu\"", Lines()[0]);
        DrawnFrame(); // draws the menu, then builds the asked scene
        Assert.Equal("Play", host.Scene!.Name);
        // Play is built by now but has not been drawn, so its line must not be there yet.
        Assert.Single(Lines());
        // The first of these two frames draws Play and logs it; the second must add nothing.
        DrawnFrame();
        DrawnFrame();
        var lines = Lines();
        Assert.Equal(2, lines.Count);
        // The city and hud entries are the names given to SceneLoadClock.Step, in call order.
        // Measured times vary from run to run and match as digits, while 4 and 1 are the values
        // DrawnFrame passed.
        Assert.Matches(@"^scene ""Play"" first drawn \d+ ms after its load request \(.*build \d+: city \d+ hud \d+ waking its objects \d+; first frame \d+: updating \d+, drawing 4, presenting 1; compiling \d+ of it, \d+ methods\)$", lines[1]);
    }

    [Fact]
    public void AScenesFirstFrameBehindACoverIsLogged_AndItsWorldAtTheFirstFrameThatDrawsIt()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        ScreenCover cover = null!;
        host.Load(_ => cover = new GameObject("loading").AddComponent<ScreenCover>(), "Covered");
        Assert.True(ScreenCover.IsUp(host.Scene!));
        bool first = false;
        EngineLoop.Frame(host.FrameTime, () => first = SceneLoadClock.DrawStarted());
        Assert.True(first);
        // With worldDrawn false this frame yields the "its cover only" line and leaves the world's
        // line pending. The next FrameDrawn, with 9 and 1, completes it, and the third frame adds
        // no line.
        SceneLoadClock.FrameDrawn(2, 1, worldDrawn: false);
        EngineLoop.Frame(host.FrameTime, () => first = SceneLoadClock.DrawStarted());
        Assert.False(first);
        SceneLoadClock.FrameDrawn(9, 1);
        EngineLoop.Frame(host.FrameTime, () => SceneLoadClock.DrawStarted());
        SceneLoadClock.FrameDrawn(9, 1);
        var lines = log.Infos.Where(l => l.StartsWith("scene \"Covered\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("its cover only", lines[0]);
        Assert.Matches(@"its world first drawn \d+ ms after its load request, behind its cover \(drawing 9, presenting 1\)$", lines[1]);
        // Deactivating the object that carries the cover is enough to take it down; it need not be
        // destroyed.
        cover.GameObject.SetActive(false);
        Assert.False(ScreenCover.IsUp(host.Scene!));
    }

    [Fact]
    public void UnknownSceneIsAnErrorAndNothingHappens()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        SceneManager.ClearRegistry();
        SceneManager.Register("Only", _ => { });
        host.Load("Only");
        // One scene is registered, so index 0 is the sole valid one. The unknown name and index 5
        // log an error apiece, and the step shows that neither left a load pending.
        SceneManager.LoadScene("Nope");
        SceneManager.LoadScene(5);
        host.Step();
        Assert.Equal("Only", host.Scene!.Name);
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsWithEachLoad()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        SceneManager.ClearRegistry();
        SceneManager.Register("S", _ => { });
        host.Load("S");
        host.Step(10);
        Assert.InRange(Time.TimeSinceLevelLoad, 0.99f, 1.01f);
        SceneManager.LoadScene("S");
        host.Step();
        // The load runs at the end of this frame, so the clock reads about 0 here and not 0.1.
        Assert.InRange(Time.TimeSinceLevelLoad, -0.01f, 0.01f);
        host.Step(5);
        Assert.InRange(Time.TimeSinceLevelLoad, 0.49f, 0.51f);
    }

    [Fact]
    public void FixedStepsFollowTheStepLengthAndItsChanges()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var counter = new FixedCounter();
        host.Load(_ => counter = new GameObject("f").AddComponent<FixedCounter>());
        host.Step(10); // one second at 0.02 s
        // 1 s / 0.02 s gives 50 steps; the next second at 0.05 s adds 20, making 70.
        Assert.Equal(50, counter.Steps);
        Time.FixedDeltaTime = 0.05f;
        host.Step(10);
        Assert.Equal(70, counter.Steps);
        Time.FixedDeltaTime = 0.00002f; // a tiny step is capped per frame, never a spiral
        // A 0.1 s frame would want about 5000 steps of 0.00002 s, so the count can match only if
        // the cap holds.
        host.Step(1);
        Assert.Equal(70 + Time.MaxFixedStepsPerFrame, counter.Steps);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate()
        {
            // The check stands before the count, so a step run without the flag is not counted
            // either.
            Assert.True(Time.InFixedStep);
            Steps++;
        }
    }
}
