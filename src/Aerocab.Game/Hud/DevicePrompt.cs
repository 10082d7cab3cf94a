using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// A text that names the player's inputs (a help card, a key under a ghost button): composed
/// again whenever the player turns from the keyboard to the gamepad or back.
/// </summary>
public sealed class DevicePrompt : Behaviour
{
    public Text? Label;

    [NonSerialized] public Func<string>? Compose;

    [NonSerialized] private int shownFor = -1;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (Label == null || Compose == null || shownFor == Input.DeviceChanges) return;
        shownFor = Input.DeviceChanges;
        Label.Content = Compose();
    }

    /// <summary>Makes a label name the inputs of the device in use, by the words <paramref name="compose"/> gives.</summary>
    public static Text Follow(Text label, Func<string> compose)
    {
        var p = label.GameObject.AddComponent<DevicePrompt>();
        p.Label = label;
        p.Compose = compose;
        return label;
    }
}
