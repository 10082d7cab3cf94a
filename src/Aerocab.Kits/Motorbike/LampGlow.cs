using Aerocab.Engine;

namespace Aerocab.Kits.Motorbike;

/// <summary>Makes a lamp's mesh glow with a light's intensity (the scene lighting has no small lamps).</summary>
public sealed class LampGlow : Behaviour
{
    public Light? Source;

    public Renderer? Lamp;

    public Color OffColor = new(0.3f, 0.05f, 0.05f);

    public Color OnColor = new(1f, 0.15f, 0.1f);

    /// <summary>Intensity at which the lamp is fully lit.</summary>
    public float FullIntensity = 8f;

    protected override void LateUpdate()
    {
        if (Source == null || Lamp == null) return;
        Lamp.Color = Color.Lerp(OffColor, OnColor, MathUtil.Clamp01(Source.Intensity / FullIntensity));
    }
}
