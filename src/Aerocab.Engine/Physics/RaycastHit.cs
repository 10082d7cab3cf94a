using System.Numerics;

namespace Aerocab.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The rigid body's transform when the collider has one, else the collider's own.</summary>
    public readonly Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;

    public readonly GameObject? GameObject => Collider?.GameObject;
}
