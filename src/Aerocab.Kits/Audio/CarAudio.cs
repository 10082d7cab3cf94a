using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// A car's sounds, placed at the car: the engine (two layers at the pitch of the revs, the
/// rougher one louder with the throttle, a clack and a dip at each gear change), tyres squealing
/// when they slide and skidding when they lock, a thump or crunch on a knock by its speed, a
/// scrape while pushed along a wall, and a horn. Works from the car's <see cref="CarController"/>;
/// a car without one (traffic on waypoints) gets an engine from how fast it moves. Beyond
/// <see cref="MaxDistance"/> from the camera its loops stop, so far traffic costs no voice.
/// </summary>
public sealed class CarAudio : Behaviour
{
    /// <summary>The player's car: heard up close, and the horn answers the player's horn binding (H by default).</summary>
    public bool IsPlayer;

    /// <summary>Silent beyond this distance (m).</summary>
    public float MaxDistance = 250f;

    /// <summary>Full loudness up to this distance (m).</summary>
    public float MinDistance = 6f;

    /// <summary>Overall loudness of the car.</summary>
    public float Volume = 1f;

    /// <summary>Tyre and knock sounds (traffic on waypoints has only an engine).</summary>
    public bool Tyres = true;

    /// <summary>Sounds the horn whatever the key (AI cars, tests).</summary>
    public bool HornOn;

    /// <summary>Seconds the engine stays down at a gear change.</summary>
    public const float ShiftDip = 0.14f;

    [NonSerialized] private AudioSource? idle, load, squeal, skid, scrape, horn, knocks;
    [NonSerialized] private CarController? car;
    [NonSerialized] private int lastGear;
    [NonSerialized] private float shiftTimer;
    [NonSerialized] private float lastKnockTime = -10f, lastKnockSpeed;
    [NonSerialized] private float scrapeUntil = -1f, scrapeSpeed;
    [NonSerialized] private Vector3 lastPosition;
    [NonSerialized] private bool hasLastPosition;
    [NonSerialized] private float smoothSpeed;
    [NonSerialized] private bool inRange = true;

    /// <summary>Gear changes heard so far (tests read it).</summary>
    public int GearChanges { get; private set; }

    /// <summary>Knocks heard so far, and the speed of the last one (m/s).</summary>
    public int Knocks { get; private set; }

    public float LastKnockSpeed => lastKnockSpeed;

    /// <summary>The engine's pitch now: 1 at <see cref="SoundKit.EngineBaseRpm"/>.</summary>
    public float EnginePitch => idle?.Pitch ?? 0f;

    public float SquealVolume => squeal?.Volume ?? 0f;

    public float SkidVolume => skid?.Volume ?? 0f;

    public float ScrapeVolume => scrape is { IsPlaying: true } ? scrape.Volume : 0f;

    public bool HornSounding => horn is { IsPlaying: true };

    protected override void Start()
    {
        car = GetComponent<CarController>();
        if (car != null) car.Hit += OnCarHit;
        idle = Source("EngineIdle", SoundKit.EngineIdle, true);
        load = Source("EngineLoad", SoundKit.EngineLoad, true);
        if (Tyres)
        {
            squeal = Source("TyreSqueal", SoundKit.TyreSqueal, true);
            skid = Source("Skid", SoundKit.Skid, true);
            scrape = Source("Scrape", SoundKit.Scrape, true);
            knocks = Source("Knocks", SoundKit.Thump, false);
        }
        horn = Source("Horn", SoundKit.Horn, true);
        lastGear = car?.Gear ?? 1;
    }

    protected override void OnDestroy()
    {
        if (car != null) car.Hit -= OnCarHit;
    }

    private AudioSource Source(string name, AudioClip clip, bool loop)
    {
        var s = GameObject.AddChild(name).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnAwake = false;
        s.Volume = 0f;
        s.Bus = AudioBus.Effects;
        s.SpatialBlend = 1f;
        s.MinDistance = IsPlayer ? MathF.Max(MinDistance, 12f) : MinDistance;
        s.MaxDistance = MaxDistance;
        s.DopplerLevel = IsPlayer ? 0f : 0.6f;
        return s;
    }

    protected override void Update()
    {
        if (idle == null) return;
        float dt = Time.DeltaTime;
        bool near = InRange();
        if (near != inRange)
        {
            inRange = near;
            if (!near) StopLoops();
        }
        if (!near) return;

        float rpm, throttle;
        if (car != null && car.Enabled)
        {
            rpm = car.Rpm;
            throttle = car.Throttle;
            int gear = car.Gear;
            if (gear != lastGear && gear > 0 && lastGear > 0)
            {
                GearChanges++;
                shiftTimer = ShiftDip;
                knocks?.PlayOneShot(SoundKit.GearShift, 0.5f);
                if (knocks == null) idle.PlayOneShot(SoundKit.GearShift, 0.5f);
            }
            lastGear = gear;
        }
        else
        {
            // No engine model: revs and load from how fast the car moves.
            var p = Transform.Position;
            float speed = hasLastPosition && dt > 0f ? Vector3.Distance(p, lastPosition) / dt : 0f;
            if (!float.IsFinite(speed) || speed > 80f) speed = smoothSpeed;
            lastPosition = p;
            hasLastPosition = true;
            smoothSpeed += (speed - smoothSpeed) * MathF.Min(1f, dt * 4f);
            rpm = 900f + smoothSpeed * 190f;
            throttle = MathUtil.Clamp01(smoothSpeed / 12f) * 0.5f;
        }
        shiftTimer = MathF.Max(0f, shiftTimer - dt);
        float rpmShare = MathUtil.Clamp01(rpm / 7000f);
        float dip = shiftTimer > 0f ? 0.45f : 1f;
        float pitch = MathF.Max(rpm, 300f) / SoundKit.EngineBaseRpm;
        float loudness = Volume * (IsPlayer ? 1f : 0.8f);
        Loop(idle, pitch, loudness * (0.28f + 0.25f * rpmShare) * (1f - 0.5f * throttle) * dip);
        Loop(load!, pitch, loudness * throttle * (0.25f + 0.5f * rpmShare) * dip);

        if (Tyres && car != null) UpdateTyres(loudness);

        bool hornWanted = HornOn || (IsPlayer && car != null && car.IsPlayerControlled && !car.Frozen && Controls.Held(GameAction.Horn));
        if (hornWanted) Loop(horn!, 1f, 0.8f * Volume);
        else if (horn!.IsPlaying) horn.Stop();
    }

    private void UpdateTyres(float loudness)
    {
        var c = car!;
        float squealAmount = 0f, skidAmount = 0f;
        float speed = c.Velocity.Length();
        if (c.OnWheelColliders)
        {
            foreach (var w in c.WheelColliders)
            {
                if (w == null || !w.GetGroundHit(out var hit)) continue;
                float side = MathF.Abs(hit.SidewaysSlip);
                if (side > 0.12f) squealAmount = MathF.Max(squealAmount, (side - 0.12f) * 4f);
                // A locked wheel (the handbrake, a hard stop) drags instead of rolling.
                if (hit.ForwardSlip < -0.35f && speed > 2f) skidAmount = MathF.Max(skidAmount, (-hit.ForwardSlip - 0.35f) * 2.5f);
            }
        }
        else if (c.IsGrounded)
        {
            float lateral = MathF.Abs(Vector3.Dot(c.Velocity, c.RightVector));
            if (lateral > 2f) squealAmount = (lateral - 2f) / 5f;
            if (c.IsBraking && c.Throttle < 0.05f && lateral > 1.5f) skidAmount = squealAmount;
        }
        float gate = MathUtil.Clamp01((speed - 1.5f) / 3f);
        squealAmount = MathUtil.Clamp01(squealAmount) * gate;
        skidAmount = MathUtil.Clamp01(skidAmount) * gate;
        Fade(squeal!, 0.9f + 0.15f * squealAmount, loudness * 0.6f * squealAmount);
        Fade(skid!, 0.8f + 0.3f * MathUtil.Clamp01(speed / 20f), loudness * 0.8f * skidAmount);
        if (Time.GameTime < scrapeUntil && scrapeSpeed > 1f)
            Loop(scrape!, 0.8f + 0.3f * MathUtil.Clamp01(scrapeSpeed / 15f), loudness * MathUtil.Clamp01(0.25f + scrapeSpeed / 12f));
        else if (scrape!.IsPlaying) scrape.Stop();
    }

    /// <summary>A knock at this speed (m/s): a thump, and a crunch of bodywork as well when it is hard.</summary>
    public void Knock(float speed)
    {
        if (knocks == null || !float.IsFinite(speed) || speed <= 0f) return;
        float now = Time.GameTime;
        // One knock is often reported by both cars, or for a few steps: a second within a moment is the same one.
        if (now - lastKnockTime < 0.15f && speed <= lastKnockSpeed * 1.5f) return;
        lastKnockTime = now;
        lastKnockSpeed = speed;
        Knocks++;
        float v = MathUtil.Clamp01(0.25f + speed / 12f) * Volume;
        knocks.Volume = 1f;
        knocks.PlayOneShot(SoundKit.Thump, v);
        if (speed > 4f) knocks.PlayOneShot(SoundKit.Crunch, MathUtil.Clamp01((speed - 3f) / 10f) * Volume);
    }

    private void OnCarHit(CarController self, CarController? other, float speed)
    {
        Knock(speed);
        if (other != null && other.GetComponent<CarAudio>() is { } theirs) theirs.lastKnockTime = Time.GameTime; // heard once, here
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (!Tyres || MathF.Abs(collision.Normal.Y) > 0.7f) return;
        // Sliding along a solid: the speed across the contact, not into it.
        var rel = collision.RelativeVelocity;
        var n = collision.Normal;
        float along = (rel - Vector3.Dot(rel, n) * n).Length();
        if (!float.IsFinite(along)) return;
        scrapeSpeed = along;
        scrapeUntil = Time.GameTime + 0.12f;
    }

    private bool InRange()
    {
        if (IsPlayer) return true;
        var cam = Camera.Main;
        if (cam == null) return true;
        return Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) < (MaxDistance + 10f) * (MaxDistance + 10f);
    }

    private void StopLoops()
    {
        idle?.Stop();
        load?.Stop();
        squeal?.Stop();
        skid?.Stop();
        scrape?.Stop();
        horn?.Stop();
    }

    private static void Loop(AudioSource s, float pitch, float volume)
    {
        s.Pitch = pitch;
        s.Volume = volume;
        if (!s.IsPlaying && s.Volume > 0f) s.Play();
    }

    /// <summary>A loop that plays only while it is heard, so quiet tyres take no voice.</summary>
    private static void Fade(AudioSource s, float pitch, float volume)
    {
        if (volume > 0.01f) Loop(s, pitch, volume);
        else if (s.IsPlaying) s.Stop();
    }

    protected override void OnDisable() => StopLoops();
}
