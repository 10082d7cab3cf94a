/*
 * Carries the data of one contact to its receiver, fixed at construction except for the object and
 * transform, which are looked up through the collider.
 */
using System.Numerics;

namespace Aerocab.Engine;

/// <summary>What a solid contact reports: the other collider and where they touched.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }

    /// <summary>
    /// Read through the collider on each access, so Collider must not be null.
    /// </summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
