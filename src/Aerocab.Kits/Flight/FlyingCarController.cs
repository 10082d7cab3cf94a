using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// A flying car: thrust forward and back, climb and descend, yaw, with the body banking into
/// turns and pitching with thrust; it brakes to a hover when neither forward nor back is held, keeps at least
/// <see cref="MinClearance"/> above the ground and is pushed out of buildings. Flown into a
/// wall at a slant it slides along it at the speed its thrust still carries along the face, and
/// <see cref="PressingWall"/> says when it is held against one, for the cue to climb or turn.
/// Keys: W/S or arrows thrust, A/D yaw, E/Space climb, Q/Left Shift descend; gamepad left stick,
/// right trigger climb, left trigger descend; or the on-screen flight controls.
/// </summary>
[ExecutionOrder(-20)]
public sealed class FlyingCarController : Behaviour
{
    public bool IsPlayerControlled = true;
    public float MaxSpeed = 42f;
    public float MaxReverseSpeed = 12f;
    public float Acceleration = 12f;
    /// <summary>How quickly the car comes to a hover when let go, 1/s.</summary>
    public float HoverDamping = 1.6f;
    /// <summary>The hover assist: let go of forward and back, and it brakes by this much too, m/s² (from full speed it stands in about a second).</summary>
    public float HoverBrake = 14f;
    /// <summary>Thrust against the way it is moving brakes this hard, m/s², before it speeds up the other way.</summary>
    public float Braking = 30f;
    public float ClimbSpeed = 14f;
    public float YawSpeed = 75f;
    public float BankAngle = 28f;
    public float PitchAngle = 8f;
    public float MinClearance = 2.5f;
    public float MaxAltitude = 320f;
    public float Radius = 2.2f;
    /// <summary>The model that banks and pitches (a child); the object itself only yaws.</summary>
    public Transform? Body;

    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private float yaw;
    [NonSerialized] private float bank;
    [NonSerialized] private float pitch;
    [NonSerialized] private float inThrust, inClimb, inYaw;
    [NonSerialized] private Vector3 lastPosition;
    [NonSerialized] private Vector3 wallNormal;
    [NonSerialized] private float wallFor;
    [NonSerialized] private float thrustSpeed;
    [NonSerialized] private bool pushedLastStep;
    [NonSerialized] private Quaternion lastRotation;

    public Vector3 Velocity => velocity;

    /// <summary>Thrusting forward into a building side (within about 70° of square on): it holds the car back.</summary>
    public bool PressingWall => wallFor > 0f && inThrust > 0.05f && Vector3.Dot(Heading, wallNormal) < -0.35f;

    public float SpeedKmh => Vector3.Dot(velocity, Heading) * 3.6f;

    public Vector3 Heading => new(MathF.Sin(yaw), 0f, MathF.Cos(yaw));

    /// <summary>Input when not player controlled: thrust and yaw -1..1, climb -1 (descend) .. 1.</summary>
    public void SetInput(float thrust, float climb, float yawInput)
    {
        inThrust = MathUtil.Clamp(thrust, -1f, 1f);
        inClimb = MathUtil.Clamp(climb, -1f, 1f);
        inYaw = MathUtil.Clamp(yawInput, -1f, 1f);
    }

    public void Stop()
    {
        velocity = Vector3.Zero;
        thrustSpeed = 0f;
        wallFor = 0f;
        pushedLastStep = false;
    }

    protected override void OnEnable()
    {
        Sync();
        Stop();
    }

    private void Sync()
    {
        yaw = MathUtil.ToEuler(Transform.Rotation).Y * MathUtil.Deg2Rad;
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (Transform.Position != lastPosition || Transform.Rotation != lastRotation) Sync();
        if (IsPlayerControlled) ReadInput();

        yaw += inYaw * YawSpeed * MathUtil.Deg2Rad * dt * (0.6f + 0.4f * MathUtil.Clamp01(MathF.Abs(SpeedKmh) / 60f));
        Vector3 fwd = Heading;
        float vf = Vector3.Dot(new Vector3(velocity.X, 0, velocity.Z), fwd);
        // Against a wall the push-out takes away the motion into it, not the thrust: what is
        // left of it along the face carries the car on, so it slides instead of sticking.
        // Once clear of it, the car goes on from the speed it slid at, not with a jump to the thrust's.
        if (pushedLastStep) vf = thrustSpeed;
        pushedLastStep = false;
        wallFor -= dt;
        float wantF = inThrust >= 0f ? inThrust * MaxSpeed : inThrust * MaxReverseSpeed;
        if (inThrust == 0f)
            vf = MathUtil.MoveTowards(vf, 0f, HoverBrake * dt) * MathF.Exp(-HoverDamping * dt);
        else
        {
            // Against the motion it is a brake, as on the ground: far quicker than gathering speed.
            bool braking = vf * wantF < 0f;
            vf = MathUtil.MoveTowards(vf, wantF, (braking ? Braking : Acceleration) * dt);
            if (braking) vf *= MathF.Exp(-HoverDamping * dt);
        }
        thrustSpeed = vf;
        // Sideways drift dies quickly so turns feel planted.
        Vector3 planar = fwd * vf;
        float vy = velocity.Y;
        vy = inClimb != 0f ? MathUtil.MoveTowards(vy, inClimb * ClimbSpeed, ClimbSpeed * 2f * dt) : vy * MathF.Exp(-HoverDamping * 4f * dt);
        velocity = new Vector3(planar.X, vy, planar.Z);

        Vector3 pos = Transform.Position + velocity * dt;
        var world = DrivingWorld.Current;
        if (world != null && world.PushOutSphere(ref pos, Radius, out Vector3 n))
        {
            float vn = Vector3.Dot(velocity, n);
            if (vn < 0f) velocity -= n * vn;
            Vector3 level = new(n.X, 0f, n.Z);
            if (MathF.Abs(n.Y) < 0.7f && level.LengthSquared() > 1e-6f)
            {
                wallNormal = Vector3.Normalize(level);
                wallFor = 0.15f;
                pushedLastStep = true;
            }
        }
        float floor = (world?.GroundHeight ?? 0f) + MinClearance;
        if (pos.Y < floor)
        {
            pos.Y = floor;
            if (velocity.Y < 0f) velocity.Y = 0f;
        }
        if (pos.Y > MaxAltitude)
        {
            pos.Y = MaxAltitude;
            if (velocity.Y > 0f) velocity.Y = 0f;
        }
        Transform.Position = pos;
        Transform.Rotation = new Quaternion(0f, MathF.Sin(yaw * 0.5f), 0f, MathF.Cos(yaw * 0.5f)); // Euler(0, yaw, 0), cheaper
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;

        float k = 1f - MathF.Exp(-4f * dt);
        bank = MathUtil.LerpUnclamped(bank, -inYaw * BankAngle * MathUtil.Clamp01(MathF.Abs(vf) / 15f + 0.3f), k);
        pitch = MathUtil.LerpUnclamped(pitch, inThrust * PitchAngle, k);
        if (Body != null) Body.LocalRotation = MathUtil.Euler(pitch, 0f, bank);
    }

    private void ReadInput()
    {
        // Through the player's bindings (keys and pad), plus the on-screen pads.
        float thrust = Controls.Axis(GameAction.FlyBack, GameAction.FlyForward) + OnScreenInput.Value(OnScreenControl.Accelerate) - OnScreenInput.Value(OnScreenControl.Brake);
        float turn = Controls.Axis(GameAction.TurnLeft, GameAction.TurnRight) + OnScreenInput.Value(OnScreenControl.Right) - OnScreenInput.Value(OnScreenControl.Left);
        float climb = Controls.Axis(GameAction.Descend, GameAction.Climb)
                      + OnScreenInput.Value(OnScreenControl.Climb) - OnScreenInput.Value(OnScreenControl.Descend);
        SetInput(thrust, climb, turn);
    }
}
