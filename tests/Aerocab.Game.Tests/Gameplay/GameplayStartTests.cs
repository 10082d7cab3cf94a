/*
 * Tests how GameManagerController starts a play, on a small built scene instead of the real one.
 * Play loads the fixture, attaches a BusRecorder and runs the first frame; LoadingStandIn answers
 * the loading event and ends loading 2 s later. The tests set Prefs before calling Play, because
 * the stored choices are read during the start, then check the events, objects and stored values.
 */
using System.Collections;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

public class GameplayStartTests
{
    /// <summary>Stands in for the HUD's loading screen: 2 s after it is shown, loading completes.</summary>
    [ExecutionOrder(-100)]
    private sealed class LoadingStandIn : Behaviour
    {
        /// <summary>
        /// Subscribes during the first frame, so it has to run before the manager raises the event;
        /// the early execution order sees to that. A false flag starts nothing, so the end of
        /// loading does not begin another wait.
        /// </summary>
        protected override void Start() => GameDelegates.Instance.ShowLoadingScreen += flag =>
        {
            if (flag) StartCoroutine(Complete());
        };

        private IEnumerator Complete()
        {
            yield return new WaitForSeconds(2f);
            GameDelegates.Instance.LoadingComplete!();
        }
    }

    private static GameManagerController Play(HeadlessHost host, out BusRecorder rec)
    {
        GameManagerController? gm = null;
        host.Load(_ =>
        {
            LevelFixture.Build(_ => LevelFixture.Kind.Customer);
            new GameObject("Hud").AddComponent<LoadingStandIn>();
            var go = new GameObject("GameManager");
            gm = go.AddComponent<GameManagerController>();
            gm.Tutorials = go.AddChild("Tutorials");
            gm.gasHand = go.AddChild("gasHand");
            gm.Minimap = go.AddChild("Minimap");
            gm.MinimapObj = go.AddChild("MinimapObj");
            // These start hidden, so finding one active later proves that the manager showed it.
            foreach (var o in new[] { gm.Tutorials, gm.gasHand, gm.MinimapObj }) o.SetActive(false);
        }, "GamePlay");
        // The recorder joins before the first frame runs the start steps.
        rec = BusRecorder.Attach();
        host.Step();
        return gm!;
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(4, 0, false)]
    public void LoadingEndsAfterTwoSecondsWithTheTutorialOnlyOnTheFirstPlayOfLevel1(int level, int tutorialOn, bool tutorial)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        Prefs.SetInt(PrefKeys.TutorialOn, tutorialOn);
        var gm = Play(host, out var rec);

        Assert.Equal("Level_" + level, gm.currentLevelGO!.Name);
        // SetTheLevel is filtered out; the rest must match exactly, in this order.
        Assert.Equal(new[] { "ShowLoadingScreen(true)", "LevelHasSet(Level_" + level + ")" }, rec.Except("SetTheLevel"));
        host.StepSeconds(1.9f);
        Assert.False(gm.MinimapObj!.ActiveSelf);
        host.StepSeconds(0.2f);

        // Skip(2) drops the two start events already checked above.
        var after = rec.Except("SetTheLevel", "LoadingComplete").Skip(2).ToArray();
        var expected = new List<string> { "GamePlayNormalSound(true)", "ShowLoadingScreen(false)" };
        if (!tutorial) expected.Add("ShowObjectiveDialog(objective " + level + ")");
        Assert.Equal(expected, after);
        Assert.Equal(tutorial, gm.Tutorials!.ActiveSelf);
        Assert.Equal(tutorial, gm.gasHand!.ActiveSelf);
        Assert.True(gm.MinimapObj.ActiveSelf);
        // Showing the tutorial already stores 1, before it is completed; otherwise the value stays
        // as it was, so level 4 keeps its 0.
        Assert.Equal(tutorial ? 1 : tutorialOn, Prefs.GetInt(PrefKeys.TutorialOn, 0));
        if (tutorial)
        {
            gm.TutorialComplete();
            Assert.Equal("ShowObjectiveDialog(objective 1)", rec.Events[^1]);
        }
    }

    [Fact]
    public void PerPlayFlagsAreZeroedBeforeAnyGaugeLogic()
    {
        using var host = new HeadlessHost();
        foreach (var key in PrefKeys.PerPlay) Prefs.SetInt(key, 1);
        var gm = Play(host, out _);
        // The default of 7 tells a stored zero from a missing key.
        Assert.All(PrefKeys.PerPlay, key => Assert.Equal(0, Prefs.GetInt(key, 7)));
        Assert.Same(gm, GameManagerController.gmc);
    }

    /// <summary>
    /// Each value out of range costs one error line: 12 and 9 become 10 and 4 with two lines, 5 and
    /// 7 change only the taxi, and 10 and 4 are the upper limits and pass untouched.
    /// </summary>
    [Theory]
    [InlineData(12, 9, 10, 4, 2)]
    [InlineData(0, -3, 1, 1, 2)]
    [InlineData(5, 7, 5, 4, 1)]
    [InlineData(10, 4, 10, 4, 0)]
    public void AStoredChoiceOutOfRangeIsClampedWithOneErrorLine(int storedLevel, int storedTaxi, int level, int taxi, int errorLines)
    {
        // Opened before the host, so errors logged during the load are captured too.
        using var log = new LogCapture();
        {
            using var host = new HeadlessHost();
            Prefs.SetInt(PrefKeys.CurrentLevel, storedLevel);
            Prefs.SetInt(PrefKeys.CurrentTaxi, storedTaxi);
            var gm = Play(host, out _);
            Assert.Equal(level, gm.currentLevel);
            Assert.Equal(taxi, gm.currentVehicle);
            Assert.Equal("Level_" + level, gm.currentLevelGO!.Name);
            // The clamped value is also written back, so the next load finds a valid choice.
            Assert.Equal(level, Prefs.GetInt(PrefKeys.CurrentLevel, 0));
            Assert.Equal(taxi, Prefs.GetInt(PrefKeys.CurrentTaxi, 0));
            Assert.Equal(errorLines, log.Errors.Count);
            Assert.All(log.Errors, e => Assert.Contains("outside", e));
        }
    }
}
