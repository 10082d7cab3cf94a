using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

/// <summary>The menu scene in a real window: what a first-time and a returning player see.</summary>
public class MenuWindowTests
{
    // Answered consent, took the welcome bonus, claimed today's reward a moment ago.
    private static string Returning()
    {
        var t = DateTime.Now;
        return "{\"ConsentValue\":2,\"IsFirstTimeUser\":1,\"isFirstTime\":1,\"Claim\":1,\"MyCoins\":4321,\"LevelUnlocked\":3,"
            + $"\"olddateyear\":{t.Year},\"olddatemonth\":{t.Month},\"olddateday\":{t.Day},\"olddatehour\":{t.Hour},\"olddateminit\":{t.Minute},\"olddatesec\":{t.Second}}}";
    }

    [Fact]
    public void AReturningPlayerSeesTheMainMenuOverTheTaxiStand()
    {
        var (img, run) = Shot("returning", Returning());
        Assert.Contains("Main menu started, requesting the banner", run.LogText);
        // The big yellow play button on the left, the coin pill top right, the yellow taxi on its stand.
        var play = img.Average(70, 245, 110, 70); // left of the label
        Assert.True(play.R > 200 && play.G > 150 && play.B < 80, $"the play button is {play}, not yellow");
        var shade = img.Average(40, 620, 300, 60);
        Assert.True(shade.R < 60 && shade.G < 60 && shade.B < 80, $"the menu column is {shade}, not the dark shade");
        Assert.True(img.DistinctColours() > 500, "the 3D backdrop is missing");
        Assert.DoesNotContain("[error]", run.StdErr);
    }

    [Fact]
    public void AFirstTimePlayerIsAskedForConsentOverTheMenu()
    {
        var (img, run) = Shot("first", null);
        Assert.Contains("Consent value 0", run.LogText);
        var box = img.Average(300, 200, 680, 40);
        Assert.True(box.B > box.R && box.B > 30 && box.R < 60, $"the consent box is {box}");
        // First start: the starting progress is written even while consent is asked.
        string prefs = File.ReadAllText(Path.Combine(run.Home, "prefs.json"));
        Assert.Contains("\"IsFirstTimeUser\": 1", prefs.Replace("\":1", "\": 1"));
    }

    [Fact]
    public void WithNoOptionsTheGameOpensOnTheSplashAndGoesOnToTheMenu()
    {
        string home = GameProcess.TempDir("start");
        string png = Path.Combine(home, "start.png");
        // Window frames take several milliseconds each, so 600 of them outlast the three-second title card.
        var run = GameProcess.Run(new[] { "--frames", "600", "--screenshot", png }, withDisplay: true, home: home);
        Assert.True(run.ExitCode == 0, run.ToString());
        string log = run.LogText;
        int splash = log.IndexOf("showing the title card", StringComparison.Ordinal);
        int menu = log.IndexOf("Loading...MainMenu", StringComparison.Ordinal);
        Assert.True(splash >= 0 && menu > splash, "the splash did not hand over to the menu:\n" + log);
        Assert.Contains("Main menu started, requesting the banner", log);
        var box = PngImage.Load(png).Average(300, 200, 680, 40);
        Assert.True(box.B > box.R, $"the first-run consent box is not on screen: {box}");
    }

    private static (PngImage, ProgramRun) Shot(string name, string? prefs)
    {
        string home = GameProcess.TempDir(name);
        if (prefs != null) File.WriteAllText(Path.Combine(home, "prefs.json"), prefs);
        string png = Path.Combine(home, name + ".png");
        var run = GameProcess.Run(new[] { "--scene", "MainMenu", "--frames", "60", "--screenshot", png }, withDisplay: true, home: home);
        Assert.True(run.ExitCode == 0, run.ToString());
        return (PngImage.Load(png), run);
    }
}
