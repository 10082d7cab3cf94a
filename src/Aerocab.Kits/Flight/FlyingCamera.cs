/*
 * Each LateUpdate turns the target's yaw into a smoothed heading, places a point behind and above
 * the target, shortens that offset where the world raycast hits, then eases the camera there.
 * SetTarget and OnEnable clear a shared flag so the next update jumps instead of easing.
 */
using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>Follows the flying car from behind and a little above, smoothed, pulled in front of buildings.</summary>
[ExecutionOrder(100)]
public sealed class FlyingCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 13f;
    public float Height = 4.5f;
    public float LookHeight = 1f;
    public float PositionSmoothing = 0.15f;
    public float RotationSmoothing = 0.25f;

    /// <summary>
    /// Degrees; holds the eased heading between frames and is only meaningful while snapped is
    /// true.
    /// </summary>
    [NonSerialized] private float smoothYaw;
    [NonSerialized] private bool snapped;

    public void SetTarget(GameObject? go)
    {
        Target = go?.Transform;
        snapped = false;
    }

    protected override void OnEnable() => snapped = false;

    protected override void LateUpdate()
    {
        var t = Target;
        if (t == null || t.GameObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        float yaw = MathUtil.ToEuler(t.Rotation).Y;
        // Exponential easing keeps the pace independent of frame rate: with 0.25 smoothing, 0.25 s
        // closes about 63% of the gap.
        smoothYaw = snapped && RotationSmoothing > 0f ? MathUtil.LerpAngle(smoothYaw, yaw, 1f - MathF.Exp(-dt / RotationSmoothing)) : yaw;
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, MathUtil.Euler(0f, smoothYaw, 0f));
        Vector3 focus = t.Position + Vector3.UnitY * LookHeight;
        Vector3 desired = focus + back * Distance + Vector3.UnitY * Height;
        var world = DrivingWorld.Current;
        if (world != null)
        {
            Vector3 ray = desired - focus;
            float len = ray.Length();
            // Dividing by len needs a non-zero ray; a hit at 5 puts the camera 4.4 from the focus.
            if (len > 0.01f && world.Raycast(focus, ray / len, len, out float hit))
                desired = focus + ray / len * MathF.Max(hit - 0.6f, 2f);
        }
        Vector3 pos = snapped && PositionSmoothing > 0f ? Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-dt / PositionSmoothing)) : desired;
        // Aims from the eased position, not the desired one, so the focus stays centred while the
        // camera lags.
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(focus - pos));
        snapped = true;
    }
}
