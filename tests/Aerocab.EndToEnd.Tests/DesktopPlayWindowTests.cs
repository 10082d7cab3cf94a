using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

/// <summary>
/// A first start played through the real window by the engine's scripted input, with no mouse:
/// once by keys, once by gamepad. Each step waits for the game's own log line, so a busy machine
/// only makes it slower.
/// </summary>
public class DesktopPlayWindowTests
{
    [Theory]
    [InlineData("first-start-keys.txt")]
    [InlineData("first-start-gamepad.txt")]
    public void AFirstStartGoesFromConsentToLevelOneToTheOptionsAndBackToPlay(string script)
    {
        string home = GameProcess.TempDir("desktop-play");
        string path = Path.Combine(AppContext.BaseDirectory, "Scripts", script);
        var run = GameProcess.Run(new[] { "--scene", "MainMenu", "--frames", "20000", "--input-script", path }, withDisplay: true, home: home, timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.ToString());
        string log = run.LogText;
        Assert.False(log.Contains("input script:", StringComparison.Ordinal), "the script stopped:\n" + log);

        string[] steps =
        {
            "Consent accepted", "LevelUnlocked 1", "showing interstitial for placement 5", "Level 1 loaded",
            "HUD: pause dialog", "interstitial for placement 3 closed", "Options: opened", "Options: music 90%",
            "Options: closed", "HUD: resumed", "quit requested",
        };
        int at = 0;
        foreach (string step in steps)
        {
            int i = log.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(i >= 0, $"\"{step}\" did not follow in order:\n{log}");
            at = i + step.Length;
        }
        // One pause, one pause interstitial: no key reached what lay beneath the cover it closed.
        Assert.Equal(1, Count(log, "HUD: pause dialog"));
        Assert.Equal(1, Count(log, "showing interstitial for placement 3"));
        string settings = File.ReadAllText(Path.Combine(home, "settings.json"));
        Assert.Contains("\"music\": 90", settings);
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
