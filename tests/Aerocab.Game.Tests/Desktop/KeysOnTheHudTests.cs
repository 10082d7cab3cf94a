using Aerocab.Engine;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Kits.Services;
using Aerocab.Platform;
using Xunit;

namespace Aerocab.Game.Tests.Desktop;

/// <summary>
/// The gameplay HUD by keys and gamepad with the real local ad stand-ins over it: a key that
/// answers a cover or a dialog reaches nothing beneath it.
/// </summary>
public class KeysOnTheHudTests : GamePlayTestBase, IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("aerocab-keys-").FullName;
    private readonly LocalServiceHub hub;

    public KeysOnTheHudTests()
    {
        AppPaths.Home = home;
        hub = LocalServices.Install(() => { }, new ServiceSettings());
        hub.Ads.Initialize(true);
        Play(2);
    }

    void IDisposable.Dispose()
    {
        hub.Detach();
        AppPaths.Home = null;
        Dispose();
        try { Directory.Delete(home, true); } catch (IOException) { }
    }

    private void Tap(KeyCode key, int frames = 3)
    {
        Host.Input.Hold(key);
        Host.Step(frames);
        Host.Input.Release(key);
        Host.Step();
    }

    private void TapPad(GamepadButton b)
    {
        Host.Input.HoldPad(b);
        Host.Step(2);
        Host.Input.ReleasePad(b);
        Host.Step();
    }

    /// <summary>Opens the pause dialog by Escape and closes its interstitial once it may be closed; the dialog's focus scope.</summary>
    private FocusScope PauseWithItsAdClosed()
    {
        Tap(KeyCode.Escape, 1);
        Host.StepSeconds(Cover.CloseDelay + 0.1f);
        Tap(KeyCode.Escape); // the ad
        return FocusSystem.CurrentTop!;
    }

    private int PauseOpenings => Lines.Count(l => l.Text == "HUD: pause dialog");

    [Fact]
    public void EscapeOnThePauseDialogsInterstitialClosesItAndOpensNothingElse()
    {
        Tap(KeyCode.Escape, 1);
        Assert.True(Hud.pauseDialog.ActiveSelf);
        var ad = hub.Covers.Top!;
        Assert.Equal((CoverKind.Interstitial, 3), (ad.Kind, ad.Placement));
        Assert.Equal(1, PauseOpenings);

        Host.StepSeconds(Cover.CloseDelay + 0.1f);
        Host.Input.Hold(KeyCode.Escape);
        Host.Step(20); // held well past the close
        Assert.False(hub.Covers.IsCovered);
        Assert.Equal(1, PauseOpenings);
        Host.Input.Release(KeyCode.Escape);
        Host.Step(5);
        Assert.False(hub.Covers.IsCovered);
        Assert.Equal(1, PauseOpenings);
        Assert.True(Hud.pauseDialog.ActiveSelf);

        // B closes an ad the same way, and then resumes the game on the pause dialog.
        Tap(KeyCode.Escape, 1);
        Assert.Equal(2, PauseOpenings);
        Host.StepSeconds(Cover.CloseDelay + 0.1f);
        TapPad(GamepadButton.East);
        Assert.False(hub.Covers.IsCovered);
        Assert.True(Hud.pauseDialog.ActiveSelf);
        TapPad(GamepadButton.East);
        Assert.False(Hud.pauseDialog.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, PauseOpenings);
    }

    [Fact]
    public void EscapeOnTheSuccessDialogAndItsInterstitialOpensNoPause()
    {
        Hud.ShowCompleteDialog();
        Host.Step();
        Assert.Equal(CoverKind.Interstitial, hub.Covers.Top!.Kind);
        Host.StepSeconds(Cover.CloseDelay + 0.1f);
        Host.Input.Hold(KeyCode.Escape);
        Host.Step(10);
        Host.Input.Release(KeyCode.Escape);
        Host.Step();
        Assert.False(hub.Covers.IsCovered);

        Tap(KeyCode.Escape); // a fresh press on the dialog itself
        Assert.False(hub.Covers.IsCovered);
        Assert.False(Hud.pauseDialog.ActiveSelf);
        Assert.Equal(0, PauseOpenings);
        Assert.True(Hud.levelCompleteDialog.ActiveSelf);
    }

    [Fact]
    public void BackFromTheOptionsEnterResumes_EvenWithTheFocusLeftOnRestart()
    {
        var scope = PauseWithItsAdClosed();
        Tap(KeyCode.DownArrow);
        Assert.Equal("Restart", scope.Focused!.Name);
        Tap(KeyCode.O);
        Assert.Contains(Lines, l => l.Text == "Options: opened");
        Tap(KeyCode.Escape);
        Assert.Contains(Lines, l => l.Text == "Options: closed");
        Assert.Equal("Resume", FocusSystem.CurrentTop!.Focused!.Name);
        Tap(KeyCode.Return);
        Assert.Contains(Lines, l => l.Text == "HUD: resumed");
        Assert.False(Hud.pauseDialog.ActiveSelf);
        Assert.DoesNotContain(Lines, l => l.Text == "HUD: disabled, large banner hidden");
    }

    [Fact]
    public void TheArrowsMoveAVisibleFocusAndEnterPressesIt()
    {
        var scope = PauseWithItsAdClosed();
        Assert.Equal("Resume", scope.Focused!.Name);
        var frame = scope.Focused.Transform.Find("FocusFrame")!.GameObject;
        Assert.True(frame.ActiveInHierarchy);

        Tap(KeyCode.DownArrow);
        Assert.Equal("Restart", scope.Focused!.Name);
        Assert.Same(scope.Focused.Transform, frame.Transform.Parent);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Assert.Equal("Rate", scope.Focused!.Name);
        Tap(KeyCode.Tab); // along the bottom row, then round to the top
        Assert.Equal("Options", scope.Focused!.Name);
        Tap(KeyCode.Tab);
        Assert.Equal("Resume", scope.Focused!.Name);
        Tap(KeyCode.UpArrow);
        Assert.Equal("Options", scope.Focused!.Name);
        Tap(KeyCode.LeftArrow);
        Assert.Equal("Rate", scope.Focused!.Name);
        Tap(KeyCode.Return);
        Assert.True(Hud.rateUsDialog.ActiveSelf);
        Assert.True(Hud.pauseDialog.ActiveSelf);

        // The rate dialog lies on top now: B is its "later", not the pause dialog's resume.
        TapPad(GamepadButton.East);
        Assert.False(Hud.rateUsDialog.ActiveSelf);
        Assert.True(Hud.pauseDialog.ActiveSelf);
        for (int i = 0; i < 2; i++)
        {
            Host.Input.SetStick(new System.Numerics.Vector2(0, -1));
            Host.Step(2);
            Host.Input.SetStick(System.Numerics.Vector2.Zero);
            Host.Step();
        }
        Assert.Equal("Resume", FocusSystem.CurrentTop!.Focused!.Name); // down from the bottom row comes round
    }
}
