/*
 * Checks where UI elements end up on screen for given anchors, window sizes, scales and rotations.
 * Each test loads a small canvas in a headless host, then reads ScreenRect, ScreenCorners or
 * ContainsScreenPoint without stepping, so the layout must follow the current window size and
 * transforms at the time of reading. Screen coordinates start at the lower left with Y upwards.
 * Design sizes are multiplied by the scale factor of the canvas, which is 1 at 1920 by 1080.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// The tolerance is an absolute difference, in pixels for most callers. A NaN result fails,
    /// because its comparison is false.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(320, 180)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void AnchoredElementsKeepTheirEdgesAndScaleWithTheWindow(int w, int h)
    {
        using var host = new HeadlessHost();
        Screen.Width = w;
        Screen.Height = h;
        RectTransform topRight = null!, centre = null!, stretched = null!, child = null!;
        Canvas canvas = null!;
        host.Load(_ =>
        {
            canvas = Engine.UI.Canvas();
            // The offset runs from the anchored corner in design units, so negative values move
            // the element inwards from the top right.
            topRight = Engine.UI.Element(canvas.Transform, "TR", AnchorPreset.TopRight, new Vector2(-20, -30), new Vector2(200, 100));
            centre = Engine.UI.Element(canvas.Transform, "C", AnchorPreset.Center, new Vector2(50, 0), new Vector2(300, 80));
            stretched = Engine.UI.FullElement(canvas.Transform, "Full", 40);
            child = Engine.UI.Element(topRight.Transform, "Child", AnchorPreset.BottomLeft, new Vector2(10, 10), new Vector2(50, 20));
        });
        // For 1024 by 768 the factor is the root of 0.533 times 0.711, about 0.616; for 2560 by
        // 1080 it is about 1.155.
        float k = canvas.ScaleFactor;
        // The scale blends width and height matches: exactly w/1920 when the aspect is 16:9.
        float expectedScale = MathF.Sqrt(w / 1920f * (h / 1080f));
        Near(expectedScale, k, 1e-4f);

        // Both offset and size must scale: at 1280 by 720 the factor is 2/3, so the right edge
        // lies 13.3 pixels in and the width is 133.3.
        Rect tr = topRight.ScreenRect;
        Near(w - 20 * k, tr.XMax, 0.05f);
        Near(h - 30 * k, tr.YMax, 0.05f);
        Near(200 * k, tr.Width, 0.05f);
        Near(100 * k, tr.Height, 0.05f);

        Rect c = centre.ScreenRect;
        Near(w / 2f + 50 * k, c.Center.X, 0.05f);
        Near(h / 2f, c.Center.Y, 0.05f);

        Rect s = stretched.ScreenRect;
        Near(40 * k, s.X, 0.05f);
        Near(w - 40 * k, s.XMax, 0.05f);
        Near(40 * k, s.Y, 0.05f);
        Near(h - 40 * k, s.YMax, 0.05f);

        // The child is measured from the lower left corner of its parent, not of the window.
        Rect ch = child.ScreenRect;
        Near(tr.X + 10 * k, ch.X, 0.05f);
        Near(tr.Y + 10 * k, ch.Y, 0.05f);
        Near(50 * k, ch.Width, 0.05f);
    }

    [Fact]
    public void LocalScaleShrinksAnElementAndItsChildrenAroundThePivot()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1920;
        Screen.Height = 1080;
        RectTransform panel = null!, inner = null!;
        host.Load(_ =>
        {
            var canvas = Engine.UI.Canvas();
            panel = Engine.UI.Element(canvas.Transform, "Dialog", AnchorPreset.Center, Vector2.Zero, new Vector2(800, 400));
            inner = Engine.UI.Element(panel.Transform, "Ok", AnchorPreset.BottomRight, Vector2.Zero, new Vector2(200, 100));
        });
        // Half of 800 is 400 wide around the centre at 960, so the left edge moves to 760.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Rect p = panel.ScreenRect, i = inner.ScreenRect;
        Near(760, p.X);
        Near(400, p.Width);
        Near(200, p.Height);
        // The child keeps its place in the corner of the shrunken dialog.
        Near(p.XMax, i.XMax);
        Near(p.Y, i.Y);
        Near(100, i.Width);
    }

    [Fact]
    public void ATurnedElementIsHitWhereItIsDrawn()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1920;
        Screen.Height = 1080;
        RectTransform needle = null!;
        host.Load(_ =>
        {
            var canvas = Engine.UI.Canvas();
            needle = Engine.UI.Element(canvas.Transform, "Needle", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 20));
        });
        // This point lies 190 to the right of the centre, inside the half length of 200.
        Assert.True(needle.ContainsScreenPoint(new Vector2(1150, 540)));
        needle.Transform.LocalRotation = MathUtil.Euler(0, 0, 90); // counter-clockwise: now it points up
        Assert.False(needle.ContainsScreenPoint(new Vector2(1150, 540)));
        Assert.True(needle.ContainsScreenPoint(new Vector2(960, 730)));
        // ScreenRect is the upright box around the turned element, so width and height change
        // places.
        Rect box = needle.ScreenRect;
        Near(20, box.Width, 0.05f);
        Near(400, box.Height, 0.05f);
        // Corner 0 starts at (-200, -10) from the centre; a quarter turn makes that (10, -200),
        // which is (970, 340) on screen.
        var corners = needle.ScreenCorners();
        Near(970, corners[0].X, 0.05f); // the lower left corner turned to the lower right
        Near(340, corners[0].Y, 0.05f);
    }

    [Fact]
    public void TinyAndDegenerateWindowsGiveFiniteLayouts()
    {
        using var host = new HeadlessHost();
        RectTransform e = null!;
        host.Load(_ =>
        {
            var canvas = Engine.UI.Canvas();
            e = Engine.UI.Element(canvas.Transform, "E", AnchorPreset.Top, new Vector2(0, -10), new Vector2(600, 120));
        });
        // The same canvas is read again after each change of size. At 0 by 0 a plain scale would
        // be 0, yet the width must stay above zero.
        foreach (var (w, h) in new[] { (320, 180), (1, 1), (0, 0) })
        {
            Screen.Width = w;
            Screen.Height = h;
            Rect r = e.ScreenRect;
            Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Width) && r.Width > 0, $"{w}x{h}: {r}");
        }
    }
}
