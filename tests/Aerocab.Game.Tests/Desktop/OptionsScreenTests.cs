/*
 * Works the options screen by simulated keys above a paused level, and checks that the detail
 * option moves the camera's far plane and the fog together. The first test is one long path in
 * which each key press depends on the focus left by the one before, so a new row or tab in the
 * screen changes the presses needed. Settings are static and are replaced after each test.
 */
using Aerocab.Engine;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Scenes;
using Xunit;

namespace Aerocab.Game.Tests.Desktop;

/// <summary>The options screen over the pause dialog, by keys: values change at once, a rebinding warns of a clash, Esc goes back.</summary>
public class OptionsScreenTests : GamePlayTestBase, IDisposable
{
    /// <summary>
    /// Called by the test runner through the interface; the inner Dispose is the inherited one, so
    /// this does not call itself.
    /// </summary>
    void IDisposable.Dispose()
    {
        PlayerSettings.Use(new PlayerSettings());
        Dispose();
    }

    private void Tap(KeyCode key)
    {
        Host.Input.Hold(key);
        Host.Step(2);
        Host.Input.Release(key);
        Host.Step();
    }

    [Fact]
    public void KeysChangeAVolumeMuteItRebindAKeyWithAWarningAndEscapeGoesBackToThePauseDialog()
    {
        // Starts from default values, which the expected volume depends on, and does so before the
        // counter is attached.
        PlayerSettings.Use(new PlayerSettings());
        int changes = 0;
        // A named local function, so that the finally block can remove the same handler from the
        // static event.
        void Count(PlayerSettings _) => changes++;
        PlayerSettings.Changed += Count;
        try
        {
            Play(2);
            Hud.ShowPauseDialog();
            Host.Step();
            Tap(KeyCode.O);
            var options = Scene.Current!.FindObjectOfType<OptionsScreen>()!;
            Assert.True(options.GameObject.ActiveInHierarchy);

            Tap(KeyCode.DownArrow); // master volume
            Tap(KeyCode.DownArrow); // music
            Tap(KeyCode.RightArrow);
            Assert.Equal(0.85f, PlayerSettings.Current.MusicVolume, 3);
            Tap(KeyCode.Return);
            Assert.True(PlayerSettings.Current.MusicMuted);
            // Muting is a separate flag, so the effective level is read through BusVolume.
            Assert.Equal(0f, PlayerSettings.Current.BusVolume(AudioBus.Music));
            Assert.True(changes >= 2, "each change is announced at once");

            Tap(KeyCode.PageDown);
            Tap(KeyCode.PageDown);
            Tap(KeyCode.PageDown);
            Assert.Equal("DRIVING", OptionsScreen.Tabs[options.Page]);
            Tap(KeyCode.DownArrow); // the accelerate key
            Tap(KeyCode.Return);
            Assert.True(options.IsCapturing);
            // S already belongs to the brake. The clash is accepted and stored, and only the
            // status text warns of it.
            Tap(KeyCode.S);
            Assert.False(options.IsCapturing);
            Assert.Equal(KeyCode.S, PlayerSettings.Current.Bindings[GameAction.Accelerate].Key);
            Assert.Contains("Warning", options.StatusText);
            Assert.Contains("Brake", options.StatusText);

            // Esc while waiting for a key cancels only the rebinding.
            Tap(KeyCode.Return);
            Tap(KeyCode.Escape);
            Assert.True(options.GameObject.ActiveInHierarchy);
            Assert.Equal(KeyCode.S, PlayerSettings.Current.Bindings[GameAction.Accelerate].Key);

            // With no capture pending, the same key now closes the screen.
            Tap(KeyCode.Escape);
            Assert.False(options.GameObject.ActiveInHierarchy);
            Assert.True(Hud.pauseDialog.ActiveSelf);
            // The dialog was announced once, when the test opened it, so Escape did not also reach
            // the game beneath and open it again.
            Assert.Equal(1, Lines.Count(l => l.Text == "HUD: pause dialog"));
        }
        finally
        {
            PlayerSettings.Changed -= Count;
        }
    }

    [Fact]
    public void TheDrawDistanceFollowsTheDetailOptionWithTheFog()
    {
        Play(2);
        var cam = Scene.Current!.Find("CarCamera")!.GetComponent<Camera>()!;
        // Taken before the change, so the test checks the ratio of 0.6 and not fixed distances.
        float far = cam.FarClipPlane, fogEnd = RenderSettings.FogEndDistance;
        PlayerSettings.Current.Detail = DrawDetail.Near;
        PlayerSettings.NotifyChanged();
        Host.Step();
        Assert.Equal(far * 0.6f, cam.FarClipPlane, 2);
        Assert.Equal(fogEnd * 0.6f, RenderSettings.FogEndDistance, 2);
        Assert.True(RenderSettings.FogEndDistance <= cam.FarClipPlane, "the fog hides the edge of the world");
        PlayerSettings.Current.Detail = DrawDetail.Normal;
        PlayerSettings.NotifyChanged();
        Host.Step();
        // Going back must give the first distance again, which would fail if each change scaled
        // the current value.
        Assert.Equal(far, cam.FarClipPlane, 2);
    }
}
