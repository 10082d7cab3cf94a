using Aerocab.Engine;

namespace Aerocab.Kits.Motorbike;

/// <summary>
/// Red and blue flashers. While <see cref="activeLight"/> is set they blink in turn; otherwise
/// they are dark. The lamp renderers glow with their light.
/// </summary>
public sealed class PoliceLights : Behaviour
{
    public bool activeLight;

    public List<Light> RedLights = new();

    public List<Light> BlueLights = new();

    public List<Renderer> RedLamps = new();

    public List<Renderer> BlueLamps = new();

    /// <summary>Flashes per second of each colour.</summary>
    public float FlashRate = 3f;

    public float Intensity = 6f;

    [NonSerialized] private float phase;

    private static readonly Color Red = new(1f, 0.1f, 0.1f);
    private static readonly Color Blue = new(0.15f, 0.3f, 1f);
    private static readonly Color Off = new(0.25f, 0.25f, 0.28f);

    /// <summary>Which colour is lit now: 0 none, 1 red, 2 blue.</summary>
    public int LitColour => !activeLight ? 0 : phase < 0.5f ? 1 : 2;

    protected override void Update()
    {
        if (activeLight) phase = MathUtil.Repeat(phase + Time.DeltaTime * FlashRate, 1f);
        else phase = 0f;
        int lit = LitColour;
        foreach (var l in RedLights) l.Intensity = lit == 1 ? Intensity : 0f;
        foreach (var l in BlueLights) l.Intensity = lit == 2 ? Intensity : 0f;
        foreach (var r in RedLamps) r.Color = lit == 1 ? Red : Off;
        foreach (var r in BlueLamps) r.Color = lit == 2 ? Blue : Off;
    }
}
