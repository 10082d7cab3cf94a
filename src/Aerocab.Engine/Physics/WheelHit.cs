using System.Numerics;

namespace Aerocab.Engine;

/// <summary>Where a wheel touches the ground and how its tyre slips there.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;

    /// <summary>The suspension force pressing the tyre on the ground, newtons.</summary>
    public float Force;

    /// <summary>Slip in the rolling direction: (tyre speed - ground speed) / speed; positive spins, negative skids.</summary>
    public float ForwardSlip;

    /// <summary>Slip angle across the tyre, radians; positive when sliding to the right.</summary>
    public float SidewaysSlip;

    public Collider? Collider;
}
