namespace Aerocab.Engine;

/// <summary>How AddForce and AddTorque treat their vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the physics step, mass considered.</summary>
    Force = 0,

    /// <summary>An acceleration over the physics step, mass ignored.</summary>
    Acceleration = 5,

    /// <summary>An instant impulse, mass considered.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}
