using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// Shows the on-screen pads under this object only when they are wanted: on the desktop they stay
/// hidden (but still answer a press) until the player touches or clicks one, and hide again at the
/// next key or gamepad press. The player's setting can show them always or never.
/// </summary>
public sealed class TouchPadVisibility : Behaviour
{
    [NonSerialized] private CanvasGroup? group;
    [NonSerialized] private List<TouchButton>? pads;
    [NonSerialized] private List<Button>? buttons;

    // One for the program: a player who plays by touch does so on every screen.
    private static readonly ContextLocal<bool> touchedSlot = new();

    private static bool touched { get => touchedSlot.Value; set => touchedSlot.Value = value; }

    /// <summary>Forgets that the player touched a pad (a fresh program start, tests).</summary>
    public static void Reset() => touched = false;

    /// <summary>Whether the pads are drawn now.</summary>
    public bool Shown => group != null && group.Alpha > 0f;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        Apply();
    }

    protected override void Update()
    {
        if (PlayerSettings.Current.TouchPads == TouchPadMode.Auto)
        {
            if (AnyPadHeld()) touched = true;
            else if (touched && KeyOrPadPressed()) touched = false;
        }
        Apply();
    }

    private void Apply()
    {
        if (group == null) return;
        var mode = PlayerSettings.Current.TouchPads;
        group.Alpha = mode == TouchPadMode.Always || (mode == TouchPadMode.Auto && touched) ? 1f : 0f;
        group.Interactable = group.BlocksRaycasts = mode != TouchPadMode.Never;
    }

    private bool AnyPadHeld()
    {
        pads ??= GetComponentsInChildren<TouchButton>(true);
        foreach (var b in pads)
            if (b.IsHeld) return true;
        // Pads made of plain buttons (the motorbike's) count while held down.
        buttons ??= GetComponentsInChildren<Button>(true);
        foreach (var b in buttons)
            if (b.IsPressed) return true;
        return false;
    }

    private static bool KeyOrPadPressed()
    {
        // AnyKeyDown counts the mouse too; a click is no sign of a keyboard player.
        if (Input.AnyKeyDown && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonDown(1) && !Input.GetMouseButtonDown(2)) return true;
        return Input.LeftStick != System.Numerics.Vector2.Zero || Input.LeftTrigger > 0.2f || Input.RightTrigger > 0.2f;
    }
}
