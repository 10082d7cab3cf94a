namespace Aerocab.Engine;

/// <summary>The part of a transform a curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Local rotation as Euler degrees (MathUtil.Euler order).</summary>
    LocalEulerAngles,
    LocalScale,
}
