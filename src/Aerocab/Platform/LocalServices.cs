using Aerocab.Engine;
using Aerocab.Game.Platform;
using Aerocab.Game.Services;
using Aerocab.Kits.Services;

namespace Aerocab.Platform;

/// <summary>Wires the local stand-ins behind <see cref="PlatformServices"/>; the program calls it once at start.</summary>
public static class LocalServices
{
    /// <summary>Names a service settings file that must exist (a missing one is then reported).</summary>
    public const string SettingsVariable = "AEROCAB_SERVICES";

    public static LocalServiceHub? Hub { get => hubSlot.Value; private set => hubSlot.Value = value; }

    private static readonly ContextLocal<LocalServiceHub?> hubSlot = new();

    /// <param name="quit">Ends the program (after the exit dialog's yes has saved the settings store).</param>
    public static LocalServiceHub Install(Action quit, ServiceSettings? settings = null, ProgramRunner? runner = null)
    {
        if (settings == null)
        {
            string? named = Environment.GetEnvironmentVariable(SettingsVariable);
            settings = string.IsNullOrEmpty(named)
                ? ServiceSettings.Load(ServiceSettings.DefaultPath)
                : ServiceSettings.Load(named, expected: true);
        }
        Hub?.Detach();
        var hub = new LocalServiceHub(settings, quit, JsonLinesAnalytics.DefaultPath, ReminderStore.DefaultPath, runner);
        PlatformServices.Ads = new LocalAdMediation(hub.Ads);
        PlatformServices.Banners = new LocalBannerService(hub.Banners);
        PlatformServices.Analytics = new LocalAnalytics(hub.Analytics);
        PlatformServices.Notifications = new LocalNotifications(hub.Reminders);
        PlatformServices.Helper = new LocalPhoneHelper(hub, AdsUtility.fullClassName);
        PlatformServices.Web = new LocalWebOpener(hub.Opener);
        PlatformServices.Device = new LocalDevice();
        PlatformServices.Addresses = new ServiceAddresses
        {
            StoreAddressForm = settings.StoreAddressForm,
            DeveloperPage = settings.DeveloperPage,
            PrivacyPage = settings.PrivacyPage,
            ConsentTextAddress = settings.ConsentTextAddress,
            FeedbackAddress = settings.FeedbackAddress,
        };
        hub.Attach();
        Hub = hub;
        Log.Info("services: local stand-ins ready");
        return hub;
    }

    /// <summary>Back to the inert services (tests).</summary>
    public static void Uninstall()
    {
        Hub?.Covers.Clear();
        Hub?.Detach();
        Hub = null;
        PlatformServices.Reset();
    }
}
