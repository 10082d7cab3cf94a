namespace Aerocab.Engine;

public enum LightType
{
    /// <summary>Parallel light from far away along the light object's forward (the sun).</summary>
    Directional,
}
