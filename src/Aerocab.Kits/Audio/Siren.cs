using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// A police car's siren: two notes taking turns, placed at the car, sounding while <see cref="On"/>
/// and the car is in play. Lamps that flash with it read <see cref="HighNote"/> (or
/// <see cref="Cycle"/>) so light and sound keep the same beat.
/// </summary>
public sealed class Siren : Behaviour
{
    public bool On = true;

    public float Volume = 0.7f;

    [NonSerialized] private AudioSource? source;

    /// <summary>Where the siren is in its one-second cycle, 0..1 (the first half is the high note).</summary>
    public float Cycle => source is { IsPlaying: true } s ? s.Time / MathF.Max(s.Clip!.Length, 1e-3f) : Time.GameTime % 1f;

    /// <summary>True during the high note: one lamp lit, false the other.</summary>
    public bool HighNote => Cycle < 0.5f;

    public bool Sounding => source is { IsPlaying: true };

    protected override void Start()
    {
        source = GameObject.AddChild("SirenSound").AddComponent<AudioSource>();
        source.Clip = SoundKit.Siren;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Bus = AudioBus.Effects;
        source.SpatialBlend = 1f;
        source.MinDistance = 15f;
        source.MaxDistance = 400f;
        source.DopplerLevel = 0.3f;
    }

    protected override void Update()
    {
        if (source == null) return;
        source.Volume = Volume;
        if (On && !source.IsPlaying) source.Play();
        else if (!On && source.IsPlaying) source.Stop();
    }

    protected override void OnDisable() => source?.Stop();
}
