using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// A car on wheel colliders nosed into a wall or a building: the tyres push it straight into the
/// wall, where the body's friction pins it. With throttle on it slides along the wall instead and
/// turns away from it, so a player is never wedged and never has to reverse out: the way it is
/// steered (kept while the contact lasts, so dabs of a key add up); unsteered, the way it already
/// points off the wall, and nosed square in (a building's corner, the end of a narrowing gap),
/// towards the nearer end of what it touched. Running along a wall it is never held back: the
/// slide only ever goes the way the car is heading.
/// </summary>
public sealed partial class CarController
{
    /// <summary>Speed, m/s, a car driven into a wall slides along it at full throttle.</summary>
    public float WallSlideSpeed = 4f;
    /// <summary>Yaw rate, radians per second, a car pressed against a wall turns away with.</summary>
    public float WallTurnRate = 1.4f;
    /// <summary>Share of their sideways grip the tyres keep while the car is pushed nose first against a wall.</summary>
    public float WallScrubGrip = 0.5f;
    /// <summary>Share of the drive the wheels keep meanwhile: flat out into a wall only presses the nose on and holds it there.</summary>
    public float WallScrubDrive = 0.5f;

    [NonSerialized] private Vector3 wallNormal;
    [NonSerialized] private Vector3 wallAway;
    [NonSerialized] private float wallContactFor;
    [NonSerialized] private float wallSide;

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
        // Along the face, from the middle of what was touched towards the car: its nearer end.
        Vector3 off = Transform.Position - collision.Collider.Bounds.Center;
        off -= n * Vector3.Dot(off, n);
        off.Y = 0f;
        wallAway = off.LengthSquared() > 1e-4f ? Vector3.Normalize(off) : Vector3.Zero;
        // A fresh contact chooses its way anew; a lasting one keeps it, so the car never dithers.
        if (wallContactFor <= 0f) wallSide = 0f;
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
        Vector3 heading = Heading, right = RightVector;
        float facing = Vector3.Dot(heading, n);
        // Already pointing away from the wall: ordinary driving takes it off.
        if (facing > 0.35f) return;
        // Steered, the player's side holds after the key is let go: dabs of a key do not dither.
        if (MathF.Abs(inSteer) > 0.05f) wallSide = MathF.Sign(inSteer);
        float side = wallSide != 0f ? wallSide : UnsteeredSide(right, n);
        Vector3 along = new(n.Z, 0f, -n.X);
        // Nosed square in, it slides the way it turns; at a slant or alongside, the way it is heading.
        float pick = facing < -0.8f ? side * Vector3.Dot(along, right) : Vector3.Dot(along, heading);
        Vector3 way = pick >= 0f ? along : -along;

        // Nosed in steeply, the tyres scrub sideways under a softer push, so the car can swing its nose off.
        if (facing < -0.5f)
        {
            var wheels = WheelColliders;
            for (int i = 0; i < 4; i++)
            {
                wheels[i]!.SetStiffness(TyreGrip, TyreGrip * WallScrubGrip);
                wheels[i]!.MotorTorque *= WallScrubDrive;
            }
        }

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

    /// <summary>The way to turn off a wall unsteered (+1 right, -1 left), chosen once a contact: the way the nose already leans off it, else towards the nearer end of what was touched.</summary>
    private float UnsteeredSide(Vector3 right, Vector3 n)
    {
        if (wallSide != 0f) return wallSide;
        float lean = Vector3.Dot(right, n);
        if (MathF.Abs(lean) > 0.2f) wallSide = MathF.Sign(lean);
        else wallSide = Vector3.Dot(wallAway, right) >= 0f ? 1f : -1f;
        return wallSide;
    }
}
