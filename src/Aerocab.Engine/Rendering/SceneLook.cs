namespace Aerocab.Engine;

/// <summary>A scene's ambient light, fog and sky. Each scene starts with these defaults.</summary>
public sealed class SceneLook
{
    /// <summary>Light that reaches every face, added to the sun's.</summary>
    public Color AmbientLight = new(0.42f, 0.45f, 0.5f);

    public bool Fog = true;

    public Color FogColor = new(0.72f, 0.8f, 0.9f);

    /// <summary>Linear fog: clear up to the start distance, fully fogged at the end distance.</summary>
    public float FogStartDistance = 120f;

    public float FogEndDistance = 600f;

    /// <summary>The sky's colour overhead; it blends to <see cref="SkyHorizonColor"/> at the horizon.</summary>
    public Color SkyTopColor = new(0.33f, 0.55f, 0.86f);

    public Color SkyHorizonColor = new(0.72f, 0.8f, 0.9f);
}
