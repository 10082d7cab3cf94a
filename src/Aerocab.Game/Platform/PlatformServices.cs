namespace Aerocab.Game.Platform;

/// <summary>
/// The outside services the game reaches. The program wires the local stand-ins at start;
/// tests put fakes here. Until wired, each is an inert stand-in that does nothing.
/// </summary>
public static class PlatformServices
{
    public static IAdMediation Ads { get; set; } = InertServices.Instance;

    public static IBannerService Banners { get; set; } = InertServices.Instance;

    public static IAnalyticsService Analytics { get; set; } = InertServices.Instance;

    public static ILocalNotifications Notifications { get; set; } = InertServices.Instance;

    public static IPhoneHelper Helper { get; set; } = InertServices.Instance;

    public static IWebOpener Web { get; set; } = InertServices.Instance;

    public static IDeviceInfo Device { get; set; } = InertServices.Instance;

    public static ServiceAddresses Addresses { get; set; } = new();

    /// <summary>Back to the inert services (tests).</summary>
    public static void Reset()
    {
        var inert = InertServices.Instance;
        Ads = inert;
        Banners = inert;
        Analytics = inert;
        Notifications = inert;
        Helper = inert;
        Web = inert;
        Device = inert;
        Addresses = new ServiceAddresses();
    }
}
