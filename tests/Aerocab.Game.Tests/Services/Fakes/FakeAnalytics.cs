/*
 * Turns each analytics call into one line of text, marked with the type of its value, and keeps
 * the lines in order. All overloads go through Record, so one flag makes every one of them fail.
 */
using Aerocab.Game.Platform;

namespace Aerocab.Game.Tests.Services.Fakes;

public sealed class FakeAnalytics : IAnalyticsService
{
    public readonly List<string> Events = new();
    public bool Throws;

    public void LogEvent(string name) => Record(name);

    public void LogEvent(string name, string parameterName, int value) => Record($"{name} {parameterName}={value} (int)");

    public void LogEvent(string name, string parameterName, string value) => Record($"{name} {parameterName}={value} (text)");

    private void Record(string e)
    {
        // Throws before adding, so a failed call leaves no event behind.
        if (Throws)
            throw new InvalidOperationException("analytics is not started");
        Events.Add(e);
    }
}
