/*
 * Ties one HouseBanner to the service it is used with, so that loading, hiding and destroying go
 * to that service with this banner.
 */
using Aerocab.Game.Platform;
using Aerocab.Kits.Services;

namespace Aerocab.Platform;

/// <summary>One house banner behind the banner interface.</summary>
public sealed class LocalBannerView : IBannerView
{
    private readonly HouseBannerService service;

    internal LocalBannerView(HouseBannerService service, HouseBanner banner)
    {
        this.service = service;
        Banner = banner;
        // Attached on construction, ahead of any LoadAd; listeners receive this view as the
        // sender, not the inner banner.
        banner.LoadFailed += (_, message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }

    public HouseBanner Banner { get; }

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request) => service.Load(Banner, request.Extras);

    public void Hide() => service.Hide(Banner);

    public void Destroy() => service.Destroy(Banner);
}
