namespace Aerocab.Engine;

/// <summary>
/// Tyre grip by slip: rises to the extremum, falls to the asymptote, stays there. The value is
/// a friction coefficient scaled by <see cref="Stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The curve at a slip (its sign ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s <= ExtremumSlip)
        {
            float t = ExtremumSlip > 1e-6f ? s / ExtremumSlip : 1f;
            v = ExtremumValue * t * t * (3f - 2f * t);
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - ExtremumSlip) / MathF.Max(AsymptoteSlip - ExtremumSlip, 1e-6f);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * t * t * (3f - 2f * t);
        }
        else
        {
            v = AsymptoteValue;
        }
        return v * Stiffness;
    }

    /// <summary>
    /// The most grip the tyre offers at a slip: a rolling tyre holds up to the peak, a sliding
    /// one falls down the curve. This keeps a car at rest from creeping.
    /// </summary>
    internal readonly float Grip(float slip)
    {
        float s = MathF.Abs(slip);
        if (s <= ExtremumSlip) return ExtremumValue * Stiffness;
        return Evaluate(s);
    }
}
