/*
 * Eases only the yaw towards the target's heading; position and height follow at once, and the
 * target's pitch never tilts the offset.
 */
using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.PhysicsDemo;

/// <summary>Follows a target from behind and above, turning with it smoothly.</summary>
public sealed class DemoChaseCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 9f;
    public float Height = 3.5f;
    public float Smooth = 4f;

    /// <summary>
    /// NaN marks that no frame has run yet, so the first one takes the target's heading without a
    /// swing.
    /// </summary>
    private float yaw = float.NaN;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        Vector3 f = Target.Forward;
        // Measured from +Z towards +X: a forward of (1, 0, 0) gives 90.
        float want = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        yaw = float.IsNaN(yaw) ? want : MathUtil.LerpAngle(yaw, want, Time.DeltaTime * Smooth);
        Quaternion turn = MathUtil.Euler(0f, yaw, 0f);
        Vector3 eye = Target.Position - Vector3.Transform(Vector3.UnitZ, turn) * Distance + Vector3.UnitY * Height;
        Transform.Position = eye;
        Transform.LookAt(Target.Position + Vector3.UnitY * 1f);
    }
}
