namespace Aerocab.Engine;

/// <summary>The current scene's look: ambient light, fog and sky (see <see cref="SceneLook"/>).</summary>
public static class RenderSettings
{
    private static readonly SceneLook Detached = new();

    /// <summary>The current scene's settings (a spare set when no scene is loaded).</summary>
    public static SceneLook Look => Scene.Current == null ? Detached : RenderSystem.Of(Scene.Current).Look;

    public static Color AmbientLight
    {
        get => Look.AmbientLight;
        set => Look.AmbientLight = value;
    }

    public static bool Fog
    {
        get => Look.Fog;
        set => Look.Fog = value;
    }

    public static Color FogColor
    {
        get => Look.FogColor;
        set => Look.FogColor = value;
    }

    public static float FogStartDistance
    {
        get => Look.FogStartDistance;
        set => Look.FogStartDistance = value;
    }

    public static float FogEndDistance
    {
        get => Look.FogEndDistance;
        set => Look.FogEndDistance = value;
    }
}
