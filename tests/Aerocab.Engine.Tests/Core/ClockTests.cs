using Xunit;

namespace Aerocab.Engine.Tests.Core;

public class ClockTests
{
    [Theory]
    [InlineData(1.0f, 1f, 1f / 3f, 1.0f)]      // a hitch counts for at most a third of a second
    [InlineData(1.0f, 0.5f, 1f / 6f, 1.0f)]    // the clamp comes before the time scale
    [InlineData(0.1f, 2f, 0.2f, 0.1f)]         // below the clamp the frame counts in full
    [InlineData(float.NaN, 1f, 0f, 0f)]        // a broken frame time counts for nothing
    [InlineData(-0.5f, 1f, 0f, 0f)]
    public void AFrameCountsForAtMostTheMaximum_InGameTimeOnly(float frame, float scale, float gameDelta, float realDelta)
    {
        using var run = new HeadlessScene(_ => { });
        var host = run.Host;
        Time.TimeScale = scale;
        double real = Time.RealtimeExact, game = Time.GameTimeExact;
        host.FrameTime = frame;
        host.Step();

        Assert.Equal(gameDelta, Time.DeltaTime, 1e-6f);
        Assert.Equal(gameDelta, Time.GameTimeExact - game, 1e-6);
        Assert.Equal(realDelta, Time.RealtimeExact - real, 1e-6);
    }

    [Fact]
    public void FixedStepsDroppedBeyondTheCapAreSaidOncePerRunOfSlowFrames()
    {
        using var run = new HeadlessScene(_ => { });
        var host = run.Host;
        int said() => run.Log.Infos.Count(l => l.StartsWith("simulation behind:"));

        host.FrameTime = 1f; // a third of a second a frame: 16 steps wanted, 8 run
        host.Step(3);
        Assert.Equal(1, said());
        Assert.Equal(3 * Time.MaxFixedStepsPerFrame * 0.02f, Time.FixedTime, 1e-4f);

        host.FrameTime = 1f / 60f; // caught up
        host.Step(5);
        host.FrameTime = 1f;
        host.Step(2);
        Assert.Equal(2, said());
    }
}
