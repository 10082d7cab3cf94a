/*
 * Builds the coin counter and the column of level gauges: timer, fuel, damage and the two danger
 * states. Each gauge is a pill that starts hidden and is stored on the `GPUIController`, so a
 * level can show just the ones it needs. `GaugeStack` places the visible pills, while small
 * components on the pills handle alarms, hit counts and the colour-blind palette. Child order
 * matters in several pills, because their first children are reached by index.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildGauges(Transform root, GPUIController hud)
    {
        // Coins, top left (the minimap hangs below them).
        var coins = Pill(root, "CoinBar", AnchorPreset.TopLeft, new Vector2(40, -36), new Vector2(330, 100), Navy);
        var coinLabel = UI.Label(coins.Transform, "Coins", "0", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 54, TextAnchor.MiddleLeft, TaxiYellow);
        // The left inset of 112 keeps the number off the coin. In the 330 wide pill the coin's
        // centre lies 115 left of the middle, at 50, and its 76 width ends at 88.
        coinLabel.RectTransform.Stretch(112, 0, 24, 0);
        coinLabel.Bold = true;
        Coin(coins.Transform, new Vector2(-115, 0), 76);
        hud.coinBar = Hidden(ClickThrough(coins.GameObject));

        // Timer, top centre: child 0 is the time label.
        // Timer, fuel, damage and danger stack under the top edge in this order, whichever show.
        var stack = UI.FullElement(root, "Gauges");
        stack.GameObject.AddComponent<GaugeStack>();
        var timer = Pill(stack.Transform, "Timer", AnchorPreset.Top, new Vector2(0, -30), new Vector2(400, 116), Navy);
        // This label must be created before the clock and the mark to remain child 0. It is
        // shifted 40 right and made 110 narrower than the pill to leave room for the clock.
        var time = UI.Label(timer.Transform, "Time", "00 : 00", AnchorPreset.Stretch, new Vector2(40, 0), new Vector2(-110, 0), 66, TextAnchor.MiddleCenter);
        time.Bold = true;
        Clock(timer.Transform, new Vector2(-135, 0), 78);
        var timeAlarm = timer.GameObject.AddComponent<GaugeAlarm>();
        timeAlarm.target = time;
        var timeMark = UI.Label(timer.Transform, "Low", "!", AnchorPreset.Right, new Vector2(-10, 0), new Vector2(36, 96), 70, TextAnchor.MiddleCenter, SafePalette.SafePickUp);
        timeMark.Bold = true;
        // The mark gives the alarm a sign that does not depend on colour; it starts hidden and is
        // handed to the alarm.
        timeAlarm.mark = Hidden(timeMark.GameObject);
        hud.timer = Hidden(ClickThrough(timer.GameObject));

        // Fuel: child 0 the fill, child 1 the percentage.
        var fuel = Pill(stack.Transform, "FuelBar", AnchorPreset.Top, new Vector2(0, -164), new Vector2(640, 84), Navy);
        // Create the fill and then the percentage before anything else in this pill, since their
        // child indices depend on it. The fill spans 150 to 480, and the percentage begins at 640
        // - 22 - 110 = 508, so they do not overlap.
        var fuelFill = UI.Gauge(fuel.Transform, "Fill", FillMethod.Horizontal, AnchorPreset.Left, new Vector2(150, 0), new Vector2(330, 36), Amber, HudArt.Rounded(330, 36, 18));
        var fuelPct = UI.Label(fuel.Transform, "Percent", "100%", AnchorPreset.Right, new Vector2(-22, 0), new Vector2(110, 70), 40, TextAnchor.MiddleRight);
        fuelPct.Bold = true;
        UI.Label(fuel.Transform, "Caption", "FUEL", AnchorPreset.Left, new Vector2(26, 0), new Vector2(120, 70), 38, TextAnchor.MiddleLeft, Amber).Bold = true;
        var fuelAlarm = fuel.GameObject.AddComponent<GaugeAlarm>();
        fuelAlarm.target = fuelFill;
        fuelAlarm.isFuel = true;
        // The limit is a fraction of the bar, so the fuel alarm is set for the last quarter of the
        // tank.
        fuelAlarm.below = 0.25f;
        fuelAlarm.safeColor = SafePalette.SafeDropOff;
        // LOW covers the same 330 wide area as the fill and is created after it, so it is drawn on
        // top; the outline keeps it readable over the bar.
        var fuelMark = UI.Label(fuel.Transform, "Low", "LOW", AnchorPreset.Left, new Vector2(150, 0), new Vector2(330, 70), 36, TextAnchor.MiddleCenter);
        fuelMark.Bold = true;
        fuelMark.Outline = true;
        fuelAlarm.mark = Hidden(fuelMark.GameObject);
        hud.fuelBar = Hidden(ClickThrough(fuel.GameObject));

        // Damage: child 0 the fill; the scene starts it full.
        var damage = Pill(stack.Transform, "DamageBar", AnchorPreset.Top, new Vector2(0, -164), new Vector2(640, 84), Navy);
        UI.Gauge(damage.Transform, "Fill", FillMethod.Horizontal, AnchorPreset.Left, new Vector2(210, 0), new Vector2(250, 36), Stop, HudArt.Rounded(250, 36, 18));
        UI.Label(damage.Transform, "Caption", "DAMAGE", AnchorPreset.Left, new Vector2(26, 0), new Vector2(180, 70), 38, TextAnchor.MiddleLeft, new Color(1f, 0.55f, 0.5f)).Bold = true;
        // Hits against the taxi's strength (criminal levels) or rams landed (cop levels).
        var hits = UI.Label(damage.Transform, "Hits", "", AnchorPreset.Right, new Vector2(-22, 0), new Vector2(160, 70), 32, TextAnchor.MiddleRight);
        hits.Bold = true;
        damage.GameObject.AddComponent<HitCounter>().Label = hits;
        hud.damageBar = Hidden(ClickThrough(damage.GameObject));

        // Danger: calm and alarmed.
        var calm = Pill(stack.Transform, "DangerCalm", AnchorPreset.Top, new Vector2(0, -164), new Vector2(640, 84), Navy);
        var calmBar = UI.Panel(calm.Transform, "Bar", AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 36), Go);
        calmBar.Sprite = HudArt.Rounded(400, 36, 18);
        SafeColours(calm.GameObject, calmBar, Go, SafePalette.SafeDropOff);
        UI.Label(calm.Transform, "Caption", "DISTANCE", AnchorPreset.Left, new Vector2(26, 0), new Vector2(180, 70), 36, TextAnchor.MiddleLeft, new Color(0.6f, 0.95f, 0.7f)).Bold = true;
        UI.Label(calm.Transform, "State", "SAFE", AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 70), 34, TextAnchor.MiddleCenter).Bold = true;
        hud.dangerBar_Deactive = Hidden(ClickThrough(calm.GameObject));

        var alarm = Pill(stack.Transform, "DangerAlarm", AnchorPreset.Top, new Vector2(0, -164), new Vector2(640, 84), new Color(0.45f, 0.05f, 0.05f, 0.92f));
        var alarmBar = UI.Panel(alarm.Transform, "Bar", AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 36), Stop);
        alarmBar.Sprite = HudArt.Rounded(400, 36, 18);
        SafeColours(alarm.GameObject, alarmBar, Stop, SafePalette.SafePickUp);
        UI.Label(alarm.Transform, "Caption", "DISTANCE", AnchorPreset.Left, new Vector2(26, 0), new Vector2(180, 70), 36, TextAnchor.MiddleLeft, new Color(1f, 0.7f, 0.65f)).Bold = true;
        UI.Label(alarm.Transform, "State", "DANGER!", AnchorPreset.Left, new Vector2(210, 0), new Vector2(400, 70), 36, TextAnchor.MiddleCenter).Bold = true;
        // A zero offset leaves the pill in place, so the alarm only pulses.
        alarm.GameObject.AddComponent<HudBob>().offset = Vector2.Zero;
        alarm.GameObject.GetComponent<HudBob>()!.pulse = 0.04f;
        alarm.GameObject.GetComponent<HudBob>()!.speed = 9f;
        hud.dangerBar_Active = Hidden(ClickThrough(alarm.GameObject));
    }

    /// <summary>Safe and danger told apart by blue and orange in the colour-blind palette (the words SAFE and DANGER! stay).</summary>
    private static void SafeColours(GameObject owner, Graphic bar, Color normal, Color safe)
    {
        // The palette component goes on the pill and not on a shared parent, because each pill
        // needs its own pair of colours.
        var p = owner.AddComponent<SafePalette>();
        (p.Normal, p.Safe) = (normal, safe);
        p.Add(bar);
    }
}
