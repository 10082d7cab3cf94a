namespace Aerocab.Game.Platform;

/// <summary>One banner of the banner ad service.</summary>
public interface IBannerView
{
    /// <summary>Raised when the banner's ad could not be loaded; the arguments carry the service's message.</summary>
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>Asks for an ad; the banner shows itself when the ad arrives.</summary>
    void LoadAd(AdRequest request);

    void Hide();

    void Destroy();
}
