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
            var run = GameProcess.Run(new[] { "--scene", "Demo" }, withDisplay: false, env: env);
            Assert.NotEqual(0, run.ExitCode);
            Assert.Equal("no display: run under a desktop session or xvfb-run", run.StdErr.Trim());
            Assert.Equal("", run.StdOut.Trim());
        }
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage: Aerocab")]
    [InlineData(new[] { "--version" }, 0, "Aerocab 0.1.0")]
    [InlineData(new[] { "--bogus" }, 2, "unknown option --bogus")]
    [InlineData(new[] { "--frames", "zero" }, 2, "--frames needs a whole number")]
    [InlineData(new[] { "--scene", "Nowhere" }, 2, "no scene named \"Nowhere\"")]
    [InlineData(new[] { "--screenshot", "x.png" }, 2, "--screenshot goes with --frames")]
    public void OptionsAreCheckedBeforeAnyWindowOpens(string[] args, int exit, string said)
    {
        var run = GameProcess.Run(args, withDisplay: false);
        Assert.Equal(exit, run.ExitCode);
        Assert.Contains(said, run.StdOut + run.StdErr);
    }
}
