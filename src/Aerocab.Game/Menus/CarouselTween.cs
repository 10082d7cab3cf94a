using System.Collections;
using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>Slides a carousel taxi to its new station with an ease-in-out curve, in game time.</summary>
internal static class CarouselTween
{
    public static IEnumerator Move(Transform target, Vector3 to, float seconds)
    {
        Vector3 from = target.Position;
        float t = 0f;
        while (t < seconds)
        {
            t += Time.DeltaTime;
            float k = MathUtil.Clamp01(t / seconds);
            target.Position = Vector3.Lerp(from, to, k * k * (3f - 2f * k));
            yield return null;
        }
        target.Position = to;
    }
}
