using System.Text.Json;
using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// The local analytics service: every event becomes one JSON line (time, name, the parameter if
/// any) appended to analytics.jsonl in the state directory.
/// </summary>
public sealed class JsonLinesAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTime> clock;

    public JsonLinesAnalytics(string path, bool throws = false, Func<DateTime>? clock = null)
    {
        FilePath = path;
        Throws = throws;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public static string DefaultPath => Path.Combine(AppPaths.StateDir, FileName);

    public string FilePath { get; }

    /// <summary>Fails every event, so the game's error path can be seen.</summary>
    public bool Throws { get; set; }

    public void LogEvent(string name) => Append(name, null, null);

    public void LogEvent(string name, string parameterName, int value) => Append(name, parameterName, value);

    public void LogEvent(string name, string parameterName, string value) => Append(name, parameterName, value);

    private void Append(string name, string? parameterName, object? value)
    {
        if (Throws)
            throw new InvalidOperationException("analytics is switched to fail in the service settings");
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            if (parameterName != null)
            {
                w.WriteStartObject("parameter");
                w.WriteString("name", parameterName);
                if (value is int i) w.WriteNumber("value", i);
                else w.WriteString("value", (string?)value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        // One write per line, appended: a crash mid-game loses at most the line being written.
        using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fs.Write(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
