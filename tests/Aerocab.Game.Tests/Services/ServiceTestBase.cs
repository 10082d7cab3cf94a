/*
 * Plugs fakes into the static PlatformServices slots, so that what the game code asks of the
 * platform reaches objects the derived tests can inspect. xUnit creates an instance per test, so
 * the constructor wires everything afresh and Dispose clears it again. Because the slots are
 * shared by the whole process, two such tests must not run at the same time.
 */
using Aerocab.Engine;
using Aerocab.Game.Platform;
using Aerocab.Game.Services;
using Aerocab.Game.Tests.Services.Fakes;

namespace Aerocab.Game.Tests.Services;

/// <summary>A fresh process for the services: fakes wired, facade state reset, the log captured.</summary>
public abstract class ServiceTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly FakeAdMediation Ads = new();
    protected readonly FakeBannerService Banners = new();
    protected readonly FakeAnalytics Analytics = new();
    protected readonly FakeNotifications Notifications = new();
    protected readonly FakeHelperAndWeb Phone = new();
    private readonly LogCapture log = new();

    protected List<(LogLevel Level, string Text)> Lines => log.Lines;

    protected ServiceTestBase()
    {
        Host = new HeadlessHost();
        AdsUtility.ResetState();
        // Must precede the assignments below, since a reset after them would drop the fakes.
        PlatformServices.Reset();
        PlatformServices.Ads = Ads;
        PlatformServices.Banners = Banners;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Notifications = Notifications;
        // One object fills three slots, so its records cover the helper and the address opener
        // together.
        PlatformServices.Helper = Phone;
        PlatformServices.Web = Phone;
        PlatformServices.Device = Phone;
    }

    /// <summary>The lines the services wrote, without their prefix.</summary>
    protected List<string> ServiceLines(LogLevel level = LogLevel.Info) =>
        Lines.Where(l => l.Level == level && l.Text.StartsWith(AdsUtility.LogPrefix))
             .Select(l => l.Text[AdsUtility.LogPrefix.Length..]).ToList();

    public void Dispose()
    {
        log.Dispose();
        Host.Dispose();
        PlatformServices.Reset();
        AdsUtility.ResetState();
        GC.SuppressFinalize(this);
    }
}
