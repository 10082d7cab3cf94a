namespace Aerocab.Kits;

/// <summary>What an on-screen button does. The flight controls reuse the driving ones for thrust and yaw.</summary>
public enum OnScreenControl
{
    Accelerate,
    Brake,
    Left,
    Right,
    Handbrake,
    Climb,
    Descend,
}
