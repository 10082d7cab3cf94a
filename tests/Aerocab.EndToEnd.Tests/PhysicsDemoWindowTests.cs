using Aerocab.EndToEnd.Tests.Harness;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

public class PhysicsDemoWindowTests
{
    [Fact]
    public void TheTestCarDrivesItselfIntoTheZoneAndThePadTurnsGreen()
    {
        string png = Path.Combine(GameProcess.TempDir("physics"), "physics.png");
        var run = GameProcess.Run("--scene", "PhysicsDemo", "--frames", "500", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.StdErr);
        var img = PngImage.Load(png);
        // The pad lies on the road around the parked car, left and right of it low in the picture.
        foreach (int x in new[] { img.Width / 2 - 200, img.Width / 2 + 200 })
        {
            var pad = img.Average(x, img.Height * 62 / 100, 12, 12);
            Assert.True(pad.G > 170 && pad.R < 120 && pad.B < 140, $"pad at x={x} is {pad}, not the occupied green");
        }
        // The yellow car stands in the middle of it.
        var car = img.Average(img.Width / 2 - 6, img.Height * 57 / 100, 12, 12);
        Assert.True(car.R > 170 && car.G > 130 && car.B < 80, $"the middle is {car}, not the yellow car");
    }
}
