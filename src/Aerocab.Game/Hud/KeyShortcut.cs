using System.Runtime.CompilerServices;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Clicks its button when the key is pressed, as long as the button is shown and interactable:
/// the desktop's way to every HUD button. A key clicks one button per frame only, so a dialog
/// that opens from a press does not catch the same press on its own button.
/// </summary>
public class KeyShortcut : Behaviour
{
    public KeyCode key = KeyCode.None;

    /// <summary>A second key that does the same (Enter on the keypad, say).</summary>
    public KeyCode altKey = KeyCode.None;

    // Per scene, and weakly held, so a left scene is not kept alive by the last key pressed in it.
    private static readonly ConditionalWeakTable<Scene, Dictionary<KeyCode, int>> UsedOnFrame = new();

    protected override void Update()
    {
        KeyCode pressed = Input.GetKeyDown(key) ? key : Input.GetKeyDown(altKey) ? altKey : KeyCode.None;
        if (pressed == KeyCode.None) return;
        var scene = GameObject.Scene;
        if (scene == null) return;
        var used = UsedOnFrame.GetOrCreateValue(scene);
        if (used.TryGetValue(pressed, out int frame) && frame == Time.FrameCount) return;
        var button = GetComponent<Button>();
        if (button == null || !button.IsInteractable) return;
        used[pressed] = Time.FrameCount;
        button.Click();
    }
}
