using Aerocab.Engine;

namespace Aerocab.Game.Bike;

/// <summary>
/// Lights an arc on the tachometer dial behind the needle: it fills from the needle's rest
/// angle to where the needle points, so the engine speed reads at a glance.
/// </summary>
public class NeedleSweep : Behaviour
{
    public Image? Needle;
    public Image? Arc;

    /// <summary>Needle angles (as the gauge computes them) at the start and the end of the arc.</summary>
    public float FromAngle = -180f;
    public float ToAngle = 90f;

    protected override void LateUpdate()
    {
        if (Needle == null || Arc == null) return;
        float angle = -MathUtil.ToEuler(Needle.Transform.LocalRotation).Z;
        angle = MathUtil.DeltaAngle(0f, angle);
        if (angle > ToAngle + 1f) angle -= 360f;
        Arc.FillAmount = MathUtil.InverseLerp(FromAngle, ToAngle, angle);
    }
}
