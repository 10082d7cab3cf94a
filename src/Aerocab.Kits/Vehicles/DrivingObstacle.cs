using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Something on the road that the kit cars bump into but cannot shove: a car moved along a path
/// by other means, a barrier. Its footprint is two circles of <see cref="Radius"/> at
/// ±<see cref="Offset"/> along its forward axis, like a car's, and it follows its object wherever
/// that goes. Cars driven by a script or an AI pass through unless <see cref="BlocksAICars"/>
/// is on: the AI driver keeps its gap to other cars only, and would ram these.
/// </summary>
public sealed class DrivingObstacle : Behaviour
{
    public float Radius = 0.95f;
    public float Offset = 1.3f;
    public float Height = 1.5f;
    public bool BlocksAICars;

    [NonSerialized] private DrivingWorld? world;
    [NonSerialized] private Vector3 lastPosition;
    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private bool placed;

    /// <summary>How fast it moved over the last frame, m/s (zero after a jump).</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Sizes the footprint to a body <paramref name="length"/> long and <paramref name="width"/> wide.</summary>
    public void Fit(float length, float width, float height)
    {
        Radius = width * 0.5f;
        Offset = MathF.Max(0f, length * 0.5f - Radius);
        Height = height;
    }

    protected override void OnEnable()
    {
        world = GameObject.Scene == null ? null : DrivingWorld.Of(GameObject.Scene);
        world?.Register(this);
        placed = false;
        velocity = Vector3.Zero;
    }

    protected override void OnDisable() => world?.Unregister(this);

    // After the movers' Update, so the speed is this frame's.
    protected override void LateUpdate()
    {
        Vector3 p = Transform.Position;
        float dt = Time.DeltaTime;
        if (placed && dt > 0f)
        {
            velocity = (p - lastPosition) / dt;
            // A jump (respawn, teleport) is no speed to knock a car with.
            if (velocity.LengthSquared() > 60f * 60f) velocity = Vector3.Zero;
        }
        lastPosition = p;
        placed = true;
    }
}
