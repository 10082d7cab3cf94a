/*
 * Keeps two lists for a scene: sequences that advance over frames, and method calls that fall due
 * at a game time. Stopping or cancelling one leaves its entry in the list; Tick and TickInvokes
 * drop ended entries only after their loops, so code run by a loop can stop, cancel or add entries
 * without shifting the indexes in use. Entries added meanwhile lie past the count taken at the
 * start and wait for a later tick.
 */
using System.Collections;
using System.Reflection;

namespace Aerocab.Engine;

/// <summary>Runs a scene's timed sequences and calls scheduled by name.</summary>
internal sealed class Scheduler
{
    private readonly List<Coroutine> running = new();
    private readonly List<Invocation> invocations = new();
    /// <summary>
    /// Shared by all schedulers, hence concurrent. A failed search is stored as null so that it is
    /// not repeated.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private sealed class Invocation
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo? Method;
        /// <summary>
        /// In game seconds, so a time scale of 0 holds the call back.
        /// </summary>
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // The first step runs before the caller gets the coroutine back; a routine that ends in it
        // never enters the list.
        c.Step();
        if (!c.IsDone) running.Add(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].Stop();
    }

    public void StopAllOnObject(GameObject go)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner.gameObject == go) running[i].Stop();
    }

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner && running[i].Root == routine) running[i].Stop();
    }

    /// <summary>
    /// Ended sequences stay listed until a Tick removes them, so they are skipped here.
    /// </summary>
    public int RunningCount(Behaviour owner)
    {
        int n = 0;
        foreach (var c in running)
            if (c.Owner == owner && !c.IsDone) n++;
        return n;
    }

    public void NotifyFixedStep()
    {
        for (int i = 0; i < running.Count; i++) running[i].fixedStepsSeen++;
    }

    /// <summary>Advances every sequence whose wait is over (once a frame, after Update).</summary>
    public void Tick(bool endOfFrame = false)
    {
        int frame = Time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsDone || c.lastStepFrame == frame) continue;
            if (endOfFrame != c.WaitsForEndOfFrame) continue;
            if (c.Ready() && !c.IsDone) c.Step();
        }
        running.RemoveAll(static c => c.IsDone);
    }

    public void Invoke(Behaviour owner, string name, float delay, float repeat)
    {
        var key = (owner.GetType(), name);
        if (!MethodCache.TryGetValue(key, out var m))
        {
            m = FindMethod(owner.GetType(), name);
            MethodCache[key] = m;
        }
        if (m == null)
            Log.Error($"Invoke: {owner.GetType().Name} has no method \"{name}\" without arguments");
        invocations.Add(new Invocation { Owner = owner, Name = name, Method = m, Due = Time.gameTime + delay, Repeat = repeat });
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        for (Type? x = t; x != null; x = x.BaseType)
        {
            // Reflection on a derived type does not return its base classes' private methods, so
            // each level is searched alone, most derived first. The empty type list selects the
            // overload without parameters.
            var m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    /// <summary>
    /// A null name matches every call of the owner. Entries are only marked, since a method that
    /// TickInvokes is calling may call this.
    /// </summary>
    public void CancelInvoke(Behaviour owner, string? name)
    {
        foreach (var inv in invocations)
            if (inv.Owner == owner && (name == null || inv.Name == name)) inv.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var inv in invocations)
            if (!inv.Cancelled && inv.Owner == owner && (name == null || inv.Name == name)) return true;
        return false;
    }

    public void TickInvokes()
    {
        if (invocations.Count == 0) return;
        int count = invocations.Count;
        for (int i = 0; i < count; i++)
        {
            var inv = invocations[i];
            if (inv.Cancelled || Time.gameTime < inv.Due) continue;
            if (inv.Owner.IsDestroyed) { inv.Cancelled = true; continue; }
            // Settled before the call, so the called method can cancel its own repeat. The next
            // time counts from the old due time, which avoids drift: with Due 1.0 and Repeat 0.5,
            // a tick at 2.2 calls once and leaves 1.5, and later ticks catch up one call each.
            if (inv.Repeat > 0f) inv.Due += inv.Repeat;
            else inv.Cancelled = true;
            try
            {
                inv.Method?.Invoke(inv.Owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps what the method throws; the inner exception is the real cause.
                Faults.Report(inv.Owner, "invoked " + inv.Name, e.InnerException);
            }
            catch (Exception e)
            {
                Faults.Report(inv.Owner, "invoked " + inv.Name, e);
            }
        }
        invocations.RemoveAll(static i => i.Cancelled);
    }

    public void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    public void Clear()
    {
        foreach (var c in running) c.Stop();
        running.Clear();
        invocations.Clear();
    }
}
