/*
 * Checks coroutines and delayed calls on a behaviour. Waiter supplies sequences that count their
 * calls or note the real time at which they end; Make puts one in a fresh scene, and each test
 * starts sequences on it and steps the host. Waits are measured on the real clock, so that
 * game-time and real-time waits can be told apart under a changed time scale.
 */
using System.Collections;
using Xunit;

namespace Aerocab.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Null until the wait is over, which is what StepUntil polls for.
        /// </summary>
        public double? FinishedAtReal;
        public int Calls;

        public IEnumerator GameWait(float s)
        {
            yield return new WaitForSeconds(s);
            FinishedAtReal = Time.RealtimeExact;
        }

        public IEnumerator RealWait(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            FinishedAtReal = Time.RealtimeExact;
        }

        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Calls++;
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Calls++;
            // The inner sequence adds one call when it starts and one on its next resume; the 100
            // marks that the outer one went on afterwards.
            yield return Frames(2);
            Calls += 100;
        }

        /// <summary>
        /// Reached through its name as a string in Invoke, so a rename here must be made in those
        /// strings too.
        /// </summary>
        private void Ping() => Calls++;
    }

    private static Waiter Make(HeadlessHost host)
    {
        Waiter w = null!;
        host.Load(_ => w = new GameObject("w").AddComponent<Waiter>());
        // One frame passes first, so the waiter has started before a test changes the time scale
        // or starts a sequence.
        host.Step();
        return w;
    }

    [Theory]
    [InlineData(1f, 2.0)]
    [InlineData(0.001f, 2000.0)]
    public void GameTimeWaitStretchesWithTimeScale(float scale, double expectedReal)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var w = Make(host);
        Time.TimeScale = scale;
        double start = Time.RealtimeExact;
        w.StartCoroutine(w.GameWait(2f));
        // At scale 0.001 a 2 s wait takes 2000 real seconds, or 40,000 frames of 0.05 s, well
        // under the limit. The tolerance of 0.06 allows for one frame of overshoot.
        Assert.True(host.StepUntil(() => w.FinishedAtReal.HasValue, 100_000));
        Assert.InRange(w.FinishedAtReal!.Value - start, expectedReal - 0.06, expectedReal + 0.06);
    }

    [Fact]
    public void RealTimeWaitIgnoresTimeScale()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var w = Make(host);
        Time.TimeScale = 0.001f;
        double start = Time.RealtimeExact;
        w.StartCoroutine(w.RealWait(3f));
        // If the wait followed game time it would need 60,000 frames and run into this limit.
        Assert.True(host.StepUntil(() => w.FinishedAtReal.HasValue, 1000));
        Assert.InRange(w.FinishedAtReal!.Value - start, 2.99, 3.06);
    }

    [Fact]
    public void SequenceStopsWhenItsObjectIsDeactivated_ButNotWhenTheComponentIsDisabled()
    {
        using var host = new HeadlessHost();
        var w = Make(host);
        w.StartCoroutine(w.Frames(10));
        Assert.Equal(1, w.Calls); // runs at once up to its first wait
        w.Enabled = false;
        host.Step(2);
        Assert.Equal(3, w.Calls);
        w.GameObject.SetActive(false);
        // Switching back on at once does not revive the sequence: the count stays at 3 through
        // five more frames.
        w.GameObject.SetActive(true);
        host.Step(5);
        Assert.Equal(3, w.Calls);
    }

    [Fact]
    public void NestedSequenceRunsToItsEndBeforeTheOuterGoesOn()
    {
        using var host = new HeadlessHost();
        var w = Make(host);
        var c = w.StartCoroutine(w.Outer());
        host.Step(1);
        // One call from Outer and one from Frames at the start, then one more in this step. The
        // next step ends Frames and resumes Outer in the same frame, giving 103.
        Assert.Equal(3, w.Calls);
        host.Step(1);
        Assert.True(c.IsDone);
        Assert.Equal(103, w.Calls);
    }

    [Fact]
    public void CancelInvokeByNameCancelsEveryPendingCall()
    {
        using var host = new HeadlessHost();
        var w = Make(host);
        w.Invoke("Ping", 0.5f);
        w.Invoke("Ping", 1f);
        w.InvokeRepeating("Ping", 0.1f, 0.1f);
        Assert.True(w.IsInvoking("Ping"));
        w.CancelInvoke("Ping");
        Assert.False(w.IsInvoking("Ping"));
        host.StepSeconds(2f);
        Assert.Equal(0, w.Calls);

        w.Invoke("Ping", 0.5f);
        // 0.45 s is short of the 0.5 s delay, and the further 0.1 s passes it, so a cancelled name
        // can be scheduled again.
        host.StepSeconds(0.45f);
        Assert.Equal(0, w.Calls);
        host.StepSeconds(0.1f);
        Assert.Equal(1, w.Calls);
    }

    [Fact]
    public void ThrowingSequenceIsLoggedAndStops()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var w = Make(host);
        static IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var c = w.StartCoroutine(Bad());
        host.Step(3);
        Assert.True(c.IsDone);
        // Three steps but one error: the sequence counts as done after its exception and is not
        // resumed. The message names the object it ran on.
        Assert.Single(log.Errors, e => e.Contains("bad step") && e.Contains("\"w\""));
    }
}
