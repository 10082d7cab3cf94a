/*
 * Adds a fare of 2000 to a purse 5 below int.MaxValue, where plain addition would wrap negative,
 * and expects both store and coin bar to stop at the maximum.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

public class FullPurseTests : GamePlayTestBase
{
    [Fact]
    public void AFareOnAFullPurseKeepsItFull()
    {
        Play(1);
        Prefs.SetInt(PrefKeys.MyCoins, int.MaxValue - 5);
        Hud.ManageCoinBar(2000);
        Assert.Equal(int.MaxValue, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.Equal(int.MaxValue.ToString(), Hud.coinBar.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
    }
}
