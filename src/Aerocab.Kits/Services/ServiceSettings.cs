using System.Text.Json;
using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// Settings of the local service stand-ins, read from services.json in the config directory.
/// Anything wrong with the file gives the built-in defaults and one error line.
/// </summary>
public sealed record ServiceSettings
{
    public const string FileName = "services.json";

    public static string DefaultPath => Path.Combine(AppPaths.ConfigDir, FileName);

    public IReadOnlyDictionary<int, PlacementKind> Placements { get; init; } = new Dictionary<int, PlacementKind>
    {
        [0] = PlacementKind.Interstitial,
        [2] = PlacementKind.Interstitial,
        [3] = PlacementKind.Interstitial,
        [4] = PlacementKind.RewardedVideo,
        [5] = PlacementKind.Interstitial,
    };

    /// <summary>Null: the ad configuration holds no banner unit.</summary>
    public string? BannerAdUnitId { get; init; } = "aerocab-house-banner";

    /// <summary>"{0}" stands for the package identifier.</summary>
    public string StoreAddressForm { get; init; } = "https://store.aerocab.example/apps/details?id={0}";

    public string DeveloperPage { get; init; } = "https://store.aerocab.example/developer?id=Aerocab+Games";

    public string PrivacyPage { get; init; } = "https://aerocab.example/privacy";

    public string ConsentTextAddress { get; init; } = "https://aerocab.example/consent.txt";

    public string FeedbackAddress { get; init; } = "feedback@aerocab.example";

    /// <summary>No rewarded video ever becomes ready (reaches the "no video" path).</summary>
    public bool RewardedVideosUnavailable { get; init; }

    /// <summary>Every banner load fails with a message.</summary>
    public bool BannerLoadFails { get; init; }

    /// <summary>The analytics stand-in throws on every event.</summary>
    public bool AnalyticsThrows { get; init; }

    /// <summary>Real seconds from a rewarded-video load request to "ready".</summary>
    public float RewardedLoadSeconds { get; init; } = 1.5f;

    /// <summary>
    /// Reads the settings. A file that is simply not there is the normal case (defaults, one info line)
    /// unless <paramref name="expected"/> says someone named it; then, like an unreadable or wrongly typed
    /// file, it gives the defaults and one error line.
    /// </summary>
    public static ServiceSettings Load(string path, bool expected = false)
    {
        var defaults = new ServiceSettings();
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            if (expected)
                Log.Error($"service settings: {path} does not exist; using the built-in defaults");
            else
                Log.Info($"service settings: no {path}, using the built-in defaults");
            return defaults;
        }
        // The player's own file: a damaged one is left where it is for them to mend; the game only reads it.
        var file = new SafeJsonFile(path, "service settings");
        return file.Load(root => Parse(root, defaults), setAside: false) ?? defaults;
    }

    private static ServiceSettings Parse(JsonElement root, ServiceSettings d)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file is not a JSON object");
        var s = d;
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            s = p.Name switch
            {
                "placements" => s with { Placements = ParsePlacements(v) },
                "bannerAdUnitId" => s with { BannerAdUnitId = v.ValueKind == JsonValueKind.Null ? null : Text(p) },
                "storeAddressForm" => s with { StoreAddressForm = Text(p) },
                "developerPage" => s with { DeveloperPage = Text(p) },
                "privacyPage" => s with { PrivacyPage = Text(p) },
                "consentTextAddress" => s with { ConsentTextAddress = Text(p) },
                "feedbackAddress" => s with { FeedbackAddress = Text(p) },
                "rewardedVideosUnavailable" => s with { RewardedVideosUnavailable = Flag(p) },
                "bannerLoadFails" => s with { BannerLoadFails = Flag(p) },
                "analyticsThrows" => s with { AnalyticsThrows = Flag(p) },
                "rewardedLoadSeconds" => s with { RewardedLoadSeconds = Seconds(p) },
                _ => s, // unknown keys belong to a newer or older build; leave them be
            };
        }
        return s;
    }

    private static Dictionary<int, PlacementKind> ParsePlacements(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"placements\" must be an object of placement index to \"interstitial\" or \"rewarded\"");
        var map = new Dictionary<int, PlacementKind>();
        foreach (var p in v.EnumerateObject())
        {
            if (!int.TryParse(p.Name, System.Globalization.NumberStyles.None, null, out int index))
                throw new FormatException($"placement \"{p.Name}\" is not a placement index");
            map[index] = (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null) switch
            {
                "interstitial" => PlacementKind.Interstitial,
                "rewarded" => PlacementKind.RewardedVideo,
                _ => throw new FormatException($"placement {index} must be \"interstitial\" or \"rewarded\""),
            };
        }
        return map;
    }

    private static string Text(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException($"\"{p.Name}\" must be a text");

    private static bool Flag(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"\"{p.Name}\" must be true or false"),
    };

    private static float Seconds(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && f >= 0f && float.IsFinite(f)
            ? f
            : throw new FormatException($"\"{p.Name}\" must be a number of seconds");
}
