using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// The note of a zone gauge filling: it sounds while the gauge shows and rises an octave and a
/// half from empty to full, then stops.
/// </summary>
public sealed class ZoneGaugeTone : Behaviour
{
    /// <summary>The gauges to follow; the fullest one shown sets the note.</summary>
    public List<Image> Gauges = new();

    public float Volume = 0.45f;

    [NonSerialized] private AudioSource? source;

    public float Pitch => source?.Pitch ?? 0f;

    public bool Sounding => source is { IsPlaying: true };

    protected override void Start()
    {
        source = GameObject.AddComponent<AudioSource>();
        source.Clip = SoundKit.ZoneTone;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Bus = AudioBus.Effects;
    }

    protected override void Update()
    {
        if (source == null) return;
        float fill = -1f;
        foreach (var g in Gauges)
            if (g != null && !g.IsDestroyed && g.GameObject.ActiveInHierarchy) fill = MathF.Max(fill, g.FillAmount);
        if (fill < 0f || fill >= 1f)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        source.Pitch = MathF.Pow(2f, 1.5f * MathUtil.Clamp01(fill));
        source.Volume = Volume;
        if (!source.IsPlaying) source.Play();
    }
}
