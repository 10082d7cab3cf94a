/*
 * Advances clip states and blends their curves into the transforms of an object's parts. Play,
 * CrossFade and Stop mainly set flags and weights on the states; Update then moves weights and
 * times, collects the events passed, and poses the parts before any handler runs. Posing has two
 * steps: Pose adds each clip's weighted values to a shared accumulator, and Apply averages them,
 * writes the transforms and empties it.
 */
using System.Numerics;
using System.Reflection;

namespace Aerocab.Engine;

/// <summary>
/// Plays named procedural clips on its object's parts: Play starts one clip and stops the
/// others, CrossFade blends over to one. Clip events call methods by name on the object's
/// behaviours or a callback; <see cref="ClipEnded"/> tells when a clip played to its end.
/// </summary>
[ExecutionOrder(1000)]
public sealed class Animation : Behaviour
{
    private bool playAutomatically = true;
    private string? defaultClip;

    /// <summary>
    /// The same states are held twice: by name for lookup, and in a list that fixes the order of
    /// updating. AddClip must keep both in step.
    /// </summary>
    [NonSerialized] private readonly Dictionary<string, AnimationState> states = new();
    [NonSerialized] private readonly List<AnimationState> order = new();
    /// <summary>
    /// Weighted sum and total weight for each part and property. It is empty between calls to
    /// Apply, so no pose leaks into the next one.
    /// </summary>
    [NonSerialized] private readonly Dictionary<(Transform, AnimatedProperty), (Vector3 Sum, float Weight)> blend = new();
    [NonSerialized] private readonly Dictionary<string, Transform?> parts = new();
    /// <summary>
    /// Events passed during an Update, held back until the loop over the states is done, so that a
    /// handler may add or play clips without disturbing it.
    /// </summary>
    [NonSerialized] private readonly List<(AnimationState State, AnimationEvent Event)> firing = new();

    /// <summary>Called with the clip's name when a non-looping clip reaches its end.</summary>
    [NonSerialized] public Action<string>? ClipEnded;

    public bool PlayAutomatically { get => playAutomatically; set => playAutomatically = value; }

    /// <summary>The clip played on start when <see cref="PlayAutomatically"/> is set.</summary>
    public string? Clip { get => defaultClip; set => defaultClip = value; }

    public AnimationState? this[string name] => states.TryGetValue(name, out var s) ? s : null;

    public int ClipCount => states.Count;

    public void AddClip(AnimationClip clip)
    {
        var s = new AnimationState(clip);
        // A clip with a known name replaces the old one. Its state must leave the list too, or it
        // could go on posing parts with no name to stop it by.
        if (states.TryGetValue(clip.Name, out var old)) order.Remove(old);
        states[clip.Name] = s;
        order.Add(s);
        defaultClip ??= clip.Name;
    }

    /// <summary>A copy plays the same clips: they are shared, each copy keeps its own states.</summary>
    protected internal override void OnCloned(Component source)
    {
        if (source is not Animation original) return;
        foreach (var s in original.order) AddClip(s.Clip);
        // Set last, because AddClip may already have made the first copied clip the default.
        defaultClip = original.defaultClip;
    }

    public AnimationClip? GetClip(string name) => states.TryGetValue(name, out var s) ? s.Clip : null;

    /// <summary>Plays the clip at full weight (from its start unless it is playing already); other clips stop.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var s))
        {
            Log.Error($"Animation on \"{Name}\": no clip \"{name}\"");
            return false;
        }
        foreach (var o in order)
        {
            if (o == s) continue;
            o.playing = false;
            o.weight = o.targetWeight = 0f;
        }
        // A clip already playing carries on from where it is, as it always has for the game.
        if (!s.playing || s.stopWhenFaded) Start(s);
        // A clip that was fading out has just been restarted; clearing the flag keeps Update from
        // stopping it again.
        s.stopWhenFaded = false;
        // Must follow Start, which sets the weight to 0.
        s.weight = s.targetWeight = 1f;
        // Poses the parts at once, so the new clip shows without waiting for the next Update.
        Sample();
        return true;
    }

    public bool Play() => defaultClip != null && Play(defaultClip);

    /// <summary>Fades the clip in and every other clip out over the time.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!states.TryGetValue(name, out var s))
        {
            Log.Error($"Animation on \"{Name}\": no clip \"{name}\"");
            return false;
        }
        // Weight change per second: a fade of 0.5 s gives 2. Lengths of 0.0001 s or less, negative
        // ones included, become an instant switch.
        float speed = fadeLength > 1e-4f ? 1f / fadeLength : float.PositiveInfinity;
        foreach (var o in order)
        {
            if (o == s || !o.playing) continue;
            o.targetWeight = 0f;
            o.fadeSpeed = speed;
            o.stopWhenFaded = true;
        }
        // A clip that is fading out counts as finished, so it starts again from time 0 and weight
        // 0.
        if (!s.playing || s.stopWhenFaded) Start(s);
        s.stopWhenFaded = false;
        s.targetWeight = 1f;
        s.fadeSpeed = speed;
        // On an instant switch the new clip has full weight now, while the others drop to 0 in the
        // next Update, before anything is sampled there.
        if (float.IsPositiveInfinity(speed)) s.weight = 1f;
        return true;
    }

    /// <summary>
    /// Parts stay in the pose they last had, and ClipEnded is not raised.
    /// </summary>
    public void Stop()
    {
        foreach (var o in order) { o.playing = false; o.weight = o.targetWeight = 0f; }
    }

    public void Stop(string name)
    {
        if (states.TryGetValue(name, out var s)) { s.playing = false; s.weight = s.targetWeight = 0f; }
    }

    /// <summary>
    /// A ClampForever clip holding its last pose still counts as playing.
    /// </summary>
    public bool IsPlaying(string name) => states.TryGetValue(name, out var s) && s.playing;

    public bool IsPlayingAny
    {
        get
        {
            foreach (var o in order) if (o.playing) return true;
            return false;
        }
    }

    private static void Start(AnimationState s)
    {
        s.Time = 0f;
        s.playing = true;
        s.stopWhenFaded = false;
        s.weight = 0f;
    }

    /// <summary>
    /// A clip started by other code before this point is left alone.
    /// </summary>
    protected internal override void Start()
    {
        if (playAutomatically && defaultClip != null && !IsPlayingAny) Play(defaultClip);
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        // With time paused nothing moves: no fades, no events and no pose writes.
        if (dt <= 0f) return;
        firing.Clear();
        string? ended = null;
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.playing) continue;
            // Weights move toward their targets.
            if (s.weight != s.targetWeight)
            {
                // Weights lie between 0 and 1, so a step of 1 completes any fade. Otherwise a
                // speed of 2 with a 0.1 s frame moves the weight by 0.2, limited to the target.
                float step = float.IsPositiveInfinity(s.fadeSpeed) ? 1f : s.fadeSpeed * dt;
                s.weight = s.weight < s.targetWeight ? MathF.Min(s.targetWeight, s.weight + step) : MathF.Max(s.targetWeight, s.weight - step);
            }
            if (s.stopWhenFaded && s.weight <= 0f)
            {
                s.playing = false;
                continue;
            }
            float before = s.Time;
            s.Time += dt * s.Speed;
            float len = s.Length;
            foreach (var e in s.Clip.Events)
            {
                // Weight plays no part here, so a clip that is still fading out fires its events
                // as well.
                if (Crossed(before, s.Time, e.Time, len, s.WrapMode)) firing.Add((s, e));
            }
            // Testing the time before the step as well makes the end count only in the update that
            // crosses it.
            if ((s.WrapMode == WrapMode.Once) && s.Time >= len && before < len)
            {
                s.playing = false;
                s.Time = len;
                ended ??= s.Name;
                // The state no longer plays, so Sample below will skip it; its last pose is
                // therefore written here at full weight. Clips still playing are then blended over
                // it.
                Pose(s, 1f);   // the end pose stays
                Apply();
            }
            else if (s.WrapMode == WrapMode.ClampForever && s.Time >= len && before < len)
            {
                // Stays in play, so ClipTime keeps holding the last pose. If several clips end in
                // one update, only the first in the list is reported.
                ended ??= s.Name;
            }
        }
        Sample();
        // Handlers run after sampling and so see this frame's pose; ClipEnded comes after all
        // events.
        foreach (var (_, e) in firing) Fire(e);
        if (ended != null)
        {
            try { ClipEnded?.Invoke(ended); }
            catch (Exception ex) { Faults.Report(this, "ClipEnded", ex); }
        }
    }

    /// <summary>
    /// Tells whether an event's time lies after the old time and up to and including the new one,
    /// so that adjoining updates neither miss it nor fire it twice.
    /// </summary>
    private static bool Crossed(float before, float after, float at, float len, WrapMode mode)
    {
        if (mode is WrapMode.Loop or WrapMode.PingPong && len > 0f)
        {
            // Count every pass of the event's time within the looped span.
            float first = MathF.Floor(before / len);
            // With length 2, an event at 0.5 and a step from 1.9 to 2.6, k runs from 0 to 1 and
            // the second pass, at 2.5, matches. However many passes one step covers, the event
            // fires once.
            float last = MathF.Floor(after / len);
            for (float k = first; k <= last; k++)
            {
                float t = k * len + at;
                if (t > before && t <= after) return true;
            }
            // The old time is excluded from the range, so an event at 0 needs this case to fire on
            // the first step.
            return before == 0f && at == 0f;
        }
        return (at > before || (before == 0f && at == 0f)) && at <= after;
    }

    /// <summary>
    /// Runs the callback first, then the named method on each behaviour that has it. Exceptions are
    /// reported, so one failing handler does not keep the others from running.
    /// </summary>
    private void Fire(AnimationEvent e)
    {
        try
        {
            e.Callback?.Invoke(this);
        }
        catch (Exception ex)
        {
            Faults.Report(this, "animation event " + e.FunctionName, ex);
        }
        if (string.IsNullOrEmpty(e.FunctionName)) return;
        foreach (var c in GameObject.Components)
        {
            // Checked for each component, since a method called just before may have destroyed it.
            if (c is not Behaviour b || c.IsDestroyed) continue;
            // Finds only overloads without parameters. Non-public methods count, but private ones
            // declared in a base class are not found.
            var m = c.GetType().GetMethod(e.FunctionName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null) continue;
            // Reflection wraps what the method throws, so the inner exception is the one worth
            // reporting.
            try { m.Invoke(b, null); }
            catch (TargetInvocationException ex) { Faults.Report(b, e.FunctionName, ex.InnerException ?? ex); }
        }
    }

    private void Sample()
    {
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            if (!s.playing || s.weight <= 0f) continue;
            Pose(s, s.weight);
        }
        Apply();
    }

    /// <summary>Writes the weighted poses; with less than full weight the part's own pose makes up the rest.</summary>
    private void Apply()
    {
        foreach (var ((t, prop), (sum, w)) in blend)
        {
            // Weights of 0.5 on 2 and 0.25 on 6 give 2.5 / 0.75 = 3.33, which then moves the part
            // 75% of the way there. The weight cannot be 0, because Sample skips such states and
            // the other caller passes 1.
            Vector3 v = sum / w;
            if (w >= 1f)
            {
                Write(t, prop, v);
            }
            else if (prop == AnimatedProperty.LocalEulerAngles)
            {
                // Partial rotations blend as quaternions, which avoids mixing Euler angles that
                // may describe the same turn differently.
                t.LocalRotation = Quaternion.Slerp(t.LocalRotation, MathUtil.Euler(v), w);
            }
            else
            {
                Write(t, prop, Vector3.Lerp(Read(t, prop), v, w));
            }
        }
        blend.Clear();
    }

    private void Pose(AnimationState s, float weight)
    {
        float time = ClipTime(s);
        foreach (var c in s.Clip.Curves)
        {
            var part = Part(c.Path);
            // A curve whose part does not exist is skipped; the clip's other curves still apply.
            if (part == null) continue;
            Vector3 v = c.Evaluate(time);
            var key = (part, c.Property);
            blend[key] = blend.TryGetValue(key, out var acc) ? (acc.Sum + v * weight, acc.Weight + weight) : (v * weight, weight);
        }
    }

    private static float ClipTime(AnimationState s)
    {
        float len = s.Length;
        // Keeps Mod and PingPong from dividing by zero.
        if (len <= 0f) return 0f;
        return s.WrapMode switch
        {
            WrapMode.Loop => Mod(s.Time, len),
            WrapMode.PingPong => PingPong(s.Time, len),
            _ => Math.Clamp(s.Time, 0f, len),
        };
    }

    /// <summary>
    /// Floor keeps the result from going negative for times below zero: -0.5 with length 2 gives
    /// 1.5.
    /// </summary>
    private static float Mod(float t, float len) => t - MathF.Floor(t / len) * len;

    /// <summary>
    /// Folds time into a there-and-back span: with length 2, time 3 gives 1 on the way back.
    /// </summary>
    private static float PingPong(float t, float len)
    {
        float m = Mod(t, 2f * len);
        return m <= len ? m : 2f * len - m;
    }

    private Transform? Part(string path)
    {
        if (path.Length == 0) return Transform;
        // Only a live part is taken from the cache. A destroyed or missing one is searched for
        // again on each use, so a part added later is picked up.
        if (parts.TryGetValue(path, out var t) && t != null && !t.GameObject.IsDestroyed) return t;
        t = Transform.Find(path) ?? Transform.FindDeep(path);
        parts[path] = t;
        return t;
    }

    /// <summary>
    /// Has no rotation case, since Apply blends partial rotations itself.
    /// </summary>
    private static Vector3 Read(Transform t, AnimatedProperty p) => p == AnimatedProperty.LocalScale ? t.LocalScale : t.LocalPosition;

    private static void Write(Transform t, AnimatedProperty p, Vector3 v)
    {
        switch (p)
        {
            case AnimatedProperty.LocalPosition: t.LocalPosition = v; break;
            case AnimatedProperty.LocalScale: t.LocalScale = v; break;
            default: t.LocalRotation = MathUtil.Euler(v); break;
        }
    }
}
