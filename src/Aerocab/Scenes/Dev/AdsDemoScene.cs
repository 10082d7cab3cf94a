/*
 * Sets up a camera, a column of buttons and a log panel, then starts the ad service. Most buttons
 * call a method on the Demo component by its name, while the last two call AdsUtility directly.
 * AdsDemoScript is given the same canvas root and finds the buttons there by object name. The
 * success handler is attached before the service is initialised, so the video pre-load follows a
 * successful start.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Platform;
using Aerocab.Game.Services;
using Aerocab.Kits.Services;

namespace Aerocab.Scenes;

/// <summary>
/// A development scene: the test panel whose buttons exercise the ad and analytics services
/// one by one, with the services' log lines underneath.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.13f, 0.2f, 0.3f);

        var canvas = UI.Canvas("Canvas");
        var root = canvas.Transform;
        var panelGo = new GameObject("AdsPanel", root);
        panelGo.AddComponent<RectTransform>().Stretch();
        var demo = panelGo.AddComponent<Demo>();

        var heading = UI.Label(root, "Heading", "Ads and analytics test panel", AnchorPreset.Top, new Vector2(0, -60), new Vector2(1600, 100), 64f);
        heading.Bold = true;

        (string Label, string Op)[] ops =
        {
            ("Interstitial", nameof(Demo.showInter)),
            ("Rewarded video", nameof(Demo.showRewarded)),
            ("Banner", nameof(Demo.showBanner)),
            ("Large banner", nameof(Demo.showLargeBanner)),
            ("Remote values", nameof(Demo.getRemoteValues)),
        };
        for (int i = 0; i < ops.Length; i++)
        {
            // The label is also the object's name, which AdsDemoScript looks up, so rewording a
            // button changes the name a plan must use. Rows are 120 apart and 100 high: the first
            // is at -190, the fifth at -670.
            var b = UI.Button(root, ops[i].Label, ops[i].Label, AnchorPreset.TopLeft, new Vector2(80, -190 - i * 120), new Vector2(460, 100));
            // The call is bound by name, and nameof keeps that string in step when a Demo method
            // is renamed.
            b.AddCall(demo, ops[i].Op);
        }
        // Takes the slot after the listed operations, -190 - 5 * 120 = -790, so it moves down when
        // one is added.
        UI.Button(root, "Hide banners", "Hide banners", AnchorPreset.TopLeft, new Vector2(80, -190 - ops.Length * 120), new Vector2(460, 100),
            new Color(0.35f, 0.38f, 0.45f), () =>
            {
                AdsUtility.hideBanner();
                AdsUtility.hideBigBanner();
            });
        UI.Button(root, "Exit dialog", "Exit dialog", AnchorPreset.TopLeft, new Vector2(80, -190 - (ops.Length + 1) * 120), new Vector2(460, 100),
            new Color(0.7f, 0.3f, 0.25f), AdsUtility.showExitAd);

        var logBack = UI.Panel(root, "Log", AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(1240, 520), new Color(0, 0, 0, 0.45f));
        // Display only, so it must not catch clicks meant for what lies behind it.
        logBack.RaycastTarget = false;
        // With a stretched anchor the negative size is an inset, leaving 1200 by 490 of the 1240
        // by 520 panel.
        var logText = UI.Label(logBack.Transform, "Text", "", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-40, -30), 26f, TextAnchor.LowerLeft);
        logText.Wrap = true;
        var log = logBack.GameObject.AddComponent<LogPanel>();
        log.Target = logText;
        log.Lines = 12;
        log.Prefixes.Add(AdsUtility.LogPrefix);
        log.Prefixes.Add("house ");
        log.Prefixes.Add("toast");
        log.Prefixes.Add("exit dialog");

        canvas.GameObject.AddComponent<AdsDemoScript>().Buttons = root;

        // No consent screen here: start the services as an accepted consent would, with the video pre-load after the report.
        var ads = PlatformServices.Ads;
        // The service outlives the scene, so a second Build would otherwise add a second handler
        // and load twice. Removing one that is not there does nothing.
        ads.InitializationSucceeded -= PreloadVideo;
        ads.InitializationSucceeded += PreloadVideo;
        // A missing value reads as 0, so the argument is true unless 1 is stored.
        ads.Initialize(Prefs.GetInt(PrefKeys.ConsentValue, 0) != 1);
    }

    /// <summary>
    /// A named method, so that the removal above matches the handler added by an earlier Build.
    /// </summary>
    private static void PreloadVideo() => PlatformServices.Ads.LoadRewardedVideo(4);
}
