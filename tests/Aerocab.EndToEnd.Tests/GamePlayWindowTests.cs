using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

/// <summary>The gameplay scene in a real window, started straight in a level from the command line.</summary>
public class GamePlayWindowTests
{
    [Fact]
    public void LevelAndTaxiFromTheCommandLineAreStoredAndTheLevelOpensWithItsObjective()
    {
        string png = Path.Combine(GameProcess.TempDir("gameplay"), "spy.png");
        var run = GameProcess.Run("--scene", "GamePlay", "--level", "5", "--taxi", "2", "--frames", "200", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());
        string prefs = File.ReadAllText(Path.Combine(run.Home, "prefs.json")).Replace(" ", "");
        Assert.Contains("\"CurrentLevel\":5", prefs);
        Assert.Contains("\"CurrentTaxi\":2", prefs);
        // The chase monitors on the spawned taxi asked the level's customer type.
        Assert.Contains("customer type spy", run.LogText);
        var img = PngImage.Load(png);
        // After the 2 s of loading: the objective card's yellow title band across the middle.
        var band = img.Average(300, 195, 40, 20);
        Assert.True(band.R > 200 && band.G > 150 && band.B < 90, $"the objective's title band is {band}, not yellow");
        Assert.True(img.DistinctColours() > 500, "the city behind the dialog is missing");
        Assert.DoesNotContain("[error]", run.StdErr);
    }
}
