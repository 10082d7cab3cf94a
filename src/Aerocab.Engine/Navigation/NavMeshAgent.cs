using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Walks its object over the ground to a destination, around static colliders (buildings,
/// walls). The way is planned on a small grid around the walk when the destination is set,
/// then followed at <see cref="Speed"/>, turning at <see cref="AngularSpeed"/>. While the agent
/// is enabled it owns the transform: a Rigidbody on the same object follows it.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private float speed = 3.5f;
    private float angularSpeed = 120f;
    private float acceleration = 8f;
    private float stoppingDistance;
    private float radius = 0.5f;
    private float height = 2f;
    private bool isStopped;
    private bool updatePosition = true;
    private bool updateRotation = true;

    [NonSerialized] private readonly List<Vector3> corners = new();
    [NonSerialized] private int corner;
    [NonSerialized] private Vector3 destination;
    [NonSerialized] private bool hasPath;
    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private float currentSpeed;

    public float Speed { get => speed; set => speed = MathF.Max(0f, value); }

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = MathF.Max(0f, value); }

    public float Acceleration { get => acceleration; set => acceleration = MathF.Max(0f, value); }

    /// <summary>The walk ends this close to the destination.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = MathF.Max(0f, value); }

    /// <summary>How far the agent keeps from obstacles.</summary>
    public float Radius { get => radius; set => radius = MathF.Max(0.05f, value); }

    public float Height { get => height; set => height = MathF.Max(0.1f, value); }

    public bool UpdatePosition { get => updatePosition; set => updatePosition = value; }

    public bool UpdateRotation { get => updateRotation; set => updateRotation = value; }

    /// <summary>Holds the agent where it is without forgetting its way.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value) { velocity = Vector3.Zero; currentSpeed = 0f; }
        }
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    public Vector3 Destination => destination;

    public bool HasPath => hasPath;

    /// <summary>Planning happens at once, so a path is never pending.</summary>
    public bool PathPending => false;

    public bool IsOnNavMesh => IsActiveAndEnabled;

    public Vector3 Velocity => velocity;

    public IReadOnlyList<Vector3> PathCorners => corners;

    /// <summary>Distance left along the way (0 when there is no way).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            Vector3 p = Transform.Position;
            float d = 0f;
            for (int i = corner; i < corners.Count; i++)
            {
                d += Flat(corners[i] - p).Length();
                p = corners[i];
            }
            return d;
        }
    }

    /// <summary>Plans a way to the point; false when the agent is off or the point is not usable.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Error($"NavMeshAgent on \"{Name}\": SetDestination can only be called on an active agent");
            return false;
        }
        if (!PhysicsMath.IsFinite(target)) return false;
        destination = target;
        corners.Clear();
        corner = 0;
        NavGrid.Plan(this, Transform.Position, target, corners);
        hasPath = corners.Count > 0;
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        corner = 0;
        hasPath = false;
        velocity = Vector3.Zero;
    }

    /// <summary>Places the agent without walking.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
    }

    protected internal override void OnDisable()
    {
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (!hasPath || isStopped || dt <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }
        var t = Transform;
        Vector3 pos = t.Position;
        float remaining = RemainingDistance;
        if (remaining <= MathF.Max(stoppingDistance, 0.05f))
        {
            if (stoppingDistance <= 0.05f && corners.Count > 0)
            {
                var last = corners[^1];
                pos = new Vector3(last.X, pos.Y, last.Z);
                if (updatePosition) t.Position = pos;
            }
            ResetPath();
            return;
        }
        // Slow down over the last stretch so the agent stops where it should.
        float brakeSpeed = MathF.Sqrt(2f * MathF.Max(acceleration, 0.1f) * MathF.Max(remaining - stoppingDistance, 0f));
        float wanted = MathF.Min(speed, brakeSpeed);
        currentSpeed = MathF.Min(wanted, currentSpeed + acceleration * dt);
        if (currentSpeed < wanted && acceleration <= 0f) currentSpeed = wanted;
        float step = currentSpeed * dt;
        Vector3 moved = pos;
        while (step > 0f && corner < corners.Count)
        {
            Vector3 to = Flat(corners[corner] - moved);
            float d = to.Length();
            if (d <= step)
            {
                moved += to;
                step -= d;
                corner++;
            }
            else
            {
                moved += to / d * step;
                step = 0f;
            }
        }
        moved.Y = NavGrid.GroundHeight(moved, pos.Y);
        velocity = (moved - pos) / dt;
        if (updatePosition) t.Position = moved;
        Vector3 dir = Flat(velocity);
        if (updateRotation && dir.LengthSquared() > 1e-6f)
        {
            Quaternion want = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            float angle = MathUtil.Angle(t.Rotation, want);
            float maxTurn = angularSpeed * dt;
            t.Rotation = angle <= maxTurn || angle < 1e-3f ? want : Quaternion.Slerp(t.Rotation, want, maxTurn / angle);
        }
        // A body on the agent does not fall or drift while the agent walks it.
        var rb = GetComponent<Rigidbody>();
        if (rb != null && !rb.IsKinematic) rb.Velocity = Vector3.Zero;
        if (corner >= corners.Count && stoppingDistance <= 0.05f) ResetPath();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
