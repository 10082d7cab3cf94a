using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>The running move of one object, made by <see cref="Tween.MoveTo"/>.</summary>
public sealed class Tweener : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    public float Duration;
    public Ease Ease = Ease.InOutQuad;
    public bool Local;
    /// <summary>Counts real seconds instead of game seconds (menus under a slowed clock).</summary>
    public bool UseRealTime;

    [NonSerialized] private float elapsed;
    [NonSerialized] private bool running;

    public bool IsRunning => running;

    public float Elapsed => elapsed;

    /// <summary>Called once when the object arrives (not on cancel).</summary>
    public event Action<Tweener>? Completed;

    internal void Begin(Vector3 to, float duration, Ease ease, bool local)
    {
        Local = local;
        From = local ? Transform.LocalPosition : Transform.Position;
        To = to;
        Duration = MathF.Max(duration, 0f);
        Ease = ease;
        elapsed = 0f;
        running = true;
        if (Duration <= 0f) Finish();
    }

    public void Cancel() => running = false;

    protected override void Update()
    {
        if (!running) return;
        elapsed += UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // A hair of slack so a move of n frames lands on frame n despite float rounding.
        if (elapsed >= Duration - 1e-5f)
        {
            Finish();
            return;
        }
        Set(Vector3.Lerp(From, To, Tween.Evaluate(Ease, elapsed / Duration)));
    }

    private void Finish()
    {
        running = false;
        Set(To);
        Completed?.Invoke(this);
    }

    private void Set(Vector3 p)
    {
        if (Local) Transform.LocalPosition = p;
        else Transform.Position = p;
    }
}
