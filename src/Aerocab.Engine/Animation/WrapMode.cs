namespace Aerocab.Engine;

/// <summary>What a clip does after its last key.</summary>
public enum WrapMode
{
    /// <summary>Plays once and stops (the pose of the end stays).</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,

    /// <summary>Plays once and keeps holding its last pose while "playing".</summary>
    ClampForever = 8,
}
