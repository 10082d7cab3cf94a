using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Ties a HUD button (or an on-screen pad) to a <see cref="GameAction"/>: its key cap shows the action's
/// key as the player bound it, or its pad input while the player plays with the gamepad, and with
/// <see cref="Presses"/> the action's key or pad button clicks it.
/// </summary>
public sealed class ActionKey : Behaviour
{
    public GameAction Action;

    /// <summary>The label on the button's key cap.</summary>
    public Text? Cap;

    /// <summary>Whether the action's inputs click the button (else the cap only names them).</summary>
    public bool Presses;

    /// <summary>When set, the cap names this key on the keyboard (a dialog's own shortcut) and the action's pad input on the gamepad.</summary>
    public string? KeyText;

    /// <summary>Sizes the cap to a new text (the HUD's builder knows its shape).</summary>
    [NonSerialized] public Action<Text, string>? Fit;

    [NonSerialized] private Binding shown;
    [NonSerialized] private InputDevice shownDevice;
    [NonSerialized] private bool hasShown;
    [NonSerialized] private int clickedOn = -1;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        Refresh();
        if (!Presses || !Controls.Pressed(Action) || clickedOn == Time.FrameCount) return;
        var button = GetComponent<Button>();
        if (button == null || !button.IsInteractable) return;
        clickedOn = Time.FrameCount;
        button.Click();
    }

    /// <summary>What the cap says now.</summary>
    public string Shows => Controls.Cap(Action, KeyText);

    /// <summary>Shows the bound key (or pad input) on the cap when the binding or the device in use changed since last shown.</summary>
    public void Refresh()
    {
        if (Cap == null) return;
        var b = Controls.Bindings[Action];
        var device = Input.Device;
        if (hasShown && b.Equals(shown) && device == shownDevice) return;
        (shown, shownDevice, hasShown) = (b, device, true);
        string text = Shows;
        if (text == Cap.Content) return;
        Cap.Content = text;
        Fit?.Invoke(Cap, text);
    }
}
