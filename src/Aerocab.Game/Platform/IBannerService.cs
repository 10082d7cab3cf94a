namespace Aerocab.Game.Platform;

/// <summary>The banner ad service: banners of a size in density-independent pixels, placed by anchor or by position.</summary>
public interface IBannerService
{
    /// <summary>The service's standard banner size.</summary>
    static AdSize Banner => new(320, 50);

    IBannerView Create(string? adUnitId, AdSize size, AdAnchor anchor);

    /// <summary>A banner whose top-left corner is at (x, y) dp from the screen's top-left corner.</summary>
    IBannerView Create(string? adUnitId, AdSize size, int x, int y);

    AdRequest BuildRequest(IReadOnlyDictionary<string, string>? extras = null);
}
