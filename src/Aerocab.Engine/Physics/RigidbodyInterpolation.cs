namespace Aerocab.Engine;

/// <summary>How a dynamic body's transform moves between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps to each step's result.</summary>
    None = 0,

    /// <summary>The transform glides from the previous step's pose to the last one, a step behind, so frames between steps show smooth motion.</summary>
    Interpolate = 1,
}
