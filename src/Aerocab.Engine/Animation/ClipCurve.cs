using System.Numerics;

namespace Aerocab.Engine;

/// <summary>Keys of a vector over time, eased between keys (smooth start and stop).</summary>
public sealed class ClipCurve
{
    private readonly List<(float Time, Vector3 Value)> keys = new();

    public ClipCurve(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    /// <summary>The animated part: "" for the object itself, else a child path like "Body/Arm".</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>Between keys the value moves linearly instead of easing.</summary>
    public bool Linear { get; set; }

    public int KeyCount => keys.Count;

    public float Length => keys.Count == 0 ? 0f : keys[^1].Time;

    public ClipCurve Key(float time, Vector3 value)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, (time, value));
        return this;
    }

    public Vector3 Evaluate(float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span > 1e-6f ? (time - a.Time) / span : 1f;
        if (!Linear) t = t * t * (3f - 2f * t);
        return Vector3.Lerp(a.Value, b.Value, t);
    }
}
