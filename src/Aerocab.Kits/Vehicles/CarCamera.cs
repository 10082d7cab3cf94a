using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Follows a target car from behind with smoothing, pulling in when a building would hide the
/// car. Views: chase, far chase, top-down and hood; <see cref="NextViewMode"/> steps through them.
/// One per scene: <see cref="Current"/> finds it, active or not, so the game can hand it a car.
/// </summary>
[ExecutionOrder(100)]
public sealed class CarCamera : Behaviour
{
    public Transform? Target;
    public CarCameraMode Mode = CarCameraMode.Chase;

    public float ChaseDistance = 7.5f;
    public float ChaseHeight = 2.8f;
    public float FarDistance = 13f;
    public float FarHeight = 5.5f;
    public float TopDownHeight = 38f;
    public Vector3 HoodOffset = new(0f, 1.25f, 0.6f);
    /// <summary>Seconds the position and the heading take to catch up (roughly).</summary>
    public float PositionSmoothing = 0.12f;
    public float RotationSmoothing = 0.18f;
    /// <summary>Line-of-sight pull-in keeps this far in front of whatever is in the way.</summary>
    public float WallMargin = 0.6f;

    [NonSerialized] private float smoothYaw;
    [NonSerialized] private bool snapped;
    [NonSerialized] private Transform? lastTarget;

    private static Scene? cachedScene;
    private static CarCamera? cached;

    /// <summary>The scene's car camera (including an inactive one), or null.</summary>
    public static CarCamera? Current
    {
        get
        {
            var scene = Scene.Current;
            if (scene == null) return null;
            if (cachedScene != scene || cached == null || cached.IsDestroyed)
            {
                cached = scene.FindObjectOfType<CarCamera>(includeInactive: true);
                cachedScene = scene;
            }
            return cached;
        }
    }

    public void SetTarget(GameObject? car)
    {
        Target = car?.Transform;
        snapped = false;
    }

    public void SetTarget(Transform? car)
    {
        Target = car;
        snapped = false;
    }

    /// <summary>Moves on to the next view mode, wrapping after the last.</summary>
    public CarCameraMode NextViewMode()
    {
        Mode = (CarCameraMode)(((int)Mode + 1) % Enum.GetValues<CarCameraMode>().Length);
        snapped = false;
        return Mode;
    }

    /// <summary>Places the camera at once (the smoothing starts again from here).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        smoothYaw = MathUtil.ToEuler(rotation).Y;
    }

    protected override void OnEnable() => snapped = false;

    protected override void LateUpdate()
    {
        var t = Target;
        if (t == null || t.GameObject.IsDestroyed) return;
        if (t != lastTarget) { snapped = false; lastTarget = t; }
        float dt = Time.DeltaTime;
        float targetYaw = MathUtil.ToEuler(t.Rotation).Y;
        if (!snapped) smoothYaw = targetYaw;
        float kr = RotationSmoothing <= 0f || !snapped ? 1f : 1f - MathF.Exp(-dt / RotationSmoothing);
        smoothYaw = MathUtil.LerpAngle(smoothYaw, targetYaw, kr);
        Quaternion yawRot = MathUtil.Euler(0f, smoothYaw, 0f);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, yawRot);
        Vector3 focus = t.Position + Vector3.UnitY * 1.2f;
        Vector3 desired;
        Quaternion rot;
        switch (Mode)
        {
            case CarCameraMode.Hood:
                Transform.SetPositionAndRotation(t.TransformPoint(HoodOffset), t.Rotation);
                snapped = true;
                return;
            case CarCameraMode.TopDown:
                desired = t.Position + new Vector3(0f, TopDownHeight, 0f) + back * 4f;
                rot = MathUtil.LookRotation(t.Position - desired, Vector3.Transform(Vector3.UnitZ, yawRot));
                break;
            case CarCameraMode.FarChase:
                desired = t.Position + back * FarDistance + Vector3.UnitY * FarHeight;
                rot = MathUtil.LookRotation(focus - desired);
                break;
            default:
                desired = t.Position + back * ChaseDistance + Vector3.UnitY * ChaseHeight;
                rot = MathUtil.LookRotation(focus - desired);
                break;
        }
        // Pull in when something stands between the car and the camera.
        var world = DrivingWorld.Current;
        if (world != null && Mode != CarCameraMode.TopDown)
        {
            Vector3 ray = desired - focus;
            float len = ray.Length();
            if (len > 0.01f && world.Raycast(focus, ray / len, len, out float hit))
                desired = focus + ray / len * MathF.Max(hit - WallMargin, 1.5f);
        }
        float kp = PositionSmoothing <= 0f || !snapped ? 1f : 1f - MathF.Exp(-dt / PositionSmoothing);
        Vector3 pos = Vector3.Lerp(Transform.Position, desired, kp);
        if (Mode != CarCameraMode.TopDown) rot = MathUtil.LookRotation(focus - pos);
        Transform.SetPositionAndRotation(pos, rot);
        snapped = true;
    }
}
