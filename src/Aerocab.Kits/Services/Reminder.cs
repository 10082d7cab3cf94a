namespace Aerocab.Kits.Services;

/// <summary>A scheduled reminder as the notification stand-in keeps it. Due is in UTC.</summary>
public sealed record Reminder
{
    public int Id { get; init; }

    public DateTime Due { get; init; }

    public string Title { get; init; } = "";

    public string Text { get; init; } = "";

    /// <summary>Sound, vibration, light, icons and the rest, as text.</summary>
    public IReadOnlyDictionary<string, string> Properties { get; init; } = new Dictionary<string, string>();
}
