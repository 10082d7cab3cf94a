/*
 * Builds the seven-day reward dialog in two layers. The DailyReward component sits on the holder,
 * while everything visible sits in a child dialog that starts hidden. The loop makes one button
 * per entry of DayRewards and fills the component's two lists. The dialog is returned so that
 * Build can give it to the DailyRewardOpener.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Menus;
using Aerocab.Scenes.Menu;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

public static partial class MainMenuScene
{
    private static GameObject BuildDailyReward(GameObject holder)
    {
        var reward = holder.AddComponent<DailyReward>();
        var dialog = UI.FullElement(holder.Transform, "DailyRewardDialog").GameObject;
        var t = dialog.Transform;
        Dimmer(t, "Dim");
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1640, 720), Navy);
        var b = box.Transform;
        Header(b, "Heading", "DAILY REWARD", new Vector2(0, -30), 80f);
        UI.Label(b, "Hint", "Come back every day: the rewards grow with your streak.", AnchorPreset.Top, new Vector2(0, -140), new Vector2(1400, 60), 36f, TextAnchor.MiddleCenter, new Color(0.8f, 0.85f, 0.95f));
        // The offset (d - 3) * 220 centres exactly seven buttons, from x = -660 to 660; another
        // number of rewards needs a new middle index and perhaps a wider box.
        for (int d = 0; d < DayRewards.Length; d++)
        {
            var day = Button(b, "Day " + (d + 1), "", AnchorPreset.Center, new Vector2((d - 3) * 220, 20), new Vector2(200, 260), d == DayRewards.Length - 1 ? Purple : Blue);
            // The day buttons share one handler and pass it no day number.
            day.AddCall(reward, nameof(DailyReward.DailyRewardButtonClick));
            day.Colors.Disabled = new Color(0.4f, 0.42f, 0.48f, 0.8f);
            var word = UI.Label(day.Transform, "Day", "DAY " + (d + 1), AnchorPreset.Top, new Vector2(0, -16), new Vector2(190, 50), 36f);
            word.Bold = true;
            UI.Image(day.Transform, "Coin", MenuArt.Coin, AnchorPreset.Center, new Vector2(0, 10), new Vector2(90, 90)).RaycastTarget = false;
            var amount = UI.Label(day.Transform, "Amount", DayRewards[d].ToString(), AnchorPreset.Bottom, new Vector2(0, 20), new Vector2(190, 60), 44f, TextAnchor.MiddleCenter, Yellow);
            amount.Bold = true;
            // Both lists grow in the same pass, so one index means the same day in each.
            reward.DaysButton.Add(day);
            reward.DayReward.Add(DayRewards[d]);
        }
        var claim = Button(b, "ClaimButton", "CLAIM", AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(460, 130), Yellow, 64f, Ink);
        claim.AddCall(reward, nameof(DailyReward.GetReward));
        reward.Claim = claim;
        UI.Focus(dialog, 20, claim, passEscape: true);
        reward.DailyRewardDilog = dialog;
        // Bound after the loop, when the button and reward lists are full.
        dialog.AddComponent<DailyRewardDayMarker>().Bind(reward);
        // Only the dialog is hidden. The holder stays active, with DailyReward and the opener
        // Build adds to it.
        dialog.SetActive(false);
        return dialog;
    }
}
