using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

/// <summary>The gameplay HUD in a real window at 1280 x 720: the loading screen, then the objective.</summary>
public class GamePlayHudWindowTests
{
    [Fact]
    public void ALevelStartsBehindTheLoadingScreenAndOpensWithItsObjective()
    {
        var (loading, _) = Shot("hud-loading", 5);
        // The loading screen covers the city: dark blue everywhere above its taxi stripe, which is half yellow.
        var top = loading.Average(0, 0, 1280, 120);
        Assert.True(top.B > top.R && top.R < 70 && top.G < 80, $"the top of the loading screen is {top}");
        Assert.InRange(Yellow(loading, 0, 470, 1280, 45), 0.35, 0.65);

        var (objective, run) = Shot("hud-objective", 240);
        Assert.Contains("scene \"GamePlay\"", run.LogText);
        // The objective card's yellow header, left of its title; a dark face under it.
        var header = objective.Average(420, 195, 100, 30);
        Assert.True(header.R > 200 && header.G > 150 && header.B < 90, $"the objective header is {header}, not yellow");
        var face = objective.Average(320, 330, 120, 40);
        Assert.True(face.B > face.R && face.R < 60, $"the objective card is {face}, not its dark face");
        Assert.DoesNotContain("[error]", run.StdErr);
    }

    /// <summary>The share of taxi-yellow pixels in a rectangle.</summary>
    private static double Yellow(PngImage img, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = img[x, y];
                if (p.R > 190 && p.G > 140 && p.B < 90) n++;
            }
        return n / (double)(w * h);
    }

    private static (PngImage, ProgramRun) Shot(string name, int frames)
    {
        string home = GameProcess.TempDir(name);
        File.WriteAllText(Path.Combine(home, "prefs.json"), "{\"ConsentValue\":2,\"IsFirstTimeUser\":1,\"tutorialON\":1}");
        string png = Path.Combine(home, name + ".png");
        var run = GameProcess.Run(new[] { "--scene", "GamePlay", "--level", "2", "--frames", frames.ToString(), "--screenshot", png }, withDisplay: true, home: home);
        Assert.True(run.ExitCode == 0, run.ToString());
        return (PngImage.Load(png), run);
    }
}
