/*
 * Checks how the program answers its command line, through exit codes, printed text and the files
 * left behind. Most runs get no display, so a bad option has to be reported without a window; only
 * the oversized window test opens one. Exit code 2 stands for a refused option, while a missing
 * display need only give a nonzero code.
 */
using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

public class CommandLineTests
{
    [Fact]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndFails()
    {
        // No display named at all, and one named that does not answer (raylib would crash on it).
        foreach (var env in new[] { new Dictionary<string, string>(), new Dictionary<string, string> { ["DISPLAY"] = ":4321" } })
        {
            // Without a display, Run first removes DISPLAY from the environment and then applies
            // env, so the second round's ":4321" still reaches the program.
            var run = GameProcess.Run(new[] { "--scene", "Demo" }, withDisplay: false, env: env);
            Assert.NotEqual(0, run.ExitCode);
            // The whole of the error output is compared, not searched, so a stack trace or a
            // second line would fail the test.
            Assert.Equal("no display: run under a desktop session or xvfb-run", run.StdErr.Trim());
            Assert.Equal("", run.StdOut.Trim());
        }
    }

    /// <summary>
    /// Each row gives the arguments, the exit code and a piece of the expected text. The level and
    /// taxi rows sit just outside their ranges: 0 and 5 for a taxi from 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage: Aerocab")]
    [InlineData(new[] { "--version" }, 0, "Aerocab 0.1.0")]
    [InlineData(new[] { "--bogus" }, 2, "unknown option --bogus")]
    [InlineData(new[] { "--frames", "zero" }, 2, "--frames needs a whole number")]
    [InlineData(new[] { "--scene", "Nowhere" }, 2, "no scene named \"Nowhere\"")]
    [InlineData(new[] { "--screenshot", "x.png" }, 2, "--screenshot goes with --frames")]
    [InlineData(new[] { "--scene", "GamePlay", "--level", "99" }, 2, "--level must be from 1 to 10, not 99")]
    [InlineData(new[] { "--scene", "GamePlay", "--level", "0" }, 2, "--level must be from 1 to 10, not 0")]
    [InlineData(new[] { "--scene", "GamePlay", "--taxi", "0" }, 2, "--taxi must be from 1 to 4, not 0")]
    [InlineData(new[] { "--scene", "GamePlay", "--taxi", "5" }, 2, "--taxi must be from 1 to 4, not 5")]
    [InlineData(new[] { "--width", "0" }, 2, "--width must be at least 320, not 0")]
    [InlineData(new[] { "--height", "100" }, 2, "--height must be at least 180, not 100")]
    [InlineData(new[] { "--dpi", "0" }, 2, "--dpi must be from 10 to 2000, not 0")]
    [InlineData(new[] { "--view", "nope" }, 2, "--view is one of street, air, map, not \"nope\"")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "/proc/aerocab-shot.png" }, 2, "cannot write in /proc")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "/tmp" }, 2, "is a folder")]
    public void OptionsAreCheckedBeforeAnyWindowOpens(string[] args, int exit, string said)
    {
        var run = GameProcess.Run(args, withDisplay: false);
        Assert.Equal(exit, run.ExitCode);
        // Both streams are joined, so a row does not depend on which one carries the text.
        Assert.Contains(said, run.StdOut + run.StdErr);
        // One line, and the player's save and log are never touched by a refused start.
        if (exit == 2) Assert.Single((run.StdOut + run.StdErr).Trim().Split('\n'));
        // No home is passed, so Run makes a fresh, empty one; any entry found in it was written by
        // the program.
        Assert.Empty(Directory.EnumerateFileSystemEntries(run.Home));
    }

    [Fact]
    public void AScreenshotIntoAMissingFolderMakesNoFolders()
    {
        string root = GameProcess.TempDir("noshot");
        string png = Path.Combine(root, "missing", "deeper", "x.png");
        var run = GameProcess.Run(new[] { "--frames", "5", "--screenshot", png }, withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        // The message is checked as well as the code, since other refused options also exit with
        // 2.
        Assert.Contains("does not exist", run.StdErr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
    }

    [Fact]
    public void AWindowLargerThanTheScreenIsFittedToIt()
    {
        string png = Path.Combine(GameProcess.TempDir("huge"), "huge.png");
        var run = GameProcess.Run("--scene", "Demo", "--frames", "3", "--width", "5000", "--height", "4000", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The groups capture the screen's size, and \1x\2 demands the same figures again as the
        // opening size. The requested 5000x4000 must exceed the test display, or the line is never
        // printed.
        var said = System.Text.RegularExpressions.Regex.Match(run.StdErr, @"window 5000x4000 is larger than the screen \((\d+)x(\d+)\), opening \1x\2");
        Assert.True(said.Success, run.StdErr);
        var img = PngImage.Load(png);
        // The screenshot must match the size announced, which shows that the window really opened
        // at it.
        Assert.Equal((int.Parse(said.Groups[1].Value), int.Parse(said.Groups[2].Value)), (img.Width, img.Height));
    }
}
