/*
 * Drives an iterator, and any iterators it yields, as one sequence that pauses at each yielded
 * wait. Step advances the top of the stack until something yields a wait, which it records in
 * fields; Ready then tests those fields. The caller is expected to ask Ready before calling Step
 * again. A fault in the iterator or in a wait condition is reported against the owner and ends the
 * sequence.
 */
using System.Collections;

namespace Aerocab.Engine;

/// <summary>A running timed sequence: an iterator advanced by the engine once a frame.</summary>
public sealed class Coroutine
{
    private enum Wait { Frame, GameTime, RealTime, Until, While, Other, FixedStep, EndOfFrame }

    internal readonly Behaviour Owner;
    private readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Starts as Frame, the enum's first value, so a new sequence is ready at once.
    /// </summary>
    private Wait wait;
    private double resumeAt;
    private Func<bool>? condition;
    private Coroutine? other;
    internal int lastStepFrame = -1;
    /// <summary>
    /// Reset to 0 when a fixed-step wait begins; this class never raises it, so the fixed-step code
    /// must do so for the wait to end.
    /// </summary>
    internal int fixedStepsSeen;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        stack.Push(routine);
    }

    /// <summary>The sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal IEnumerator Root { get; }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    /// <summary>
    /// Ready answers true for this wait, so a caller has to check this flag to hold the step back
    /// until the frame's end.
    /// </summary>
    internal bool WaitsForEndOfFrame => wait == Wait.EndOfFrame;

    /// <summary>Whether the sequence's wait is over.</summary>
    internal bool Ready()
    {
        switch (wait)
        {
            case Wait.Frame: return true;
            case Wait.GameTime: return Time.gameTime >= resumeAt;
            case Wait.RealTime: return Time.realTime >= resumeAt;
            // After a fault both condition waits report ready, here through true and below through
            // a negated false. The sequence is already stopped by then, so Step runs nothing.
            case Wait.Until: return SafeCondition(true);
            case Wait.While: return !SafeCondition(false);
            // Stopping the other sequence, or a fault in it, also sets IsDone and so releases this
            // one.
            case Wait.Other: return other!.IsDone;
            case Wait.FixedStep: return fixedStepsSeen > 0;
            case Wait.EndOfFrame: return true;
            default: return true;
        }
    }

    private bool SafeCondition(bool onFault)
    {
        try
        {
            return condition!();
        }
        catch (Exception e)
        {
            Faults.Report(Owner, "wait condition of a timed sequence", e);
            Stop();
            return onFault;
        }
    }

    /// <summary>Runs the sequence up to its next wait, or to its end.</summary>
    internal void Step()
    {
        lastStepFrame = Time.FrameCount;
        while (!IsDone)
        {
            IEnumerator top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Faults.Report(Owner, "timed sequence", e);
                Stop();
                return;
            }
            if (!moved)
            {
                // A finished nested iterator hands back to the one that yielded it within the same
                // Step, with no frame lost between them.
                stack.Pop();
                if (stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    wait = Wait.Frame;
                    return;
                case WaitForSeconds w:
                    wait = Wait.GameTime;
                    // The time is fixed at the yield: a 0.5 second wait begun at 10 is over at the
                    // first check where game time is at least 10.5.
                    resumeAt = Time.gameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    wait = Wait.RealTime;
                    resumeAt = Time.realTime + r.Seconds;
                    return;
                case WaitUntil u:
                    wait = Wait.Until;
                    condition = u.Condition;
                    return;
                case WaitWhile ww:
                    wait = Wait.While;
                    condition = ww.Condition;
                    return;
                case WaitForFixedUpdate:
                    wait = Wait.FixedStep;
                    fixedStepsSeen = 0;
                    return;
                case WaitForEndOfFrame:
                    wait = Wait.EndOfFrame;
                    return;
                // A started Coroutine is only waited for, since it is advanced on its own; a plain
                // IEnumerator below is pushed and run by this sequence at once.
                case Coroutine c:
                    wait = Wait.Other;
                    other = c;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    // A yielded value of any other type, such as a number, waits one frame just as
                    // null does.
                    wait = Wait.Frame;
                    return;
            }
        }
    }
}
