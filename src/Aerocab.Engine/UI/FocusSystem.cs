using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// Walks the focus of the topmost shown <see cref="FocusScope"/> once a frame, before the game's
/// updates, so that a key it answers is taken before anything else reads it. Draws the focus as a
/// frame around the focused button.
/// </summary>
public sealed class FocusSystem : ISceneSystem
{
    private readonly List<FocusScope> scopes = new();
    private readonly List<Button> candidates = new();
    private GameObject? frame;
    private Button? framed;
    private FocusScope? lastTop;
    private Vector2 lastMouse;
    private int heldDir = -1;
    private float heldFor;
    private bool stickWasOut;

    /// <summary>Seconds an arrow is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;

    public static readonly Color FrameColor = new(1f, 0.86f, 0.2f);

    public int Order => -100;

    public static FocusSystem Of(Scene scene) => scene.GetSystem(static () => new FocusSystem());

    /// <summary>Raised when the keys or the gamepad move the focus to another button (a sound follows it).</summary>
    public event Action<Button>? Moved;

    internal void Add(FocusScope s)
    {
        if (!scopes.Contains(s)) scopes.Add(s);
    }

    internal void Remove(FocusScope s) => scopes.Remove(s);

    /// <summary>The scope that has the keys now, or null when none is shown.</summary>
    public FocusScope? Top
    {
        get
        {
            FocusScope? top = null;
            foreach (var s in scopes)
            {
                if (!s.IsActiveAndEnabled) continue;
                if (top == null || s.Layer > top.Layer || (s.Layer == top.Layer && s.shownAt > top.shownAt)) top = s;
            }
            return top;
        }
    }

    /// <summary>The focus scope of the current scene that has the keys, or null.</summary>
    public static FocusScope? CurrentTop => Scene.Current?.TryGetSystem<FocusSystem>()?.Top;

    public void AfterFixedSteps(float alpha) => Process(Time.unscaledDeltaTime);

    internal void Process(float dt)
    {
        var top = Top;
        if (top != lastTop)
        {
            lastTop = top;
            heldDir = -1;
            lastMouse = Input.MousePosition; // only a mouse that moves over a button takes the focus
        }
        if (top == null)
        {
            ShowFrame(null);
            return;
        }
        if (top.Paused)
        {
            // The screen reads the keys itself: the first one pressed is its, and no one else's.
            KeyCode k = Controls.FirstKeyDown();
            if (k != KeyCode.None)
            {
                Input.Consume(k);
                if (top.PausedKey == KeyCode.None) top.PausedKey = k;
            }
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            {
                if (!Input.GetPadButtonDown(b)) continue;
                Input.Consume(b);
                if (top.PausedPad == GamepadButton.Count) top.PausedPad = b;
            }
            ShowFrame(top.focused);
            return;
        }
        Collect(top);
        if (top.focused == null || !candidates.Contains(top.focused))
            top.focused = top.First != null && candidates.Contains(top.First) ? top.First : ReadingOrderFirst();

        // The mouse moving over a button takes the focus with it, so both ways agree.
        Vector2 m = Input.MousePosition;
        if (m != lastMouse)
        {
            // Where the pointer first turns up (the window has just heard of it) it has not moved:
            // resting over a button, it must not take the focus from the keys.
            bool appeared = lastMouse == InputFeed.NoPointer;
            lastMouse = m;
            if (!appeared)
                foreach (var b in candidates)
                    if (b.GetComponent<RectTransform>() is RectTransform rt && rt.ContainsScreenPoint(m)) top.focused = b;
        }

        var was = top.focused;
        int dir = Direction(dt, top.Horizontal, out bool tab, out bool backwards);
        if (tab) Step(top, backwards ? -1 : 1);
        else if (dir >= 0)
        {
            var stepper = top.focused?.GetComponent<FocusStepper>();
            if (stepper?.Step != null && dir is 2 or 3) stepper.Step(dir == 3 ? 1 : -1);
            else Move(top, dir);
        }
        if (top.focused != was && top.focused != null) Moved?.Invoke(top.focused);

        var press = Controls.Bindings[GameAction.MenuPress];
        if (TakeKey(press.Key) | TakeKey(press.AltKey) | TakeKey(KeyCode.KeypadEnter) | TakePad(Controls.ButtonOf(press.Pad)))
        {
            var b = top.focused;
            if (b != null && b.IsInteractable) b.Click();
        }
        var back = Controls.Bindings[GameAction.MenuBack];
        bool takeBack = top.Back != null || top.SwallowBack;
        bool padBack = TakePadIf(Controls.ButtonOf(back.Pad), takeBack);
        bool escBack = !top.PassEscape && (TakeKeyIf(back.Key, takeBack) | TakeKeyIf(back.AltKey, takeBack));
        if ((padBack || escBack) && top.Back != null && top.Back.IsInteractable) top.Back.Click();

        // A click may have closed the scope or opened another: the frame follows next frame.
        ShowFrame(top.IsActiveAndEnabled ? top.focused : null);
    }

    private void Collect(FocusScope top)
    {
        candidates.Clear();
        var ui = top.GameObject.Scene?.TryGetSystem<UISystem>();
        if (ui == null) return;
        foreach (var b in ui.AllButtons)
        {
            if (!b.IsActiveAndEnabled || !b.IsInteractable || b.GetComponent<RectTransform>() == null) continue;
            if (b.GetComponent<FocusSkip>() != null) continue;
            for (Transform? t = b.Transform; t != null; t = t.Parent)
            {
                if (t == top.Transform) { candidates.Add(b); break; }
            }
        }
    }

    private Button? ReadingOrderFirst()
    {
        Button? best = null;
        foreach (var b in candidates)
            if (best == null || ReadingKey(b) < ReadingKey(best)) best = b;
        return best;
    }

    // Top to bottom in rows of 40 pixels, then left to right.
    private static float ReadingKey(Button b)
    {
        var c = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        return -MathF.Round(c.Y / 40f) * 100000f + c.X;
    }

    private void Step(FocusScope top, int by)
    {
        if (candidates.Count == 0) return;
        candidates.Sort((a, b) => ReadingKey(a).CompareTo(ReadingKey(b)));
        int i = top.focused == null ? -1 : candidates.IndexOf(top.focused);
        top.focused = candidates[((i + by) % candidates.Count + candidates.Count) % candidates.Count];
    }

    // 0 up, 1 down, 2 left, 3 right.
    private void Move(FocusScope top, int dir)
    {
        if (top.focused == null) return;
        Vector2 from = top.focused.GetComponent<RectTransform>()!.ScreenRect.Center;
        Vector2 d = dir switch { 0 => Vector2.UnitY, 1 => -Vector2.UnitY, 2 => -Vector2.UnitX, _ => Vector2.UnitX };
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == top.focused) continue;
            var r = b.GetComponent<RectTransform>()!.ScreenRect;
            Vector2 v = r.Center - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            // Across: how far the button's edge (not its centre) lies to the side, so a wide row
            // right below is nearer than a small button below and to the side.
            float across = d.X == 0f
                ? MathF.Max(0f, MathF.Max(r.X - from.X, from.X - r.XMax))
                : MathF.Max(0f, MathF.Max(r.Y - from.Y, from.Y - r.YMax));
            float score = along + 2.5f * across;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        if (best == null && dir is 0 or 1)
        {
            // Off the end of a column: round to its other end.
            Step(top, dir == 1 ? 1 : -1);
            return;
        }
        if (best != null) top.focused = best;
    }

    private int Direction(float dt, bool horizontal, out bool tab, out bool backwards)
    {
        tab = backwards = false;
        if (TakeKey(KeyCode.Tab))
        {
            tab = true;
            backwards = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            return -1;
        }
        int pressed = -1, held = -1;
        for (int i = 0; i < (horizontal ? 4 : 2); i++)
        {
            // Up, down, left, right as the player bound them (the arrows and the d-pad unless changed).
            var b = Controls.Bindings[GameAction.MenuUp + i];
            bool button = Controls.IsButton(b.Pad);
            bool down = Input.GetKeyDown(b.Key) || Input.GetKeyDown(b.AltKey) || (button && Controls.PadPressed(b.Pad));
            bool hold = Input.GetKey(b.Key) || Input.GetKey(b.AltKey) || (button && Controls.PadValue(b.Pad) > 0.5f);
            if (down && pressed < 0) pressed = i;
            if (hold && held < 0) held = i;
            if (hold || down)
            {
                // They steer the focus here, not the taxi beneath.
                Input.Consume(b.Key);
                Input.Consume(b.AltKey);
                if (button) Input.Consume(Controls.ButtonOf(b.Pad));
            }
        }
        Vector2 stick = Input.LeftStick;
        bool stickOut = stick.Length() > 0.5f;
        if (stickOut && !stickWasOut && pressed < 0)
            pressed = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? (horizontal ? (stick.X > 0 ? 3 : 2) : -1) : (stick.Y > 0 ? 0 : 1);
        stickWasOut = stickOut;

        if (pressed >= 0)
        {
            heldDir = pressed;
            heldFor = 0f;
            return pressed;
        }
        if (held >= 0 && held == heldDir)
        {
            float before = heldFor;
            heldFor += dt;
            if (heldFor >= RepeatDelay && (before < RepeatDelay || (int)((heldFor - RepeatDelay) / RepeatEvery) != (int)((before - RepeatDelay) / RepeatEvery)))
                return held;
            return -1;
        }
        heldDir = -1;
        return -1;
    }

    private static bool TakeKey(KeyCode k) => TakeKeyIf(k, true);

    private static bool TakeKeyIf(KeyCode k, bool take)
    {
        if (!Input.GetKeyDown(k)) return false;
        if (take) Input.Consume(k);
        return take;
    }

    private static bool TakePad(GamepadButton b) => TakePadIf(b, true);

    private static bool TakePadIf(GamepadButton b, bool take)
    {
        if (b is < 0 or >= GamepadButton.Count || !Input.GetPadButtonDown(b)) return false;
        if (take) Input.Consume(b);
        return take;
    }

    private void ShowFrame(Button? b)
    {
        if (frame != null && frame.IsDestroyed) frame = null;
        if (b == null)
        {
            if (frame != null && frame.ActiveSelf) frame.SetActive(false);
            framed = null;
            return;
        }
        if (frame == null)
        {
            var previous = Scene.Current;
            Scene.Current = b.GameObject.Scene;
            try { frame = MakeFrame(b.Transform); }
            finally { Scene.Current = previous; }
        }
        if (framed != b || frame.Transform.Parent != b.Transform || frame.Transform.GetSiblingIndex() != b.Transform.ChildCount - 1)
        {
            frame.Transform.SetParent(b.Transform, false);
            frame.Transform.SetAsLastSibling();
            framed = b;
        }
        if (!frame.ActiveSelf) frame.SetActive(true);
    }

    /// <summary>Four bars just outside the button's edges, drawn over it.</summary>
    private static GameObject MakeFrame(Transform parent)
    {
        var rt = UI.FullElement(parent, "FocusFrame", -10f);
        const float w = 8f;
        Bar(rt, AnchorPreset.StretchTop, new Vector2(0, w));
        Bar(rt, AnchorPreset.StretchBottom, new Vector2(0, w));
        Bar(rt, AnchorPreset.StretchLeft, new Vector2(w, 0));
        Bar(rt, AnchorPreset.StretchRight, new Vector2(w, 0));
        return rt.GameObject;
    }

    private static void Bar(RectTransform parent, AnchorPreset anchor, Vector2 size)
    {
        var img = UI.Panel(parent.Transform, "Bar", anchor, Vector2.Zero, size, FrameColor);
        img.RaycastTarget = false;
    }

    public void Dispose()
    {
        scopes.Clear();
        candidates.Clear();
        frame = null;
    }
}

/// <summary>On a button the focus should pass over (a touch pad, a decorative button).</summary>
public sealed class FocusSkip : Component
{
}
