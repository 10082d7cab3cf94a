using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Moves its object along a closed path of points at <see cref="Speed"/> m/s, turning it to face
/// the way it goes. <see cref="Pause"/> holds it for a time (0 = until <see cref="Resume"/>).
/// A path of fewer than two points does nothing (one error line).
/// </summary>
public sealed class WaypointMover : Behaviour
{
    public List<Vector3> Points = new();
    public float Speed = 9f;
    public bool Loop = true;
    public bool FaceDirection = true;
    /// <summary>Degrees per second the object turns towards its way.</summary>
    public float TurnSpeed = 160f;
    /// <summary>Point the object heads for first.</summary>
    public int StartIndex;

    [NonSerialized] private int next = -1;
    [NonSerialized] private bool paused;
    [NonSerialized] private float pauseLeft;
    [NonSerialized] private bool warned;

    public bool IsPaused => paused;

    /// <summary>
    /// A brake its owner sets while something stands in the way (a car queued behind the taxi):
    /// the object waits where it is, without being paused, and goes on the frame it is let off.
    /// </summary>
    [NonSerialized] public bool Held;

    public int NextIndex => next;

    /// <summary>Stops the object for <paramref name="pauseTime"/> seconds; 0 (or less) holds it until <see cref="Resume"/>.</summary>
    public void Pause(float pauseTime)
    {
        paused = true;
        pauseLeft = pauseTime;
    }

    public void Resume()
    {
        paused = false;
        pauseLeft = 0f;
    }

    /// <summary>Takes the children of <paramref name="path"/> as the points, in order.</summary>
    public void SetPath(Transform path)
    {
        Points.Clear();
        foreach (var c in path.Children) Points.Add(c.Position);
        next = -1;
    }

    public void SetPoints(IEnumerable<Vector3> points, int startIndex = 0)
    {
        Points.Clear();
        Points.AddRange(points);
        StartIndex = startIndex;
        next = -1;
    }

    protected override void Update()
    {
        if (Points.Count < 2)
        {
            if (!warned) Log.Error($"WaypointMover on \"{GameObject.Name}\": a path needs at least two points, it has {Points.Count}");
            warned = true;
            return;
        }
        float dt = Time.DeltaTime;
        if (paused)
        {
            if (pauseLeft > 0f)
            {
                pauseLeft -= dt;
                if (pauseLeft <= 0f) Resume();
            }
            if (paused) return;
        }
        if (Held) return;
        if (next < 0 || next >= Points.Count)
        {
            next = Math.Clamp(StartIndex, 0, Points.Count - 1);
            if (next == 0 && Transform.Position == Points[0]) next = 1;
        }
        Vector3 pos = Transform.Position;
        float step = Speed * dt;
        Vector3 heading = Vector3.Zero;
        for (int guard = 0; guard <= Points.Count && step > 0f; guard++)
        {
            Vector3 target = Points[next];
            Vector3 d = target - pos;
            float len = d.Length();
            if (len > 1e-5f) heading = d / len;
            if (len > step)
            {
                pos += d / len * step;
                step = 0f;
                break;
            }
            pos = target;
            step -= len;
            if (next == Points.Count - 1 && !Loop)
            {
                step = 0f;
                break;
            }
            next = (next + 1) % Points.Count;
        }
        var t = Transform;
        bool turn = FaceDirection && new Vector2(heading.X, heading.Z).LengthSquared() > 1e-6f;
        // The facing is read before the move: moving leaves it as it is, but would have it worked out again.
        Quaternion facing = turn && TurnSpeed > 0f ? t.Rotation : Quaternion.Identity;
        t.Position = pos;
        if (turn)
        {
            Quaternion want = MathUtil.LookRotation(new Vector3(heading.X, 0f, heading.Z));
            t.Rotation = TurnSpeed > 0f ? MathUtil.RotateTowards(facing, want, TurnSpeed * dt) : want;
        }
    }
}
