/*
 * Holds the replaceable set of outside services that game code looks up at the moment of a call.
 * The static properties forward to a Wiring object obtained through a ContextLocal, so a service
 * assigned in one engine context is not seen in another. A new Wiring starts with the shared inert
 * object in its service slots, which means a lookup before any wiring still finds something to
 * call.
 */
using Aerocab.Engine;

namespace Aerocab.Game.Platform;

/// <summary>
/// The outside services the game reaches. The program wires the local stand-ins at start;
/// tests put fakes here. Until wired, each is an inert stand-in that does nothing.
/// </summary>
public static class PlatformServices
{
    public static IAdMediation Ads { get => S.Ads; set => S.Ads = value; }

    public static IBannerService Banners { get => S.Banners; set => S.Banners = value; }

    public static IAnalyticsService Analytics { get => S.Analytics; set => S.Analytics = value; }

    public static ILocalNotifications Notifications { get => S.Notifications; set => S.Notifications = value; }

    public static IPhoneHelper Helper { get => S.Helper; set => S.Helper = value; }

    public static IWebOpener Web { get => S.Web; set => S.Web = value; }

    public static IDeviceInfo Device { get => S.Device; set => S.Device = value; }

    public static ServiceAddresses Addresses { get => S.Addresses; set => S.Addresses = value; }

    /// <summary>
    /// The factory builds a new Wiring for a context, so its slots start inert there.
    /// </summary>
    private static readonly ContextLocal<Wiring> wiring = new(static () => new Wiring());

    private static Wiring S => wiring.Value;

    private sealed class Wiring
    {
        public IAdMediation Ads = InertServices.Instance;
        public IBannerService Banners = InertServices.Instance;
        public IAnalyticsService Analytics = InertServices.Instance;
        public ILocalNotifications Notifications = InertServices.Instance;
        public IPhoneHelper Helper = InertServices.Instance;
        public IWebOpener Web = InertServices.Instance;
        public IDeviceInfo Device = InertServices.Instance;
        /// <summary>
        /// The addresses have no inert form; a default record supplies the built-in ones.
        /// </summary>
        public ServiceAddresses Addresses = new();
    }

    /// <summary>Back to the inert services (tests).</summary>
    public static void Reset()
    {
        // Assigning through the properties keeps the Wiring object and changes the slots of the
        // current context only.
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
