/*
 * Makes banners through one HouseBannerService and wraps each in a LocalBannerView that keeps the
 * same service, so the view can load, hide and destroy its banner later.
 */
using Aerocab.Game.Platform;
using Aerocab.Kits.Services;

namespace Aerocab.Platform;

/// <summary>The banner ad service as the house banners stand in for it.</summary>
public sealed class LocalBannerService : IBannerService
{
    private readonly HouseBannerService banners;

    public LocalBannerService(HouseBannerService banners) => this.banners = banners;

    /// <summary>
    /// Only Bottom maps to BottomCenter; every other anchor value ends up at the top.
    /// </summary>
    public IBannerView Create(string? adUnitId, AdSize size, AdAnchor anchor) =>
        new LocalBannerView(banners, banners.Create(adUnitId, size.Width, size.Height,
            anchor == AdAnchor.Bottom ? BannerAnchor.BottomCenter : BannerAnchor.TopCenter));

    public IBannerView Create(string? adUnitId, AdSize size, int x, int y) =>
        new LocalBannerView(banners, banners.Create(adUnitId, size.Width, size.Height, x, y));

    public AdRequest BuildRequest(IReadOnlyDictionary<string, string>? extras = null) => new(extras);
}
