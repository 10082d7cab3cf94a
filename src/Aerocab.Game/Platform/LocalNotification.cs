using System.Numerics;

namespace Aerocab.Game.Platform;

/// <summary>A notification to schedule; properties left at their initial values are the service's defaults.</summary>
public sealed record LocalNotification
{
    public int Id { get; init; }

    /// <summary>Seconds from now.</summary>
    public int DelaySeconds { get; init; }

    public string Title { get; init; } = "";

    public string Text { get; init; } = "";

    public string Ticker { get; init; } = "";

    public bool Sound { get; init; }

    public bool Vibrate { get; init; }

    /// <summary>Vibration pattern in milliseconds per step.</summary>
    public IReadOnlyList<int> VibrationPattern { get; init; } = Array.Empty<int>();

    public bool Lights { get; init; }

    public int LightOnMs { get; init; }

    public int LightOffMs { get; init; }

    /// <summary>RGBA, 0..1.</summary>
    public Vector4 LightColor { get; init; }

    public string SmallIcon { get; init; } = "";

    /// <summary>RGBA, 0..1.</summary>
    public Vector4 SmallIconColor { get; init; }

    public string LargeIcon { get; init; } = "";

    public bool Exact { get; init; }

    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;

    public bool Repeating { get; init; }

    public string CallbackData { get; init; } = "";
}
