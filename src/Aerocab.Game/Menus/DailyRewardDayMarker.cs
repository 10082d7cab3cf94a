/*
 * Each LateUpdate compares DailyReward's dayCount with the day last marked and, when it differs
 * and has a button, undoes the old mark and applies the new one. The reward field must be set,
 * through Bind or directly, before the first LateUpdate.
 */
using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>Lifts today's day button of the daily reward row and lights it, so the player sees which day pays.</summary>
public sealed class DailyRewardDayMarker : Behaviour
{
    public DailyReward? reward;
    public float lift = 24f;
    public Color todayColor = new(0.2f, 0.72f, 0.34f);

    [NonSerialized] private int marked = -1;
    [NonSerialized] private Color markedColor;

    public DailyRewardDayMarker Bind(DailyReward r)
    {
        reward = r;
        return this;
    }

    protected override void LateUpdate()
    {
        int today = reward!.dayCount;
        if (today == marked || today < 0 || today >= reward.DaysButton.Count) return;
        // The old mark goes first: markedColor holds a single colour, which marking the new day
        // overwrites.
        if (marked >= 0) Mark(marked, false);
        Mark(today, true);
        marked = today;
    }

    private void Mark(int day, bool on)
    {
        var b = reward!.DaysButton[day];
        var rt = b.GetComponent<RectTransform>()!;
        // The move is relative, so each lift needs one matching drop.
        rt.AnchoredPosition += new System.Numerics.Vector2(0, on ? lift : -lift);
        var img = b.GetComponent<Image>()!;
        if (on)
        {
            markedColor = img.Color;
            img.Color = todayColor;
        }
        else
        {
            img.Color = markedColor;
        }
    }
}
