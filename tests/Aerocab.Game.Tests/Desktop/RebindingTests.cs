using Aerocab.Engine;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Kits;
using Xunit;

namespace Aerocab.Game.Tests.Desktop;

/// <summary>A key rebound on the options screen: kept over a restart, named on the HUD button, and pressing it.</summary>
public class RebindingTests : GamePlayTestBase, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("aerocab-rebind-").FullName;

    void IDisposable.Dispose()
    {
        SettingsStore.Open?.Dispose();
        PlayerSettings.Use(new PlayerSettings());
        Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private Text CameraCap => Scene.Current!.Find("CameraButton")!.Transform.Find("Key")!.Find("Text")!.GameObject.GetComponent<Text>()!;

    [Fact]
    public void ACameraKeyReboundSurvivesARestartAndMovesTheHudKeyCap()
    {
        string file = Path.Combine(dir, SettingsStore.FileName);
        using (SettingsStore.OpenAndUse(file))
        {
            var b = PlayerSettings.Current.Bindings[GameAction.CameraView];
            b.Key = KeyCode.V;
            PlayerSettings.Current.Bindings[GameAction.CameraView] = b;
            PlayerSettings.NotifyChanged();
        }
        // A restart: the defaults, then the file.
        PlayerSettings.Use(new PlayerSettings());
        SettingsStore.OpenAndUse(file);
        Assert.Equal(KeyCode.V, PlayerSettings.Current.Bindings[GameAction.CameraView].Key);

        Play(2);
        Assert.Equal("V", CameraCap.Content);
        var before = CarCamera.Current!.Mode;
        Host.Input.Hold(KeyCode.C);
        Host.Step(2);
        Host.Input.Release(KeyCode.C);
        Host.Step();
        Assert.Equal(before, CarCamera.Current!.Mode); // the old key does nothing now
        Host.Input.Hold(KeyCode.V);
        Host.Step(2);
        Host.Input.Release(KeyCode.V);
        Host.Step();
        Assert.NotEqual(before, CarCamera.Current!.Mode);

        // Rebound while playing (the options over the pause dialog): the cap follows at once.
        PlayerSettings.Current.Bindings.ResetToDefaults();
        PlayerSettings.NotifyChanged();
        Host.Step();
        Assert.Equal("C", CameraCap.Content);
    }
}
