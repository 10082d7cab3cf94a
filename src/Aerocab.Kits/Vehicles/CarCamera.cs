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
    /// <summary>The hood view's place on the car; it is kept a metre ahead of the nose, so the view never starts inside the body and the direction arrow over the bonnet stays above it.</summary>
    public Vector3 HoodOffset = new(0f, 0.95f, 0.6f);
    /// <summary>Seconds the position and the heading take to catch up (roughly).</summary>
    public float PositionSmoothing = 0.12f;
    public float RotationSmoothing = 0.18f;
    /// <summary>The top view turns with the car more closely: "up" on screen is where the car points.</summary>
    public float TopDownTurnSmoothing = 0.07f;
    /// <summary>Line-of-sight pull-in keeps this far in front of whatever is in the way.</summary>
    public float WallMargin = 0.6f;
    /// <summary>Metres per second the camera eases back out once a wall is no longer in the way (it pulls in at once).</summary>
    public float PullOutSpeed = 6f;
    /// <summary>Degrees the field of view widens by at <see cref="WideSpeedKmh"/> (none with reduced camera motion).</summary>
    public float SpeedFovWidening = 7f;
    public float WideSpeedKmh = 120f;

    [NonSerialized] private float smoothYaw;
    [NonSerialized] private bool snapped;
    [NonSerialized] private Transform? lastTarget;
    [NonSerialized] private Vector3 smoothIdeal;
    [NonSerialized] private float reach;
    [NonSerialized] private Camera? cam;
    [NonSerialized] private float baseFov;
    [NonSerialized] private float fovWiden;
    [NonSerialized] private CarController? targetCar;

    private static readonly ContextLocal<(Scene? Scene, CarCamera? Camera)> cache = new();

    /// <summary>The scene's car camera (including an inactive one), or null.</summary>
    public static CarCamera? Current
    {
        get
        {
            var scene = Scene.Current;
            if (scene == null) return null;
            var (cachedScene, cached) = cache.Value;
            if (cachedScene != scene || cached == null || cached.IsDestroyed)
            {
                cached = scene.FindObjectOfType<CarCamera>(includeInactive: true);
                cache.Value = (scene, cached);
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
        smoothIdeal = position;
        reach = 0f;
    }

    protected override void OnEnable() => snapped = false;

    /// <summary>The field of view the camera has at rest; the speed widening goes on top of it.</summary>
    public float BaseFieldOfView => baseFov;

    protected override void LateUpdate()
    {
        var t = Target;
        if (t == null || t.GameObject.IsDestroyed) return;
        if (t != lastTarget)
        {
            snapped = false;
            lastTarget = t;
            targetCar = t.GameObject.GetComponent<CarController>();
        }
        float dt = Time.DeltaTime;
        // Heading from the car's nose, not its Euler angles, which flip round on a bump or a roll.
        Vector3 nose = t.Forward;
        float targetYaw = nose.X * nose.X + nose.Z * nose.Z > 1e-6f ? MathF.Atan2(nose.X, nose.Z) * MathUtil.Rad2Deg : smoothYaw;
        if (!snapped) smoothYaw = targetYaw;
        float turnLag = Mode == CarCameraMode.TopDown ? TopDownTurnSmoothing : RotationSmoothing;
        float kr = turnLag <= 0f || !snapped ? 1f : 1f - MathF.Exp(-dt / turnLag);
        smoothYaw = MathUtil.LerpAngle(smoothYaw, targetYaw, kr);
        Quaternion yawRot = MathUtil.Euler(0f, smoothYaw, 0f);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, yawRot);
        Vector3 focus = t.Position + Vector3.UnitY * 1.2f;
        WidenWithSpeed();
        float kp = PositionSmoothing <= 0f || !snapped ? 1f : 1f - MathF.Exp(-dt / PositionSmoothing);
        switch (Mode)
        {
            case CarCameraMode.Hood:
                Vector3 hood = HoodOffset;
                if (targetCar != null) hood.Z = MathF.Max(hood.Z, targetCar.CollisionOffset + targetCar.CollisionRadius + 1f);
                Transform.SetPositionAndRotation(t.TransformPoint(hood), t.Rotation);
                snapped = true;
                return;
            case CarCameraMode.TopDown:
            {
                // Straight down, screen up the car's forward, turning with it.
                Vector3 desired = t.Position + new Vector3(0f, TopDownHeight, 0f) + back * 4f;
                Vector3 at = snapped ? Vector3.Lerp(Transform.Position, desired, kp) : desired;
                Transform.SetPositionAndRotation(at, MathUtil.LookRotation(t.Position - desired, -back));
                smoothIdeal = at;
                reach = 0f;
                snapped = true;
                return;
            }
        }
        bool far = Mode == CarCameraMode.FarChase;
        Vector3 ideal = t.Position + back * (far ? FarDistance : ChaseDistance) + Vector3.UnitY * (far ? FarHeight : ChaseHeight);
        smoothIdeal = snapped ? Vector3.Lerp(smoothIdeal, ideal, kp) : ideal;

        // Pull in at once before anything between the car and the camera, ease back out after.
        Vector3 ray = smoothIdeal - focus;
        float len = ray.Length();
        Vector3 dir = len > 1e-4f ? ray / len : back;
        float allowed = len;
        var world = DrivingWorld.Current;
        if (world != null && len > 0.01f && world.Raycast(focus, dir, len + WallMargin, out float hit))
            allowed = MathF.Max(MathF.Min(len, hit - WallMargin), 0f);
        if (!snapped || reach <= 0f) reach = allowed;
        reach = MathF.Min(allowed, reach + PullOutSpeed * dt);
        Vector3 pos = focus + dir * reach;
        pos = OverTheRoof(t, pos);
        Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(focus - pos));
        snapped = true;
    }

    /// <summary>
    /// Pulled in so close that it would be in the car (backed up to a wall): the camera rises over
    /// the roof and looks down on the car instead, the higher the closer it is.
    /// </summary>
    private Vector3 OverTheRoof(Transform t, Vector3 pos)
    {
        var car = targetCar;
        float halfLength = car != null ? car.CollisionOffset + car.CollisionRadius : 2.3f;
        float halfWidth = car != null ? car.CollisionRadius : 1.05f;
        float roof = car != null ? car.BodyHeight : 1.5f;
        Vector3 local = t.InverseTransformPoint(pos);
        const float clear = 0.5f;
        float outside = MathF.Max(MathF.Abs(local.Z) - halfLength, MathF.Abs(local.X) - halfWidth);
        if (outside >= clear + 1f) return pos;
        // Within a metre of the car's ends the camera starts to climb; over the car it is well above the roof.
        float climb = MathUtil.Clamp01((clear + 1f - outside) / 1f);
        float height = roof + clear + 0.5f + 1.5f * climb;
        if (local.Y < height) local.Y = MathUtil.Lerp(local.Y, height, climb);
        return t.TransformPoint(local);
    }

    private void WidenWithSpeed()
    {
        var c = cam ??= GetComponent<Camera>();
        if (c == null) return;
        if (baseFov <= 0f) baseFov = c.FieldOfView;
        float wanted = 0f;
        var car = targetCar;
        if (car != null && !PlayerSettings.Current.ReducedCameraMotion && SpeedFovWidening > 0f)
        {
            float k = MathUtil.Clamp01((MathF.Abs(car.SpeedKmh) - 30f) / MathF.Max(WideSpeedKmh - 30f, 1f));
            wanted = SpeedFovWidening * k * k * (3f - 2f * k);
        }
        fovWiden = MathUtil.MoveTowards(fovWiden, wanted, 6f * Time.DeltaTime);
        if (PlayerSettings.Current.ReducedCameraMotion) fovWiden = 0f;
        c.FieldOfView = baseFov + fovWiden;
    }
}
