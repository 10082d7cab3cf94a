/*
 * Keeps the banners, toast and cover on screen in step with a LocalServiceHub, which it only
 * reads. The constructor builds the cover, the exit dialog and the toast once; Sync then shows,
 * hides and refills them, while banner objects are made and destroyed as the hub's list changes.
 * Each Sync records the cover it drew, and HitClose answers for that cover alone, so a click can
 * be tested only after a Sync has drawn the cover in question. Once the canvas is destroyed, by
 * Remove or otherwise, Sync and HitClose do nothing.
 */
using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// Draws the local services over the game in one canvas above every other: banners, the toast,
/// and whatever covers the game (interstitial, rewarded video, exit dialog).
/// </summary>
public sealed class ServiceOverlayView
{
    public const string ObjectName = "ServiceOverlay";
    public const int SortingOrder = 30_000;

    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.9f);
    private static readonly Color CardBack = new(0.1f, 0.12f, 0.17f);
    private static readonly Color Inactive = new(0.35f, 0.37f, 0.42f);
    private static readonly Color Active = new(0.92f, 0.92f, 0.95f);

    private readonly LocalServiceHub hub;
    private readonly Canvas canvas;
    private readonly RectTransform bannerLayer;
    /// <summary>
    /// One entry for each banner object built; SyncBanners drops the entries whose banner has left
    /// the hub's list, and MakeBanner adds new ones.
    /// </summary>
    private readonly List<(HouseBanner Banner, Image Image)> bannerViews = new();
    private readonly Image toast;
    private readonly Text toastText;
    private readonly Image cover;
    private readonly Image card, header, progressBack, progress, close;
    private readonly Text adLabel, title, body, footer, countdown, closeText;
    private readonly Image dialog;
    private readonly Image yes, no, exitFocus;
    /// <summary>
    /// The cover as of the last Sync, null when there was none; HitClose compares against it.
    /// </summary>
    private Cover? shown;
    /// <summary>
    /// The ad whose label was written last. It is kept while no cover or the exit dialog is on top,
    /// so an ad that comes back to the top needs no new label.
    /// </summary>
    private Cover? shownLabelFor;
    /// <summary>
    /// The pair the countdown text was last built from, so that the string is formatted only when
    /// the second or the warning changes, not on each Sync.
    /// </summary>
    private (int Left, bool Warn) lastCountdown = (int.MinValue, false);
    /// <summary>
    /// Ready-made strings for the close button, which is rewritten on each Sync. The index is
    /// clamped to 1 to 9, so "0" is not shown.
    /// </summary>
    private static readonly string[] CloseDigits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>
    /// The hub's Toasts, Covers and Banners must be in place before this runs, because the closing
    /// Sync reads them. Siblings made later lie over earlier ones: banners first, then the cover,
    /// then the toast.
    /// </summary>
    internal ServiceOverlayView(LocalServiceHub hub)
    {
        this.hub = hub;
        canvas = UI.Canvas(ObjectName, SortingOrder);
        var root = canvas.Transform;

        bannerLayer = UI.FullElement(root, "Banners");

        // Parent of both the ad card and the exit dialog, so switching this one object off hides
        // either.
        cover = UI.Panel(root, "Cover", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Dim);
        card = UI.Panel(cover.Transform, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(1180, 700), CardBack);
        header = UI.Panel(card.Transform, "Header", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0, 300), Color.White);
        title = UI.Label(header.Transform, "Title", "", AnchorPreset.Stretch, new Vector2(0, -10), new Vector2(-200, -40), 76f);
        title.Bold = true;
        title.Outline = true;
        adLabel = UI.Label(card.Transform, "AdLabel", "", AnchorPreset.TopLeft, new Vector2(24, -12), new Vector2(700, 44), 28f, TextAnchor.UpperLeft, new Color(1, 1, 1, 0.85f));
        adLabel.Outline = true;
        body = UI.Label(card.Transform, "Body", "", AnchorPreset.Center, new Vector2(0, -60), new Vector2(1040, 180), 46f);
        footer = UI.Label(card.Transform, "Footer", "", AnchorPreset.Bottom, new Vector2(0, 70), new Vector2(1040, 60), 34f, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f));
        countdown = UI.Label(card.Transform, "Countdown", "", AnchorPreset.Bottom, new Vector2(0, 150), new Vector2(1040, 60), 40f, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f));
        countdown.Bold = true;
        progressBack = UI.Panel(card.Transform, "Progress", AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0, 14), new Color(0.2f, 0.22f, 0.28f));
        progress = UI.Gauge(progressBack.Transform, "Fill", FillMethod.Horizontal, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(1f, 0.8f, 0.2f));
        close = UI.Panel(card.Transform, "Close", AnchorPreset.TopRight, new Vector2(-20, -20), new Vector2(100, 100), Inactive);
        closeText = UI.Label(close.Transform, "Text", "X", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 56f, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.12f));
        closeText.Bold = true;
        // The keys that close it, under the button: the desktop has no phone's back key to guess.
        UI.Label(card.Transform, "CloseKeys", "Esc / B", AnchorPreset.TopRight, new Vector2(-8, -124), new Vector2(124, 40), 28f, TextAnchor.MiddleCenter, new Color(0.85f, 0.88f, 0.95f));

        dialog = UI.Panel(cover.Transform, "ExitDialog", AnchorPreset.Center, Vector2.Zero, new Vector2(960, 460), CardBack);
        var q = UI.Label(dialog.Transform, "Question", "Quit Aerocab?", AnchorPreset.Top, new Vector2(0, -70), new Vector2(880, 90), 64f);
        q.Bold = true;
        UI.Label(dialog.Transform, "Detail", "Your coins and levels are saved.", AnchorPreset.Top, new Vector2(0, -170), new Vector2(880, 60), 38f, TextAnchor.MiddleCenter, new Color(0.8f, 0.84f, 0.9f));
        // Made before the two buttons so that it lies behind them. It is 424 by 144 against their
        // 400 by 120 and sits 12 units lower (48 against 60), which leaves a 12-unit rim showing
        // around the chosen button.
        exitFocus = UI.Panel(dialog.Transform, "Focus", AnchorPreset.Bottom, new Vector2(-215, 48), new Vector2(424, 144), new Color(1f, 0.85f, 0.25f));
        exitFocus.RaycastTarget = false;
        UI.Label(dialog.Transform, "Keys", "Arrows choose · Enter or A answers · Esc or B stays", AnchorPreset.Bottom, new Vector2(0, 196), new Vector2(880, 44), 30f, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f));
        yes = UI.Panel(dialog.Transform, "Yes", AnchorPreset.Bottom, new Vector2(-215, 60), new Vector2(400, 120), new Color(0.85f, 0.3f, 0.25f));
        UI.Label(yes.Transform, "Text", "Yes, quit", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 46f).Bold = true;
        no = UI.Panel(dialog.Transform, "No", AnchorPreset.Bottom, new Vector2(215, 60), new Vector2(400, 120), new Color(0.2f, 0.6f, 0.35f));
        UI.Label(no.Transform, "Text", "No, keep playing", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 42f).Bold = true;

        cover.GameObject.SetActive(false);

        // Toasts lie over everything, covers included: a reminder may fall due during an ad.
        toast = UI.Panel(root, "Toast", AnchorPreset.Bottom, new Vector2(0, 120), new Vector2(900, 96), new Color(0.08f, 0.08f, 0.1f, 0.88f));
        toast.RaycastTarget = false;
        toastText = UI.Label(toast.Transform, "Text", "", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-48, 0), 40f);
        toast.GameObject.SetActive(false);
        Sync();
    }

    public Canvas Canvas => canvas;

    /// <summary>Whether a window point (pixels, origin bottom left) is on the top cover's close button, or on the exit dialog's yes or no.</summary>
    public bool HitClose(Cover top, Vector2 point, out bool isYes)
    {
        // A cover that came to the top after the last Sync is not laid out yet, so a point cannot
        // be matched to its buttons. For the exit dialog the result is true on either button and
        // isYes tells which; for an ad it is true even while the close button still counts down,
        // so the result does not say that closing is allowed.
        isYes = false;
        if (canvas.IsDestroyed || shown != top) return false;
        if (top.Kind == CoverKind.ExitDialog)
        {
            if (yes.RectTransform.ContainsScreenPoint(point)) { isYes = true; return true; }
            return no.RectTransform.ContainsScreenPoint(point);
        }
        return close.RectTransform.ContainsScreenPoint(point);
    }

    internal void Remove()
    {
        // The banners, cover and toast are all children of the canvas and go with it.
        if (!canvas.IsDestroyed) EngineObject.DestroyImmediate(canvas.GameObject);
    }

    /// <summary>Brings the drawing up to the services' state.</summary>
    public void Sync()
    {
        if (canvas.IsDestroyed) return;
        SyncBanners();
        string? t = hub.Toasts.Current;
        toast.GameObject.SetActive(t != null);
        if (t != null)
        {
            toastText.Content = t;
            // Width is estimated from the length, 21 units a character plus 120 of margin: 20
            // characters give 540. Up to 14 characters stay at the minimum of 420, and from 76 on
            // the width stops at 1700.
            toast.RectTransform.SizeDelta = new Vector2(Math.Clamp(120 + t.Length * 21, 420, 1700), 96);
        }
        SyncCover(hub.Covers.Top);
    }

    private void SyncCover(Cover? top)
    {
        // Recorded before the early returns, so that null and the exit dialog are remembered too.
        shown = top;
        cover.GameObject.SetActive(top != null);
        if (top == null) return;
        bool exit = top.Kind == CoverKind.ExitDialog;
        dialog.GameObject.SetActive(exit);
        card.GameObject.SetActive(!exit);
        if (exit)
        {
            // The same offsets of 215 either side of the centre that the yes and no buttons were
            // built with; change them together.
            exitFocus.RectTransform.AnchoredPosition = new Vector2(hub.ExitFocusYes ? -215 : 215, 48);
            return;
        }

        // Read once, so that the bar, the countdown and the close button of one pass agree on the
        // time.
        double now = Time.RealtimeExact;
        var c = top.Card;
        header.Color = c.Accent;
        title.Content = c.Title;
        body.Content = c.Text;
        footer.Content = c.Footer;
        bool video = top.Kind == CoverKind.RewardedVideo;
        if (!ReferenceEquals(shownLabelFor, top))
        {
            shownLabelFor = top;
            // A value no countdown is expected to have, so the new cover's first pass writes its
            // text.
            lastCountdown = (int.MinValue, false);
            adLabel.Content = (video ? "Rewarded video" : "Advertisement") + " · placement " + top.Placement;
        }
        progressBack.GameObject.SetActive(video);
        countdown.GameObject.SetActive(video);
        if (video)
        {
            progress.FillAmount = (float)Math.Clamp(top.Elapsed(now) / Cover.VideoLength, 0, 1);
            // -1 marks a video watched to the end. Before that, a video that may already be closed
            // gets the warning: 12 seconds left and closable reads "Reward in 12 s (closing now
            // gives no reward)".
            int left = top.Watched ? -1 : top.SecondsLeft(now);
            bool warn = top.CanClose(now);
            if ((left, warn) != lastCountdown)
            {
                lastCountdown = (left, warn);
                countdown.Content = left < 0 ? "Reward earned! Close to collect it."
                    : warn ? $"Reward in {left} s (closing now gives no reward)"
                    : $"Reward in {left} s";
            }
        }
        bool canClose = top.CanClose(now);
        close.Color = canClose ? Active : Inactive;
        // Whole seconds until closing is allowed, rounded up: 2.3 s left shows "3" and 0.2 s shows
        // "1". The lower clamp keeps "1" up until CanClose turns true; the upper one keeps the
        // index inside CloseDigits.
        closeText.Content = canClose ? "X" : CloseDigits[Math.Clamp((int)Math.Ceiling(Cover.CloseDelay - top.Elapsed(now)), 1, CloseDigits.Length - 1)];
    }

    private void SyncBanners()
    {
        var live = hub.Banners.Banners;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = bannerViews.Count - 1; i >= 0; i--)
        {
            if (!Contains(live, bannerViews[i].Banner))
            {
                EngineObject.DestroyImmediate(bannerViews[i].Image.GameObject);
                bannerViews.RemoveAt(i);
            }
        }
        for (int n = 0; n < live.Count; n++)
        {
            var b = live[n];
            Image? img = null;
            for (int i = 0; i < bannerViews.Count && img == null; i++)
                if (bannerViews[i].Banner == b) img = bannerViews[i].Image;
            img ??= MakeBanner(b);
            // A hidden banner keeps its objects and is only switched off; its place is worked out
            // again once it is visible.
            img.GameObject.SetActive(b.IsVisible);
            if (!b.IsVisible) continue;
            // Banners are sized in dp: pixels from the density, then canvas units.
            var (x, y, w, h) = b.PixelRect(Screen.Width, Screen.Height, Screen.Dpi);
            float k = canvas.ScaleFactor;
            // Dividing by the scale turns pixels into canvas units, and y changes sign because the
            // rectangle measures down from the top while canvas offsets go up. At scale 2, a
            // rectangle at (100, 40) of 640 by 100 pixels lands at (50, -20) with size 320 by 50.
            UI.Place(img.RectTransform, AnchorPreset.TopLeft, new Vector2(x / k, -y / k), new Vector2(w / k, h / k));
        }
    }

    private static bool Contains(IReadOnlyList<HouseBanner> list, HouseBanner b)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == b) return true;
        return false;
    }

    /// <summary>
    /// Call it only for a banner without a view, since it adds an entry each time. The card's
    /// texts, its accent and the choice of layout are read here once; later passes change only
    /// visibility, position and size.
    /// </summary>
    private Image MakeBanner(HouseBanner b)
    {
        // The 100 by 100 size is provisional: SyncBanners places the banner right after this if it
        // is visible.
        var img = UI.Panel(bannerLayer.Transform, "Banner", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(100, 100), CardBack);
        img.RaycastTarget = false;
        // Heights above 120 get the tall layout, with the accent along the top and the title over
        // text and footer; 120 or less gets a strip with the accent at the left and the title
        // alone.
        bool large = b.Height > 120;
        var strip = UI.Panel(img.Transform, "Accent", large ? AnchorPreset.StretchTop : AnchorPreset.StretchLeft, Vector2.Zero, large ? new Vector2(0, 16) : new Vector2(14, 0), b.Card.Accent);
        strip.RaycastTarget = false;
        var label = UI.Label(img.Transform, "Title", b.Card.Title, large ? AnchorPreset.StretchTop : AnchorPreset.Stretch,
            large ? new Vector2(0, -30) : Vector2.Zero, large ? new Vector2(-30, 120) : new Vector2(-40, -6), large ? 44f : 30f);
        label.Bold = true;
        label.BestFit = true;
        if (large)
        {
            var text = UI.Label(img.Transform, "Text", b.Card.Text, AnchorPreset.Stretch, new Vector2(0, -40), new Vector2(-40, -220), 34f);
            text.BestFit = true;
            UI.Label(img.Transform, "Footer", b.Card.Footer, AnchorPreset.StretchBottom, new Vector2(0, 20), new Vector2(-30, 70), 26f, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f)).BestFit = true;
        }
        UI.Label(img.Transform, "AdTag", "Ad", AnchorPreset.TopRight, new Vector2(-6, -2), new Vector2(50, 28), 20f, TextAnchor.UpperRight, new Color(1, 1, 1, 0.6f));
        bannerViews.Add((b, img));
        return img;
    }
}
