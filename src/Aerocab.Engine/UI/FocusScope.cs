namespace Aerocab.Engine;

/// <summary>
/// Marks a screen or dialog whose buttons the keyboard and the gamepad can walk: while it is
/// shown (and no scope of a higher <see cref="Layer"/> is), the arrows, Tab, the d-pad and the
/// left stick move a visible focus between its buttons, Enter, Space or A presses the focused one,
/// and Escape or B goes back. The keys it answers are taken, so nothing beneath sees them.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Higher lies on top; among equals the one shown last wins.</summary>
    public int Layer;

    /// <summary>The button focused when the scope is shown (else the top-left one).</summary>
    public Button? First;

    /// <summary>The button that Escape and B press; with none, they are only kept from what lies beneath.</summary>
    public Button? Back;

    /// <summary>
    /// Leaves Escape to the screen's own back-key rule (held down, it acts on every frame); B
    /// still presses <see cref="Back"/>.
    /// </summary>
    public bool PassEscape;

    /// <summary>Whether Left and Right move the focus; when false they are left to the screen (a carousel, say).</summary>
    public bool Horizontal = true;

    /// <summary>Whether the scope keeps Escape and B from what lies beneath when it has no back button.</summary>
    public bool SwallowBack = true;

    /// <summary>
    /// While set the scope keeps the keys (nothing beneath gets them) but walks and presses nothing:
    /// the screen reads the keys itself (waiting for a key to bind, say).
    /// </summary>
    [NonSerialized] public bool Paused;

    /// <summary>While <see cref="Paused"/>: the key pressed first since it was last read (taken from everything else), or None.</summary>
    [NonSerialized] public KeyCode PausedKey;

    /// <summary>While <see cref="Paused"/>: the gamepad button pressed first since it was last read, or Count.</summary>
    [NonSerialized] public GamepadButton PausedPad = GamepadButton.Count;

    [NonSerialized] internal int shownAt;
    [NonSerialized] internal Button? focused;

    private static readonly ContextLocal<int> shownSequence = new();

    /// <summary>The focused button of this scope, or null.</summary>
    public Button? Focused => focused;

    /// <summary>Moves the focus to a button of this scope.</summary>
    public void Focus(Button? b) => focused = b;

    protected internal override void OnEnable()
    {
        shownAt = ++shownSequence.Value;
        focused = null;
        FocusSystem.Of(GameObject.Scene!).Add(this);
    }

    protected internal override void OnDisable() => GameObject.Scene?.TryGetSystem<FocusSystem>()?.Remove(this);
}

/// <summary>
/// On a button in a focus scope: Left and Right change its value (a slider, a choice) instead of
/// moving the focus.
/// </summary>
public sealed class FocusStepper : Component
{
    public Action<int>? Step;
}
