using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildWarnings(Transform root, GPUIController hud)
    {
        // Low in the middle, over the road behind the taxi and clear of the gauges at the top: never over the taxi. The chase
        // warnings never show together (too close and out of sight exclude each other), so they share one row; those that end the level count down the seconds left (3 s out of sight, 5 s too close).
        // A cop's "RAM IT!" ends nothing when it runs out (the chase goes on), so it counts nothing down.
        hud.escapeText = Warning(root, "EscapeText", "ESCAPE! THE POLICE ARE ON YOUR TAIL", Stop, 150, 0f);
        hud.crashTheCarText = Warning(root, "CrashTheCarText", "RAM IT! CRASH INTO THE CAR", Amber, 150, 0f);
        hud.inDangerText = Warning(root, "InDangerText", "TOO CLOSE! DROP BACK OR THEY'LL SPOT YOU", Stop, 150, 5f);
        hud.outOfSightText = Warning(root, "OutOfSightText", "OUT OF SIGHT! CATCH UP WITH THE CAR", Amber, 150, 3f);
    }

    private static GameObject Warning(Transform root, string name, string text, Color color, float y, float countdown)
    {
        var banner = Pill(root, name, AnchorPreset.Bottom, new Vector2(0, y), new Vector2(1180, 88), color.WithAlpha(0.92f));
        var label = UI.Label(banner.Transform, "Text", text, AnchorPreset.Stretch, Vector2.Zero, new Vector2(-40, 0), 40);
        label.Bold = true;
        label.Outline = true;
        if (countdown > 0f)
        {
            label.RectTransform.Stretch(20, 0, 170, 0);
            var clock = UI.Label(banner.Transform, "Countdown", "", AnchorPreset.Right, new Vector2(-24, 0), new Vector2(150, 80), 46, TextAnchor.MiddleRight);
            clock.Bold = true;
            clock.Outline = true;
            var cd = banner.GameObject.AddComponent<WarningCountdown>();
            cd.Label = clock;
            cd.Seconds = countdown;
        }
        var bob = banner.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.03f;
        bob.speed = 7f;
        return Hidden(ClickThrough(banner.GameObject));
    }
}
