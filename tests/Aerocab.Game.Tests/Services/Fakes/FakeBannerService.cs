/*
 * Hands out FakeBanner objects and keeps each one in creation order, so tests can reach banners
 * the game has already dropped.
 */
using Aerocab.Game.Platform;

namespace Aerocab.Game.Tests.Services.Fakes;

public sealed class FakeBannerService : IBannerService
{
    public readonly List<FakeBanner> Created = new();

    /// <summary>
    /// Filters again on each read, so a banner leaves it as soon as it is destroyed but stays in
    /// Created.
    /// </summary>
    public IEnumerable<FakeBanner> Alive => Created.Where(b => !b.Destroyed);

    public IBannerView Create(string? adUnitId, AdSize size, AdAnchor anchor) =>
        Add(new FakeBanner(adUnitId, size) { Anchor = anchor });

    /// <summary>
    /// Anchor stays null for a banner placed by coordinates.
    /// </summary>
    public IBannerView Create(string? adUnitId, AdSize size, int x, int y) =>
        Add(new FakeBanner(adUnitId, size) { X = x, Y = y });

    public AdRequest BuildRequest(IReadOnlyDictionary<string, string>? extras = null) => new(extras);

    private FakeBanner Add(FakeBanner b)
    {
        Created.Add(b);
        return b;
    }
}
