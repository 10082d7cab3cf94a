namespace Aerocab.Engine;

/// <summary>A suspension spring: stiffness, damping, and the rest point (0 compressed .. 1 extended).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
