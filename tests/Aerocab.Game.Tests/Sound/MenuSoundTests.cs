/*
 * Checks through the UiSounds counter that moving the keyboard focus in the menu plays one tick,
 * while moving the mouse plays none.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Tests.Menus;
using Aerocab.Kits;
using Xunit;

namespace Aerocab.Game.Tests.Sound;

public class MenuSoundTests : MenuTestBase
{
    [Fact]
    public void MovingTheFocusWithTheKeysTicksAndTheMouseAloneDoesNot()
    {
        ReturningPlayer();
        Prefs.SetInt(PrefKeys.IsFirstTimeUser, 1);
        LoadMenu();
        Host.Step(5);
        // Loading the menu may play sounds of its own, so later checks compare with this count.
        int before = UiSounds.Count;
        Host.Input.MoveMouse(5, 5);
        Host.Step(2);
        Assert.Equal(before, UiSounds.Count);
        Host.Input.Hold(KeyCode.DownArrow);
        Host.Step();
        Host.Input.Release(KeyCode.DownArrow);
        Host.Step();
        Assert.Equal(before + 1, UiSounds.Count);
        Assert.Same(SoundKit.FocusTick, UiSounds.Last);
    }
}
