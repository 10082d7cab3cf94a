/*
 * Provides do-nothing implementations of the platform interfaces, so game code can call a service
 * without testing whether one was wired. Methods that return something give a value the callers
 * can handle: no ad unit, no video ready, a banner that ignores its calls, or a real request
 * object.
 */
namespace Aerocab.Game.Platform;

/// <summary>What stands behind <see cref="PlatformServices"/> before the program wires anything: every call is a quiet no-op.</summary>
internal sealed class InertServices : IAdMediation, IBannerService, IAnalyticsService, ILocalNotifications, IPhoneHelper, IWebOpener, IDeviceInfo
{
    /// <summary>
    /// One object can fill all the service slots because it holds no state.
    /// </summary>
    public static readonly InertServices Instance = new();

    /// <summary>
    /// The empty accessors drop the handler, so this shared static object keeps no subscriber
    /// alive.
    /// </summary>
    public event Action? InitializationSucceeded { add { } remove { } }

    public event Action? RewardedVideoCompleted { add { } remove { } }

    /// <summary>
    /// With null, AdsUtility.showSmartBanner logs and returns before it creates a banner.
    /// </summary>
    public string? BannerAdUnitId => null;

    public string PackageIdentifier => "com.aerocab.flyingtaxi";

    public string ProductName => "Aerocab";

    public string Platform => DesktopPlatform.Name;

    public DateTime Now => DateTime.Now;

    public void Initialize(bool consent) { }

    public void ShowInterstitial(int placement) { }

    /// <summary>
    /// False sends AdsUtility.showRewardedVideo down its not-ready branch, so no listener is
    /// stored.
    /// </summary>
    public bool IsRewardedVideoReady(int placement) => false;

    public void ShowRewardedVideo(int placement) { }

    public void LoadRewardedVideo(int placement) { }

    /// <summary>
    /// Callers subscribe to the result and load an ad at once, so it must not be null.
    /// </summary>
    public IBannerView Create(string? adUnitId, AdSize size, AdAnchor anchor) => new InertBanner();

    public IBannerView Create(string? adUnitId, AdSize size, int x, int y) => new InertBanner();

    public AdRequest BuildRequest(IReadOnlyDictionary<string, string>? extras = null) => new(extras);

    public void LogEvent(string name) { }

    public void LogEvent(string name, string parameterName, int value) { }

    public void LogEvent(string name, string parameterName, string value) { }

    public void Cancel(int id) { }

    public void Schedule(LocalNotification notification) { }

    public void CallStatic(string classPath, string method, params object[] args) { }

    public void OpenURL(string url) { }

    private sealed class InertBanner : IBannerView
    {
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad { add { } remove { } }

        public void LoadAd(AdRequest request) { }

        public void Hide() { }

        public void Destroy() { }
    }
}
