/*
 * Tests HouseBannerService through create, load, tick, hide and destroy, and checks the pixel
 * layout of a banner. The outcome of Load appears at the following Tick: the banner becomes
 * visible, or LoadFailed is raised with a message. The layout test needs no load, since PixelRect
 * works from the banner's size, its anchor and the screen values passed in.
 */
using Aerocab.Kits.Services;
using Xunit;

namespace Aerocab.Kits.Tests.Services;

public class HouseBannerServiceTests : StandInTestBase
{
    [Fact]
    public void ALoadedBannerShowsFromTheNextTickWithItsRequest()
    {
        var service = new HouseBannerService(new ServiceSettings());
        var b = service.Create("unit", 320, 50, BannerAnchor.TopCenter);

        service.Load(b, new Dictionary<string, string> { ["npa"] = "1" });
        Assert.False(b.IsVisible);
        service.Tick();

        Assert.True(b.IsVisible);
        Assert.Equal("1", b.RequestExtras["npa"]);
        service.Hide(b);
        Assert.False(b.IsVisible);
        service.Destroy(b);
        Assert.Empty(service.Banners);
    }

    [Theory]
    [InlineData("unit", true, "No fill: banner loads are switched off in the service settings.")]
    [InlineData(null, false, "No ad unit id given for this banner.")]
    public void FailedLoadsAreNotifiedWithAMessage(string? unit, bool fails, string message)
    {
        var service = new HouseBannerService(new ServiceSettings { BannerLoadFails = fails });
        var b = service.Create(unit, 120, 290, 222, 190);
        var heard = new List<string>();
        b.LoadFailed += (_, m) => heard.Add(m);

        service.Load(b, new Dictionary<string, string>());
        service.Tick();
        // The second tick must not repeat the failure, as heard is compared with a list of exactly
        // one message.
        service.Tick();

        Assert.Equal(new[] { message }, heard);
        Assert.Equal(BannerState.Failed, b.State);
        Assert.False(b.IsVisible);
    }

    /// <summary>
    /// Sizes scale by dpi / 160. At 480 dpi the factor is 3, so 320 x 50 becomes 960 x 150, centred
    /// at x = (1080 - 960) / 2 = 60. The Position case scales its offsets too: 222 and 190 become
    /// 666 and 570.
    /// </summary>
    [Theory]
    [InlineData(BannerAnchor.TopCenter, 1080, 1920, 480f, 60f, 0f, 960f, 150f)]
    [InlineData(BannerAnchor.Position, 1080, 1920, 480f, 666f, 570f, 360f, 870f)]
    [InlineData(BannerAnchor.TopCenter, 1280, 720, 160f, 480f, 0f, 320f, 50f)]
    public void BannerPixelsFollowTheDensity(BannerAnchor anchor, int sw, int sh, float dpi, float x, float y, float w, float h)
    {
        var service = new HouseBannerService(new ServiceSettings());
        var b = anchor == BannerAnchor.Position
            ? service.Create("u", 120, 290, 222, 190)
            : service.Create("u", 320, 50, anchor);

        Assert.Equal((x, y, w, h), b.PixelRect(sw, sh, dpi));
    }
}
