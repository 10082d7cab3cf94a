using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Menus;

/// <summary>
/// Opens the daily reward dialog when the menu starts while today's reward is open, once the
/// dialogs in front of it (consent, welcome bonus) are out of the way.
/// </summary>
public sealed class DailyRewardOpener : Behaviour
{
    public GameObject? dailyRewardDialog;
    public GameObject[] waitFor = Array.Empty<GameObject>();

    [NonSerialized] private bool decided;
    [NonSerialized] private bool pending;

    protected override void Update()
    {
        // The first Update comes after every Start of the scene, so the reward's own start step has run.
        if (!decided)
        {
            decided = true;
            pending = Prefs.GetInt(PrefKeys.Claim, 0) == 0;
        }
        if (!pending) return;
        foreach (var other in waitFor)
            if (other.ActiveInHierarchy) return;
        pending = false;
        dailyRewardDialog!.SetActive(true);
    }
}
