/*
 * Simulates a motorbike in FixedUpdate and dresses it in Update; both stay idle until SetUp,
 * called from Awake, has built the two wheel colliders and set ready. A physics step reads the
 * controls into accel, steer, brake and shift, lets the gearbox act on them, steps each wheel, and
 * then turns wheel spin into engine speed and engine speed into torque. The order matters, because
 * UpdateReverse flips the sign of accel and the later steps expect it flipped. Riders' controls,
 * cameras and gauges work through the public fields, which hold state from one step to the next.
 * Update leans the body mesh, raises it in a wheelie and turns the root back upright, leaving the
 * driving to the physics step.
 */
using System.Collections;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits.Motorbike;

namespace Aerocab.Game.Bike;

/// <summary>
/// The motorbike on the root of its object: two physics wheels (the front steers, the rear
/// drives), a gearbox, engine speed and torque from the gear ratio and an efficiency curve, an
/// upright hold while ridden, body lean and wheelies, boost, and the bike's lights, sounds and
/// dust by ground surface. It also seats a passenger figure a second after it is asked to.
/// </summary>
public class BikeControl : Behaviour, IMotorbike
{
    /// <summary>
    /// In simple mode ReadControls writes all inputs itself. In touch mode it takes accelFwd,
    /// accelBack and steerAmount, and leaves brake and shift as other code set them.
    /// </summary>
    public enum ControlMode
    {
        simple = 1,
        touch = 2,
    }

    [Serializable]
    public class BikeSetting
    {
        public bool showNormalGizmos = false;
        public List<HitGround> hitGround = new();
        public GameObject? bikerMan;
        public List<GameObject> cameraSwitchView = new();
        public GameObject? MainBody;
        public GameObject? bikeSteer;
        public float maxWheelie = 40.0f;
        public float speedWheelie = 30.0f;
        /// <summary>
        /// The value slip drifts towards when the hand brake is held under throttle. Rear grip is
        /// stiffness divided by slip, so 3 leaves a third of it.
        /// </summary>
        public float slipBrake = 3.0f;
        public float springs = 35000.0f;
        public float dampers = 4000.0f;
        /// <summary>
        /// Engine torque before gear ratio and efficiency; shiftPower takes its place while a boost
        /// has charge.
        /// </summary>
        public float bikePower = 120;
        public float shiftPower = 150;
        public float brakePower = 8000;
        public Vector3 shiftCentre = new(0.0f, -0.6f, 0.0f);
        /// <summary>
        /// Used twice in ApplyDriveAndSteer: as the front wheel's full lock, and as the speed above
        /// which the lock starts to narrow.
        /// </summary>
        public float maxSteerAngle = 30.0f;
        public float maxTurn = 1.5f;
        /// <summary>
        /// Has to stay well below shiftUpRPM, or the automatic box hunts. Going from ratio 9 to 6
        /// at 4000 rpm drops the engine to about 2667, still clear of 1500.
        /// </summary>
        public float shiftDownRPM = 1500.0f;
        public float shiftUpRPM = 4000.0f;
        public float idleRPM = 700.0f;
        public float stiffness = 1.0f;
        public bool automaticGear = true;
        /// <summary>
        /// Index 0 is reverse, and its negative ratio is what turns the torque backwards; index 1
        /// is first gear. UpdateReverse also derives a speed limit from entry 0.
        /// </summary>
        public List<float> gears = new() { -10f, 9f, 6f, 4.5f, 3f, 2.5f };
        public float LimitBackwardSpeed = 60.0f;
        public float LimitForwardSpeed = 220.0f;
    }

    [Serializable]
    public class WheelSetting
    {
        public float Radius = 0.3f;
        public float Weight = 1000.0f;
        /// <summary>
        /// Both the suspension travel of the collider and the furthest the visible axle may move up
        /// or down from its starting height.
        /// </summary>
        public float Distance = 0.2f;
    }

    /// <summary>
    /// One kind of surface, chosen when its tag equals the tag of the collider under the wheel.
    /// </summary>
    [Serializable]
    public class HitGround
    {
        public string tag = "street";
        /// <summary>
        /// Read as the dust switch: true makes the wheel raise particles while simply rolling
        /// faster than 5.
        /// </summary>
        public bool grounded = false;
        public AudioClip? brakeSound;
        public AudioClip? groundSound;
        public Color brakeColor;
    }

    [Serializable]
    public class ConnectWheel
    {
        public GameObject? wheelFront;
        public GameObject? wheelBack;
        public GameObject? AxleFront;
        public GameObject? AxleBack;
    }

    [Serializable]
    public class BikeWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    [Serializable]
    public class BikeLights
    {
        public List<Light> brakeLights = new();
    }

    [Serializable]
    public class BikeSounds
    {
        public AudioSource? IdleEngine, LowEngine, HighEngine, lowCrash, nitro, switchGear;
    }

    [Serializable]
    public class BikeParticles
    {
        public GameObject? brakeParticleTemplate;
        public ParticleSystem? shiftParticle1, shiftParticle2;
    }

    [Serializable]
    public class Speedometers
    {
        public Image? tachometerNeedle;
        public Image? barShiftGUI;
        public Text? speedText;
        public Text? GearText;
    }

    /// <summary>
    /// One wheel's visible parts and its physics collider. Slot 0 of wheels is the front and slot 1
    /// the rear, and StepWheel and FollowGround rely on that order.
    /// </summary>
    [Serializable]
    public class WheelComponent
    {
        public GameObject? wheel;
        public GameObject? axle;
        public WheelCollider? collider;
        /// <summary>
        /// Local position of the axle at set-up, the middle of the range FollowGround allows it.
        /// </summary>
        public Vector3 startPos;
        public float rotation = 0.0f;
        public float maxSteer;
        public bool drive;
        public float pos_y = 0.0f;
    }

    public GameObject? SpeedEffect;
    public ControlMode controlMode = ControlMode.simple;
    public bool activeControl = false;
    public List<GameObject> Passengers = new();
    public bool isGirlCustomer = false;
    public BikeWheels bikeWheels = new();
    public Speedometers speedometers = new();
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();
    public GameObject?[] Particle = new GameObject?[4];
    public BikeSetting bikeSetting = new();
    public Quaternion SteerRotation;
    /// <summary>
    /// Written by both wheels in turn, so after a step it holds the rear wheel's answer.
    /// </summary>
    public bool grounded = true;
    public float MotorRotation;
    public bool crash;
    public float steer = 0;
    public bool brake;
    /// <summary>
    /// Divisor of the rear tyre's grip: 1 is normal, and larger values let the tail slide.
    /// </summary>
    public float slip = 0.0f;
    public bool Backward;
    public float steer2;
    public float accel = 0.0f;
    /// <summary>
    /// Permission to boost. It goes when the charge has run out and returns once the charge is
    /// above 20, so an empty boost cannot flicker on and off.
    /// </summary>
    public bool shifmotor;
    public float curTorque = 100f;
    /// <summary>
    /// Boost charge from 0 to 100, also shown as the length of the gauge bar.
    /// </summary>
    public float powerShift = 100;
    public bool shift;
    public float flipRotate = 0.0f;
    public float speed = 0.0f;
    /// <summary>
    /// Torque multiplier for each efficiencyTableStep of engine speed. With steps of 250 the peak
    /// of 1.0 covers 1750 up to 2250 rpm, and the last entry starts at 5250.
    /// </summary>
    public List<float> efficiencyTable = new() { 0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.80f, 0.70f, 0.60f, 0.5f, 0.45f, 0.40f, 0.36f, 0.33f, 0.30f, 0.20f, 0.10f, 0.05f };
    public float efficiencyTableStep = 250.0f;
    /// <summary>
    /// Level time before which ShiftUp and ShiftDown refuse to act.
    /// </summary>
    public float shiftDelay = 0.0f;
    public float Pitch, PitchDelay;
    /// <summary>
    /// Hold-off for the engine sound after a gear change; EngineSound takes 0.1 off it each physics
    /// step.
    /// </summary>
    public float shiftTime = 0.0f;
    public int currentGear = 0;
    public bool NeutralGear = true;
    public float motorRPM = 0.0f;
    /// <summary>
    /// Wheel speed the throttle asks for. ApplyDriveAndSteer gives no torque to a wheel already
    /// turning faster than this.
    /// </summary>
    public float wantedRPM = 0.0f;
    public float w_rotate;
    public Rigidbody? myRigidbody;
    public bool shifting;
    public float Wheelie;
    public Quaternion deltaRotation1, deltaRotation2;
    public float accelFwd = 0;
    public float accelBack = 0;
    public float steerAmount = 0;
    public WheelComponent?[] wheels = new WheelComponent?[2];
    /// <summary>Holds the wheels to the road: the drive does not spin the rear tyre (see <see cref="Traction"/>) and the engine braking does not lock a wheel (see <see cref="Rolling"/>); the foot and hand brakes still lock and skid.</summary>
    public bool TractionControl = true;
    /// <summary>Share of the road speed the driven tyre may run ahead of it before the drive is taken back.</summary>
    public float TractionSlip = 0.15f;
    /// <summary>Share of the tyre's grip the drive and the engine braking may use, leaving the rest for cornering.</summary>
    public float DriveGripShare = 0.6f;

    // Set-up found everything the bike cannot drive without; otherwise the steps stay idle.
    [NonSerialized] private bool ready;
    [NonSerialized] private bool needsSetUp = true;
    [NonSerialized] private readonly ParticleSystem?[] particleEmitters = new ParticleSystem?[4];
    [NonSerialized] private readonly AudioSource?[] particleSounds = new AudioSource?[4];
    [NonSerialized] private readonly SkidMarks?[] skidMarks = new SkidMarks?[2];
    /// <summary>
    /// Torque each wheel was given in the last step, fed back into the next one so the drive builds
    /// up instead of jumping.
    /// </summary>
    [NonSerialized] private readonly float[] lastMotorTorque = new float[2];
    [NonSerialized] private GameObject? gizmos;

    bool IMotorbike.ActiveControl { get => activeControl; set => activeControl = value; }

    bool IMotorbike.Crashed { get => crash; set => crash = value; }

    GameObject? IMotorbike.Rider => bikeSetting.bikerMan;

    IReadOnlyList<GameObject> IMotorbike.Viewpoints => bikeSetting.cameraSwitchView;

    /// <summary>True once set-up found the rigid body, both wheels and the body.</summary>
    public bool IsReady => ready;

    protected override void Awake()
    {
        if (needsSetUp) SetUp();
    }

    private void SetUp()
    {
        needsSetUp = false;
        // An automatic has no neutral. The flag starts true and would hold the motor torque at
        // zero.
        if (bikeSetting.automaticGear) NeutralGear = false;

        myRigidbody = GetComponent<Rigidbody>();
        if (bikeSetting.bikeSteer != null) SteerRotation = bikeSetting.bikeSteer.Transform.LocalRotation;

        // Gathers each missing part before reporting, so one message names them all. As needsSetUp
        // is already false, a failed set-up is not tried again and ready stays false.
        var missing = new List<string>();
        if (myRigidbody == null) missing.Add("a Rigidbody");
        if (bikeWheels.wheels.wheelFront == null) missing.Add("bikeWheels.wheels.wheelFront");
        if (bikeWheels.wheels.wheelBack == null) missing.Add("bikeWheels.wheels.wheelBack");
        if (bikeSetting.MainBody == null) missing.Add("bikeSetting.MainBody");
        if (missing.Count > 0)
        {
            Log.Error($"BikeControl on \"{Name}\": missing {string.Join(", ", missing)}; the bike will not drive");
            return;
        }

        wheels[0] = SetWheelComponent(bikeWheels.wheels.wheelFront!, bikeWheels.wheels.AxleFront, false, bikeSetting.maxSteerAngle);
        wheels[1] = SetWheelComponent(bikeWheels.wheels.wheelBack!, bikeWheels.wheels.AxleBack, true, 0);

        var ws = bikeWheels.setting;
        for (int i = 0; i < 2; i++)
        {
            var w = wheels[i]!;
            var t = w.collider!.Transform;
            // Puts both colliders on the bike's centre line, whatever sideways offset the wheel
            // meshes have.
            t.LocalPosition = new Vector3(0f, t.LocalPosition.Y, t.LocalPosition.Z);

            var col = w.collider;
            col.SuspensionDistance = ws.Distance;
            var spring = col.SuspensionSpring;
            spring.Spring = bikeSetting.springs;
            spring.Damper = bikeSetting.dampers;
            col.SuspensionSpring = spring;
            col.Radius = ws.Radius;
            col.Mass = ws.Weight;

            // Sets the shape of the tyre curves but leaves ExtremumValue as the collider has it;
            // GripTorque later reads that peak back.
            var fc = col.ForwardFriction;
            fc.AsymptoteValue = 0.5f;
            fc.ExtremumSlip = 0.4f;
            fc.AsymptoteSlip = 0.8f;
            fc.Stiffness = bikeSetting.stiffness;
            col.ForwardFriction = fc;
            var sc = col.SidewaysFriction;
            sc.AsymptoteValue = 0.75f;
            sc.ExtremumSlip = 0.2f;
            sc.AsymptoteSlip = 0.5f;
            sc.Stiffness = bikeSetting.stiffness;
            col.SidewaysFriction = sc;
        }
        ready = true;
    }

    /// <summary>
    /// The collider becomes a child of the bike, not of the wheel mesh, so the mesh can spin and
    /// its axle can travel without moving the physics. It takes the bike's rotation rather than the
    /// mesh's, which lines it up with the direction of travel.
    /// </summary>
    public WheelComponent SetWheelComponent(GameObject wheel, GameObject? axle, bool drive, float maxSteer)
    {
        var result = new WheelComponent();
        var wheelCol = new GameObject(wheel.Name + "WheelCollider", Transform);
        wheelCol.Transform.SetPositionAndRotation(wheel.Transform.Position, Transform.Rotation);
        result.pos_y = wheelCol.Transform.LocalPosition.Y;
        result.collider = wheelCol.AddComponent<WheelCollider>();
        result.drive = drive;
        result.wheel = wheel;
        result.axle = axle;
        result.maxSteer = maxSteer;
        if (axle != null) result.startPos = axle.Transform.LocalPosition;
        return result;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        bikeSounds.lowCrash?.Play();
    }

    /// <summary>
    /// A manual box climbs from reverse (gear 0) to neutral (gear 0 with NeutralGear set), then to
    /// gear 1. An automatic goes from 0 to 1 directly.
    /// </summary>
    public void ShiftUp()
    {
        float now = Time.TimeSinceLevelLoad;
        if (now < shiftDelay) return;
        // The last index is the top gear: with six ratios the box stops at 5.
        if (currentGear >= bikeSetting.gears.Count - 1) return;

        bikeSounds.switchGear?.Play();
        if (bikeSetting.automaticGear || currentGear != 0)
        {
            currentGear++;
        }
        else if (NeutralGear)
        {
            currentGear++;
            NeutralGear = false;
        }
        else
        {
            NeutralGear = true;
        }
        // Blocks any change for a second, which gives engine speed time to fall before AutoShift
        // looks again. A downshift blocks for only a tenth of that.
        shiftDelay = now + 1.0f;
        shiftTime = 1.0f;
    }

    /// <summary>
    /// The reverse of ShiftUp: a manual box goes from 2 to 1, to neutral, to reverse, one call at a
    /// time.
    /// </summary>
    public void ShiftDown()
    {
        float now = Time.TimeSinceLevelLoad;
        if (now < shiftDelay) return;
        // Already in reverse. An automatic has NeutralGear cleared by SetUp, so this also keeps
        // its gear from falling below 0.
        if (currentGear == 0 && !NeutralGear) return;

        bikeSounds.switchGear?.Play();
        if (bikeSetting.automaticGear)
        {
            currentGear--;
        }
        else if (currentGear == 0)
        {
            NeutralGear = false;
        }
        else if (currentGear >= 2)
        {
            currentGear--;
        }
        else if (!NeutralGear)
        {
            currentGear = 0;
            NeutralGear = true;
        }
        shiftTime = 2.0f;
        shiftDelay = now + 0.1f;
    }

    public void TurnOnSounds()
    {
        bikeSounds.IdleEngine?.Play();
        bikeSounds.LowEngine?.Play();
        bikeSounds.HighEngine?.Play();
    }

    public void TurnOffSounds()
    {
        bikeSounds.IdleEngine?.Stop();
        bikeSounds.LowEngine?.Stop();
        bikeSounds.HighEngine?.Stop();
    }

    public void ShowCustomer() => StartCoroutine(ShowCustomerAnim());

    public void HideCustomer() => StartCoroutine(HideCustomerAnim());

    private IEnumerator ShowCustomerAnim()
    {
        yield return new WaitForSeconds(1f);
        // Checked after the wait, when the list is about to be used; indexing an empty one would
        // throw.
        if (Passengers.Count == 0) yield break;
        int index = Random.Shared.Next(Passengers.Count);
        Passengers[index].SetActive(true);
        // The order of Passengers carries meaning: the first three leave the flag alone, and those
        // from index 3 on set it.
        if (index > 2) isGirlCustomer = true;
    }

    private IEnumerator HideCustomerAnim()
    {
        yield return new WaitForSeconds(1f);
        foreach (var p in Passengers)
            if (p.ActiveSelf) p.SetActive(false);
    }

    /// <summary>The ratio of a gear; a gear the list does not have gives no drive.</summary>
    private float GearRatio(int gear) =>
        gear >= 0 && gear < bikeSetting.gears.Count ? bikeSetting.gears[gear] : 0f;

    protected override void FixedUpdate()
    {
        if (!ready) return;
        float dt = Time.DeltaTime;
        // A length, so it is positive in reverse too; the direction has to be told from the gear.
        speed = myRigidbody!.Velocity.Length() * 2.7f;

        HoldBodyForState();
        // Runs first, because everything below uses these inputs. Brake lights and gearbox must
        // see the raw sign of accel: once UpdateReverse has flipped it, a held back pedal would
        // look like throttle and AutoShift would leave reverse.
        ReadControls();
        UpdateBrakeLights();
        if (bikeSetting.automaticGear) AutoShift();
        UpdateReverse();
        // Moves a tenth of the way each step. Full throttle from rest gives 550, then 1045, and
        // settles towards 5500.
        wantedRPM = 5500.0f * accel * 0.1f + wantedRPM * 0.9f;

        float rpm = 0.0f;
        int motorizedWheels = 0;
        bool anyGrounded = false;
        for (int i = 0; i < 2; i++)
        {
            var w = wheels[i]!;
            if (w.drive)
            {
                rpm += DriveWheelRpm(w.collider!);
                motorizedWheels++;
            }
            StepWheel(i, w, dt);
            if (FollowGround(i, w, dt)) anyGrounded = true;
        }

        // Extra gravity while both wheels are off the ground, once per step.
        if (!anyGrounded) PullDownInAir();

        if (motorizedWheels > 1) rpm /= motorizedWheels;
        // Has to come before the torque, as Efficiency looks up the table by the new motorRPM.
        UpdateEngineRpm(rpm);
        ApplyDriveAndSteer();
        EngineSound();
    }

    /// <summary>Riding, the bike is held upright about its length and rides on its low centre of mass; crashed, it falls free.</summary>
    private void HoldBodyForState()
    {
        var rb = myRigidbody!;
        if (crash)
        {
            rb.Constraints = RigidbodyConstraints.None;
            rb.CenterOfMass = Vector3.Zero;
        }
        else
        {
            rb.Constraints = RigidbodyConstraints.FreezeRotationZ;
            // Set again each step because PullDownInAir moves the centre of mass while the bike is
            // off the ground.
            rb.CenterOfMass = bikeSetting.shiftCentre;
        }
    }

    /// <summary>Throttle, steering, brake and boost from the keys or the touch pads; nothing while not ridden.</summary>
    private void ReadControls()
    {
        // On the default keys the input's own axes glide every frame, as the ride was tuned on; keys
        // the player bound instead glide here, once a step, like a joystick axis. A pushed stick or
        // trigger counts as it is.
        float dt = Time.DeltaTime;
        keySteer = DefaultKeys(GameAction.SteerLeft, GameAction.SteerRight) ? Input.GetAxis("Horizontal")
            : Glide(keySteer, KeyAxis(GameAction.SteerLeft, GameAction.SteerRight), dt);
        keyAccel = DefaultKeys(GameAction.Brake, GameAction.Accelerate) ? Input.GetAxis("Vertical")
            : Glide(keyAccel, KeyAxis(GameAction.Brake, GameAction.Accelerate), dt);
        if (!activeControl)
        {
            accel = 0;
            steer = 0;
            shift = false;
            brake = false;
        }
        else if (controlMode == ControlMode.touch)
        {
            // The forward pad wins if both are pressed. The back pad's value has to be negative,
            // as the rest of the step takes accel below zero for braking.
            accel = accelFwd != 0 ? accelFwd : accelBack;
            // The limit is per step, so going from straight to full lock takes 15 steps, against
            // 10 with keys or pad.
            steer = MathUtil.MoveTowards(steer, steerAmount, 0.07f);
        }
        else
        {
            accel = 0;
            shift = false;
            brake = false;
            if (!crash)
            {
                steer = MathUtil.MoveTowards(steer, Larger(keySteer, PadAxis(GameAction.SteerLeft, GameAction.SteerRight)), 0.1f);
                accel = Larger(keyAccel, PadAxis(GameAction.Brake, GameAction.Accelerate));
                brake = Controls.Held(GameAction.Handbrake);
                shift = Controls.Held(GameAction.BikeBoost);
            }
            else
            {
                steer = 0;
            }
        }
    }

    /// <summary>
    /// Glided key positions, kept between steps. They are updated even while the bike is not
    /// ridden.
    /// </summary>
    [NonSerialized] private float keySteer, keyAccel;

    private static bool DefaultKeys(GameAction a, GameAction b) => SameKeys(a) && SameKeys(b);

    /// <summary>
    /// Compares only the two keys; a changed pad binding does not matter here, as PadAxis is read
    /// separately.
    /// </summary>
    private static bool SameKeys(GameAction a)
    {
        Binding now = Controls.Bindings[a], was = InputBindings.Default(a);
        return now.Key == was.Key && now.AltKey == was.AltKey;
    }

    private static bool KeyHeld(GameAction a)
    {
        var b = Controls.Bindings[a];
        return Input.GetKey(b.Key) || Input.GetKey(b.AltKey);
    }

    /// <summary>
    /// Holding both keys gives 0.
    /// </summary>
    private static float KeyAxis(GameAction negative, GameAction positive) => (KeyHeld(positive) ? 1f : 0f) - (KeyHeld(negative) ? 1f : 0f);

    private static float PadAxis(GameAction negative, GameAction positive) =>
        Controls.PadValue(Controls.Bindings[positive].Pad) - Controls.PadValue(Controls.Bindings[negative].Pad);

    /// <summary>
    /// Compares by size but keeps the sign: 0.3 and -0.8 give -0.8. On a tie the first wins, which
    /// is the key value.
    /// </summary>
    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float Glide(float current, float target, float dt)
    {
        // Pressing the opposite key starts from the centre at once, so 0.6 to the right does not
        // first have to unwind. Letting go has a target of 0 and glides back instead.
        if (target != 0f && current != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        return MathUtil.MoveTowards(current, target, Input.AxisSensitivity * dt);
    }

    private void UpdateBrakeLights()
    {
        // The lights also come on when the bike stands still, and fade by a tenth of the gap each
        // step.
        foreach (var light in bikeLights.brakeLights)
            light.Intensity = MathUtil.Lerp(light.Intensity, accel < 0 || speed < 1.0f ? 8f : 0f, 0.1f);
    }

    /// <summary>The automatic gearbox: into reverse from a stop, out of it when driven forward, up and down by engine speed.</summary>
    private void AutoShift()
    {
        var s = bikeSetting;
        // Changes into and out of reverse come first and depend on road speed, so engine speed
        // cannot pull the box out of reverse by itself. Below 1 the back pedal selects reverse;
        // above it the same pedal just brakes.
        if (currentGear == 1 && accel < 0.0f)
        {
            if (speed < 1.0f) ShiftDown();
        }
        else if (currentGear == 0 && accel > 0.0f)
        {
            if (speed < 5.0f) ShiftUp();
        }
        else if (motorRPM > s.shiftUpRPM && accel > 0.0f && speed > 10.0f && !brake)
        {
            ShiftUp();
        }
        else if (motorRPM < s.shiftDownRPM && currentGear > 1)
        {
            ShiftDown();
        }
    }

    /// <summary>In reverse gear the back pedal drives the bike backwards.</summary>
    private void UpdateReverse()
    {
        // Reversing has to begin from a near stop; the flag then stays set until a forward gear is
        // engaged.
        if (speed < 1.0f) Backward = true;
        if (currentGear != 0)
        {
            Backward = false;
        }
        else if (Backward && speed < GearRatio(0) * -10.0f)
        {
            // Turns the back pedal into throttle, and the negative ratio of gear 0 sends the bike
            // backwards. Pressing forward turns into braking in the same way. With a ratio of -10
            // this holds below a speed of 100.
            accel = -accel;
        }
    }

    /// <summary>What a driven wheel gives the engine speed: a free rev in neutral or braking in first, else its own spin.</summary>
    private float DriveWheelRpm(WheelCollider col)
    {
        if (NeutralGear) return bikeSetting.idleRPM * 2.0f * accel;
        // Without this, a wheel locked by the brake would pull the engine speed down with it; here
        // the throttle still raises it.
        if (brake && currentGear <= 1) return accel * bikeSetting.idleRPM;
        return col.Rpm;
    }

    /// <summary>One wheel's physics for the step: on or off by crash, brakes and slip, the rear's grip, boost, and the mesh's spin.</summary>
    private void StepWheel(int index, WheelComponent w, float dt)
    {
        var s = bikeSetting;
        var col = w.collider!;
        bool rear = index == 1;

        col.Enabled = !crash;
        SetWheelSolid(w.wheel, crash);

        // The back pedal brakes both wheels, while the hand brake alone takes this path only for
        // the rear.
        if (accel < 0 || (brake && rear))
        {
            // Throttle against the hand brake raises slip towards slipBrake and frees the tail to
            // slide; otherwise slip eases back to 1, more slowly while moving.
            if (brake && accel > 0)
                slip = MathUtil.Lerp(slip, s.slipBrake, accel * 0.01f);
            else
                slip = MathUtil.Lerp(slip, 1.0f, speed > 1.0f ? 0.002f : 0.02f);
            // Stops the drive as well: any turning wheel is now above the wanted speed and gets no
            // torque. After braking, the value has to build up again from zero.
            wantedRPM = 0.0f;
            col.BrakeTorque = s.brakePower;
            // Goes back to the last angle stored while rolling, so a braked wheel does not appear
            // to keep turning.
            w.rotation = w_rotate;
        }
        else if (!brake)
        {
            // Engine braking, applied only with the throttle at zero. Traction control scales it
            // by Rolling and caps it with GripTorque; in the air that cap is unlimited, so the
            // 3000 decides.
            col.BrakeTorque = accel == 0 ? (TractionControl ? MathF.Min(3000f * Rolling(col), GripTorque(col, DriveGripShare)) : 3000f) : 0f;
            slip = MathUtil.Lerp(slip, 1.0f, 0.02f);
            w_rotate = w.rotation;
        }

        if (rear)
        {
            // With a stiffness of 1, a slip of 2 halves the grip. The test avoids a division by
            // zero.
            float grip = slip != 0f ? s.stiffness / slip : s.stiffness;
            col.SetStiffness(grip, grip);
        }

        // Reached once for each wheel, so twice a step: the charge drains by 20 a second and
        // refills by 30, and a full one lasts about five seconds.
        Boost(dt);

        // One rpm is 6 degrees a second, so 100 rpm over 0.02 seconds turns the wheel by 12
        // degrees. Repeat keeps the angle below 360.
        w.rotation = MathUtil.Repeat(w.rotation + dt * col.Rpm * (360.0f / 60.0f), 360.0f);
        if (w.wheel != null) w.wheel.Transform.LocalRotation = MathUtil.Euler(w.rotation, 0f, 0f);
    }

    /// <summary>
    /// Puts the wheel's axle where its tyre meets the ground (or hangs it at full drop in the air),
    /// with skid marks and surface effects; true when the wheel touches the ground.
    /// </summary>
    private bool FollowGround(int index, WheelComponent w, float dt)
    {
        var col = w.collider!;
        bool rear = index == 1;
        bool hitGround = col.GetGroundHit(out WheelHit hit);
        Vector3 lp = w.axle != null ? w.axle.Transform.LocalPosition : Vector3.Zero;
        // A wheelie tilts only the body mesh, so the front collider may still touch the road. The
        // front is then shown as airborne, without marks or dust.
        if (hitGround && (rear || Wheelie == 0))
        {
            SurfaceEffects(index, w, hit, dt);
            if (w.axle != null && w.wheel != null)
            {
                // Height of the wheel's centre above the contact point. At 0.35 with a radius of
                // 0.3 the axle comes down by 0.05, within the suspension travel either side of
                // startPos.
                float d = Vector3.Dot(w.wheel.Transform.Position - hit.Point, Transform.Up);
                lp.Y = MathUtil.Clamp(lp.Y - (d - col.Radius), w.startPos.Y - bikeWheels.setting.Distance, w.startPos.Y + bikeWheels.setting.Distance);
            }
            myRigidbody!.AngularDrag = crash ? 0.0f : 10.0f;
            grounded = true;
            var marks = SkidMarksOf(index, col);
            if (marks != null) marks.Enabled = true;
        }
        else
        {
            grounded = false;
            var marks = SkidMarksOf(index, col);
            if (marks != null) marks.Enabled = false;
            if (particleEmitters[index] != null) particleEmitters[index]!.EmissionEnabled = false;
            lp.Y = w.startPos.Y - bikeWheels.setting.Distance;
        }
        if (w.axle != null) w.axle.Transform.LocalPosition = lp;
        // Returns the physical contact rather than the shown one, so a wheelie does not bring on
        // the extra gravity.
        return hitGround;
    }

    /// <summary>
    /// The changed centre of mass and angular drag last only until the ground returns:
    /// HoldBodyForState resets the first and FollowGround the second.
    /// </summary>
    private void PullDownInAir()
    {
        var rb = myRigidbody!;
        rb.CenterOfMass = new Vector3(0.0f, 0.2f, 0.0f);
        rb.AngularDrag = 1.0f;
        rb.AddForce(new Vector3(0, -10000, 0));
    }

    private void UpdateEngineRpm(float wheelRpm)
    {
        // Follows the wheel by a twentieth of the gap each step. Abs keeps engine speed positive
        // in reverse, where the ratio is negative.
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(wheelRpm * GearRatio(currentGear));
        // Falling back below the limit makes the engine bounce there instead of sitting still.
        if (motorRPM > 5500.0f) motorRPM = 5200.0f;
    }

    /// <summary>Engine torque to the driven wheel within the speed limits, and the front's steer narrowing with speed.</summary>
    private void ApplyDriveAndSteer()
    {
        var s = bikeSetting;
        // With 120 of power, first gear at 9 and full efficiency this is 1080; reverse at -10
        // gives -1200.
        float newTorque = curTorque * GearRatio(currentGear) * Efficiency();
        for (int i = 0; i < 2; i++)
        {
            var w = wheels[i]!;
            var col = w.collider!;
            if (w.drive)
            {
                if (MathF.Abs(col.Rpm) > MathF.Abs(wantedRPM))
                {
                    col.MotorTorque = 0;
                }
                else if (brake || accel == 0 || NeutralGear)
                {
                    col.MotorTorque = 0;
                }
                else if ((speed < s.LimitForwardSpeed && currentGear > 0) || (speed < s.LimitBackwardSpeed && currentGear == 0))
                {
                    // Keeps nine tenths of the last torque, so it grows 1080, 2052, 2927 and on
                    // towards ten times the new torque, unless the limits below hold it back.
                    col.MotorTorque = newTorque + lastMotorTorque[i] * 0.9f;
                }
                else
                {
                    col.MotorTorque = 0;
                    // Above the speed limit the wheel is braked as well, replacing the torque
                    // StepWheel set earlier in the step.
                    col.BrakeTorque = 2000;
                }
                if (TractionControl) col.MotorTorque = MathF.Min(col.MotorTorque * Traction(col), GripTorque(col, DriveGripShare));
                // Stored after the traction limits, so the next step builds on what the wheel was
                // given and not on what was cut away.
                lastMotorTorque[i] = col.MotorTorque;
            }
            // Up to a speed of 30 the front has its full 30 degrees; at 60 it has 15 and at 90 it
            // has 10. The rear's maxSteer is 0, so it stays straight.
            col.SteerAngle = steer * (w.maxSteer / MathUtil.Clamp(speed / s.maxSteerAngle, 1.0f, s.maxSteerAngle));
        }
    }

    /// <summary>
    /// The share of its torque the driven wheel keeps: all of it while the tyre rolls with the
    /// road, less the further its surface runs ahead of the road (beyond <see cref="TractionSlip"/>).
    /// The light physics wheel would otherwise spin up at once, rev the engine to the limiter at
    /// walking pace and run the automatic gearbox up through every gear.
    /// </summary>
    private float Traction(WheelCollider col)
    {
        float road = MathF.Abs(Vector3.Dot(myRigidbody!.Velocity, Transform.Forward));
        float surface = MathF.Abs(col.Rpm) * MathF.Tau / 60f * col.Radius;
        // At a road speed of 10 the tyre surface may reach 13 freely; at 14.5 half the torque is
        // left, and from 16 none. The fixed 1.5 lets the bike pull away from a stop, where a share
        // of the road speed would be nothing.
        float over = surface - (road * (1f + TractionSlip) + 1.5f);
        return over <= 0f ? 1f : MathUtil.Clamp01(1f - over / 3f);
    }

    /// <summary>
    /// Torque that uses the given share of what the tyre can pass to the road at its load: the
    /// rest stays for cornering (a tyre that drives or brakes at its limit has little grip left
    /// sideways, and the bike would run wide on the throttle and on the engine braking alike).
    /// </summary>
    private static float GripTorque(WheelCollider col, float share)
    {
        // A wheel off the ground has no load to work from. The largest float means no limit, since
        // callers take the smaller of two values.
        if (!col.GetGroundHit(out WheelHit hit)) return float.MaxValue;
        var fc = col.ForwardFriction;
        return share * fc.ExtremumValue * fc.Stiffness * hit.Force * col.Radius;
    }

    /// <summary>
    /// The share of the engine braking a wheel keeps: all of it while it rolls with the road, less
    /// the further it falls behind. Locked by the engine braking, the light wheel would stop
    /// dead, the engine speed with it, and the gearbox would drop to first at full speed.
    /// </summary>
    private float Rolling(WheelCollider col)
    {
        float road = MathF.Abs(Vector3.Dot(myRigidbody!.Velocity, Transform.Forward));
        float surface = MathF.Abs(col.Rpm) * MathF.Tau / 60f * col.Radius;
        // The mirror of Traction: at a road speed of 10 the surface may fall to 7 freely; at 5.5
        // half the engine braking is left, and at 4 none.
        float under = road * (1f - TractionSlip) - 1.5f - surface;
        return under <= 0f ? 1f : MathUtil.Clamp01(1f - under / 3f);
    }

    /// <summary>Torque efficiency at the current engine speed; an empty table means full efficiency.</summary>
    public float Efficiency()
    {
        if (efficiencyTable.Count == 0) return 1f;
        int index = EfficiencyIndex();
        return efficiencyTable[index];
    }

    public int EfficiencyIndex()
    {
        // A step of zero or less would break the division, so 250 takes its place. 1900 rpm gives
        // index 7, and speeds past the table use its last entry. With an empty table the result is
        // 0.
        float step = efficiencyTableStep > 0f ? efficiencyTableStep : 250f;
        int index = (int)(motorRPM / step);
        return Math.Clamp(index, 0, Math.Max(efficiencyTable.Count - 1, 0));
    }

    private void Boost(float dt)
    {
        var s = bikeSetting;
        var nitro = bikeSounds.nitro;
        if (shift && currentGear > 1 && speed > 50.0f && shifmotor)
        {
            shifting = true;
            // Looked at before draining, so the pass after the charge reaches zero withdraws the
            // permission, and the one after that starts refilling.
            if (powerShift == 0) shifmotor = false;
            powerShift = MathUtil.MoveTowards(powerShift, 0.0f, dt * 10.0f);
            if (nitro != null)
            {
                nitro.Volume = MathUtil.Lerp(nitro.Volume, 0.3f, dt);
                if (!nitro.IsPlaying) nitro.Play();
            }
            curTorque = powerShift > 0 ? s.shiftPower : s.bikePower;
            SetFlames(powerShift > 0 ? 50f : 0f, dt);
        }
        else
        {
            shifting = false;
            if (powerShift > 20) shifmotor = true;
            if (nitro != null)
            {
                nitro.Volume = MathUtil.MoveTowards(nitro.Volume, 0.0f, dt * 0.2f);
                // Stopped only once the fade has reached silence, so the sound does not cut off.
                if (nitro.Volume == 0) nitro.Stop();
            }
            powerShift = MathUtil.MoveTowards(powerShift, 100.0f, dt * 15.0f);
            curTorque = s.bikePower;
            SetFlames(0f, dt);
        }
    }

    private void SetFlames(float target, float dt)
    {
        var p1 = bikeParticles.shiftParticle1;
        var p2 = bikeParticles.shiftParticle2;
        if (p1 != null) p1.EmissionRate = MathUtil.Lerp(p1.EmissionRate, target, dt * 10.0f);
        if (p2 != null) p2.EmissionRate = MathUtil.Lerp(p2.EmissionRate, target, dt * 10.0f);
    }

    private void SurfaceEffects(int index, WheelComponent w, WheelHit hit, float dt)
    {
        var template = bikeParticles.brakeParticleTemplate;
        // The particle object is made at a wheel's first contact and kept in its slot, parented to
        // the bike so that it travels along.
        if (template != null && Particle[index] == null && w.wheel != null)
        {
            var copy = EngineObject.Instantiate(template, w.wheel.Transform.Position, Quaternion.Identity);
            copy.Name = "WheelParticle";
            copy.Transform.SetParent(Transform);
            if (!copy.ActiveSelf) copy.SetActive(true);
            particleSounds[index] = copy.AddComponent<AudioSource>();
            particleSounds[index]!.Loop = true;
            particleSounds[index]!.PlayOnAwake = false;
            particleEmitters[index] = copy.GetComponent<ParticleSystem>();
            Particle[index] = copy;
        }
        var sound = particleSounds[index];
        var emitter = particleEmitters[index];

        bool dust = false;
        string? tag = hit.Collider?.Tag;
        float sideSlip = MathF.Abs(hit.SidewaysSlip);
        foreach (var ground in bikeSetting.hitGround)
        {
            // Entries are not exclusive: if two share a tag both are applied, and the later one's
            // dust and colour win.
            if (ground == null || tag != ground.tag) continue;
            dust = ground.grounded;
            if (sound != null)
            {
                if ((brake || sideSlip > 0.5f) && speed > 1)
                {
                    sound.Clip = ground.brakeSound;
                }
                else if (sound.Clip != ground.groundSound && !sound.IsPlaying)
                {
                    // The rolling sound waits until nothing is playing, while the brake sound
                    // above takes over at once.
                    sound.Clip = ground.groundSound;
                }
            }
            if (emitter != null) emitter.StartColor = ground.brakeColor;
        }

        if (dust && speed > 5 && !brake)
        {
            if (emitter != null) emitter.EmissionEnabled = true;
            if (sound != null)
            {
                sound.Volume = 0.5f;
                if (!sound.IsPlaying) sound.Play();
            }
        }
        else if ((brake || sideSlip > 0.6f) && speed > 1.0f)
        {
            // The front wheel skids visibly only under the back pedal, as the hand brake works on
            // the rear alone.
            if (accel < 0.0f || index == 1)
            {
                if (sound != null && !sound.IsPlaying) sound.Play();
                if (emitter != null) emitter.EmissionEnabled = true;
                // Volume follows speed: 0.5 at 30 and full from 60.
                if (sound != null) sound.Volume = MathUtil.Clamp(speed / 60, 0, 1.0f);
            }
        }
        else
        {
            if (emitter != null) emitter.EmissionEnabled = false;
            if (sound != null) sound.Volume = MathUtil.Lerp(sound.Volume, 0, dt * 10.0f);
        }
    }

    private void EngineSound()
    {
        var s = bikeSetting;
        var idle = bikeSounds.IdleEngine;
        var low = bikeSounds.LowEngine;
        var high = bikeSounds.HighEngine;
        float span = s.shiftUpRPM - s.idleRPM;
        // With idle at 700 and upshift at 4000, the pitch is 1.2 at idle and 2.2 at the shift
        // point. It reaches 1, which the test below takes for a stopped engine, at 40 rpm or less.
        // Equal settings would divide by zero, so they give 1.
        Pitch = MathUtil.Clamp(span != 0f ? (motorRPM - s.idleRPM) / span + 1.2f : 1f, 1.0f, 10.0f);
        shiftTime = MathUtil.MoveTowards(shiftTime, 0.0f, 0.1f);

        if (Pitch != 1 && currentGear != 0)
        {
            if (idle != null) idle.Volume = MathUtil.Lerp(idle.Volume, 0.7f - Pitch, 0.1f);
            // After a gear change the high sound is held back until shiftTime runs out, 10 steps
            // after an upshift and 20 after a downshift.
            bool rising = (Pitch > PitchDelay || accel > 0) && shiftTime == 0.0f;
            if (low != null) low.Volume = MathUtil.Lerp(low.Volume, rising ? 0.0f : 0.15f, 0.2f);
            if (high != null) high.Volume = MathUtil.Lerp(high.Volume, rising ? 0.15f : 0.0f, 0.2f);
            if (high != null) high.Pitch = Pitch;
            if (low != null) low.Pitch = Pitch;
            PitchDelay = Pitch;
        }
        else
        {
            if (idle != null) idle.Volume = MathUtil.Lerp(idle.Volume, 0.3f, 0.01f);
            if (low != null) low.Volume = MathUtil.Lerp(low.Volume, 0.15f, 0.1f);
            if (high != null) high.Volume = MathUtil.Lerp(high.Volume, 0.0f, 0.1f);
        }
    }

    /// <summary>
    /// The set-up aid, drawn in the window while the option is on: a half-clear red box for the
    /// bike's bulk and a ball at the centre of mass it rides with.
    /// </summary>
    private void ShowGizmos(bool on)
    {
        if (!on)
        {
            if (gizmos != null && gizmos.ActiveSelf) gizmos.SetActive(false);
            return;
        }
        if (gizmos == null)
        {
            gizmos = new GameObject("NormalGizmos", Transform);
            var box = MeshRenderer.Create("Bulk", Mesh.Box(new Vector3(0.5f, 1f, 2.5f)), new Color(1f, 0f, 0f, 0.5f), new Vector3(0f, 1f / 1.6f, 0f), gizmos.Transform);
            box.Lit = false;
            var ball = MeshRenderer.Create("CentreOfMass", Mesh.Sphere(0.2f), new Color(1f, 1f, 1f, 1f), bikeSetting.shiftCentre, gizmos.Transform);
            ball.Lit = false;
        }
        if (!gizmos.ActiveSelf) gizmos.SetActive(true);
        // Moved each frame so that a change to shiftCentre shows at once. Find goes by name, so it
        // must match the name given to the ball above.
        gizmos.Transform.Find("CentreOfMass")!.LocalPosition = bikeSetting.shiftCentre;
    }

    private SkidMarks? SkidMarksOf(int index, WheelCollider col)
    {
        if (index >= skidMarks.Length) return null;
        // Looked up again until one is found, then remembered; skid marks are optional.
        return skidMarks[index] ??= col.GetComponent<SkidMarks>();
    }

    /// <summary>The visible wheel's own collider stands in for the physics wheel while crashed.</summary>
    private static void SetWheelSolid(GameObject? wheel, bool solid)
    {
        // The opposite state to the wheel collider, which StepWheel turns off in a crash.
        if (wheel == null) return;
        var c = wheel.GetComponent<Collider>();
        if (c != null) c.Enabled = solid;
    }

    protected override void Update()
    {
        if (!ready) return;
        float dt = Time.DeltaTime;
        var s = bikeSetting;
        ShowGizmos(s.showNormalGizmos);

        if (SpeedEffect != null)
        {
            bool fast = speed > 100.0f;
            if (SpeedEffect.ActiveSelf != fast) SpeedEffect.SetActive(fast);
        }

        // Only a manual box listens to these keys; AutoShift works the automatic in the physics
        // step.
        if (activeControl && !s.automaticGear)
        {
            if (Input.GetKeyDown(KeyCode.PageUp)) ShiftUp();
            if (Input.GetKeyDown(KeyCode.PageDown)) ShiftDown();
        }

        steer2 = MathUtil.LerpAngle(steer2, -(steer * s.maxSteerAngle), dt * 10.0f);
        // The lean grows with speed up to 100 and vanishes at rest. Full steer of 30 degrees at
        // speed 50 heads for 30 x 1.5 x 0.5 = 22.5 degrees.
        MotorRotation = MathUtil.LerpAngle(MotorRotation, steer2 * s.maxTurn * MathUtil.Clamp(speed / 100, 0.0f, 1.0f), dt * 5.0f);
        // Turns the handlebar from the rotation saved in SetUp, so the angle it was mounted at is
        // kept.
        if (s.bikeSteer != null)
            s.bikeSteer.Transform.LocalRotation = SteerRotation * MathUtil.Euler(0, wheels[0]!.collider!.SteerAngle, 0);

        var body = s.MainBody!.Transform;
        // Returns before the upright correction below, which would otherwise keep a fallen bike
        // from tumbling.
        if (crash)
        {
            body.LocalRotation = Quaternion.Identity;
            Wheelie = 0;
            return;
        }

        float worldZ = MathUtil.ToEuler(Transform.Rotation).Z;
        flipRotate = worldZ > 90.0f && worldZ < 270.0f ? 180.0f : 0.0f;

        Wheelie = MathUtil.Clamp(Wheelie, 0, s.maxWheelie);
        // The front rises more slowly at speed: 15 degrees a second at 100 with the default of 30.
        // Boost sets shifting only above 50, so the divisor is not zero. Without boost it drops at
        // 78 degrees a second.
        if (shifting)
            Wheelie += s.speedWheelie * dt / (speed / 50);
        else
            Wheelie = MathUtil.MoveTowards(Wheelie, 0, s.speedWheelie * 2.0f * dt * 1.3f);

        // A roll of 5 degrees gives a correction of -5, which turns the root upright. Lean and
        // wheelie go to the body mesh alone, so the wheel colliders stay level while the bike
        // appears to tilt.
        float z = Transform.LocalEulerAngles.Z;
        deltaRotation1 = MathUtil.Euler(-Wheelie, 0, MotorRotation + (flipRotate - z));
        deltaRotation2 = MathUtil.Euler(0, 0, flipRotate - z);
        myRigidbody!.MoveRotation(myRigidbody.Rotation * deltaRotation2);
        body.LocalRotation = deltaRotation1;
    }
}
