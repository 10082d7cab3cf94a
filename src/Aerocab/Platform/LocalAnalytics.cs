/*
 * Passes analytics events to the one JsonLinesAnalytics given at construction; the int and string
 * overloads stay separate, so a number arrives there as an int and not as text.
 */
using Aerocab.Game.Platform;
using Aerocab.Kits.Services;

namespace Aerocab.Platform;

/// <summary>The analytics service as the JSON-lines file stands in for it.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    private readonly JsonLinesAnalytics file;

    public LocalAnalytics(JsonLinesAnalytics file) => this.file = file;

    public void LogEvent(string name) => file.LogEvent(name);

    public void LogEvent(string name, string parameterName, int value) => file.LogEvent(name, parameterName, value);

    public void LogEvent(string name, string parameterName, string value) => file.LogEvent(name, parameterName, value);
}
