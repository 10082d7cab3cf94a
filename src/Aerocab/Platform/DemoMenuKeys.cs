using Aerocab.Engine;
using Aerocab.Kits.Services;
using Aerocab.Scenes;

namespace Aerocab.Platform;

/// <summary>
/// The demo's fingers outside the levels (<c>--autopilot</c>): Enter a beat apart in the main
/// menu (the first start's dialogs, PLAY, the taxi, the level to play next) and on an advert once
/// it lets itself be closed. In a level the gameplay autopilot plays; these keep off its keys.
/// </summary>
public static class DemoMenuKeys
{
    /// <summary>Seconds between presses: long enough to see each screen.</summary>
    public const float Beat = 1.2f;

    private static float wait = Beat;
    private static bool down, installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Input.BeforeLatch += Press;
    }

    /// <summary>
    /// Whether Enter is wanted now: on an advert that can close (never on the quit dialog, which it
    /// would answer yes), else in the main menu only.
    /// </summary>
    public static bool Wanted(string? scene, CoverKind? cover, bool coverCanClose) =>
        cover is { } kind ? kind != CoverKind.ExitDialog && coverCanClose : scene == MainMenuScene.Name;

    private static void Press(InputFeed feed)
    {
        // Down for one frame, then up: a press, not a held key.
        if (down)
        {
            feed.SetKey(KeyCode.Return, false);
            down = false;
            return;
        }
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = Beat;
        var top = LocalServices.Hub?.Covers.Top;
        if (!Wanted(Scene.Current?.Name, top?.Kind, top != null && top.CanClose(Time.RealtimeExact))) return;
        feed.SetKey(KeyCode.Return, true);
        down = true;
    }
}
