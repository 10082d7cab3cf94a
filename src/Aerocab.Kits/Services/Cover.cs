namespace Aerocab.Kits.Services;

/// <summary>
/// Something that covers the whole game: an interstitial, a rewarded video or the exit dialog.
/// Times are real seconds (the game clock stands still underneath).
/// </summary>
public sealed class Cover
{
    /// <summary>Seconds before an ad's close button works.</summary>
    public const float CloseDelay = 2f;

    /// <summary>Length of a rewarded video.</summary>
    public const float VideoLength = 5f;

    internal Cover(CoverKind kind, int placement, PromoCard card, double openedAt, Action<Cover, bool>? closed)
    {
        Kind = kind;
        Placement = placement;
        Card = card;
        OpenedAt = openedAt;
        Closed = closed;
    }

    public CoverKind Kind { get; }

    public int Placement { get; }

    public PromoCard Card { get; }

    public double OpenedAt { get; }

    /// <summary>The frame it opened in: the press that opened it is not an answer to it.</summary>
    public int OpenedFrame { get; } = Aerocab.Engine.Time.FrameCount;

    /// <summary>Called when the cover goes; the flag is "yes" for the exit dialog and "watched" for a video.</summary>
    internal Action<Cover, bool>? Closed { get; }

    public bool IsOpen { get; internal set; } = true;

    /// <summary>A rewarded video that has played to its end.</summary>
    public bool Watched { get; internal set; }

    public double Elapsed(double now) => now - OpenedAt;

    /// <summary>Whole seconds left of a video (rounded up), 0 once watched.</summary>
    public int SecondsLeft(double now) =>
        Kind == CoverKind.RewardedVideo && !Watched ? Math.Max(0, (int)Math.Ceiling(VideoLength - Elapsed(now) - 1e-9)) : 0;

    public bool CanClose(double now) => Kind == CoverKind.ExitDialog || Elapsed(now) >= CloseDelay;
}
