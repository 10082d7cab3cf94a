using Aerocab.Game.Platform;

namespace Aerocab.Game.Services;

/// <summary>
/// The game's only way to the analytics service. No failure of the service reaches the caller:
/// it ends in one error line and the event is dropped.
/// </summary>
public static class CustomAnalytics
{
    public static void logLevelStarted(string levelNo) =>
        Send(s => s.LogEvent("level_started_" + levelNo), "Analytics: level_started__" + levelNo);

    public static void logLevelFailed(string levelNo) =>
        Send(s => s.LogEvent("level_failed_" + levelNo), "Analytics: level_failed__" + levelNo);

    public static void logLevelCompleted(string levelNo) =>
        Send(s => s.LogEvent("level_completed_" + levelNo), "Analytics: level_completed_" + levelNo);

    public static void logDesignEvent(string eventName) =>
        Send(s => s.LogEvent(eventName), "Analytics: " + eventName);

    /// <summary>The currency name is the parameter's name, the amount its value.</summary>
    public static void spent_virtual_currency(string currency, int amount) =>
        Send(s => s.LogEvent("spend_virtual_currency", currency, amount), null);

    public static void earn_virtual_currency(string currency, int amount) =>
        Send(s => s.LogEvent("earn_virtual_currency", currency, amount), null);

    public static void upgrade_item(string name, string details) =>
        Send(s => s.LogEvent("item_updrade", name, details), null);

    private static void Send(Action<IAnalyticsService> send, string? successLine)
    {
        try
        {
            send(PlatformServices.Analytics);
            if (successLine != null)
                AdsUtility.log(successLine);
        }
        catch (Exception e)
        {
            AdsUtility.logError("Analytics: Error in Analytics: " + e);
        }
    }
}
