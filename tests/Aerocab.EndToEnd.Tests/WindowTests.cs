/*
 * Runs the program in a window and judges it by its exit code, its log and the screenshot it
 * saves. The screenshot tests pass a scene, a frame count and a PNG path to GameProcess.Run, and
 * check the exit code first so that a failure prints the program's output. They then load the
 * picture and compare its size, its number of colours or the average of small patches with what
 * the scene should show. The shutdown test uses GameProcess.Start instead, because it has to
 * signal the program while it is running.
 */
using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

public class WindowTests
{
    [Fact]
    public void TheDemoRunsSixtyFramesAndSavesAScreenshotOfTheWindow()
    {
        string png = Path.Combine(GameProcess.TempDir("demo"), "demo.png");
        var run = GameProcess.Run("--scene", "Demo", "--frames", "60", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());
        var img = PngImage.Load(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 200, $"only {img.DistinctColours()} colours: the picture looks blank");
        Assert.Contains("screenshot saved", run.LogText);
        Assert.DoesNotContain("[error]", run.StdErr);
    }

    [Fact]
    public void TheWorldIsNotMirroredAndTheUiIsNotUpsideDown()
    {
        string png = Path.Combine(GameProcess.TempDir("axes"), "axes.png");
        var run = GameProcess.Run("--scene", "Orientation", "--frames", "5", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());
        var img = PngImage.Load(png);
        // Camera at the origin looking along +Z with a 60 degree view: +X lies right of centre, +Y above it.
        var right = img.Average(img.Width / 2 + 310, img.Height / 2 - 5, 10, 10);
        // Image rows grow downwards, so above the centre means a smaller y: at 720 high this patch
        // covers rows 155 to 164.
        var up = img.Average(img.Width / 2 - 5, img.Height / 2 - 205, 10, 10);
        var ahead = img.Average(img.Width / 2 - 5, img.Height / 2 - 5, 10, 10);
        Assert.True(right.R > 120 && right.G < 40 && right.B < 40, $"right of centre is {right}, not red");
        Assert.True(up.G > 120 && up.R < 40 && up.B < 40, $"above centre is {up}, not green");
        Assert.True(ahead.B > 120 && ahead.R < 40 && ahead.G < 40, $"the centre is {ahead}, not blue");
        var corner = img.Average(5, 5, 20, 20);
        Assert.True(corner.R > 240 && corner.G > 240 && corner.B > 240, $"top left corner is {corner}, not the white panel");
        // Paired with the white top left corner: a UI drawn upside down would bring the white
        // panel here.
        var otherCorner = img.Average(5, img.Height - 25, 20, 20);
        Assert.True(otherCorner.R < 30, $"bottom left corner is {otherCorner}: the UI is upside down");
        var picture = img.Average(img.Width - 25, 5, 20, 20);
        Assert.True(picture.R > 240 && picture.G < 20 && picture.B > 240, $"top right corner is {picture}, not the magenta picture");
        // 240 canvas units at 1280x720 are 160 pixels: the fill covers the right half of that square only.
        var filled = img.Average(img.Width - 40, img.Height - 80, 10, 10);
        // At 1280 wide the two patches start at x 1240 and 1130. Being 110 pixels apart, they
        // cannot both lie in the same half of a 160-pixel square.
        var empty = img.Average(img.Width - 150, img.Height - 80, 10, 10);
        Assert.True(filled.R > 240 && filled.G > 240, $"right half of the radial fill is {filled}");
        Assert.True(empty.R < 30 && empty.G < 30, $"left half of the radial fill is {empty}");
    }

    [Fact]
    public void WithoutItsFontTheDemoFallsBackToTheBuiltInFontAndSaysSoOnce()
    {
        string png = Path.Combine(GameProcess.TempDir("nofont"), "nofont.png");
        var run = GameProcess.Run(new[] { "--scene", "Demo", "--frames", "10", "--screenshot", png }, withDisplay: true,
            env: new Dictionary<string, string> { ["AEROCAB_FONT"] = "/nonexistent/font.ttf" });
        Assert.True(run.ExitCode == 0, run.ToString());
        // Exactly one: a warning repeated on each of the ten frames would fail here.
        Assert.Equal(1, CountOf(run.LogText, "using the built-in font"));
        Assert.True(PngImage.Load(png).DistinctColours() > 50);
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping matches count too: "aa"
        // occurs twice in "aaa".
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void ATinyWindowStillDrawsTheUi()
    {
        string png = Path.Combine(GameProcess.TempDir("tiny"), "tiny.png");
        var run = GameProcess.Run("--scene", "Demo", "--frames", "20", "--width", "320", "--height", "180", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());
        var img = PngImage.Load(png);
        Assert.Equal((320, 180), (img.Width, img.Height));
        // The click button (bottom right) is drawn in its blue at this size too.
        var button = img.Average(img.Width - 50, img.Height - 22, 8, 6);
        // At 320x180 the patch covers x 270 to 277 and y 158 to 163.
        Assert.True(button.B > 150 && button.R < 120, $"button area is {button}");
    }

    [Fact]
    public void ASessionClosingDownStopsTheGameCleanly()
    {
        // Disposal kills the process if an assertion throws before it has ended.
        using var game = GameProcess.Start("--scene", "Demo");
        // The signal must not arrive before start-up has got this far. The wait also gives up
        // early if the program exits, and the message then shows what it wrote.
        Assert.True(game.WaitForOutput("renderer"), game.StdErr);
        Thread.Sleep(500); // a few frames in
        game.Terminate();
        // WaitForExit returns null after killing a hung program, so this fails on a hang as well
        // as on a bad exit code. It also drains the output readers, so the StdErr checks below see
        // the last lines.
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("quit requested", game.StdErr);
        Assert.Contains("Aerocab stopped (0)", game.StdErr);
        Assert.Contains("Aerocab stopped (0)", File.ReadAllText(Path.Combine(game.Home, "aerocab.log")));
    }
}
