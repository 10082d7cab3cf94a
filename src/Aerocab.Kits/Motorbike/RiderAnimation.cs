using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits.Motorbike;

/// <summary>
/// The rider on a bike: a hard knock throws the rider off (the bike's crash flag is set and the
/// figure lies down behind the seat); after a while the rider climbs back and the flag clears.
/// Sits on the bike's root, where the collisions arrive.
/// </summary>
public sealed class RiderAnimation : Behaviour
{
    public GameObject? Rider;

    /// <summary>Relative speed of a contact, in metres per second, that throws the rider off.</summary>
    public float CrashSpeed = 9f;

    /// <summary>Game seconds before the rider is back on.</summary>
    public float GetUpDelay = 3f;

    /// <summary>Where the fallen figure lies, relative to its seat.</summary>
    public Vector3 FallenOffset = new(0.6f, -0.55f, -1.1f);

    [NonSerialized] private IMotorbike? bike;
    [NonSerialized] private Rigidbody? body;
    [NonSerialized] private Vector3 lastVelocity;
    [NonSerialized] private Vector3 seatPosition;
    [NonSerialized] private Quaternion seatRotation = Quaternion.Identity;
    [NonSerialized] private bool fallen;

    public bool Fallen => fallen;

    protected override void Awake()
    {
        bike = GetComponent<IMotorbike>();
        body = GetComponent<Rigidbody>();
        if (Rider != null)
        {
            seatPosition = Rider.Transform.LocalPosition;
            seatRotation = Rider.Transform.LocalRotation;
        }
    }

    protected override void FixedUpdate()
    {
        if (body != null) lastVelocity = body.Velocity;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The contact is reported after it was resolved, so the speed into it is taken from
        // the bike's velocity of the step before.
        // Only the speed into the contact counts: a scrape along a wall or the ground at speed
        // costs the bike its pace, it does not throw the rider off.
        float into = MathF.Abs(Vector3.Dot(lastVelocity, collision.Normal));
        float closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (!fallen && MathF.Max(into, closing) >= CrashSpeed) Fall();
    }

    /// <summary>The bike's velocity at the end of the last physics step.</summary>
    public Vector3 LastVelocity => lastVelocity;

    /// <summary>Throws the rider off now.</summary>
    public void Fall()
    {
        if (fallen || bike == null) return;
        fallen = true;
        bike.Crashed = true;
        if (Rider != null)
        {
            Rider.Transform.LocalPosition = seatPosition + FallenOffset;
            Rider.Transform.LocalRotation = seatRotation * MathUtil.Euler(-80f, 30f, 0f);
        }
        CancelInvoke(nameof(GetUp));
        Invoke(nameof(GetUp), GetUpDelay);
    }

    /// <summary>The rider is back in the seat and the bike rideable.</summary>
    public void GetUp()
    {
        if (!fallen || bike == null) return;
        fallen = false;
        bike.Crashed = false;
        Rider?.Transform.SetLocalPositionAndRotation(seatPosition, seatRotation);
    }
}
