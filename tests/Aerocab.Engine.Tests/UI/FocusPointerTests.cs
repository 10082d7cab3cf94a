using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.UI;

/// <summary>The keys' focus against a pointer that only now turns up or really moves.</summary>
public class FocusPointerTests
{
    [Fact]
    public void APointerFirstHeardOfOverAButtonLeavesTheFocus_ThenTakesItWhenItMoves()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1920;
        Screen.Height = 1080;
        // The window has not heard of the pointer yet.
        host.Input.MoveMouse(InputFeed.NoPointer.X, InputFeed.NoPointer.Y);
        Button first = null!, middle = null!;
        host.Load(_ =>
        {
            var canvas = Engine.UI.Canvas();
            var dialog = Engine.UI.Panel(canvas.Transform, "Dialog", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
            first = Engine.UI.Button(dialog.Transform, "First", "FIRST", AnchorPreset.Center, new Vector2(0, 200), new Vector2(400, 120));
            middle = Engine.UI.Button(dialog.Transform, "Middle", "MIDDLE", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 120));
            Engine.UI.Focus(dialog.GameObject, 10, first);
        });
        host.Step(3);
        var scope = FocusSystem.CurrentTop!;
        Assert.Same(first, scope.Focused);

        // It turns up resting in the middle of the screen, over the middle button: no move, the focus stays.
        host.Input.MoveMouse(960, 540);
        host.Step(3);
        Assert.Same(first, scope.Focused);

        // Moved over it, it takes the focus.
        host.Input.MoveMouse(970, 545);
        host.Step();
        Assert.Same(middle, scope.Focused);
    }
}
