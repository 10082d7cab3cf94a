namespace Aerocab.Game.Platform;

/// <summary>
/// The ad mediation service: interstitials and rewarded videos for numbered placements, and the
/// ad configuration. Its notifications arrive on the main thread between frames.
/// </summary>
public interface IAdMediation
{
    /// <summary>Starts the service with the player's answer to tracking and personalised ads.</summary>
    void Initialize(bool consent);

    /// <summary>Raised once the service is ready.</summary>
    event Action? InitializationSucceeded;

    /// <summary>Raised when a rewarded video has been watched to the end.</summary>
    event Action? RewardedVideoCompleted;

    void ShowInterstitial(int placement);

    bool IsRewardedVideoReady(int placement);

    void ShowRewardedVideo(int placement);

    void LoadRewardedVideo(int placement);

    /// <summary>The id under which the banner service serves this game's banners; null when the configuration has none.</summary>
    string? BannerAdUnitId { get; }
}
