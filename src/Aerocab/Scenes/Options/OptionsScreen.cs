/*
 * Builds a tabbed settings menu in code and keeps its labels in step with the player settings.
 * Build makes the object, lays out the pages and hides it; Open and Close then show and hide it. A
 * change to a value row goes through Change, which edits PlayerSettings.Current, clamps it,
 * announces it and calls Refresh to rewrite the labels from the settings. Key and pad rebinding is
 * a small state machine on the capturing field: BeginCapture sets it, Update hands each frame to
 * Capture while it is set, and EndCapture clears it. The focus scope is paused for that time and
 * records the pressed key or button for Capture to read.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Scenes.Menu;
using static Aerocab.Scenes.Menu.MenuWidgets;

namespace Aerocab.Scenes;

/// <summary>
/// The options screen, over the main menu or the pause dialog: sound, display, graphics, the controls
/// of driving, flying, the motorbike and the menus, and accessibility, one tab each. Every row is walked with the
/// arrows or the d-pad, Left and Right change its value, Enter or A presses it (mutes a volume,
/// starts a rebinding), Esc or B goes back; LB and RB (or PgUp and PgDn) change the tab; the mouse
/// works on all of it. A change applies at once and is written to settings.json.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public const string Title = "OPTIONS";

    /// <summary>The tabs, in order.</summary>
    public static readonly string[] Tabs = { "SOUND", "DISPLAY", "GRAPHICS", "DRIVING", "FLYING", "BIKE", "MENUS", "ACCESSIBILITY" };

    /// <summary>
    /// The order must match Tabs from index 3 on: the first array fills DRIVING, the last MENUS. A
    /// new array here needs a tab name in the same place, or the later pages get the wrong content.
    /// </summary>
    private static readonly GameAction[][] ControlTabs =
    {
        new[] { GameAction.Accelerate, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight, GameAction.Handbrake, GameAction.Fly, GameAction.Horn, GameAction.CameraView, GameAction.Map, GameAction.Pause },
        new[] { GameAction.FlyForward, GameAction.FlyBack, GameAction.TurnLeft, GameAction.TurnRight, GameAction.Climb, GameAction.Descend, GameAction.Land },
        new[] { GameAction.BikeBoost, GameAction.BikeStunt, GameAction.BikeSiren, GameAction.BikeReset, GameAction.BikeRestart, GameAction.BikePickUp, GameAction.BikeDropOff },
        new[] { GameAction.MenuUp, GameAction.MenuDown, GameAction.MenuLeft, GameAction.MenuRight, GameAction.MenuPress, GameAction.MenuBack },
    };

    /// <summary>
    /// Comes to 3 + 4 = 7, the last entry of Tabs. Static fields are initialised in the order they
    /// are written, so this must stay below ControlTabs.
    /// </summary>
    private static readonly int AccessibilityPage = 3 + ControlTabs.Length;

    /// <summary>
    /// Both scale lists must stay in ascending order, because Next treats a step of +1 as the next
    /// larger value.
    /// </summary>
    private static readonly float[] UiScales = { 0.75f, 0.9f, 1f, 1.1f, 1.25f, 1.5f };
    private static readonly float[] RenderScales = { 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f };

    /// <summary>What a row shows and does.</summary>
    private sealed class Row
    {
        public Text? Value;
        public Func<string>? Show;
        /// <summary>
        /// Receives -1 for Left and 1 for Right; the row decides whether its value wraps, clamps or
        /// just toggles.
        /// </summary>
        public Action<int>? Step;
        /// <summary>
        /// Null on rows with nothing to press; Enter then steps the value up instead.
        /// </summary>
        public Action? Press;
    }

    /// <summary>One cap of a binding row: the action and which of its inputs (0 key, 1 second key, 2 pad).</summary>
    private sealed class Cap
    {
        public GameAction Action;
        public int Slot;
        public Text? Label;
        public Image? Face;
    }

    /// <summary>
    /// Rows of all the pages in one list, so Refresh also updates the ones on hidden tabs.
    /// </summary>
    [NonSerialized] private readonly List<Row> rows = new();
    [NonSerialized] private readonly List<Cap> caps = new();
    /// <summary>
    /// This list, tabButtons and firstOfPage run parallel to Tabs: the same index means the same
    /// tab in all of them.
    /// </summary>
    [NonSerialized] private readonly List<GameObject> pages = new();
    [NonSerialized] private readonly List<Button> tabButtons = new();
    [NonSerialized] private readonly List<Button> firstOfPage = new();
    /// <summary>
    /// Null until the end of Layout, which is why the methods that use it check first.
    /// </summary>
    [NonSerialized] private FocusScope? scope;
    [NonSerialized] private Text? status;
    [NonSerialized] private Action? onClose;
    /// <summary>
    /// Index into Tabs, kept within range by the wrap in ShowPage.
    /// </summary>
    [NonSerialized] private int page;
    /// <summary>
    /// The cap waiting for input, or null when no rebinding is under way. Update and Refresh both
    /// choose what to do by it.
    /// </summary>
    [NonSerialized] private Cap? capturing;
    [NonSerialized] private float captureSince;
    /// <summary>
    /// A message that takes the place of the usual hint in the status line; null brings the hint
    /// back. Refresh colours it as a warning when it starts with "Warning".
    /// </summary>
    [NonSerialized] private string? note;
    /// <summary>
    /// Pad readings from the previous look, indexed by PadInput cast to int, so that a rebinding
    /// can tell a new push from an input already held.
    /// </summary>
    [NonSerialized] private readonly float[] lastPad = new float[Enum.GetValues<PadInput>().Length];

    private static readonly Color Tab = new(0.16f, 0.22f, 0.36f);
    private static readonly Color RowFace = new(0.12f, 0.16f, 0.27f);
    private static readonly Color CapFace = new(0.2f, 0.27f, 0.42f);
    private static readonly Color Warn = new(0.95f, 0.45f, 0.3f);

    /// <summary>The tab shown.</summary>
    public int Page => page;

    /// <summary>Whether the screen waits for a key or pad input to bind.</summary>
    public bool IsCapturing => capturing != null;

    /// <summary>The line at the foot of the screen (hints, a rebinding's prompt, a conflict).</summary>
    public string StatusText => status?.Content ?? "";

    /// <summary>
    /// Builds the screen (hidden) under <paramref name="parent"/>; <paramref name="onClose"/> runs when it
    /// closes. <paramref name="layer"/> puts its keys above the screen or dialog it opens from.
    /// </summary>
    public static OptionsScreen Build(Transform parent, int layer, Action? onClose = null)
    {
        var root = UI.FullElement(parent, "OptionsScreen");
        var screen = root.GameObject.AddComponent<OptionsScreen>();
        screen.onClose = onClose;
        // The layout is built while the object is still active, and only then hidden.
        screen.Layout(root.Transform, layer);
        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>Shows the screen on its first tab.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        ShowPage(0);
        Log.Info("Options: opened");
    }

    /// <summary>Closes the screen (a rebinding in progress is dropped).</summary>
    public void Close()
    {
        // A second call does nothing, so onClose runs once per opening. The object is already
        // hidden when the callback runs.
        if (!GameObject.ActiveSelf) return;
        EndCapture();
        GameObject.SetActive(false);
        Log.Info("Options: closed");
        onClose?.Invoke();
    }

    private void Layout(Transform t, int layer)
    {
        Dimmer(t, "Dim", 0.78f);
        var box = Panel(t, "Box", AnchorPreset.Center, Vector2.Zero, new Vector2(1720, 1010), Navy);
        var b = box.Transform;
        Header(b, "Heading", Title, new Vector2(0, -14), 76f);

        const float tabW = 204f, gap = 8f;
        // Centres the strip of tabs. Eight tabs of 204 with seven gaps of 8 take 1688, so the
        // first centre is -844 + 102 = -742 and the last is -742 + 7 * 212 = 742.
        float x0 = -(Tabs.Length * tabW + (Tabs.Length - 1) * gap) / 2f + tabW / 2f;
        for (int i = 0; i < Tabs.Length; i++)
        {
            // The click handler needs its own copy: a for loop shares one i between its lambdas,
            // so all the tabs would see its final value, 8, which ShowPage wraps to 0.
            int n = i;
            var tab = Button(b, "Tab " + Tabs[i], Tabs[i], AnchorPreset.Top, new Vector2(x0 + i * (tabW + gap), -150), new Vector2(tabW, 78), Tab, 28f);
            tab.OnClick.AddListener(() => ShowPage(n));
            tabButtons.Add(tab);
        }

        for (int i = 0; i < Tabs.Length; i++)
        {
            var p = UI.Element(b, "Page " + Tabs[i], AnchorPreset.Stretch, new Vector2(0, -60), new Vector2(-120, -340));
            pages.Add(p.GameObject);
            // A placeholder, so that the row builders can assign by page index; without it that
            // assignment would be out of range.
            firstOfPage.Add(null!);
        }
        BuildSound(pages[0].Transform);
        BuildDisplay(pages[1].Transform);
        BuildGraphics(pages[2].Transform);
        for (int i = 0; i < ControlTabs.Length; i++) BuildControls(pages[3 + i].Transform, 3 + i, ControlTabs[i]);
        BuildAccessibility(pages[AccessibilityPage].Transform);

        status = UI.Label(b, "Status", "", AnchorPreset.BottomLeft, new Vector2(70, 40), new Vector2(1200, 70), 32f, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.9f));
        status.Wrap = true;
        var back = Button(b, "BackButton", "BACK  (Esc)", AnchorPreset.BottomRight, new Vector2(-60, 34), new Vector2(340, 90), Red, 40f);
        back.OnClick.AddListener(Close);
        // Comes last because it needs the first tab and the back button to exist.
        scope = UI.Focus(t.GameObject, layer, tabButtons[0], back);
    }

    // ---- Pages ----

    private void BuildSound(Transform p)
    {
        var s = PlayerSettings.Current;
        // The getter and setter look up PlayerSettings.Current on each call instead of keeping the
        // object they saw when the row was built.
        VolumeRow(p, 0, "MASTER VOLUME", () => (PlayerSettings.Current.MasterVolume, PlayerSettings.Current.MasterMuted),
            (v, m) => { PlayerSettings.Current.MasterVolume = v; PlayerSettings.Current.MasterMuted = m; });
        VolumeRow(p, 1, "MUSIC", () => (PlayerSettings.Current.MusicVolume, PlayerSettings.Current.MusicMuted),
            (v, m) => { PlayerSettings.Current.MusicVolume = v; PlayerSettings.Current.MusicMuted = m; });
        VolumeRow(p, 2, "EFFECTS", () => (PlayerSettings.Current.EffectsVolume, PlayerSettings.Current.EffectsMuted),
            (v, m) => { PlayerSettings.Current.EffectsVolume = v; PlayerSettings.Current.EffectsMuted = m; });
        VolumeRow(p, 3, "VOICE", () => (PlayerSettings.Current.VoiceVolume, PlayerSettings.Current.VoiceMuted),
            (v, m) => { PlayerSettings.Current.VoiceVolume = v; PlayerSettings.Current.VoiceMuted = m; });
        _ = s;
    }

    private void VolumeRow(Transform p, int index, string label, Func<(float Volume, bool Muted)> get, Action<float, bool> set)
    {
        // Muting keeps the volume and shows it in brackets, so a second press brings back the same
        // level.
        ValueRow(p, 0, index, label,
            () => get() is var (v, m) && m ? $"MUTED  ({Percent(v)}%)" : $"{Percent(v)}%",
            step: d =>
            {
                // Steps are a twentieth, or 5%, and snap to that grid: 0.72 stepped up gives
                // round(14.4 + 1) / 20 = 0.75. A step also unmutes, even when the volume is
                // already at its end and cannot move.
                var (v, _) = get();
                set(Math.Clamp(MathF.Round(v * 20f + d) / 20f, 0f, 1f), false);
            },
            press: () =>
            {
                var (v, m) = get();
                set(v, !m);
            });
    }

    /// <summary>
    /// Rounds instead of truncating, so a float product a hair under a whole number does not show
    /// one percent too low.
    /// </summary>
    private static int Percent(float v) => (int)MathF.Round(v * 100f);

    private void BuildDisplay(Transform p)
    {
        // With two states the direction does not matter, so Left and Right both flip it. The other
        // on/off rows work the same way.
        ValueRow(p, 1, 0, "WINDOW MODE", () => PlayerSettings.Current.Fullscreen ? "FULL SCREEN" : "WINDOWED",
            d => PlayerSettings.Current.Fullscreen = !PlayerSettings.Current.Fullscreen);
        ValueRow(p, 1, 1, "WINDOW SIZE", () => $"{PlayerSettings.Current.WindowWidth} x {PlayerSettings.Current.WindowHeight}",
            d =>
            {
                var s = PlayerSettings.Current;
                var sizes = PlayerSettings.WindowSizes;
                // The stored size may not be in the list; FindIndex then gives -1, and the first
                // step in either direction lands on entry 0. From a listed size the choice wraps
                // round at both ends.
                int i = Array.FindIndex(sizes, z => z.W == s.WindowWidth && z.H == s.WindowHeight);
                i = Wrap(i < 0 ? 0 : i + d, sizes.Length);
                (s.WindowWidth, s.WindowHeight) = sizes[i];
            });
        ValueRow(p, 1, 2, "UI SCALE", () => $"{Percent(PlayerSettings.Current.UiScale)}%",
            d => PlayerSettings.Current.UiScale = Next(UiScales, PlayerSettings.Current.UiScale, d));
        ValueRow(p, 1, 3, "FRAME-RATE CAP", () => PlayerSettings.Current.FrameRateCap == 0 ? "UNLIMITED" : $"{PlayerSettings.Current.FrameRateCap} FPS",
            d =>
            {
                // This local list of frame-rate limits hides the field named caps, which holds the
                // binding buttons.
                var caps = PlayerSettings.FrameRateCaps;
                int i = Array.IndexOf(caps, PlayerSettings.Current.FrameRateCap);
                PlayerSettings.Current.FrameRateCap = caps[Wrap(i + d, caps.Length)];
            });
        ValueRow(p, 1, 4, "FRAME-RATE READ-OUT (F3)", () => OnOff(PlayerSettings.Current.ShowFrameRate),
            d => PlayerSettings.Current.ShowFrameRate = !PlayerSettings.Current.ShowFrameRate);
        // The step wraps over three modes, so the count of 3 and the enum's values 0 to 2 must
        // stay in agreement.
        ValueRow(p, 1, 5, "ON-SCREEN PADS", () => PlayerSettings.Current.TouchPads switch
            {
                TouchPadMode.Always => "ALWAYS",
                TouchPadMode.Never => "NEVER",
                _ => "WHEN TOUCHED",
            },
            d => PlayerSettings.Current.TouchPads = (TouchPadMode)Wrap((int)PlayerSettings.Current.TouchPads + d, 3));
    }

    private void BuildGraphics(Transform p)
    {
        // Clamped, not wrapped: stepping past either end of the three levels leaves the value
        // where it is.
        ValueRow(p, 2, 0, "DRAW DISTANCE AND DETAIL", () => PlayerSettings.Current.Detail.ToString().ToUpperInvariant(),
            d => PlayerSettings.Current.Detail = (DrawDetail)Math.Clamp((int)PlayerSettings.Current.Detail + d, 0, 2));
        ValueRow(p, 2, 1, "3D RESOLUTION", () => $"{Percent(PlayerSettings.Current.RenderScale)}%",
            d => PlayerSettings.Current.RenderScale = Next(RenderScales, PlayerSettings.Current.RenderScale, d));
        // The offset works out at -220. ValueRow puts the two rows at -10 and -102; a third would
        // go to -194 and run into this text, so the hint must move if a row is added.
        var hint = UI.Label(p, "Hint", "NEAR holds a steady frame rate on a slow machine; a lower 3D resolution keeps the menus and HUD sharp.",
            AnchorPreset.Top, new Vector2(0, -2 * 90 - 40), new Vector2(1400, 100), 30f, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.7f));
        hint.Wrap = true;
    }

    private void BuildAccessibility(Transform p)
    {
        ValueRow(p, AccessibilityPage, 0, "CAPTIONS FOR VOICE CUES", () => OnOff(PlayerSettings.Current.Captions),
            d => PlayerSettings.Current.Captions = !PlayerSettings.Current.Captions);
        ValueRow(p, AccessibilityPage, 1, "COLOUR-BLIND PALETTE", () => OnOff(PlayerSettings.Current.ColourBlindPalette),
            d => PlayerSettings.Current.ColourBlindPalette = !PlayerSettings.Current.ColourBlindPalette);
        ValueRow(p, AccessibilityPage, 2, "REDUCED CAMERA SHAKE", () => OnOff(PlayerSettings.Current.ReducedCameraMotion),
            d => PlayerSettings.Current.ReducedCameraMotion = !PlayerSettings.Current.ReducedCameraMotion);
        ValueRow(p, AccessibilityPage, 3, "OBJECTIVE POINTER", () => OnOff(PlayerSettings.Current.ShowObjectivePointer),
            d => PlayerSettings.Current.ShowObjectivePointer = !PlayerSettings.Current.ShowObjectivePointer);
        ValueRow(p, AccessibilityPage, 4, "ROUTE ON THE ROAD", () => OnOff(PlayerSettings.Current.ShowRouteRibbon),
            d => PlayerSettings.Current.ShowRouteRibbon = !PlayerSettings.Current.ShowRouteRibbon);
    }

    private void BuildControls(Transform p, int pageIndex, GameAction[] actions)
    {
        // Nine or ten rows close up to leave room for the reset button over the help line.
        float rowH = actions.Length > 9 ? 52f : actions.Length > 8 ? 58f : 64f, step = actions.Length > 9 ? 58f : actions.Length > 8 ? 64f : 72f;
        // The column offsets -120, 190 and 500 are repeated in the CapButton calls below; change
        // them together or the headings no longer stand over their caps.
        UI.Label(p, "Head Key", "KEY", AnchorPreset.Top, new Vector2(-120, -4), new Vector2(300, 40), 28f, TextAnchor.MiddleCenter, Yellow).Bold = true;
        UI.Label(p, "Head Alt", "SECOND KEY", AnchorPreset.Top, new Vector2(190, -4), new Vector2(300, 40), 28f, TextAnchor.MiddleCenter, Yellow).Bold = true;
        UI.Label(p, "Head Pad", "GAMEPAD", AnchorPreset.Top, new Vector2(500, -4), new Vector2(300, 40), 28f, TextAnchor.MiddleCenter, Yellow).Bold = true;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            // Rows go down by step from -40. With the ten driving actions step is 58, so the last
            // row is at -562 and the reset button at -626.
            float y = -40 - i * step;
            var band = UI.Panel(p, "Row " + a, AnchorPreset.Top, new Vector2(0, y), new Vector2(1500, rowH), RowFace);
            band.Sprite = MenuArt.RoundedBox(1500, rowH, 20);
            // The band is only a background; the caps on it are the buttons.
            band.RaycastTarget = false;
            UI.Label(band.Transform, "Label", InputBindings.LabelOf(a).ToUpperInvariant(), AnchorPreset.Left, new Vector2(30, 0), new Vector2(480, rowH), 34f, TextAnchor.MiddleLeft).Bold = true;
            var key = CapButton(band.Transform, a, 0, new Vector2(-120, 0));
            CapButton(band.Transform, a, 1, new Vector2(190, 0));
            var pad = CapButton(band.Transform, a, 2, new Vector2(500, 0));
            if (i == 0) firstOfPage[pageIndex] = key;
            _ = pad;
        }
        var reset = Button(p, "ResetControls", "RESET ALL CONTROLS", AnchorPreset.Top, new Vector2(0, -40 - actions.Length * step - 6), new Vector2(520, 64), Purple, 32f);
        reset.OnClick.AddListener(ResetControls);
    }

    private Button CapButton(Transform row, GameAction a, int slot, Vector2 pos)
    {
        var b = Button(row, slot == 2 ? "Pad" : slot == 0 ? "Key" : "AltKey", "-", AnchorPreset.Center, pos, new Vector2(290, 54), CapFace, 30f);
        var t = UI.LabelOf(b)!;
        t.Outline = false;
        // The same object goes into caps and into the click handler, because Refresh finds the
        // waiting cap by comparing references with capturing. The "-" label lasts until the first
        // Refresh.
        var cap = new Cap { Action = a, Slot = slot, Label = t, Face = b.GetComponent<Image>() };
        caps.Add(cap);
        b.OnClick.AddListener(() => BeginCapture(cap));
        return b;
    }

    private void ValueRow(Transform p, int pageIndex, int index, string label, Func<string> show, Action<int> step, Action? press = null)
    {
        const float rowH = 80f;
        var b = Button(p, "Row " + label, "", AnchorPreset.Top, new Vector2(0, -10 - index * 92), new Vector2(1500, rowH), RowFace, 36f);
        UI.Label(b.Transform, "Label", label, AnchorPreset.Left, new Vector2(36, 0), new Vector2(800, rowH), 36f, TextAnchor.MiddleLeft).Bold = true;
        UI.Label(b.Transform, "Less", "<", AnchorPreset.Right, new Vector2(-470, 0), new Vector2(60, rowH), 44f, TextAnchor.MiddleCenter, Yellow).Bold = true;
        var value = UI.Label(b.Transform, "Value", "", AnchorPreset.Right, new Vector2(-90, 0), new Vector2(380, rowH), 36f, TextAnchor.MiddleCenter, Yellow);
        value.Bold = true;
        UI.Label(b.Transform, "More", ">", AnchorPreset.Right, new Vector2(-30, 0), new Vector2(60, rowH), 44f, TextAnchor.MiddleCenter, Yellow).Bold = true;
        var row = new Row { Value = value, Show = show, Step = step, Press = press };
        rows.Add(row);
        // Left and Right reach the row through this component, while clicks and Enter come through
        // OnClick below; both end in Change.
        b.GameObject.AddComponent<FocusStepper>().Step = d => Change(row, d);
        // A click on the left third steps down, elsewhere on the right steps up; Enter presses (or steps up).
        b.OnClick.AddListener(() =>
        {
            // On a volume row, Enter or a click on the label mutes, while a click at 0.6 of the
            // width steps down and one at 0.8 steps up. A row without Press never gets 0: Enter or
            // a click on its label steps it up.
            if (row.Press != null && !MouseOnValue(b)) Change(row, 0);
            else Change(row, MouseOnLess(b) ? -1 : 1);
        });
        if (index == 0) firstOfPage[pageIndex] = b;
        value.Content = show();
    }

    private void Change(Row row, int d)
    {
        // A step of 0 stands for a press. Clamp runs before NotifyChanged and Refresh, so
        // listeners and labels get the limited values.
        if (d == 0) row.Press?.Invoke();
        else row.Step?.Invoke(d);
        PlayerSettings.Current.Clamp();
        PlayerSettings.NotifyChanged();
        Refresh();
        // Row does not store its name, so the log reads it from the sibling object called "Label";
        // renaming that child in ValueRow would leave the name empty here.
        string label = row.Value?.Transform.Parent?.Find("Label")?.GameObject.GetComponent<Text>()?.Content ?? "";
        Log.Info($"Options: {label.ToLowerInvariant()} {row.Value?.Content}");
    }

    // The mouse is over the value part of a row (the right half) when the click came from the mouse.
    private static bool MouseOnValue(Button b) => MouseX(b) is float x && x > 0.55f;

    /// <summary>
    /// The strip between 0.55 and 0.7 of the row's width counts as the "&lt;" side. A null from
    /// MouseX fails the pattern, so a keyboard or pad press is never taken for it.
    /// </summary>
    private static bool MouseOnLess(Button b) => MouseX(b) is float x && x > 0.55f && x < 0.7f;

    /// <summary>
    /// Gives the pointer's place across the button, 0 at the left edge and 1 at the right. It is
    /// null when the left mouse button is neither down nor just released, or the pointer is
    /// elsewhere, which is how callers tell a click from Enter or A. The width is held to at least
    /// 1 to avoid dividing by zero.
    /// </summary>
    private static float? MouseX(Button b)
    {
        if (!Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0)) return null;
        var r = b.GetComponent<RectTransform>()!.ScreenRect;
        if (!r.Contains(Input.MousePosition)) return null;
        return (Input.MousePosition.X - r.X) / MathF.Max(r.Width, 1f);
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>
    /// The remainder in C# keeps the sign of i, hence the second step: Wrap(-1, 8) is (-1 + 8) % 8
    /// = 7. n must be above zero.
    /// </summary>
    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static float Next(float[] values, float current, int d)
    {
        // Looks for the entry nearest to the current value, so a setting that is not in the list
        // still steps sensibly: 0.97 in UiScales counts as 1, and a step up gives 1.1. On a tie
        // the earlier entry wins, and the ends hold.
        int best = 0;
        for (int i = 1; i < values.Length; i++)
            if (MathF.Abs(values[i] - current) < MathF.Abs(values[best] - current)) best = i;
        return values[Math.Clamp(best + d, 0, values.Length - 1)];
    }

    // ---- Tabs ----

    public void ShowPage(int n)
    {
        // A rebinding is dropped first, or its cap would go on waiting on a page that is no longer
        // shown. Any n is accepted: -1 wraps to the last tab and 8 to the first.
        EndCapture();
        page = Wrap(n, Tabs.Length);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabButtons.Count; i++)
        {
            var img = tabButtons[i].GetComponent<Image>()!;
            img.Color = i == page ? Yellow : Tab;
            var t = UI.LabelOf(tabButtons[i])!;
            t.Color = i == page ? Ink : Color.White;
            t.Outline = i != page;
        }
        note = null;
        Refresh();
        // Focus on a row of the page just hidden would be lost to the player, so it moves to the
        // new tab's button. Focus already on a tab button stays put.
        if (scope != null && scope.Focused != null && !tabButtons.Contains(scope.Focused)) scope.Focus(tabButtons[page]);
    }

    protected override void Update()
    {
        // Nothing else is read during a rebinding, so PgUp, PgDn, LB and RB can themselves be
        // bound without changing the tab.
        if (capturing != null)
        {
            Capture();
            return;
        }
        // LB / RB and PgUp / PgDn change the tab from anywhere on the screen.
        int d = 0;
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetPadButtonDown(GamepadButton.RightShoulder)) d = 1;
        if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetPadButtonDown(GamepadButton.LeftShoulder)) d = -1;
        if (d != 0)
        {
            Input.Consume(KeyCode.PageDown);
            Input.Consume(KeyCode.PageUp);
            Input.Consume(GamepadButton.RightShoulder);
            Input.Consume(GamepadButton.LeftShoulder);
            ShowPage(page + d);
            // Needed as well as ShowPage, which leaves focus alone when it is on a tab button and
            // so would leave it on the old tab.
            scope?.Focus(tabButtons[page]);
        }
    }

    // ---- Rebinding ----

    private void BeginCapture(Cap cap)
    {
        capturing = cap;
        captureSince = Time.RealtimeSinceStartup;
        // KeyCode.None and GamepadButton.Count mean that nothing has been pressed. Resetting both
        // here keeps an earlier press from being taken as the answer.
        if (scope != null) (scope.Paused, scope.PausedKey, scope.PausedPad) = (true, KeyCode.None, GamepadButton.Count);
        // Records the pad as it is now, so a trigger or stick already held has a starting value to
        // be compared with.
        for (int i = 0; i < lastPad.Length; i++) lastPad[i] = Controls.PadValue((PadInput)i);
        string what = cap.Slot == 2 ? "a gamepad button, trigger or stick direction" : "a key";
        note = $"Press {what} for {InputBindings.LabelOf(cap.Action)}.  " + (cap.Slot == 2 ? "Esc or Back cancels." : "Esc or B cancels, Backspace clears.");
        Refresh();
    }

    private void EndCapture()
    {
        // May be called with no rebinding under way, as ShowPage and Close do; it then just leaves
        // the scope running.
        capturing = null;
        if (scope != null) scope.Paused = false;
    }

    private void Capture()
    {
        var cap = capturing!;
        // The focus scope has taken the first key or button pressed since the rebinding began.
        KeyCode key = scope?.PausedKey ?? KeyCode.None;
        GamepadButton button = scope?.PausedPad ?? GamepadButton.Count;
        // Clearing the record makes each press count once. It also lets the wait go on after a
        // press of the wrong kind, such as a pad button while a key is wanted.
        if (scope != null) (scope.PausedKey, scope.PausedPad) = (KeyCode.None, GamepadButton.Count);
        // Ten seconds with nothing pressed: give up, as if cancelled.
        bool cancel = key == KeyCode.Escape || Time.RealtimeSinceStartup - captureSince > 10f
            || button == (cap.Slot == 2 ? GamepadButton.Back : GamepadButton.East);
        // The cancelling pad button depends on the slot: B must stay bindable for a pad slot, so
        // Back cancels there. As a result Escape cannot be bound to a key slot, nor Back to a pad
        // slot.
        if (cancel)
        {
            EndCapture();
            note = "Unchanged.";
            Refresh();
            return;
        }
        var bindings = PlayerSettings.Current.Bindings;
        var b = bindings[cap.Action];
        List<GameAction>? clash = null;
        string? input = null;
        if (cap.Slot < 2)
        {
            KeyCode k = key;
            // No key yet: nothing has been edited, and the next Update looks again.
            if (k == KeyCode.None) return;
            // Backspace empties the slot, so it cannot itself be bound.
            if (k == KeyCode.Backspace) k = KeyCode.None;
            if (cap.Slot == 0) b.Key = k; else b.AltKey = k;
            // The first slot is not left empty while the second is filled. With W and Up bound,
            // clearing W moves Up into the first slot and empties the second.
            if (b.Key == KeyCode.None && b.AltKey != KeyCode.None) (b.Key, b.AltKey) = (b.AltKey, KeyCode.None);
            // One key in both slots is kept only in the first: with W and Up bound, pressing Up
            // for the first slot leaves Up alone.
            if (b.Key == b.AltKey) b.AltKey = KeyCode.None;
            clash = bindings.ConflictsOfKey(cap.Action, k);
            input = Controls.KeyName(k);
        }
        else
        {
            // A button recorded by the focus scope comes first; otherwise the pad is searched
            // using the readings of the previous look. Those are refreshed only afterwards, since
            // doing it earlier would compare the pad with itself.
            PadInput p = button != GamepadButton.Count ? Controls.FromButton(button) : Controls.FirstPadDown(q => lastPad[(int)q]);
            for (int i = 0; i < lastPad.Length; i++) lastPad[i] = Controls.PadValue((PadInput)i);
            if (p == PadInput.None) return;
            b.Pad = p;
            clash = bindings.ConflictsOfPad(cap.Action, p);
            input = Controls.PadName(p);
        }
        bindings[cap.Action] = b;
        // Ends the wait before Refresh, so the cap shows its new input and no longer "PRESS...".
        EndCapture();
        PlayerSettings.NotifyChanged();
        Log.Info($"Options: {InputBindings.LabelOf(cap.Action)} bound to {input}");
        // A clash is reported, not prevented: the new binding is already stored and the other
        // action keeps its own. The text must begin with "Warning", since Refresh picks the colour
        // by that word.
        note = clash.Count > 0
            ? $"Warning: {input} also does {string.Join(", ", clash.Select(InputBindings.LabelOf))}; both act on it."
            : $"{InputBindings.LabelOf(cap.Action)}: {input}.";
        Refresh();
    }

    public void ResetControls()
    {
        // Drops any rebinding in progress before the bindings change. The reset covers the actions
        // of all the control tabs, not just the one shown.
        EndCapture();
        PlayerSettings.Current.Bindings.ResetToDefaults();
        PlayerSettings.NotifyChanged();
        note = "Every control is back to its default.";
        Log.Info("Options: controls reset to the defaults");
        Refresh();
    }

    /// <summary>Shows every value and binding as they are now, conflicting ones in red.</summary>
    private void Refresh()
    {
        foreach (var r in rows)
            if (r.Value != null && r.Show != null) r.Value.Content = r.Show();
        var bindings = PlayerSettings.Current.Bindings;
        foreach (var c in caps)
        {
            var b = bindings[c.Action];
            bool waiting = capturing == c;
            string text = waiting ? "PRESS..." : c.Slot switch
            {
                0 => Controls.KeyName(b.Key),
                1 => Controls.KeyName(b.AltKey),
                _ => Controls.PadName(b.Pad),
            };
            // The switch binds tighter than &&, so a waiting cap skips the conflict check and
            // keeps its own colours.
            bool clash = !waiting && c.Slot switch
            {
                0 => bindings.ConflictsOfKey(c.Action, b.Key).Count > 0,
                1 => bindings.ConflictsOfKey(c.Action, b.AltKey).Count > 0,
                _ => bindings.ConflictsOfPad(c.Action, b.Pad).Count > 0,
            };
            c.Label!.Content = text;
            c.Label.Color = waiting ? Ink : clash ? Warn : Color.White;
            if (c.Face != null) c.Face.Color = waiting ? Yellow : CapFace;
        }
        if (status != null)
        {
            // True for pages 3 to 6, the four control tabs, whose hint explains rebinding instead
            // of stepping.
            bool controlsPage = page >= 3 && page < AccessibilityPage;
            status.Content = note ?? (controlsPage
                ? "Enter or A on a cap, then press the new key or button.   LB/RB, PgUp/PgDn: tabs"
                : "Up/Down: choose   Left/Right: change   Enter: mute or switch   LB/RB, PgUp/PgDn: tabs");
            status.Color = note != null && note.StartsWith("Warning", StringComparison.Ordinal) ? Warn : new Color(1, 1, 1, 0.9f);
        }
    }
}
