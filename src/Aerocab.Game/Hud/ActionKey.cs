using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Ties a HUD button (or an on-screen pad) to a <see cref="GameAction"/>: its key cap shows the action's
/// key as the player bound it, and with <see cref="Presses"/> the action's key or pad button clicks it.
/// </summary>
public sealed class ActionKey : Behaviour
{
    public GameAction Action;

    /// <summary>The label on the button's key cap.</summary>
    public Text? Cap;

    /// <summary>Whether the action's inputs click the button (else the cap only names them).</summary>
    public bool Presses;

    [NonSerialized] private Binding shown;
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

    /// <summary>Shows the bound key on the cap when the binding changed since last shown.</summary>
    public void Refresh()
    {
        if (Cap == null) return;
        var b = Controls.Bindings[Action];
        if (hasShown && b.Equals(shown)) return;
        (shown, hasShown) = (b, true);
        Cap.Content = Controls.KeyCap(Action);
    }
}
