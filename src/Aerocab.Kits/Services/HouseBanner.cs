namespace Aerocab.Kits.Services;

/// <summary>
/// A house banner: a size in density-independent pixels, anchored at the top (or bottom) centre or
/// with its top-left corner at (X, Y) dp from the screen's top-left corner.
/// </summary>
public sealed class HouseBanner
{
    internal HouseBanner(string? unitId, int width, int height, BannerAnchor anchor, int x, int y, PromoCard card)
    {
        UnitId = unitId;
        Width = width;
        Height = height;
        Anchor = anchor;
        X = x;
        Y = y;
        Card = card;
    }

    public string? UnitId { get; }

    public int Width { get; }

    public int Height { get; }

    public BannerAnchor Anchor { get; }

    public int X { get; }

    public int Y { get; }

    public PromoCard Card { get; }

    public BannerState State { get; internal set; } = BannerState.Created;

    /// <summary>The extras of the request it was last loaded with ("npa" among them).</summary>
    public IReadOnlyDictionary<string, string> RequestExtras { get; internal set; } = new Dictionary<string, string>();

    public bool IsVisible => State == BannerState.Shown;

    /// <summary>Raised (between frames) when its ad could not be loaded, with the reason.</summary>
    public event Action<HouseBanner, string>? LoadFailed;

    internal void RaiseLoadFailed(string message) => LoadFailed?.Invoke(this, message);

    /// <summary>Top-left corner and size in window pixels, origin top left, for a window of that size and density.</summary>
    public (float X, float Y, float W, float H) PixelRect(int screenWidth, int screenHeight, float dpi)
    {
        float px = MathF.Max(dpi, 1f) / 160f;
        float w = Width * px, h = Height * px;
        return Anchor switch
        {
            BannerAnchor.TopCenter => ((screenWidth - w) / 2f, 0f, w, h),
            BannerAnchor.BottomCenter => ((screenWidth - w) / 2f, screenHeight - h, w, h),
            _ => (X * px, Y * px, w, h),
        };
    }
}
