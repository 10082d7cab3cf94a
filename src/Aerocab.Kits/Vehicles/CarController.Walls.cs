using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// A car on wheel colliders nosed into a wall or a building: the tyres push it straight into the
/// wall, where the body's friction pins it. With throttle on it slides along the wall instead and
/// turns the way it is steered (or the way it already points), so a player is never wedged and
/// never has to reverse out.
/// </summary>
public sealed partial class CarController
{
    /// <summary>Speed, m/s, a car driven into a wall slides along it at full throttle.</summary>
    public float WallSlideSpeed = 3.5f;
    /// <summary>Yaw rate, radians per second, a car pressed against a wall turns away with.</summary>
    public float WallTurnRate = 1.4f;

    [NonSerialized] private Vector3 wallNormal;
    [NonSerialized] private float wallContactFor;

    /// <summary>The horizontal normal of the wall the car last touched, pointing out of the wall; zero when none is touched.</summary>
    public Vector3 WallNormal => wallContactFor > 0f ? wallNormal : Vector3.Zero;

    protected override void OnCollisionStay(Collision collision) => NoteWall(collision);

    private void NoteWall(Collision collision)
    {
        if (!OnWheelColliders) return;
        Vector3 n = collision.Normal;
        if (MathF.Abs(n.Y) > 0.7f) return;   // the ground, or a kerb under the wheels
        if (collision.GameObject.GetComponentInParent<CarController>() != null) return;   // cars meet as bodies
        if (collision.GameObject.GetComponentInParent<Rigidbody>() is { IsKinematic: false }) return;   // something that moves
        n.Y = 0f;
        if (n.LengthSquared() < 1e-6f) return;
        n = Vector3.Normalize(n);
        Vector3 toCar = Transform.Position - collision.Point;
        if (Vector3.Dot(n, toCar) < 0f) n = -n;
        wallNormal = n;
        wallContactFor = 0.1f;
    }

    /// <summary>Throttle against a wall: slide along it and turn away from it, the way the car is steered.</summary>
    private void SlideOffWall(Rigidbody body, float dt)
    {
        if (wallContactFor <= 0f) return;
        wallContactFor -= dt;
        if (inThrottle <= 0.05f || reversing || inHandbrake) return;
        Vector3 n = wallNormal;
        Vector3 heading = Heading;
        // Already pointing away from the wall: ordinary driving takes it off.
        if (Vector3.Dot(heading, n) > 0.35f) return;
        Vector3 along = new(n.Z, 0f, -n.X);   // the tangent on the car's right when facing the wall
        if (Vector3.Dot(along, RightVector) < 0f) along = -along;
        float side = MathF.Abs(inSteer) > 0.05f ? MathF.Sign(inSteer)
            : Vector3.Dot(heading, along) >= 0f ? 1f : -1f;
        Vector3 way = along * side;

        Vector3 v = body.Velocity;
        float into = Vector3.Dot(v, n);
        if (into < 0f) v -= n * into;
        float slide = Vector3.Dot(v, way);
        float wanted = WallSlideSpeed * inThrottle;
        if (slide < wanted) v += way * MathF.Min(wanted - slide, 8f * dt);
        body.Velocity = v;

        Vector3 av = body.AngularVelocity;
        float turn = side * WallTurnRate * MathF.Max(MathF.Abs(inSteer), 0.5f);
        av.Y += (turn - av.Y) * MathUtil.Clamp01(8f * dt);
        body.AngularVelocity = av;
    }
}
