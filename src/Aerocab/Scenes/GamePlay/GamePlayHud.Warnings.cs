using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;
using Aerocab.Kits;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildWarnings(Transform root, GPUIController hud)
    {
        hud.escapeText = Warning(root, "EscapeText", "ESCAPE! THE POLICE ARE ON YOUR TAIL", Stop, 110);
        hud.crashTheCarText = Warning(root, "CrashTheCarText", "RAM IT! CRASH INTO THE CAR", Amber, 110);
        hud.inDangerText = Warning(root, "InDangerText", "TOO CLOSE! DROP BACK OR THEY'LL SPOT YOU", Stop, 110);
        hud.outOfSightText = Warning(root, "OutOfSightText", "OUT OF SIGHT! CATCH UP WITH THE CAR", Amber, -10);
    }

    private static GameObject Warning(Transform root, string name, string text, Color color, float y)
    {
        var banner = Pill(root, name, AnchorPreset.Center, new Vector2(0, y), new Vector2(1180, 104), color.WithAlpha(0.92f));
        var label = UI.Label(banner.Transform, "Text", text, AnchorPreset.Stretch, Vector2.Zero, new Vector2(-40, 0), 46);
        label.Bold = true;
        label.Outline = true;
        var bob = banner.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.03f;
        bob.speed = 7f;
        return Hidden(ClickThrough(banner.GameObject));
    }
}
