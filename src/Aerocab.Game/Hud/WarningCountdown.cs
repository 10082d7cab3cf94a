using System.Globalization;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Rides on a chase warning and counts down, in game time, the seconds the player has before
/// the warning turns into a result (3 s out of sight, 5 s too close). It restarts each time
/// the warning is shown, as the chase monitors' own checks do.
/// </summary>
public sealed class WarningCountdown : Behaviour
{
    public Text? Label;
    public float Seconds = 3f;

    [NonSerialized] private float shownAt;
    [NonSerialized] private int shownTenths = -1;

    public float Left => MathF.Max(0f, Seconds - (Time.GameTime - shownAt));

    protected override void OnEnable()
    {
        shownAt = Time.GameTime;
        shownTenths = -1;
        Write();
    }

    protected override void Update() => Write();

    /// <summary>One frame's work (the bench times it on its own).</summary>
    public void Tick() => Write();

    private void Write()
    {
        if (Label == null) return;
        int tenths = (int)MathF.Ceiling(Left * 10f);
        if (tenths == shownTenths) return;
        shownTenths = tenths;
        Label.Content = (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
    }
}
