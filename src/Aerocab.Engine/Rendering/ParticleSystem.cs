using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// A simple emitter: while emission is on it spawns particles at <see cref="EmissionRate"/> per
/// second from its object's position, flying along its forward within a cone, fading out over
/// their lifetime. Particles live in world space and are drawn as small lit-less cubes.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public bool EmissionEnabled = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    public Color StartColor = Color.White;

    /// <summary>Colour at the end of a particle's life (alpha 0 fades it out).</summary>
    public Color EndColor = new(1f, 1f, 1f, 0f);

    public float StartLifetime = 1f;

    public float StartSpeed = 2f;

    public float StartSize = 0.2f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Half angle of the emission cone in degrees (0: straight along forward).</summary>
    public float ConeAngle = 15f;

    /// <summary>World acceleration in units per second squared (negative Y falls).</summary>
    public Vector3 Gravity = Vector3.Zero;

    public int MaxParticles = 200;

    public bool PlayOnAwake = true;

    [NonSerialized] private readonly List<Particle> particles = new();
    [NonSerialized] private float emitDebt;
    [NonSerialized] private bool playing;
    [NonSerialized] private Random random = new(1234);

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }

    internal List<Particle> Live => particles;

    public int ParticleCount => particles.Count;

    /// <summary>Playing: emission runs (when enabled) and live particles move.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing, or still showing particles from before it stopped.</summary>
    public bool HasParticlesOrPlays => playing || particles.Count > 0;

    protected internal override void Awake()
    {
        playing = PlayOnAwake;
    }

    public void Play() => playing = true;

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitDebt = 0f;
        if (clear) particles.Clear();
    }

    public void Clear() => particles.Clear();

    /// <summary>Spawns particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && particles.Count < MaxParticles; i++) Spawn();
    }

    /// <summary>The colour and size of a particle at its age fraction.</summary>
    internal (Color Color, float Size) Look(in Particle p)
    {
        float t = p.Life <= 0f ? 1f : MathUtil.Clamp01(p.Age / p.Life);
        return (Color.Lerp(StartColor, EndColor, t) * Color, StartSize * MathUtil.LerpUnclamped(1f, EndSizeFactor, t));
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (playing && EmissionEnabled && EmissionRate > 0f)
        {
            emitDebt += EmissionRate * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                if (particles.Count < MaxParticles) Spawn();
            }
        }
    }

    private void Spawn()
    {
        float cone = MathUtil.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad;
        float theta = (float)random.NextDouble() * MathF.Tau;
        float phi = (float)random.NextDouble() * cone;
        Vector3 local = new(MathF.Sin(phi) * MathF.Cos(theta), MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi));
        particles.Add(new Particle
        {
            Position = Transform.Position,
            Velocity = Transform.TransformDirection(local) * StartSpeed,
            Life = MathF.Max(StartLifetime, 1e-3f),
        });
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (particles.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = particles[0].Position, max = min;
            foreach (var p in particles)
            {
                min = Vector3.Min(min, p.Position);
                max = Vector3.Max(max, p.Position);
            }
            Vector3 pad = new(StartSize * MathF.Max(1f, EndSizeFactor));
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    internal override bool HasContent => particles.Count > 0;

    protected internal override void OnCloned(Component source)
    {
        random = new Random(((ParticleSystem)source).random.Next());
    }
}
