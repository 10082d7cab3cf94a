/*
 * Tests how ServiceSettings.Load turns a JSON file into settings. Bad input must not throw: the
 * result is the defaults, with one error line, or none when the file is absent and was not
 * expected. A good file overrides the keys it names, while missing keys keep their defaults and
 * unknown ones pass silently. Defaults are mostly compared with a fresh ServiceSettings, so those
 * checks follow a changed default.
 */
using Aerocab.Kits.Services;
using Xunit;

namespace Aerocab.Kits.Tests.Services;

public class ServiceSettingsTests : StandInTestBase
{
    /// <summary>
    /// The columns are the file's content (null means no file is written), whether the caller
    /// expected a file, and the number of error lines. The cases go from a missing file through a
    /// wrong root type and wrong value types to strings that are not valid Unicode.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]                                  // first run: no file, no complaint
    [InlineData(null, true, 1)]                                   // a file someone named is missing
    [InlineData("{ not json", false, 1)]
    [InlineData("[1, 2]", false, 1)]
    [InlineData("{\"bannerLoadFails\": \"yes\"}", false, 1)]
    [InlineData("{\"placements\": {\"4\": \"video\"}}", false, 1)]
    [InlineData("{\"placements\": {\"four\": \"rewarded\"}}", false, 1)]
    [InlineData("{\"storeAddressForm\": 12}", false, 1)]
    [InlineData("{\"bannerAdUnitId\": \"\\ud800\"}", false, 1)]      // a lone surrogate escape
    [InlineData("{\"\\udc00future\": true}", false, 1)]
    [InlineData("\"\\ud800\"", false, 1)]
    public void AnythingWrongGivesTheDefaultsAndAtMostOneErrorLine(string? content, bool expected, int errors)
    {
        string path = PathOf("services.json");
        if (content != null) File.WriteAllText(path, content);

        var s = ServiceSettings.Load(path, expected);

        Assert.Equal(errors, Errors.Count());
        Assert.Equal(new ServiceSettings().BannerAdUnitId, s.BannerAdUnitId);
        Assert.False(s.BannerLoadFails);
        // Sorted, because a dictionary promises no key order. A bad placement entry must neither
        // remove nor change a default one, so key 4 is still a rewarded video below.
        Assert.Equal(new[] { 0, 2, 3, 4, 5 }, s.Placements.Keys.Order());
        Assert.Equal(PlacementKind.RewardedVideo, s.Placements[4]);
    }

    [Fact]
    public void AGoodFileIsReadAndUnknownKeysAreLeftAlone()
    {
        string path = PathOf("services.json");
        File.WriteAllText(path, """
            {
              "placements": { "0": "interstitial", "4": "rewarded" },
              "bannerAdUnitId": null,
              "storeAddressForm": "https://shop.example/app/{0}",
              "feedbackAddress": "me@example.org",
              "rewardedVideosUnavailable": true,
              "bannerLoadFails": true,
              "analyticsThrows": true,
              "rewardedLoadSeconds": 0.5,
              "somethingNewer": [1, 2, 3]
            }
            """);

        var s = ServiceSettings.Load(path, expected: true);

        Assert.Empty(Errors);
        // The file's placements replace the default set and are not merged into it, otherwise 2, 3
        // and 5 would still be here.
        Assert.Equal(new[] { 0, 4 }, s.Placements.Keys.Order());
        // A key written as null sets null, unlike a key left out, which keeps its default as
        // PrivacyPage does below.
        Assert.Null(s.BannerAdUnitId);
        Assert.Equal(("https://shop.example/app/{0}", "me@example.org"), (s.StoreAddressForm, s.FeedbackAddress));
        Assert.True(s.RewardedVideosUnavailable && s.BannerLoadFails && s.AnalyticsThrows);
        Assert.Equal(0.5f, s.RewardedLoadSeconds);
        Assert.Equal(new ServiceSettings().PrivacyPage, s.PrivacyPage);
    }
}
