using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Menus;

/// <summary>Shows the coin balance wherever the player needs it; follows every change at once.</summary>
public sealed class CoinLabel : Behaviour
{
    public Text? label;

    [NonSerialized] private int shown = int.MinValue;

    protected override void Update()
    {
        int coins = Prefs.GetInt(PrefKeys.MyCoins, 0);
        if (coins == shown) return;
        shown = coins;
        label!.Content = coins.ToString();
    }
}
