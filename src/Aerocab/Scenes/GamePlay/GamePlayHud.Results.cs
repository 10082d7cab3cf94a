/*
 * Builds the hidden full-screen announcements for a lost level and stores each in its own
 * GPUIController field. BuildResultScreens picks the title, line and colour; ResultScreen lays
 * them out on a shared design and returns the screen inactive. The screens carry no button or key
 * of their own, so showing and hiding them is left to whoever holds the fields.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildResultScreens(Transform root, GPUIController hud)
    {
        hud.bustedScreen = ResultScreen(root, "BustedScreen", "BUSTED!", "The police caught up with you.", new Color(0.16f, 0.3f, 0.75f));
        hud.criminalEscapedScreen = ResultScreen(root, "CriminalEscapedScreen", "THEY GOT AWAY!", "The car you were after has escaped.", Stop);
        hud.criminalLostScreen = ResultScreen(root, "CriminalLostScreen", "TARGET LOST!", "You lost sight of the car.", Amber);
        hud.timeOverScreen = ResultScreen(root, "TimeOverScreen", "TIME OVER!", "The clock ran out.", Stop);
        hud.fuelEndedScreen = ResultScreen(root, "FuelEndedScreen", "OUT OF FUEL!", "Your tank is empty.", Amber);
    }

    private static GameObject ResultScreen(Transform root, string name, string title, string line, Color color)
    {
        var screen = UI.FullElement(root, name);
        UI.Panel(screen.Transform, "Dim", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f));
        var band = UI.Panel(screen.Transform, "Band", AnchorPreset.StretchHorizontal, new Vector2(0, 40), new Vector2(0, 300), color.WithAlpha(0.93f));
        UI.Panel(band.Transform, "EdgeTop", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0, 10), TaxiYellow);
        UI.Panel(band.Transform, "EdgeBottom", AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0, 10), TaxiYellow);
        // Measured from the band's centre, the title fills -45 to 125 and the line -125 to -55,
        // both inside the 140 either way that the yellow edges leave free.
        var t = UI.Label(band.Transform, "Title", title, AnchorPreset.Center, new Vector2(0, 40), new Vector2(1800, 170), 140);
        t.Bold = true;
        t.Outline = true;
        UI.Label(band.Transform, "Line", line, AnchorPreset.Center, new Vector2(0, -90), new Vector2(1600, 70), 48).Bold = true;
        // Sits on the band, not the screen, so the edges and texts pulse with it while the dimming
        // stays still.
        var bob = band.GameObject.AddComponent<HudBob>();
        bob.offset = Vector2.Zero;
        bob.pulse = 0.015f;
        bob.speed = 5f;
        return Hidden(screen.GameObject);
    }
}
