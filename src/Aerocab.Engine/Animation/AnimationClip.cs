namespace Aerocab.Engine;

/// <summary>
/// A named, procedural clip: curves that move, turn or scale parts of an object over time,
/// and events that fire at given times (a clip's end is an event at its length).
/// </summary>
public sealed class AnimationClip
{
    private float length = -1f;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public WrapMode WrapMode { get; set; }

    public List<ClipCurve> Curves { get; } = new();

    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Seconds; the last key unless set.</summary>
    public float Length
    {
        get
        {
            if (length >= 0f) return length;
            float l = 0f;
            foreach (var c in Curves) l = MathF.Max(l, c.Length);
            foreach (var e in Events) l = MathF.Max(l, e.Time);
            return l;
        }
        set => length = MathF.Max(0f, value);
    }

    /// <summary>Adds a curve and returns it for its keys.</summary>
    public ClipCurve Curve(string path, AnimatedProperty property)
    {
        var c = new ClipCurve(path, property);
        Curves.Add(c);
        return c;
    }

    /// <summary>
    /// An event at a time: calls the named method (no arguments) on the object's behaviours,
    /// and/or the callback.
    /// </summary>
    public AnimationClip AddEvent(float time, string functionName, Action<Animation>? callback = null)
    {
        Events.Add(new AnimationEvent(time, functionName, callback));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>A point in a clip where something is told.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, Action<Animation>? Callback = null);
