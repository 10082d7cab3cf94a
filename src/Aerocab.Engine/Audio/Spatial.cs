using System.Numerics;

namespace Aerocab.Engine;

/// <summary>How a placed sound is heard from the listener: loudness by distance, pan by direction, doppler.</summary>
public static class Spatial
{
    /// <summary>Speed of sound in m/s, for the doppler shift.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>
    /// Full loudness up to <paramref name="min"/>, then min/distance (each doubling of distance
    /// halves it), faded to nothing over the last fifth before <paramref name="max"/> so a sound
    /// leaving range does not cut off.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        min = MathF.Max(min, 0.01f);
        if (!(distance > min)) return 1f;
        if (distance >= max) return 0f;
        float g = min / distance;
        float fadeStart = max * 0.8f;
        if (distance > fadeStart) g *= (max - distance) / (max - fadeStart);
        return g;
    }

    /// <summary>-1 (left) to 1 (right): the sideways share of the direction to the source.</summary>
    public static float Pan(Vector3 toSource, Vector3 listenerRight)
    {
        float len = toSource.Length();
        if (!(len > 1e-4f)) return 0f;
        return Math.Clamp(Vector3.Dot(toSource, listenerRight) / len, -1f, 1f);
    }

    /// <summary>
    /// Channel gains for a pan: both full in the middle, the far ear dropping to a fifth at the
    /// side (a sound never vanishes from one ear, which sounds wrong in headphones).
    /// </summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (1f - 0.8f * MathF.Max(pan, 0f), 1f - 0.8f * MathF.Max(-pan, 0f));
    }

    /// <summary>Pitch factor for a source and listener moving at these velocities, scaled by <paramref name="level"/>.</summary>
    public static float Doppler(Vector3 sourcePos, Vector3 sourceVel, Vector3 listenerPos, Vector3 listenerVel, float level)
    {
        if (!(level > 0f)) return 1f;
        Vector3 d = sourcePos - listenerPos;
        float len = d.Length();
        if (!(len > 1e-3f)) return 1f;
        Vector3 n = d / len;
        float f = (SpeedOfSound + Vector3.Dot(listenerVel, n)) / (SpeedOfSound + Vector3.Dot(sourceVel, n));
        if (!float.IsFinite(f)) return 1f;
        return Math.Clamp(1f + (f - 1f) * level, 0.5f, 2f);
    }
}
