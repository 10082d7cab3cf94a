using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Makes a running-low gauge hard to miss: the time label turns red and throbs in the last
/// seconds, the fuel fill turns red when the tank is nearly dry. Only the look changes.
/// </summary>
public class GaugeAlarm : Behaviour
{
    /// <summary>The timer's label (alarm on the seconds left) or the fuel fill (alarm on its fill).</summary>
    public Graphic? target;

    public bool isFuel;

    /// <summary>Seconds left, or fill left, below which the gauge alarms.</summary>
    public float below = 10f;

    public Color alarmColor = new(1f, 0.3f, 0.25f);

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
        target.Color = alarm ? alarmColor : normal;
        // With the colour-blind palette the fuel gauge throbs too, so red is not its only warning.
        bool throb = alarm && (!isFuel || PlayerSettings.Current.ColourBlindPalette);
        float k = throb ? 1f + 0.08f * MathF.Abs(MathF.Sin(Time.RealtimeSinceStartup * 6f)) : 1f;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
