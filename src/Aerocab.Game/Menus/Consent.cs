using System.Collections;
using System.Net.NetworkInformation;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Platform;
using Aerocab.Game.Services;

namespace Aerocab.Game.Menus;

/// <summary>
/// Asks for consent to tracking and personalised ads, stores the answer and only then starts
/// the ad mediation service with it. The text comes from the web when it can.
/// </summary>
public sealed class Consent : Behaviour
{
    public Text? Heading;
    public Text? mText;
    public string PolicyText = "To make this game more fun to you we track how to play it. For example we track when you complete or Fail a specific level /tWe also want to show you some personalized Advertisements but we need yout consent for it. Please make a choice.";
    public string privacyLink = "";
    public string privacyTextLink = "";
    public GameObject? AcceptButton;
    public GameObject? DeclineButton;
    public GameObject? PrivacyPolicyButton;

    /// <summary>Set when the program starts, cleared by the first start of the screen, set again on quit.</summary>
    public static bool firstRunOnly { get => state.Value.FirstRunOnly; set => state.Value.FirstRunOnly = value; }

    /// <summary>How long the consent text may take to arrive before the built-in text is shown.</summary>
    public static TimeSpan FetchTimeout { get => state.Value.FetchTimeout; set => state.Value.FetchTimeout = value; }

    /// <summary>A longer answer is no consent text; the built-in one is shown.</summary>
    public static int MaxTextBytes { get => state.Value.MaxTextBytes; set => state.Value.MaxTextBytes = value; }

    /// <summary>Whether the device has any network; tests replace it.</summary>
    public static Func<bool> NetworkReachable { get => state.Value.NetworkReachable; set => state.Value.NetworkReachable = value; }

    private static readonly ContextLocal<RunState> state = new(static () => new RunState());

    private sealed class RunState
    {
        public bool FirstRunOnly = true;
        public TimeSpan FetchTimeout = TimeSpan.FromSeconds(4);
        public int MaxTextBytes = 32 * 1024;
        public Func<bool> NetworkReachable = NetworkInterface.GetIsNetworkAvailable;
    }

    static Consent()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => firstRunOnly = true;
    }

    protected override void Start()
    {
        Heading!.Content = "Consent Required!";
        if (firstRunOnly || getConsentValue() == 1)
        {
            firstRunOnly = false;
            if (Reachable())
            {
                StartCoroutine(GetTextFromWWW());
            }
            else
            {
                mText!.Content = PolicyText;
                enableAllButtons();
            }
        }
        if (getConsentValue() == 2)
        {
            GameObject.SetActive(false);
            InitEveryThingAfterConsent(2);
        }
    }

    public void ConsentAccepted()
    {
        setContentValue(2);
        GameObject.SetActive(false);
        InitEveryThingAfterConsent(2);
        AdsUtility.log("Consent accepted");
    }

    public void ConsentDeclined()
    {
        setContentValue(1);
        GameObject.SetActive(false);
        InitEveryThingAfterConsent(1);
        AdsUtility.log("Consent declined");
    }

    public void PrivacyPolicy()
    {
        MainMenuController.OpenPage(privacyLink);
    }

    public int getConsentValue()
    {
        int value = Prefs.GetInt(PrefKeys.ConsentValue, 0);
        AdsUtility.log("Consent value " + value);
        return value;
    }

    public void setContentValue(int status)
    {
        Prefs.SetInt(PrefKeys.ConsentValue, status);
    }

    public void enableAllButtons()
    {
        AcceptButton!.SetActive(true);
        DeclineButton!.SetActive(true);
        PrivacyPolicyButton!.SetActive(true);
    }

    public void getTextFromWeb()
    {
        StartCoroutine(GetTextFromWWW());
    }

    private IEnumerator GetTextFromWWW()
    {
        var www = WebTextRequest.Get(privacyTextLink, FetchTimeout, MaxTextBytes);
        yield return new WaitUntil(() => www.IsDone);
        if (www.Error != null)
        {
            AdsUtility.log("Consent text not fetched: " + LogText.Escape(www.Error));
        }
        else if (!LooksLikeWebPage(www.Text))
        {
            if (ConsentText.Showable(www.Text) is string text)
            {
                PolicyText = text;
                mText!.Content = FitToBox(PolicyText);
                enableAllButtons();
                yield break;
            }
            AdsUtility.log("Consent text not shown: it is not plain text");
        }
        mText!.Content = PolicyText;
        enableAllButtons();
    }

    // A long answer stays inside the dialog: wrapped, long words broken, cut at the box's foot.
    private string FitToBox(string text)
    {
        var rt = mText!.GetComponent<RectTransform>();
        if (rt == null) return text;
        var box = rt.CanvasRect;
        return ConsentText.Fit(text, mText.FontSize, mText.LineSpacing, box.Width, box.Height);
    }

    /// <summary>A captive portal or error page is no consent text (exact, case-sensitive substrings).</summary>
    public static bool LooksLikeWebPage(string body) =>
        body.Contains("head", StringComparison.Ordinal) || body.Contains("div", StringComparison.Ordinal)
        || body.Contains("element", StringComparison.Ordinal) || body.Contains("script", StringComparison.Ordinal);

    public void InitEveryThingAfterConsent(int ConsentValue)
    {
        AdsUtility.log("Starting the services after consent");
        if (ConsentValue == 2)
            CallService(() => PlatformServices.Ads.Initialize(true));
        else if (ConsentValue == 1)
            CallService(() => PlatformServices.Ads.Initialize(false));
        initializeThirdParties();
        AdsUtility.log("Services started with consent value " + ConsentValue);
    }

    public void initializeThirdParties()
    {
        // Every start of the menu scene comes here; one subscription is enough.
        CallService(() =>
        {
            PlatformServices.Ads.InitializationSucceeded -= OnMediationReady;
            PlatformServices.Ads.InitializationSucceeded += OnMediationReady;
        });
    }

    private static void OnMediationReady()
    {
        CallService(() => PlatformServices.Ads.LoadRewardedVideo(4));
    }

    private bool Reachable()
    {
        try
        {
            return NetworkReachable();
        }
        catch (Exception e)
        {
            AdsUtility.log("Network check failed: " + e.Message);
            return false;
        }
    }

    // The ad service's own failures never stop the consent screen.
    private static void CallService(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error("ad mediation call failed: " + e.Message);
        }
    }
}
