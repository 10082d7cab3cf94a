using System.Net;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Platform;

namespace Aerocab.Game.Services;

/// <summary>
/// The one way from the game's screens to advertising: interstitial placements, the standard and
/// large banners, rewarded videos routed back to the screen that asked, the store page and the
/// feedback mail. The state is static to the game and lives as long as the run (its engine context).
/// </summary>
public static class AdsUtility
{
    public const string LogPrefix = "[Ads] ";

    public static IBannerView? BigbannerView { get => S.BigbannerView; set => S.BigbannerView = value; }
    public static IBannerView? SmartBannerView { get => S.SmartBannerView; set => S.SmartBannerView = value; }
    public static AdRequest? bigBannerView_request { get => S.bigBannerView_request; set => S.bigBannerView_request = value; }
    public static AdRequest? SmartBannerView_request { get => S.SmartBannerView_request; set => S.SmartBannerView_request = value; }
    public static int CPCheck { get => S.CPCheck; set => S.CPCheck = value; }
    public static RewardedVideoListenrer? RewardedcallbackObj { get => S.RewardedcallbackObj; set => S.RewardedcallbackObj = value; }
    public static string fullClassName { get => S.fullClassName; set => S.fullClassName = value; }

    private const int RewardedPlacement = 4;

    private static readonly ContextLocal<RunState> state = new(static () => new RunState());

    private static RunState S => state.Value;

    // The facade's state for one run (one engine context).
    private sealed class RunState
    {
        public IBannerView? BigbannerView;
        public IBannerView? SmartBannerView;
        public AdRequest? bigBannerView_request;
        public AdRequest? SmartBannerView_request;
        public int CPCheck;
        public RewardedVideoListenrer? RewardedcallbackObj;
        public string fullClassName = "com.aerocab.flyingtaxi.NativeUtils";
    }

    private static IAdMediation Mediation => PlatformServices.Ads;

    /// <summary>Requests an interstitial; every third request goes to placement 0 whatever was asked.</summary>
    public static void showAd(int index)
    {
        CPCheck++;
        if (CPCheck == 3)
        {
            Call(() => Mediation.ShowInterstitial(0));
            log("Showing CP");
            CPCheck = 0;
        }
        else
        {
            Call(() => Mediation.ShowInterstitial(index));
            log("Showing Normal Ad from Mediation.");
        }
    }

    public static void showExitAd()
    {
        Call(() => PlatformServices.Helper.CallStatic(fullClassName, "showExitDialog"));
        showAd(0);
    }

    public static void showBanner()
    {
        showSmartBanner();
        log("Call sent for Banner...");
    }

    public static void showSmartBanner()
    {
        // The configuration read is a call into the service too: guarded like the rest.
        string? id = null;
        Call(() => id = Mediation.BannerAdUnitId);
        if (id == null)
        {
            log("Banner ID is NUll, Cannot Show Banner AD.");
            return;
        }
        // The banner held before is left alone: callers pair every show with a hide.
        Call(() =>
        {
            SmartBannerView = PlatformServices.Banners.Create(id, IBannerService.Banner, AdAnchor.Top);
            SmartBannerView_request = PlatformServices.Banners.BuildRequest();
            SmartBannerView.LoadAd(SmartBannerView_request);
        });
    }

    public static void hideBanner()
    {
        log("Hiding Banner in Utils.");
        var banner = SmartBannerView;
        if (banner != null)
            Call(banner.Hide);
    }

    /// <summary>A third of the screen wide, 1/2.2 of it high, 15 dp below the middle, a twentieth of the width from the side.</summary>
    public static void showBigBanner(BigBannerPosition bigBannerPosition)
    {
        float scale = Screen.Dpi / 160f;
        int H = (int)(Screen.Height / scale);
        int W = (int)(Screen.Width / scale);
        int BW = (int)(W / 3.0);
        int BH = (int)(H / 2.2);
        int posX, posY;
        switch (bigBannerPosition)
        {
            case BigBannerPosition.Right:
                posX = W - W / 20 - BW;
                posY = H / 2 - BH / 2 + 15;
                break;
            case BigBannerPosition.Left:
                posX = W / 20;
                posY = H / 2 - BH / 2 + 15;
                break;
            default:
                posX = 0;
                posY = 0;
                break;
        }
        ShowLargeBanner(BW, BH, posX, posY);
        log("Call Sent to Show BigBanner with :" + W + " Height Is: " + H + "  " + BW + "X" + BH + ":::" + posX + "::" + posY);
    }

    /// <summary>Replaces the large banner by a new one of that size at that place (dp from the top-left corner).</summary>
    public static void ShowLargeBanner(int width, int height, int posX, int posY)
    {
        var old = BigbannerView;
        if (old != null)
        {
            old.OnAdFailedToLoad -= HandleOnBigBannerAdFailedToLoad;
            BigbannerView = null;
            Call(old.Destroy);
        }
        Call(() =>
        {
            var banner = PlatformServices.Banners.Create(Mediation.BannerAdUnitId, new AdSize(width, height), posX, posY);
            BigbannerView = banner;
            banner.OnAdFailedToLoad += HandleOnBigBannerAdFailedToLoad;
            // A player who declined consent gets non-personalised ads.
            var extras = Prefs.GetInt(PrefKeys.ConsentValue, 0) == 1
                ? new Dictionary<string, string> { ["npa"] = "1" }
                : null;
            bigBannerView_request = PlatformServices.Banners.BuildRequest(extras);
            banner.LoadAd(bigBannerView_request);
        });
    }

    public static void HandleOnBigBannerAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        log("HandleBannerFailedToReceiveAd event received with message: " + args.Message);
    }

    public static void hideBigBanner()
    {
        var banner = BigbannerView;
        if (banner == null)
            return;
        // Forget it first: a destroyed banner must never be destroyed again by the next show.
        banner.OnAdFailedToLoad -= HandleOnBigBannerAdFailedToLoad;
        BigbannerView = null;
        Call(() =>
        {
            banner.Hide();
            banner.Destroy();
        });
    }

    /// <summary>Shows a rewarded video whose completion goes to <paramref name="callingScript"/>, or says none is ready.</summary>
    public static void showRewardedVideo(Component? callingScript)
    {
        log("Rewarded Button Clicked... showRewardedVideo");
        bool ready = false;
        Call(() => ready = Mediation.IsRewardedVideoReady(RewardedPlacement));
        if (ready)
        {
            if (EngineObject.IsAlive(callingScript))
                RewardedcallbackObj = callingScript as RewardedVideoListenrer;
            // Subscribed exactly once however often videos are asked for.
            Call(() =>
            {
                Mediation.RewardedVideoCompleted -= internalRewardedComplete;
                Mediation.RewardedVideoCompleted += internalRewardedComplete;
            });
            Call(() => Mediation.ShowRewardedVideo(RewardedPlacement));
        }
        else
        {
            Call(() => Mediation.LoadRewardedVideo(RewardedPlacement));
            log("Rewarded Button Clicked... NotRewardedVideoAvailable 4");
            Call(() => PlatformServices.Helper.CallStatic(fullClassName, "showToast", "No Video is Availble, Please Try Later."));
        }
    }

    public static void internalRewardedComplete()
    {
        log("Rewarded Video Complete User Shall be rewarded");
        var listener = RewardedcallbackObj;
        if (listener == null)
        {
            log("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.");
            return;
        }
        // The screen that asked may have closed with its scene while the video played.
        if (listener is EngineObject screen && screen.IsDestroyed)
        {
            log("Rewarded listener " + listener.GetType().Name + " has been destroyed with its scene, no reward is granted.");
            RewardedcallbackObj = null;
            return;
        }
        listener.RewardedVideoComplete();
        Call(() => Mediation.LoadRewardedVideo(RewardedPlacement));
    }

    public static void openRateApp()
    {
        Call(() => PlatformServices.Web.OpenURL(PlatformServices.Addresses.StorePage(PlatformServices.Device.PackageIdentifier)));
    }

    public static void sendFeedbackEmail(string supportEmail)
    {
        Call(() =>
        {
            var device = PlatformServices.Device;
            string subject = MyEscapeURL("Issues With: " + device.ProductName + " Platform: " + device.Platform);
            string body = MyEscapeURL("Please Type Your Feedback Below");
            string link = "mailto:" + supportEmail + "?subject=" + subject + "&body=" + body;
            PlatformServices.Web.OpenURL(link);
        });
    }

    /// <summary>Query-component escaping with spaces as "%20": mail programs do not read "+" as a space.</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

    public static void log(string msg) => Log.Info(LogPrefix + msg);

    internal static void logError(string msg) => Log.Error(LogPrefix + msg);

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetState()
    {
        BigbannerView = SmartBannerView = null;
        bigBannerView_request = SmartBannerView_request = null;
        CPCheck = 0;
        RewardedcallbackObj = null;
    }

    // A failure of an outside service never reaches the screen that called.
    private static void Call(Action serviceCall)
    {
        try
        {
            serviceCall();
        }
        catch (Exception e)
        {
            logError($"ad service call failed: {e.GetType().Name}: {LogText.Escape(e.Message)}");
        }
    }
}
