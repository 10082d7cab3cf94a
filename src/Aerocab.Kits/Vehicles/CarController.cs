using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// A four-wheeled car: engine torque curve through automatic gears, steering that narrows with
/// speed, brakes and a handbrake, wheels that spin and steer, brake lights and an engine sound
/// whose pitch follows the revs. The player drives it from the keyboard ("Horizontal" and
/// "Vertical", Space for the handbrake), a gamepad (stick, triggers, West button) or the
/// on-screen controls; with <see cref="IsPlayerControlled"/> off it takes <see cref="SetInput"/>
/// (the AI driver). With four <see cref="WheelColliders"/> and a dynamic rigid body it drives on
/// them: the engine, brakes and steering work the wheels and the physics moves the car (see
/// CarController.Wheels.cs). Without them it moves its own object in the fixed step on a light
/// model of its own, colliding with the <see cref="DrivingWorld"/>'s boxes and the other cars,
/// which is what keeps a town full of AI cars cheap.
/// </summary>
[ExecutionOrder(-20)]
public sealed partial class CarController : Behaviour
{
    public bool IsPlayerControlled = true;

    public float MaxSpeedKmh = 140f;
    public float MaxReverseKmh = 25f;
    public float Mass = 1250f;

    /// <summary>Engine torque curve: newton-metres at the given revs, linear in between.</summary>
    public float[] TorqueCurveRpm = { 800f, 2000f, 3500f, 5000f, 6500f, 7000f };
    public float[] TorqueCurveNm = { 120f, 165f, 200f, 195f, 160f, 0f };
    public float[] GearRatios = { 3.1f, 1.95f, 1.4f, 1.08f, 0.86f };
    public float ReverseRatio = 3.2f;
    public float FinalDrive = 3.5f;
    public float DrivetrainEfficiency = 0.85f;
    public float IdleRpm = 850f;
    public float MaxRpm = 6800f;
    public float ShiftUpRpm = 5200f;
    public float ShiftDownRpm = 2300f;
    /// <summary>Revs the engine holds at full throttle while the car is still slow.</summary>
    public float LaunchRpm = 2600f;

    public float WheelRadius = 0.34f;
    public float WheelBase = 2.6f;
    /// <summary>Full-lock front wheel angle at a standstill, and what it narrows to at <see cref="HighSpeedKmh"/>.</summary>
    public float MaxSteerAngle = 36f;
    public float HighSpeedSteerAngle = 7f;
    public float HighSpeedKmh = 110f;
    /// <summary>How fast the front wheels turn towards the requested angle, degrees per second.</summary>
    public float SteerSpeed = 140f;

    /// <summary>
    /// The player's steering builds up at <see cref="SteerRampIn"/> (share of full lock per second)
    /// and lets go at <see cref="SteerRampOut"/>, so a tapped key is a nudge rather than full lock.
    /// Keys, stick and on-screen buttons all go through it.
    /// </summary>
    public float SteerRampIn = 3f;
    public float SteerRampOut = 7f;
    /// <summary>
    /// Sideways pull, m/s², the player's lock is held to at speed (0: no cap): the wheels turn only
    /// as far as the tyres would hold, so at 80 km/h the lock is a few degrees, not a kerb-throw.
    /// </summary>
    public float MaxCorneringAccel = 10f;

    /// <summary>Deceleration at full brake, m/s².</summary>
    public float BrakeDeceleration = 9f;
    public float HandbrakeDeceleration = 6f;
    /// <summary>Share of the turn the velocity follows each step: 1 on rails, lower slides.</summary>
    public float Grip = 0.92f;
    public float HandbrakeGrip = 0.35f;
    public float RollingResistance = 0.25f;
    public float AirDrag = 0.0012f;
    /// <summary>Deceleration of the engine holding the car back with no pedal pressed, m/s²: letting go slows the car like a real one.</summary>
    public float EngineBraking = 0.6f;
    /// <summary>Up to this speed the wheels turn to full lock; above it the lock narrows towards <see cref="HighSpeedSteerAngle"/>.</summary>
    public float FullLockKmh;

    /// <summary>Two circles, at ±<see cref="CollisionOffset"/> along the car, stand for its footprint.</summary>
    public float CollisionRadius = 1.05f;
    public float CollisionOffset = 1.2f;
    public float BodyHeight = 1.5f;

    /// <summary>Front left, front right, rear left, rear right. Any may be null.</summary>
    public Transform?[] Wheels = new Transform?[4];
    public Renderer?[] BrakeLights = Array.Empty<Renderer?>();
    public Color BrakeLightOn = new(1f, 0.1f, 0.08f);
    public Color BrakeLightOff = new(0.45f, 0.05f, 0.05f);
    public AudioSource? EngineSound;

    /// <summary>
    /// While frozen the car holds its placement and ignores input (a cut scene). A rigid body on
    /// the car goes along with it: a kinematic one follows the transform, a dynamic one is kept
    /// from adding motion of its own.
    /// </summary>
    public bool Frozen;

    /// <summary>Raised on a knock against a wall or another car, with the impact speed in m/s (the other car or null).</summary>
    public event Action<CarController, CarController?, float>? Hit;

    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private float yaw;
    [NonSerialized] private float steerAngle;
    [NonSerialized] private float wheelSpin;
    [NonSerialized] private int gear;
    [NonSerialized] private float rpm;
    [NonSerialized] private bool braking;
    [NonSerialized] private bool reversing;
    [NonSerialized] private float inThrottle, inBrake, inSteer;
    [NonSerialized] private bool inHandbrake;
    [NonSerialized] private float playerSteer;
    [NonSerialized] private Vector3 lastPosition;
    [NonSerialized] private Quaternion lastRotation;
    [NonSerialized] private bool placed;
    [NonSerialized] private DrivingWorld? world;
    [NonSerialized] private bool grounded = true;
    [NonSerialized] private readonly List<CarController> near = new();
    [NonSerialized] private Renderer? firstWheelRenderer;
    [NonSerialized] private Rigidbody? cachedBody;
    [NonSerialized] private int bodyLookups;

    /// <summary>Signed speed along the car's heading, km/h (negative when reversing).</summary>
    public float SpeedKmh => ForwardSpeed * 3.6f;

    /// <summary>Signed speed along the heading, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(velocity, Heading);

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>1-based forward gear, 0 neutral at rest, -1 reverse.</summary>
    public int Gear => reversing ? -1 : gear + 1;

    public float Rpm => rpm;

    public bool IsBraking => braking;

    public bool IsGrounded => grounded;

    /// <summary>Current front wheel angle in degrees (positive right).</summary>
    public float SteerAngle => steerAngle;

    public float Throttle => inThrottle;

    /// <summary>Unit vector of the car's heading on the ground.</summary>
    public Vector3 Heading => new(MathF.Sin(yaw), 0f, MathF.Cos(yaw));

    public Vector3 RightVector => new(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));

    public float MaxSpeed => MaxSpeedKmh / 3.6f;

    /// <summary>Input for a car that is not player controlled: throttle and brake 0..1, steer -1..1 (right positive).</summary>
    public void SetInput(float throttle, float brake, float steer, bool handbrake = false)
    {
        inThrottle = MathUtil.Clamp01(throttle);
        inBrake = MathUtil.Clamp01(brake);
        inSteer = MathUtil.Clamp(steer, -1f, 1f);
        inHandbrake = handbrake;
    }

    /// <summary>Puts the car somewhere at rest (spawning, landing, reset).</summary>
    public void Teleport(Vector3 position, float headingDegrees)
    {
        Transform.Position = position;
        Transform.Rotation = MathUtil.Euler(0f, headingDegrees, 0f);
        SyncFromTransform();
        velocity = Vector3.Zero;
        playerSteer = 0f;
        StopWheels();
    }

    /// <summary>The steering angle the car allows at the given speed.</summary>
    public float SteerLimit(float speed) =>
        MathUtil.Lerp(MaxSteerAngle, HighSpeedSteerAngle, (MathF.Abs(speed) * 3.6f - FullLockKmh) / MathF.Max(HighSpeedKmh - FullLockKmh, 1f));

    protected override void OnEnable()
    {
        world = GameObject.Scene == null ? null : DrivingWorld.Of(GameObject.Scene);
        world?.Register(this);
        cachedBody = GetComponent<Rigidbody>();
        SyncFromTransform();
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        if (EngineSound != null) EngineSound.Stop();
    }

    protected override void Start()
    {
        if (EngineSound != null)
        {
            EngineSound.Clip ??= AudioClip.EngineHum("engine");
            EngineSound.Loop = true;
            if (!EngineSound.IsPlaying) EngineSound.Play();
        }
    }

    private void SyncFromTransform()
    {
        yaw = MathUtil.ToEuler(Transform.Rotation).Y * MathUtil.Deg2Rad;
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;
        placed = true;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        // Look for a rigid body now and then, not every step: one may be added or removed later.
        if (cachedBody == null ? bodyLookups++ % 30 == 0 : cachedBody.IsDestroyed) cachedBody = GetComponent<Rigidbody>();
        var body = cachedBody;
        if (body != null && HasWheelColliders)
        {
            StepOnWheels(dt, body);
            UpdateEffects(dt);
            return;
        }
        // Someone else moved the car (spawn, cut scene, landing): take the new placement as ours.
        if (!placed || Transform.Position != lastPosition || Transform.Rotation != lastRotation) SyncFromTransform();
        if (Frozen)
        {
            velocity = Vector3.Zero;
            braking = false;
            UpdateEffects(dt);
            return;
        }
        if (IsPlayerControlled) ReadPlayerInput();
        else playerSteer = inSteer; // taking over from a script carries on from its wheel
        Simulate(dt);
        if (body != null && !body.IsKinematic)
        {
            // A dynamic body rides along: we place it every step (so its contacts and triggers
            // see the car where it is) and keep the solver from adding motion of its own, which
            // would drive the car twice and drag it along the ground like a sledge.
            if (body.UseGravity) body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        UpdateEffects(dt);
    }

    private void ReadPlayerInput()
    {
        // Through the player's bindings (keys and pad), plus the on-screen pedals and pads.
        float throttle = MathF.Max(Controls.Value(GameAction.Accelerate), OnScreenInput.Value(OnScreenControl.Accelerate));
        float brake = MathF.Max(Controls.Value(GameAction.Brake), OnScreenInput.Value(OnScreenControl.Brake));
        float h = Controls.Axis(GameAction.SteerLeft, GameAction.SteerRight);
        float steer = MathUtil.Clamp(h + OnScreenInput.Value(OnScreenControl.Right) - OnScreenInput.Value(OnScreenControl.Left), -1f, 1f);
        bool hand = Controls.Held(GameAction.Handbrake) || OnScreenInput.Get(OnScreenControl.Handbrake);
        playerSteer = RampSteer(playerSteer, steer, Time.DeltaTime);
        SetInput(throttle, brake, playerSteer, hand);
    }

    /// <summary>One step of the player's steering towards <paramref name="wanted"/>: slow in, quicker back (and through the centre).</summary>
    public float RampSteer(float current, float wanted, float dt)
    {
        bool easing = current * wanted < 0f || MathF.Abs(wanted) < MathF.Abs(current);
        return MathUtil.MoveTowards(current, wanted, (easing ? SteerRampOut : SteerRampIn) * dt);
    }

    /// <summary>The player's lock at the given speed (m/s): <see cref="SteerLimit"/>, held to <see cref="MaxCorneringAccel"/>.</summary>
    public float PlayerSteerLimit(float speed)
    {
        float limit = SteerLimit(speed);
        float v2 = speed * speed;
        if (MaxCorneringAccel <= 0f || v2 < 1e-4f) return limit;
        // Turning radius WheelBase / tan(angle) gives v² tan(angle) / WheelBase of sideways pull.
        float grip = MathF.Atan(MaxCorneringAccel * WheelBase / v2) * MathUtil.Rad2Deg;
        return MathF.Min(limit, grip);
    }

    /// <summary>
    /// The pedals at a forward speed: drive (-1..1, negative backwards) and brake (0..1). The brake
    /// pedal at (near) rest means reverse; throttle while rolling back brakes first.
    /// </summary>
    private void Pedals(float vf, out float drive, out float brake)
    {
        drive = 0f;
        brake = 0f;
        if (inBrake > 0f && vf < 0.8f && inThrottle <= 0f) { reversing = true; drive = -inBrake; }
        else if (inBrake > 0f) { brake = inBrake; }
        if (inThrottle > 0f)
        {
            if (vf < -0.8f) brake = MathF.Max(brake, inThrottle);
            else { reversing = false; drive = inThrottle; }
        }
        if (drive == 0f && vf > -0.3f && inBrake <= 0f) reversing = false;
        braking = brake > 0.05f || (inHandbrake && MathF.Abs(vf) > 0.5f);
    }

    /// <summary>Automatic gears on the forward revs; sets the revs and returns the gear's ratio.</summary>
    private float Gearbox(float vf, float drive)
    {
        float ratio = reversing ? ReverseRatio : GearRatios[Math.Clamp(gear, 0, GearRatios.Length - 1)];
        float wheelRpm = MathF.Abs(vf) / WheelRadius * 60f / MathF.Tau;
        rpm = MathF.Max(IdleRpm, wheelRpm * ratio * FinalDrive);
        if (!reversing)
        {
            if (rpm > ShiftUpRpm && gear < GearRatios.Length - 1) gear++;
            else if (rpm < ShiftDownRpm && gear > 0) gear--;
            ratio = GearRatios[gear];
            rpm = MathF.Max(IdleRpm, wheelRpm * ratio * FinalDrive);
        }
        else gear = 0;
        // The torque converter lets the engine rev up before the wheels catch up (pulling away).
        rpm = MathF.Max(rpm, IdleRpm + MathF.Abs(drive) * (LaunchRpm - IdleRpm));
        return ratio;
    }

    /// <summary>Push of the driven wheels on the road, newtons (signed like <paramref name="drive"/>).</summary>
    private float DriveForce(float vf, float drive, float ratio)
    {
        if (drive == 0f) return 0f;
        float torque = rpm >= MaxRpm ? 0f : Torque(rpm);
        float force = torque * ratio * FinalDrive / WheelRadius * DrivetrainEfficiency * MathF.Abs(drive);
        float limit = reversing ? MaxReverseKmh / 3.6f : MaxSpeed;
        // Fade the push out near the top speed instead of hitting a wall.
        force *= MathUtil.Clamp01((limit - MathF.Abs(vf)) / (limit * 0.08f));
        return MathF.Sign(drive) * force;
    }

    /// <summary>The front wheel angle for this step: the limit narrows with speed, the wheels turn at a finite rate.</summary>
    private void Steer(float vf, float dt)
    {
        float limitAngle = IsPlayerControlled ? PlayerSteerLimit(vf) : SteerLimit(vf);
        float targetSteer = inSteer * limitAngle;
        float rate = (MathF.Abs(targetSteer) < MathF.Abs(steerAngle) ? 2f : 1f) * SteerSpeed * dt;
        steerAngle = MathUtil.MoveTowards(steerAngle, targetSteer, rate);
        steerAngle = MathUtil.Clamp(steerAngle, -limitAngle, limitAngle);
    }

    private void Simulate(float dt)
    {
        Vector3 fwd = Heading, right = RightVector;
        float vf = Vector3.Dot(velocity, fwd);
        float vl = Vector3.Dot(velocity, right);
        float vy = velocity.Y;

        Pedals(vf, out float drive, out float brake);
        float ratio = Gearbox(vf, drive);
        if (grounded) vf += DriveForce(vf, drive, ratio) / Mass * dt;
        // Resistances and brakes only ever take speed away, never reverse it.
        float loss = (RollingResistance + AirDrag * vf * vf) * dt;
        if (grounded)
        {
            loss += brake * BrakeDeceleration * dt;
            if (inHandbrake) loss += HandbrakeDeceleration * dt;
            if (drive == 0f) loss += EngineBraking * dt;
        }
        vf = MathF.Abs(vf) <= loss ? 0f : vf - MathF.Sign(vf) * loss;

        Steer(vf, dt);

        float yawRate = grounded ? vf * MathF.Tan(steerAngle * MathUtil.Deg2Rad) / WheelBase : 0f;
        if (inHandbrake && grounded) yawRate *= 1.35f;
        float dyaw = yawRate * dt;
        yaw += dyaw;

        // The velocity follows most of the turn; what it does not follow becomes slide, which grip eats.
        float grip = inHandbrake ? HandbrakeGrip : Grip;
        Vector3 newFwd = Heading, newRight = RightVector;
        float follow = grounded ? grip : 0f;
        Vector3 planar = fwd * vf + right * vl;
        float c = MathF.Cos(dyaw * follow), s = MathF.Sin(dyaw * follow);
        planar = new Vector3(planar.X * c + planar.Z * s, 0f, -planar.X * s + planar.Z * c);
        float pf = Vector3.Dot(planar, newFwd), pl = Vector3.Dot(planar, newRight);
        if (grounded) pl *= MathF.Exp(-(inHandbrake ? 1.5f : 9f) * dt);
        planar = newFwd * pf + newRight * pl;

        Vector3 pos = Transform.Position;
        vy -= 9.81f * dt;
        velocity = new Vector3(planar.X, vy, planar.Z);
        pos += velocity * dt;

        var w = world;
        float ground = w?.SurfaceBelow(pos.X, pos.Z, pos.Y + 0.6f) ?? 0f;
        if (pos.Y <= ground + 0.01f)
        {
            pos.Y = ground;
            if (velocity.Y < 0f) velocity.Y = 0f;
            grounded = true;
        }
        else grounded = pos.Y - ground < 0.15f;

        if (w != null) Collide(w, ref pos);

        Transform.Position = pos;
        Transform.Rotation = new Quaternion(0f, MathF.Sin(yaw * 0.5f), 0f, MathF.Cos(yaw * 0.5f)); // Euler(0, yaw, 0), cheaper
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;
    }

    private void Collide(DrivingWorld w, ref Vector3 pos)
    {
        Vector3 fwd = Heading * CollisionOffset;
        CollideWalls(w, ref pos, fwd);
        CollideCars(w, ref pos, fwd);
        // An obstacle cannot give way, so a car squeezed between one and a wall must not end in the wall.
        if (w.Obstacles.Count > 0 && CollideObstacles(w, ref pos, fwd)) CollideWalls(w, ref pos, fwd);
    }

    private void CollideWalls(DrivingWorld w, ref Vector3 pos, Vector3 fwd)
    {
        for (int k = 0; k < 2; k++)
        {
            Vector3 circle = k == 0 ? pos + fwd : pos - fwd;
            Vector3 before = circle;
            if (w.PushOutCircle(ref circle, CollisionRadius, BodyHeight, out Vector3 n))
            {
                pos += circle - before;
                float vn = Vector3.Dot(velocity, n);
                if (vn < 0f)
                {
                    velocity -= n * vn * 1.25f;        // a small bounce off the wall
                    velocity *= 0.85f;                  // and scrape off some speed
                    if (-vn > 1f) Hit?.Invoke(this, null, -vn);
                }
            }
        }
    }

    private void CollideCars(DrivingWorld w, ref Vector3 pos, Vector3 fwd)
    {
        var cars = near;
        w.GatherCarsNear(pos, cars);
        for (int i = 0; i < cars.Count; i++)
        {
            var other = cars[i];
            // Two cars on the physics meet there.
            if (other == this || (other.OnWheelColliders && OnWheelColliders)) continue;
            Vector3 op = other.lastPosition;
            float reach = CollisionOffset + other.CollisionOffset + CollisionRadius + other.CollisionRadius;
            float dx = op.X - pos.X, dz = op.Z - pos.Z;
            if (dx * dx + dz * dz > reach * reach) continue;
            if (MathF.Abs(op.Y - pos.Y) > BodyHeight) continue;
            Vector3 ofwd = other.Heading * other.CollisionOffset;
            float minDist = CollisionRadius + other.CollisionRadius;
            for (int a = 0; a < 2; a++)
            {
                Vector3 ca = a == 0 ? pos + fwd : pos - fwd;
                for (int b = 0; b < 2; b++)
                {
                    Vector3 cb = b == 0 ? op + ofwd : op - ofwd;
                    Vector3 d = new(ca.X - cb.X, 0f, ca.Z - cb.Z);
                    float len2 = d.LengthSquared();
                    if (len2 >= minDist * minDist || len2 < 1e-8f) continue;
                    float len = MathF.Sqrt(len2);
                    Vector3 n = d / len;
                    // Each car moves itself half the overlap; the other does the same in its own step.
                    pos += n * ((minDist - len) * 0.5f);
                    float vrel = Vector3.Dot(velocity - other.velocity, n);
                    if (vrel < 0f)
                    {
                        float share = other.Frozen ? 1f : other.Mass / (Mass + other.Mass);
                        velocity -= n * vrel * share * 1.2f;
                        if (-vrel > 1f) Hit?.Invoke(this, other, -vrel);
                    }
                }
            }
        }
    }

    private bool CollideObstacles(DrivingWorld w, ref Vector3 pos, Vector3 fwd)
    {
        bool touched = false;
        float knock = 0f;
        var list = w.Obstacles;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!IsPlayerControlled && !o.BlocksAICars) continue;
            Vector3 op = o.Transform.Position;
            if (op.Y - pos.Y > BodyHeight || pos.Y - op.Y > o.Height) continue;
            float reach = CollisionOffset + o.Offset + CollisionRadius + o.Radius;
            float dx = op.X - pos.X, dz = op.Z - pos.Z;
            if (dx * dx + dz * dz > reach * reach) continue;
            Vector3 of = o.Transform.Forward;
            of.Y = 0f;
            of = of.LengthSquared() > 1e-6f ? Vector3.Normalize(of) : Vector3.UnitZ;
            Vector3 ofwd = of * o.Offset;
            float minDist = CollisionRadius + o.Radius;
            for (int a = 0; a < 2; a++)
            {
                for (int b = 0; b < 2; b++)
                {
                    Vector3 ca = a == 0 ? pos + fwd : pos - fwd;
                    Vector3 cb = b == 0 ? op + ofwd : op - ofwd;
                    Vector3 d = new(ca.X - cb.X, 0f, ca.Z - cb.Z);
                    float len2 = d.LengthSquared();
                    if (len2 >= minDist * minDist) continue;
                    float len = MathF.Sqrt(len2);
                    // Dead centre on it (dropped on top): leave sideways rather than stay inside.
                    Vector3 n = len > 1e-4f ? d / len : new Vector3(of.Z, 0f, -of.X);
                    // It does not give way: the car takes the whole overlap.
                    pos += n * (minDist - len);
                    touched = true;
                    float vrel = Vector3.Dot(velocity - o.Velocity, n);
                    if (vrel < 0f)
                    {
                        // Stopped dead with a little give, not a rebound that would bounce it back in.
                        velocity -= n * vrel * 1.1f;
                        knock = MathF.Max(knock, -vrel);
                    }
                }
            }
        }
        if (knock > 1f)
        {
            velocity *= 0.85f; // scraping along it costs speed too
            Hit?.Invoke(this, null, knock);
        }
        return touched;
    }

    private float Torque(float r)
    {
        var xs = TorqueCurveRpm;
        var ys = TorqueCurveNm;
        int n = Math.Min(xs.Length, ys.Length);
        if (n == 0) return 0f;
        if (r <= xs[0]) return ys[0];
        for (int i = 1; i < n; i++)
            if (r <= xs[i]) return MathUtil.LerpUnclamped(ys[i - 1], ys[i], (r - xs[i - 1]) / (xs[i] - xs[i - 1]));
        return ys[n - 1];
    }

    private void UpdateEffects(float dt)
    {
        float vf = ForwardSpeed;
        wheelSpin = (wheelSpin + vf / WheelRadius * dt * MathUtil.Rad2Deg) % 360f;
        // Nobody sees the wheels of a car out of view: leave them until it comes into view.
        var look = firstWheelRenderer ??= Wheels.Length > 0 && Wheels[0] != null ? Wheels[0]!.GameObject.GetComponent<Renderer>() : null;
        bool seen = look == null || look.IsVisible || IsPlayerControlled;
        for (int i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            if (wheel == null || !seen) continue;
            var collider = i < WheelColliders.Length ? WheelColliders[i] : null;
            if (collider != null && cachedBody != null)
            {
                // On the physics the wheel rides its suspension and spins at its own rate.
                collider.GetWorldPose(out Vector3 at, out Quaternion turn);
                wheel.SetPositionAndRotation(at, turn);
                continue;
            }
            wheel.LocalRotation = MathUtil.Euler(wheelSpin, i < 2 ? steerAngle : 0f, 0f);
        }
        for (int i = 0; i < BrakeLights.Length; i++)
        {
            var light = BrakeLights[i];
            if (light != null) light.Color = braking ? BrakeLightOn : BrakeLightOff;
        }
        if (EngineSound != null)
        {
            EngineSound.Pitch = 0.6f + 1.4f * MathUtil.InverseLerp(IdleRpm, MaxRpm, rpm);
            EngineSound.Volume = 0.25f + 0.35f * inThrottle;
        }
    }
}
