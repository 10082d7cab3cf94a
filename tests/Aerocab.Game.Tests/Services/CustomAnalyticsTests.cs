/*
 * Checks that each CustomAnalytics call sends one event with the right name and parameters, and
 * that a throwing service ends in one error line instead of an exception for the caller. Both
 * theories run over the same Events table, so a new row there is tested for success and for
 * failure. The last test goes through the Demo component and checks the order of a whole series of
 * events.
 */
using Aerocab.Engine;
using Aerocab.Game.Services;
using Xunit;

namespace Aerocab.Game.Tests.Services;

public class CustomAnalyticsTests : ServiceTestBase
{
    /// <summary>
    /// Each row holds the call, the event as FakeAnalytics writes it down, and the debug line, with
    /// null where none is logged. The "(int)" or "(text)" ending shows which overload was used. The
    /// started and failed lines have two underscores before the level, but the event names have
    /// one. An empty level leaves the name ending in an underscore.
    /// </summary>
    public static TheoryData<Action, string, string?> Events => new()
    {
        { () => CustomAnalytics.logLevelStarted("3"), "level_started_3", "Analytics: level_started__3" },
        { () => CustomAnalytics.logLevelFailed("3"), "level_failed_3", "Analytics: level_failed__3" },
        { () => CustomAnalytics.logLevelCompleted("3"), "level_completed_3", "Analytics: level_completed_3" },
        { () => CustomAnalytics.logLevelStarted(""), "level_started_", "Analytics: level_started__" },
        { () => CustomAnalytics.logDesignEvent("Level_Failed_No_" + 10), "Level_Failed_No_10", "Analytics: Level_Failed_No_10" },
        { () => CustomAnalytics.spent_virtual_currency("coins", 200), "spend_virtual_currency coins=200 (int)", null },
        { () => CustomAnalytics.earn_virtual_currency("coins", 2000), "earn_virtual_currency coins=2000 (int)", null },
        { () => CustomAnalytics.upgrade_item("Taxi_2", "bought"), "item_updrade Taxi_2=bought (text)", null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void SendsTheEventAndItsDebugLine(Action send, string sent, string? line)
    {
        send();

        Assert.Equal(sent, Assert.Single(Analytics.Events));
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, ServiceLines());
        Assert.Empty(ServiceLines(LogLevel.Error));
    }

    /// <summary>
    /// The theory must take all three values of a row, though only the call matters here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void AThrowingServiceGivesOneErrorLineAndNothingElse(Action send, string sent, string? line)
    {
        _ = (sent, line);
        Analytics.Throws = true;

        send();

        var error = Assert.Single(ServiceLines(LogLevel.Error));
        // Only the start is compared, because the stack trace that follows varies.
        Assert.StartsWith("Analytics: Error in Analytics: System.InvalidOperationException: analytics is not started", error);
        Assert.Contains(" at ", error); // the full text, trace included
        Assert.Empty(ServiceLines());
    }

    /// <summary>
    /// One button press sends one interstitial for placement 2 and five events; the list comparison
    /// fixes their order as well as their number.
    /// </summary>
    [Fact]
    public void TheTestPanelsInterstitialButtonSendsItsEventsInOrder()
    {
        Host.Load(_ => { });
        var demo = new GameObject("Demo").AddComponent<Demo>();

        demo.showInter();

        Assert.Equal(new[] { 2 }, Ads.Interstitials);
        Assert.Equal(new[] { "AdShown", "level_started_1", "level_failed_1", "level_completed_1", "TestEvent" }, Analytics.Events);
    }
}
