using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Makes a running-low gauge hard to miss: the time label turns red and throbs in the last
/// seconds, the fuel fill turns red when the tank is nearly dry. With the colour-blind palette
/// the gauge reads blue at rest (where it has a resting colour of its own in that palette) and
/// orange when low, throbs, and shows its mark (a word or a sign), so colour is never the only cue.
/// Only the look changes.
/// </summary>
public class GaugeAlarm : Behaviour
{
    /// <summary>The timer's label (alarm on the seconds left) or the fuel fill (alarm on its fill).</summary>
    public Graphic? target;

    public bool isFuel;

    /// <summary>Seconds left, or fill left, below which the gauge alarms.</summary>
    public float below = 10f;

    public Color alarmColor = new(1f, 0.3f, 0.25f);

    /// <summary>The target's colour at rest in the colour-blind palette; unset keeps the colour as built.</summary>
    public Color? safeColor;

    /// <summary>Shown while alarmed in the colour-blind palette ("LOW", "!").</summary>
    public GameObject? mark;

    [NonSerialized] private Color normal;
    [NonSerialized] private bool known;

    protected override void Update()
    {
        var hud = GPUIController.gPUI;
        if (target == null || hud == null) return;
        if (!known)
        {
            normal = target.Color;
            known = true;
        }
        bool alarm = isFuel
            ? hud.fuelStart && target is Image img && img.FillAmount < below
            : hud.timerStart && hud.numOfSecs < below;
        bool safe = PlayerSettings.Current.ColourBlindPalette;
        var rest = safe && safeColor is { } c ? c.WithAlpha(normal.A) : normal;
        target.Color = !alarm ? rest : safe ? SafePalette.SafePickUp.WithAlpha(normal.A) : alarmColor;
        if (mark != null && mark.ActiveSelf != (alarm && safe)) mark.SetActive(alarm && safe);
        // With the colour-blind palette the fuel gauge throbs too, so colour is not its only warning.
        bool throb = alarm && (!isFuel || safe);
        float k = throb ? 1f + 0.08f * MathF.Abs(MathF.Sin(Time.RealtimeSinceStartup * 6f)) : 1f;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
