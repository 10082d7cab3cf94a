using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// The car on wheel colliders: the same pedals, gearbox, torque curve and steering as the light
/// model, but they become motor torque, brake torque and steer angles on four wheels, and the
/// physics world moves the car (suspension, tyre grip, contacts with solid colliders). Kit cars
/// on the light model and the driving world's moving obstacles are not physics solids, so the
/// car meets those here, as the light model does.
/// </summary>
public sealed partial class CarController
{
    /// <summary>
    /// Front left, front right, rear left, rear right. With all four set and a rigid body on the
    /// car, the car drives on them (<see cref="CarPhysics.Equip"/> fits them).
    /// </summary>
    public WheelCollider?[] WheelColliders = Array.Empty<WheelCollider?>();

    /// <summary>Share of the drive on the rear axle: 0 front-wheel drive, 1 rear-wheel drive.</summary>
    public float RearDriveShare = 0.5f;

    /// <summary>Share of the foot brake on the front axle.</summary>
    public float FrontBrakeShare = 0.6f;

    /// <summary>
    /// Sideways grip of the tyres at <see cref="Grip"/> 1, and the share of it the rear tyres keep
    /// with the handbrake on (<see cref="HandbrakeGrip"/> scales it the same way).
    /// </summary>
    public float TyreGrip = 1.25f;

    /// <summary>
    /// Holds the car's yaw to the turn the front wheels ask for, as a stability aid does: 0 leaves
    /// the tyres alone, 1 takes out all the slide in a second. Off with the handbrake.
    /// </summary>
    public float YawAssist = 0.6f;

    /// <summary>Seconds a car on its side or roof lies still before it is set back on its wheels (0: never).</summary>
    public float RightingDelay = 1.5f;

    /// <summary>How fast pitching and rolling die away while no wheel touches the ground, per second: the car lands on its wheels.</summary>
    public float AirLevelling = 2.5f;

    /// <summary>
    /// Takes drive away from a wheel spinning faster than the road goes by (beyond
    /// <see cref="TractionSlip"/>, a share of the speed), so full throttle pulls instead of
    /// burning the tyres, and letting go does not throw the car on with the spin it stored.
    /// </summary>
    public bool TractionControl = true;
    public float TractionSlip = 0.15f;

    /// <summary>Share of its speed a car loses as a wheel climbs a kerb (each of the four wheels, so an axle twice this).</summary>
    public float KerbSpeedLoss = 0.03f;

    /// <summary>Raised when a wheel climbs a kerb or a like step, with the step's height in metres.</summary>
    public event Action<CarController, float>? Kerb;

    [NonSerialized] private readonly float[] groundY = new float[4];
    [NonSerialized] private readonly bool[] onGround = new bool[4];
    [NonSerialized] private float tippedFor;
    [NonSerialized] private Vector3 velocityBeforeStep;

    /// <summary>Whether the car runs on wheel colliders (four set, a rigid body on the car).</summary>
    public bool OnWheelColliders => HasWheelColliders && cachedBody != null;

    private bool HasWheelColliders
    {
        get
        {
            var w = WheelColliders;
            return w.Length >= 4 && w[0] != null && w[1] != null && w[2] != null && w[3] != null;
        }
    }

    private void StepOnWheels(float dt, Rigidbody body)
    {
        var t = Transform;
        Vector3 f = t.Forward;
        if (f.X * f.X + f.Z * f.Z > 1e-8f) yaw = MathF.Atan2(f.X, f.Z);
        velocity = body.Velocity;
        velocityBeforeStep = velocity;
        lastPosition = t.Position;
        lastRotation = t.Rotation;
        placed = true;
        var wheels = WheelColliders;
        grounded = wheels[0]!.IsGrounded || wheels[1]!.IsGrounded || wheels[2]!.IsGrounded || wheels[3]!.IsGrounded;

        if (Frozen || body.IsKinematic)
        {
            // Held (a cut scene): no drive, wheels locked, and a dynamic body kept from drifting off.
            for (int i = 0; i < 4; i++)
            {
                wheels[i]!.MotorTorque = 0f;
                wheels[i]!.BrakeTorque = body.Mass * 20f * WheelRadius;
            }
            if (!body.IsKinematic)
            {
                body.Velocity = new Vector3(0f, MathF.Min(body.Velocity.Y, 0f), 0f);
                body.AngularVelocity = Vector3.Zero;
            }
            velocity = Vector3.Zero;
            braking = false;
            return;
        }

        if (IsPlayerControlled) ReadPlayerInput();
        else playerSteer = inSteer;
        if (!grounded && AirLevelling > 0f) LevelInAir(body, dt);
        if (RightingDelay > 0f && Righted(body, dt)) return;

        float vf = Vector3.Dot(velocity, Heading);
        Pedals(vf, out float drive, out float brake);
        float ratio = Gearbox(vf, drive);
        float mass = body.Mass;
        float push = grounded ? DriveForce(vf, drive, ratio) : 0f;
        float wheelTorque = push * WheelRadius;

        // Foot brake and engine braking, as torque at the wheels for the deceleration they stand for.
        float footBrake = brake * BrakeDeceleration * mass * WheelRadius;
        float engineBrake = drive == 0f && inBrake <= 0f ? EngineBraking * mass * WheelRadius : 0f;
        // Standing still with no pedal at all: hold the car like a parking brake, no creeping away.
        if (drive == 0f && MathF.Abs(vf) < 0.3f) engineBrake = mass * 6f * WheelRadius;
        // The handbrake locks the rear wheels (they slide: a handbrake turn) and holds the front
        // ones part way, so it stops the car about as hard as the light model's does.
        float handBrake = inHandbrake ? HandbrakeDeceleration * mass * WheelRadius : 0f;

        Steer(vf, dt);
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i]!;
            bool front = i < 2;
            float driveShare = (front ? 1f - RearDriveShare : RearDriveShare) * 0.5f;
            w.MotorTorque = wheelTorque * driveShare * (TractionControl ? Traction(w, vf) : 1f);
            w.BrakeTorque = footBrake * (front ? FrontBrakeShare : 1f - FrontBrakeShare) * 0.5f + engineBrake * 0.25f
                + handBrake * (front ? 0.25f : 1f);
            w.SteerAngle = front ? steerAngle : 0f;
            // Sideways grip follows the car's Grip; the rear tyres let go to HandbrakeGrip with the handbrake on.
            w.SetStiffness(TyreGrip, TyreGrip * (!front && inHandbrake ? HandbrakeGrip : Grip));
        }

        // Rolling resistance and air drag, never more than the speed they act on.
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        if (grounded && speed > 0.05f)
        {
            float decel = MathF.Min(RollingResistance + AirDrag * speed * speed, speed / dt);
            body.AddForce(-new Vector3(velocity.X, 0f, velocity.Z) / speed * decel * mass);
        }
        if (grounded && YawAssist > 0f && !inHandbrake) AssistYaw(body, vf, dt);
        FeelKerbs(body);
        SlideOffWall(body, dt);

        var dw = world;
        if (dw != null) MeetKitCars(dw, body);
    }

    /// <summary>
    /// A wheel whose contact jumps up a step from one physics step to the next has climbed a kerb:
    /// the suspension gives the bump, and the knock costs the car some of its speed.
    /// </summary>
    private void FeelKerbs(Rigidbody body)
    {
        var wheels = WheelColliders;
        for (int i = 0; i < 4; i++)
        {
            bool on = wheels[i]!.GetGroundHit(out WheelHit hit);
            if (on && onGround[i])
            {
                float step = hit.Point.Y - groundY[i];
                if (step is > 0.05f and < 0.5f)
                {
                    Vector3 v = body.Velocity;
                    body.Velocity = new Vector3(v.X * (1f - KerbSpeedLoss), v.Y, v.Z * (1f - KerbSpeedLoss));
                    velocity = body.Velocity;
                    Kerb?.Invoke(this, step);
                }
            }
            onGround[i] = on;
            if (on) groundY[i] = hit.Point.Y;
        }
    }

    /// <summary>The share of its drive a wheel keeps: all of it until it spins past the allowed slip, then less the faster it spins.</summary>
    private float Traction(WheelCollider w, float vf)
    {
        float surface = w.Rpm * MathF.Tau / 60f * WheelRadius;
        float allowed = MathF.Abs(vf) * (1f + TractionSlip) + 1f;
        float over = MathF.Abs(surface) - allowed;
        return over <= 0f ? 1f : MathUtil.Clamp01(1f - over / 2f);
    }

    /// <summary>Pitching and rolling die away and the car turns back towards level, like a damped spring.</summary>
    private void LevelInAir(Rigidbody body, float dt)
    {
        Vector3 av = body.AngularVelocity;
        float keep = MathF.Exp(-AirLevelling * dt);
        av = new Vector3(av.X * keep, av.Y, av.Z * keep);
        // About the axis that would bring the roof up, harder the further over it is.
        av += Vector3.Cross(Transform.Up, Vector3.UnitY) * (AirLevelling * AirLevelling * dt);
        body.AngularVelocity = av;
    }

    /// <summary>A car lying on its side or roof and nearly still is put back on its wheels where it lies.</summary>
    private bool Righted(Rigidbody body, float dt)
    {
        bool tipped = Transform.Up.Y < 0.5f && body.Velocity.LengthSquared() < 4f;
        tippedFor = tipped ? tippedFor + dt : 0f;
        if (tippedFor < RightingDelay) return false;
        tippedFor = 0f;
        Teleport(Transform.Position + Vector3.UnitY * 0.8f, yaw * MathUtil.Rad2Deg);
        return true;
    }

    /// <summary>Eases the yaw rate towards the one the wheels steer for, so the car goes where it is pointed.</summary>
    private void AssistYaw(Rigidbody body, float vf, float dt)
    {
        Vector3 av = body.AngularVelocity;
        float wanted = vf * MathF.Tan(steerAngle * MathUtil.Deg2Rad) / WheelBase;
        float k = MathUtil.Clamp01(YawAssist * 4f * dt);
        av.Y += (wanted - av.Y) * k;
        body.AngularVelocity = av;
    }

    /// <summary>Kit cars and moving obstacles: pushed out of them as the light model is, velocity handed to the body.</summary>
    private void MeetKitCars(DrivingWorld w, Rigidbody body)
    {
        Vector3 pos = Transform.Position;
        Vector3 before = pos;
        Vector3 v0 = velocity;
        Vector3 fwd = Heading * CollisionOffset;
        CollideCars(w, ref pos, fwd);
        if (w.Obstacles.Count > 0) CollideObstacles(w, ref pos, fwd);
        if (pos != before)
        {
            Transform.Position = pos;
            lastPosition = pos;
        }
        if (velocity != v0) body.Velocity = velocity;
    }

    /// <summary>Put somewhere at rest: the body and the wheels' spin stop (a wheel still turning would launch it).</summary>
    private void StopWheels()
    {
        if (!HasWheelColliders) return;
        for (int i = 0; i < 4; i++) WheelColliders[i]!.StopSpin();
        var body = cachedBody;
        if (body == null || body.IsKinematic) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A knock against a solid: a wall, a building or another car on the physics.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!OnWheelColliders) return;
        Vector3 n = collision.Normal;
        // The ground and kerbs under the wheels are not knocks.
        if (MathF.Abs(n.Y) > 0.7f) return;
        var other = collision.GameObject.GetComponentInParent<CarController>();
        Vector3 otherVelocity = other != null ? other.velocity : Vector3.Zero;
        float impact = MathF.Abs(Vector3.Dot(velocityBeforeStep - otherVelocity, n));
        if (impact > 1f) Hit?.Invoke(this, other, impact);
    }
}
