namespace Aerocab.Game.Platform;

/// <summary>The analytics service: named events with at most one parameter. Any call may throw.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, string parameterName, int value);

    void LogEvent(string name, string parameterName, string value);
}
