using System.Globalization;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;

namespace Aerocab.Game.Hud;

/// <summary>
/// The hit count next to the damage gauge: hits taken against the taxi's strength on a
/// criminal level, rams landed out of the five needed on a cop level.
/// </summary>
public sealed class HitCounter : Behaviour
{
    /// <summary>Rams that catch the criminal's car (the fifth hit ends a cop level).</summary>
    public const int RamsToCatch = 5;

    public Text? Label;

    [NonSerialized] private int shownHits = -1, shownOf = -1;

    protected override void Update() => Tick();

    /// <summary>One frame's work (the bench times it on its own).</summary>
    public void Tick()
    {
        var vm = VehicleManagerController.instance;
        if (vm == null || Label == null) return;
        var model = vm.currentLevel?.GetComponent<LevelModel>();
        bool cop = model != null && model.isCop;
        int of = cop ? RamsToCatch : Prefs.GetInt(PrefKeys.TaxiStrength(vm.currentTaxi), 5);
        int hits = vm.carHitCount;
        if (hits == shownHits && of == shownOf) return;
        shownHits = hits;
        shownOf = of;
        Label.Content = (cop ? "RAMS " : "HITS ") + hits.ToString(CultureInfo.InvariantCulture) + " / " + of.ToString(CultureInfo.InvariantCulture);
    }
}
