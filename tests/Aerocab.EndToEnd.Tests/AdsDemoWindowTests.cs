/*
 * Runs the program on its AdsDemo scene with scripted presses passed in AEROCAB_ADSDEMO_PRESS, and
 * judges each run by what it leaves behind. The two picture tests go through Shot, which checks
 * the exit code and error output before handing back the screenshot, then compare average colours
 * of fixed rectangles. The video test takes no picture and reads the log instead.
 */
using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

/// <summary>The test panel in a real window: house ads painted over the game, a rewarded video and the exit dialog.</summary>
public class AdsDemoWindowTests
{
    /// <summary>
    /// The panel's plain colour, which Far measures against to tell whether something is painted
    /// over a spot.
    /// </summary>
    private static readonly (float R, float G, float B) Background = (33, 51, 76);

    [Fact]
    public void AnInterstitialCoversTheWindowWithAPromotionalCard()
    {
        var img = Shot("interstitial", "Interstitial@0");
        var header = img.Average(560, 180, 160, 30);
        Assert.True(header.R > 200 && header.G > 140 && header.B < 90, $"the card's header is {header}, not the first card's yellow");
        var beside = img.Average(1100, 600, 100, 60);
        Assert.True(beside.R < 20 && beside.G < 20 && beside.B < 30, $"beside the card is {beside}: the game is not dimmed");
    }

    [Fact]
    public void BannersAreDrawnAtTheTopAndBesideTheMiddle()
    {
        var img = Shot("banners", "Banner@0; Large banner@0");
        var top = img.Average(600, 5, 80, 18);
        var large = img.Average(850, 420, 250, 40);
        Assert.True(Far(top, Background), $"the top banner area is {top}, like the background");
        Assert.True(Far(large, Background), $"the large banner area is {large}, like the background");
        // The counter-check: this strip must still show the plain panel, so a picture that differs
        // from Background everywhere cannot pass.
        var left = img.Average(450, 200, 100, 60);
        Assert.False(Far(left, Background), $"left of the large banner is {left}: something covers the panel");
    }

    [Fact]
    public void AWatchedVideoRewardsThePanelAndTheExitDialogQuitsCleanly()
    {
        // No --frames is given, so the run has to end through the scripted "yes". If it does not,
        // Run kills the process after 60 seconds and reports exit code -1 with TimedOut set.
        var run = GameProcess.Run(new[] { "--scene", "AdsDemo" }, withDisplay: true,
            env: new Dictionary<string, string> { ["AEROCAB_ADSDEMO_PRESS"] = "Rewarded video@2.5; close@8.2; Exit dialog@8.6; yes@9" },
            timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0 && !run.TimedOut, run.ToString());
        string log = run.LogText;
        Assert.Contains("house ads: rewarded video for placement 4 watched to the end", log);
        Assert.Contains("[Ads] Demo: Rewarded Video Completed, reward granted.", log);
        Assert.Contains("exit dialog: quit", log);
        // Relies on the Contains checks above: a missing reward line would give index -1 and pass
        // as the earlier one.
        Assert.True(log.IndexOf("reward granted", StringComparison.Ordinal) < log.IndexOf("exit dialog: quit", StringComparison.Ordinal));
        Assert.DoesNotContain("[error]", run.StdErr);
    }

    private static PngImage Shot(string name, string presses)
    {
        string png = Path.Combine(GameProcess.TempDir(name), name + ".png");
        var run = GameProcess.Run(new[] { "--scene", "AdsDemo", "--frames", "40", "--screenshot", png }, withDisplay: true,
            env: new Dictionary<string, string> { ["AEROCAB_ADSDEMO_PRESS"] = presses });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.StdErr);
        return PngImage.Load(png);
    }

    /// <summary>
    /// Sums the channel differences, and only more than 30 counts as far: against (33, 51, 76), a
    /// colour of (43, 61, 86) differs by exactly 30 and still passes as background.
    /// </summary>
    private static bool Far((float R, float G, float B) a, (float R, float G, float B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30;
}
