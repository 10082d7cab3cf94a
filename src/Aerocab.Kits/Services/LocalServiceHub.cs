using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// The local stand-ins for the outside services, together for the life of the program: house ads
/// and banners, toasts, the exit dialog, analytics file, reminders, the address opener. It follows
/// the scene changes and draws itself over every scene; it runs once a frame after the game's
/// updates, which is when its notifications reach the game.
/// </summary>
public sealed class LocalServiceHub
{
    private readonly Action quit;
    private ServiceOverlayView? view;
    private bool mouseWasDown;
    private bool escapeWasDown;
    private bool enterWasDown;
    private bool padBackWasDown, padOkWasDown, leftWasDown, rightWasDown;
    private Cover? focusedFor;
    private Cover? pressedOn;
    private bool pressedYes;

    /// <param name="quit">Ends the program once the exit dialog's yes has saved the settings store.</param>
    public LocalServiceHub(ServiceSettings settings, Action quit, string analyticsPath, string remindersPath, ProgramRunner? runner = null)
    {
        Settings = settings;
        this.quit = quit;
        Covers = new CoverStack();
        Ads = new HouseAdMediation(settings, Covers);
        Banners = new HouseBannerService(settings);
        Toasts = new ToastQueue();
        Analytics = new JsonLinesAnalytics(analyticsPath, settings.AnalyticsThrows);
        runner ??= new ProgramRunner();
        Opener = new AddressOpener(runner);
        Notifier = new DesktopNotifier(runner);
        Reminders = new ReminderStore(remindersPath, ShowReminder);
    }

    public ServiceSettings Settings { get; }

    public CoverStack Covers { get; }

    public HouseAdMediation Ads { get; }

    public HouseBannerService Banners { get; }

    public ToastQueue Toasts { get; }

    public JsonLinesAnalytics Analytics { get; }

    public AddressOpener Opener { get; }

    public DesktopNotifier Notifier { get; }

    public ReminderStore Reminders { get; }

    public ServiceOverlayView? View => view;

    /// <summary>Which answer of the exit dialog the keys and the pad have chosen (Enter or A gives it).</summary>
    public bool ExitFocusYes { get; private set; } = true;

    /// <summary>Follows the program from scene to scene, starting with the current one.</summary>
    public void Attach()
    {
        SceneManager.SceneLoaded += AttachTo;
        if (Scene.Current != null) AttachTo(Scene.Current);
    }

    public void Detach()
    {
        SceneManager.SceneLoaded -= AttachTo;
        var scene = Scene.Current;
        var system = scene?.TryGetSystem<ServiceFrameSystem>();
        if (system?.Hub == this) system.Hub = null;
        view?.Remove();
        view = null;
    }

    private void AttachTo(Scene scene)
    {
        scene.GetSystem(() => new ServiceFrameSystem()).Hub = this;
        using (Scene.Enter(scene)) view = new ServiceOverlayView(this);
        Log.Info($"services: following scene \"{scene.Name}\"");
    }

    /// <summary>The exit dialog: yes saves the settings store and quits, no goes back to the game.</summary>
    public void ShowExitDialog()
    {
        if (Covers.Covers.Any(c => c.Kind == CoverKind.ExitDialog))
            return;
        Log.Info("exit dialog: shown");
        Covers.Open(CoverKind.ExitDialog, -1, PromoCard.All[0], Time.RealtimeExact, (_, yes) =>
        {
            Log.Info("exit dialog: " + (yes ? "quit" : "stay"));
            if (!yes) return;
            Prefs.Save();
            quit();
        });
    }

    public void AnswerExit(bool yes)
    {
        var dialog = Covers.Covers.FirstOrDefault(c => c.Kind == CoverKind.ExitDialog);
        if (dialog != null) Covers.Close(dialog, yes);
    }

    /// <summary>Once a frame, after the game's updates: the player's answer to what covers the game, then the services' own progress.</summary>
    public void Frame()
    {
        HandleInput();
        Ads.Tick();
        Banners.Tick();
        Toasts.Tick();
        Reminders.Tick();
        view?.Sync();
    }

    private void HandleInput()
    {
        var feed = Input.Feed;
        bool mouseDown = feed.IsMouseButtonDown(0);
        bool escape = feed.IsKeyDown(KeyCode.Escape), padBack = feed.IsPadButtonDown(GamepadButton.East);
        bool enter = feed.IsKeyDown(KeyCode.Return) || feed.IsKeyDown(KeyCode.KeypadEnter) || feed.IsKeyDown(KeyCode.Space);
        bool padOk = feed.IsPadButtonDown(GamepadButton.South);
        bool left = feed.IsKeyDown(KeyCode.LeftArrow) || feed.IsKeyDown(KeyCode.Tab) || feed.IsPadButtonDown(GamepadButton.DpadLeft) || feed.LeftStick.X < -0.5f;
        bool right = feed.IsKeyDown(KeyCode.RightArrow) || feed.IsPadButtonDown(GamepadButton.DpadRight) || feed.LeftStick.X > 0.5f;
        bool escapePressed = escape && !escapeWasDown, enterPressed = enter && !enterWasDown;
        bool padBackPressed = padBack && !padBackWasDown, padOkPressed = padOk && !padOkWasDown;
        bool leftPressed = left && !leftWasDown, rightPressed = right && !rightWasDown;
        bool mousePressed = mouseDown && !mouseWasDown, mouseReleased = !mouseDown && mouseWasDown;
        (mouseWasDown, escapeWasDown, enterWasDown) = (mouseDown, escape, enter);
        (padBackWasDown, padOkWasDown, leftWasDown, rightWasDown) = (padBack, padOk, left, right);

        var top = Covers.Top;
        if (top == null || top.OpenedFrame == Time.FrameCount)
        {
            pressedOn = null;
            return;
        }
        if (top.Kind == CoverKind.ExitDialog)
        {
            if (!ReferenceEquals(focusedFor, top))
            {
                focusedFor = top;
                ExitFocusYes = true;
            }
            if (leftPressed || rightPressed) ExitFocusYes = !ExitFocusYes;
            // Escape is the back key: it answers "no", as backing out of a phone's dialog does.
            if (escapePressed || padBackPressed) { Take(); AnswerExit(false); return; }
            if (enterPressed || padOkPressed) { Take(); AnswerExit(ExitFocusYes); return; }
        }
        else if (escapePressed || padBackPressed || ((enterPressed || padOkPressed) && top.CanClose(Time.RealtimeExact)))
        {
            // Closing too early is refused, but the key is still the cover's: nothing beneath sees it.
            Take();
            Ads.Close(top);
            return;
        }

        // A click is a press and a release on the same button, like the game's own buttons.
        var p = feed.MousePosition;
        if (mousePressed)
        {
            pressedOn = null;
            if (view != null && view.HitClose(top, p, out bool yes))
            {
                pressedOn = top;
                pressedYes = yes;
            }
        }
        else if (mouseReleased && pressedOn == top && view != null && view.HitClose(top, p, out bool yesAgain) && yesAgain == pressedYes)
        {
            pressedOn = null;
            if (top.Kind == CoverKind.ExitDialog) Covers.Close(top, pressedYes);
            else Ads.Close(top);
        }
    }

    /// <summary>The keys and buttons that answered a cover are the cover's until they are let go.</summary>
    private static void Take()
    {
        foreach (var k in AnswerKeys) Input.Consume(k);
        Input.Consume(GamepadButton.East);
        Input.Consume(GamepadButton.South);
    }

    private static readonly KeyCode[] AnswerKeys = { KeyCode.Escape, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space };

    private void ShowReminder(Reminder r)
    {
        Toasts.Show(string.IsNullOrEmpty(r.Text) ? r.Title : r.Title + ": " + r.Text);
        Notifier.Notify(r.Title, r.Text);
    }
}
