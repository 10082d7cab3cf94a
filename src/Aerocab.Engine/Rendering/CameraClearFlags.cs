namespace Aerocab.Engine;

/// <summary>What a camera paints before it draws: the sky, a solid colour, only fresh depth, or nothing.</summary>
public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
