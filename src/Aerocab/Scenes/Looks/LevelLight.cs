using Aerocab.Engine;

namespace Aerocab.Scenes.Looks;

/// <summary>
/// The time of day each level is played at: the sun's angle, colour and strength, the ambient
/// light, and a sky whose horizon is the fog's colour so distant blocks melt into it. Ten levels,
/// five lights, so neighbouring levels never look alike. At dusk the street lamps are on.
/// </summary>
public static class LevelLight
{
    public readonly record struct Look(string Name, float Elevation, float Azimuth, Color Sun, float Intensity, Color Ambient, Color Horizon, Color Top, float LampGlow = 0f);

    public static readonly Look[] Looks =
    {
        new("Morning", 34f, -60f, new Color(1f, 0.93f, 0.8f), 0.95f, new Color(0.44f, 0.46f, 0.52f), new Color(0.8f, 0.84f, 0.9f), new Color(0.36f, 0.56f, 0.86f)),
        new("Midday", 58f, -25f, new Color(1f, 0.97f, 0.9f), 0.95f, new Color(0.42f, 0.45f, 0.5f), new Color(0.72f, 0.8f, 0.9f), new Color(0.3f, 0.52f, 0.86f)),
        new("Golden hour", 24f, 60f, new Color(1f, 0.8f, 0.58f), 1f, new Color(0.42f, 0.4f, 0.45f), new Color(0.96f, 0.8f, 0.62f), new Color(0.34f, 0.5f, 0.8f)),
        new("Haze", 45f, 150f, new Color(0.96f, 0.95f, 0.92f), 0.75f, new Color(0.52f, 0.53f, 0.56f), new Color(0.78f, 0.79f, 0.8f), new Color(0.55f, 0.62f, 0.72f)),
        new("Dusk", 12f, -100f, new Color(1f, 0.58f, 0.36f), 0.9f, new Color(0.3f, 0.3f, 0.42f), new Color(0.93f, 0.56f, 0.42f), new Color(0.17f, 0.22f, 0.46f), LampGlow: 0.5f),
    };

    /// <summary>The look of level 1..10 (others wrap round).</summary>
    public static Look For(int level) => Looks[((level - 1) % 10 + 10) % 10 % Looks.Length];

    public static void Apply(SceneLook look, Light sun, int level)
    {
        var l = For(level);
        look.AmbientLight = l.Ambient;
        look.FogColor = l.Horizon;
        look.SkyHorizonColor = l.Horizon;
        look.SkyTopColor = l.Top;
        sun.Color = l.Sun;
        sun.Intensity = l.Intensity;
        sun.Transform.Rotation = MathUtil.Euler(l.Elevation, l.Azimuth, 0f);
    }
}
