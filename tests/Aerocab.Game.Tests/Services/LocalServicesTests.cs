/*
 * Drives the ads demo scene on a headless host against the services that LocalServices.Install
 * wires up, then checks the overlay, the log and the files written. Most tests go through Start
 * and then click by scene path, with ClickAt stepping the host so the click is processed. Home
 * folder, ads facade and scene registry are static state: the constructor sets them up for each
 * test and Dispose puts them back.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Services;
using Aerocab.Kits.Services;
using Aerocab.Platform;
using Aerocab.Scenes;
using Xunit;

namespace Aerocab.Game.Tests.Services;

/// <summary>The test panel scene with the real local stand-ins, driven by mouse clicks.</summary>
public class LocalServicesTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("aerocab-local-").FullName;
    private readonly HeadlessHost host;
    private readonly LogCapture log = new();
    /// <summary>
    /// Counts calls to the quit callback handed to Install, which here replaces ending the process.
    /// </summary>
    private int quits;

    public LocalServicesTests()
    {
        // Set first, because the next line already takes a path from AppPaths.
        AppPaths.Home = home;
        host = new HeadlessHost(1f / 30f, new PrefsStore(AppPaths.PrefsFile));
        AdsUtility.ResetState();
        SceneList.Register();
    }

    /// <summary>
    /// Installs the services before loading the scene, so the panel finds them in place. The
    /// default load time of 1 s fits inside the 1.5 s stepped here, which leaves a video ready to
    /// click. Settings passed by a test replace the defaults whole, load time included.
    /// </summary>
    private LocalServiceHub Start(ServiceSettings? settings = null)
    {
        var hub = LocalServices.Install(() => quits++, settings ?? new ServiceSettings { RewardedLoadSeconds = 1f });
        host.Load(AdsDemoScene.Name);
        host.StepSeconds(1.5f); // initialised, first video loaded
        return hub;
    }

    [Fact]
    public void AnInterstitialCoversTheGameAndSwallowsItsClicks()
    {
        var hub = Start();
        Click("Interstitial");

        var cover = hub.Covers.Top!;
        Assert.Equal((CoverKind.Interstitial, 2), (cover.Kind, cover.Placement));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Advertisement · placement 2", Find<Text>("ServiceOverlay/Cover/Card/AdLabel").Content);

        Click("Banner"); // lies under the cover
        Assert.Empty(hub.Banners.Banners);
        ClickClose(); // too early
        Assert.True(cover.IsOpen);
        // TimeScale is 0 under the cover, yet the close button starts to work after these 2 s, so
        // its wait cannot depend on scaled time.
        host.StepSeconds(2f);
        ClickClose();

        Assert.False(hub.Covers.IsCovered);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Find<Image>("ServiceOverlay/Cover").GameObject.ActiveSelf);
        var events = File.ReadAllLines(Path.Combine(home, JsonLinesAnalytics.FileName));
        // Count and position are both pinned: one more event logged before the level event would
        // fail here.
        Assert.Equal(5, events.Length);
        Assert.Contains("\"name\":\"level_completed_1\"", events[3]);
    }

    [Fact]
    public void ARewardedVideoWatchedToTheEndRewardsThePanel()
    {
        var hub = Start();
        Click("Rewarded video");
        Assert.Equal(CoverKind.RewardedVideo, hub.Covers.Top!.Kind);
        // Just past 5 s, so the countdown has run out while the cover is still open.
        host.StepSeconds(5.1f);
        Assert.Equal("Reward earned! Close to collect it.", Find<Text>("ServiceOverlay/Cover/Card/Countdown").Content);

        ClickClose();

        Assert.Contains(AdsUtility.LogPrefix + "Demo: Rewarded Video Completed, reward granted.", log.Texts);
        // Only the last three lines are searched, so a line left by the load in Start does not
        // count as the new one.
        Assert.Contains("house ads: loading a rewarded video for placement 4", log.Texts[^3..]);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void WithVideosSwitchedOffThePlayerGetsTheToast()
    {
        var hub = Start(new ServiceSettings { RewardedVideosUnavailable = true });
        Click("Rewarded video");

        Assert.False(hub.Covers.IsCovered);
        Assert.Equal("No Video is Availble, Please Try Later.", hub.Toasts.Current);
        Assert.True(Find<Image>("ServiceOverlay/Toast").GameObject.ActiveSelf);
        host.StepSeconds(2.6f);
        Assert.Null(hub.Toasts.Current);
    }

    [Fact]
    public void BannersShowOverTheGameAndALoadFailureReachesTheFacade()
    {
        var hub = Start();
        Click("Banner");
        Click("Large banner");

        Assert.All(hub.Banners.Banners, b => Assert.True(b.IsVisible));
        var drawn = Scene.Current!.Find("ServiceOverlay")!.Transform.Find("Banners")!;
        Assert.Equal(2, drawn.ChildCount);
        Click("Hide banners");
        Assert.Single(hub.Banners.Banners); // the standard banner is only hidden
        // The hidden banner stays in the list and keeps its drawn child, which is only made
        // inactive.
        Assert.False(drawn.GetChild(0).GameObject.ActiveSelf);

        // Swaps in services whose banner loads fail. The local hub still refers to the first
        // install, so the failure is looked for in the log.
        LocalServices.Install(() => quits++, new ServiceSettings { BannerLoadFails = true });
        AdsUtility.showBigBanner(BigBannerPosition.Left);
        host.Step();
        Assert.Contains(AdsUtility.LogPrefix + "HandleBannerFailedToReceiveAd event received with message: No fill: banner loads are switched off in the service settings.", log.Texts);
    }

    [Fact]
    public void TheExitDialogQuitsOnYesAfterSavingAndEscapeMeansNo()
    {
        var hub = Start();
        Prefs.SetInt("MyCoins", 4321);
        Click("Exit dialog");
        Assert.Equal(CoverKind.ExitDialog, hub.Covers.Top!.Kind); // on top of the exit interstitial
        Assert.Equal(2, hub.Covers.Covers.Count);

        // One frame down and one frame up make a single key press, which must close the dialog and
        // leave the interstitial under it.
        host.Input.Hold(KeyCode.Escape);
        host.Step();
        host.Input.Release(KeyCode.Escape);
        host.Step();
        Assert.Equal(CoverKind.Interstitial, hub.Covers.Top!.Kind);
        Assert.Equal(0, quits);

        // The interstitial has to be closed first, or it would swallow the next click on the
        // panel.
        host.StepSeconds(2f);
        ClickClose();
        Click("Exit dialog");
        ClickAt("ServiceOverlay/Cover/ExitDialog/Yes");

        Assert.Equal(1, quits);
        // The test itself never saves, so the value is on disk only if the code under test wrote
        // it.
        Assert.Contains("\"MyCoins\": 4321", File.ReadAllText(AppPaths.PrefsFile));
    }

    [Fact]
    public void TheReminderIsReplacedNotDoubledAcrossTwoStarts()
    {
        var hub = LocalServices.Install(() => quits++, new ServiceSettings());
        // Each pass loads a fresh scene with its own DailyNotification under the same installed
        // services, standing for two launches of the game.
        for (int start = 0; start < 2; start++)
        {
            host.Load(_ =>
            {
                var d = new GameObject("Reminder").AddComponent<DailyNotification>();
                d.Hours = 24;
                d.MessageText = "Your taxi misses you";
            });
            host.Step();
        }
        // Taken after both starts, so the time left is slightly under 24 h. The lower bound of
        // 23.99 h allows 36 s for the test to run.
        var secondStart = DateTime.UtcNow;

        // A new store on the default path reads what was saved, independently of the hub's own
        // list checked below.
        var r = Assert.Single(new ReminderStore(ReminderStore.DefaultPath).Reminders);
        Assert.Equal((1234, "Aerocab", "Your taxi misses you"), (r.Id, r.Title, r.Text));
        Assert.InRange((r.Due - secondStart).TotalHours, 23.99, 24.0);
        Assert.Equal("Max", r.Properties["importance"]);
        Assert.Single(hub.Reminders.Reminders);
    }

    private void Click(string buttonName) => ClickAt("Canvas/" + buttonName);

    private void ClickClose() => ClickAt("ServiceOverlay/Cover/Card/Close");

    /// <summary>
    /// Clicks the centre of the element's screen rectangle, with a step after the press and another
    /// after the release so each is seen in its own frame. The click goes by position, so whatever
    /// lies on top there receives it.
    /// </summary>
    private void ClickAt(string path)
    {
        var rt = Find<RectTransform>(path);
        Vector2 c = rt.ScreenRect.Center;
        host.Input.MouseDown(c.X, c.Y);
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    /// <summary>
    /// Looks up the first part of the path in the scene and the rest child by child, inactive
    /// children included, which the check on a closed cover relies on. A missing child throws with
    /// its name and the full path.
    /// </summary>
    private static T Find<T>(string path) where T : Component
    {
        var parts = path.Split('/');
        var t = Scene.Current!.Find(parts[0])!.Transform;
        foreach (var p in parts.Skip(1))
            t = t.Find(p) ?? throw new InvalidOperationException("no " + p + " in " + path);
        return t.GameObject.GetComponent<T>()!;
    }

    /// <summary>
    /// The folder is deleted last, after the services and the host that may still use it are gone.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        LocalServices.Uninstall();
        host.Dispose();
        AdsUtility.ResetState();
        SceneManager.ClearRegistry();
        AppPaths.Home = null;
        Directory.Delete(home, true);
        GC.SuppressFinalize(this);
    }
}
