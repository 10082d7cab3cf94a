namespace Aerocab.Game.Platform;

/// <summary>
/// Addresses of outside pages. <see cref="StoreAddressForm"/> holds "{0}" where the package identifier goes.
/// </summary>
public sealed record ServiceAddresses
{
    public string StoreAddressForm { get; init; } = "https://store.aerocab.example/apps/details?id={0}";

    public string DeveloperPage { get; init; } = "https://store.aerocab.example/developer?id=Aerocab+Games";

    public string PrivacyPage { get; init; } = "https://aerocab.example/privacy";

    public string ConsentTextAddress { get; init; } = "https://aerocab.example/consent.txt";

    public string FeedbackAddress { get; init; } = "feedback@aerocab.example";

    /// <summary>The store page of the app with this package identifier; a form without "{0}" is the page itself.</summary>
    public string StorePage(string packageIdentifier) =>
        StoreAddressForm.Replace("{0}", Uri.EscapeDataString(packageIdentifier), StringComparison.Ordinal);
}
