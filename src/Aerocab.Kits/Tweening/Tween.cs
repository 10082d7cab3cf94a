using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Moves objects to a position over a time with easing. <c>Tween.MoveTo(go, pos, 1f)</c> starts
/// (or restarts) the object's move; <see cref="Cancel"/> stops it where it is.
/// </summary>
public static class Tween
{
    /// <summary>Moves <paramref name="go"/> to the world (or local) position in <paramref name="time"/> seconds of game time.</summary>
    public static Tweener MoveTo(GameObject go, Vector3 position, float time, Ease ease = Ease.InOutQuad, bool local = false)
    {
        var t = go.GetComponent<Tweener>() ?? go.AddComponent<Tweener>();
        t.Begin(position, time, ease, local);
        return t;
    }

    /// <summary>Stops the object's move, leaving it where it is now. False when it was not moving.</summary>
    public static bool Cancel(GameObject go)
    {
        var t = go.GetComponent<Tweener>();
        if (t == null || !t.IsRunning) return false;
        t.Cancel();
        return true;
    }

    public static bool IsMoving(GameObject go) => go.GetComponent<Tweener>()?.IsRunning ?? false;

    /// <summary>The eased share (0..1, OutBack may overshoot) of the way at time share <paramref name="t"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default: return t;
        }
    }
}
