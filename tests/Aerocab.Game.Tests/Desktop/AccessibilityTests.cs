/*
 * Checks in a running level that accessibility options take effect without a restart. Each test
 * starts a level with Play, changes PlayerSettings.Current, calls NotifyChanged to announce it,
 * and steps the host before reading colours, letters or captions. The palette tests also switch
 * back, to show that the ordinary look returns.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Game.Tests.Gameplay;
using Xunit;

namespace Aerocab.Game.Tests.Desktop;

/// <summary>Captions for the voice cues and the colour-blind palette of the zones.</summary>
public class AccessibilityTests : GamePlayTestBase, IDisposable
{
    /// <summary>
    /// The test runner disposes through the interface, so this version runs first. The plain
    /// Dispose call inside reaches the inherited method, not this one, because an explicit
    /// implementation cannot be called by its simple name. The settings are static and have to be
    /// replaced for the next test.
    /// </summary>
    void IDisposable.Dispose()
    {
        PlayerSettings.Use(new PlayerSettings());
        Dispose();
    }

    [Fact]
    public void AVoiceCueShowsItsLineWhileSpokenWithCaptionsOnAndNothingWithThemOff()
    {
        Play(4);
        var captions = Scene.Current!.FindObjectOfType<VoiceCaptions>()!;
        SoundDelegate.Instance.InHurrySound!();
        Host.Step(2);
        Assert.Null(captions.Shown); // off by default
        Assert.False(captions.Strip!.ActiveSelf);

        // The cue is not raised again: it is still being spoken, so its line must appear as soon
        // as captions are switched on.
        PlayerSettings.Current.Captions = true;
        PlayerSettings.NotifyChanged();
        Host.Step(2);
        Assert.Equal("PASSENGER: I'm in a hurry!", captions.Shown);
        Assert.True(captions.Strip.ActiveInHierarchy);

        // Gone once the cue has been said.
        Assert.True(StepUntil(() => captions.Shown == null, 10f));
        Assert.False(captions.Strip.ActiveSelf);
    }

    [Fact]
    public void TheColourBlindPaletteRecoloursTheZonesAtOnceAndLettersTheirGauges()
    {
        Play(2);
        var pickRing = PickUp.Transform.Find("Ring")!.GameObject.GetComponent<MeshRenderer>()!;
        var dropRing = DropOff.Transform.Find("Ring")!.GameObject.GetComponent<MeshRenderer>()!;
        var dropLetter = DropOff.GetComponent<ParkingManagerController>()!.parkingFill!.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        // A snapshot of the ordinary look, compared as a whole once the palette is switched off
        // again.
        var normal = (pickRing.Color, dropRing.Color, dropLetter.Content);

        PlayerSettings.Current.ColourBlindPalette = true;
        PlayerSettings.NotifyChanged();
        Host.Step();
        // The drop-off is shown later in the level; it comes up in the palette in force.
        for (var t = DropOff.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
        // An object is active in the hierarchy only if its parents are too, hence the walk
        // upwards. This step lets the newly shown parts take their colours.
        Host.Step();
        // Only the hue comes from the palette; each ring keeps its own alpha.
        Assert.Equal(SafePalette.SafePickUp.WithAlpha(pickRing.Color.A), pickRing.Color);
        Assert.Equal(SafePalette.SafeDropOff.WithAlpha(dropRing.Color.A), dropRing.Color);
        Assert.Equal("D", dropLetter.Content);

        PlayerSettings.Current.ColourBlindPalette = false;
        PlayerSettings.NotifyChanged();
        Host.Step();
        Assert.Equal(normal, (pickRing.Color, dropRing.Color, dropLetter.Content));
    }

    [Fact]
    public void WithTheColourBlindPaletteTheLowFuelAndTimeGaugesReadOrangeAndShowTheirMarks()
    {
        Play(1);
        Hud.showFuelBar(100f);
        Hud.initFuelBar();
        // Half of the 100 given to showFuelBar, which is above the warning level.
        Hud.numSecDeal = 50f;
        var fill = Hud.fuelBar.Transform.Find("Fill")!.GameObject.GetComponent<Image>()!;
        var fuelMark = Hud.fuelBar.Transform.Find("Low")!.GameObject;
        Host.Step(2);
        var normalFill = fill.Color;

        Palette(true);
        Assert.Equal(SafePalette.SafeDropOff.WithAlpha(normalFill.A), fill.Color); // blue at rest
        Assert.False(fuelMark.ActiveSelf);

        Hud.numSecDeal = 20f; // a fifth of the tank
        Host.Step(2);
        Assert.Equal(SafePalette.SafePickUp.WithAlpha(normalFill.A), fill.Color);
        Assert.True(fuelMark.ActiveSelf);
        // At the same low level the ordinary palette uses the gauge's own alarm colour and hides
        // the mark, so the mark belongs to the colour-blind palette alone.
        Palette(false);
        var alarm = Hud.fuelBar.GetComponent<GaugeAlarm>()!.alarmColor;
        Assert.Equal(alarm, fill.Color);
        Assert.False(fuelMark.ActiveSelf);

        // The clock's last seconds (the fuel put aside: the two gauges share their count).
        Hud.fuelStart = false;
        // Eight seconds is already low, so the alarm colour is due at once without counting down.
        Hud.showTimerBar(8f);
        Hud.initTimer();
        Host.Step(2);
        var time = Hud.timer.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        var timeMark = Hud.timer.Transform.Find("Low")!.GameObject;
        Assert.Equal(alarm, time.Color);
        Assert.False(timeMark.ActiveSelf);
        Palette(true);
        Assert.Equal(SafePalette.SafePickUp.WithAlpha(time.Color.A), time.Color);
        Assert.True(timeMark.ActiveSelf);
    }

    private void Palette(bool on)
    {
        PlayerSettings.Current.ColourBlindPalette = on;
        PlayerSettings.NotifyChanged();
        Host.Step(2);
    }
}
