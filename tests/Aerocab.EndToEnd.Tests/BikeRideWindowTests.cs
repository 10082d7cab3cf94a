using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

public class BikeRideWindowTests
{
    [Fact]
    public void TheBikeRideOpensWithTheTownTheBikeAndItsControls()
    {
        string home = GameProcess.TempDir("bikeride");
        string png = Path.Combine(home, "bikeride.png");
        // The pads shown always: on the desktop they stay out of sight until touched.
        File.WriteAllText(Path.Combine(home, "settings.json"), """{ "controls": { "touchPads": "Always" } }""");
        var run = GameProcess.Run(new[] { "--scene", "BikeRide", "--frames", "90", "--screenshot", png }, withDisplay: true, home: home);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.StdErr);
        var img = PngImage.Load(png);
        Assert.True(img.DistinctColours() > 200, $"only {img.DistinctColours()} colours: the picture looks blank");

        // The green gas pedal in the bottom right corner (canvas 1920 x 1080 at two thirds).
        var gas = img.Average(1180, 600, 30, 30);
        Assert.True(gas.G > 140 && gas.G > gas.R + 50 && gas.G > gas.B + 40, $"gas pedal area is {gas}");
        // The dark hub of the tachometer in the gauge panel above the steering buttons.
        var hub = img.Average(68, 455, 4, 4);
        Assert.True(hub.R < 60 && hub.G < 60 && hub.B < 70, $"tachometer hub area is {hub}");
        // The bike with its rider stands in the middle of the lower half.
        var rider = img.Average(634, 392, 6, 12);
        Assert.True(rider.B > rider.R, $"rider area is {rider}");
    }
}
