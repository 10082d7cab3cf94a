/*
 * Checks which UI element a pointer position reaches and what a click on a button then does. Most
 * tests lay out buttons in a headless host, step it so the layout takes effect, feed mouse input
 * and compare click counts or recorded calls. Build and Click serve the tests with two stacked
 * buttons, while the others make their own canvases. The last test compares UISystem.Raycast over
 * a grid of points with ReferenceHit, a plain recursive walk. Screen size is static state, so it
 * is set before a scene is loaded.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Target for calls that buttons make by method name; each method records itself, so a test can
    /// check which ran, in what order and with what argument.
    /// </summary>
    public sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();

        public void Plain() => Calls.Add("plain");

        public void WithLevel(int level) => Calls.Add($"level {level}");
    }

    /// <summary>
    /// The click handlers capture this object and raise its counters long after Build has returned,
    /// so it has to be a class: a returned struct would be a copy that misses later clicks.
    /// </summary>
    private sealed class Fixture
    {
        public Button Lower = null!, Upper = null!;
        public int LowerClicks, UpperClicks;
        public Receiver Receiver = null!;
    }

    // Two buttons of the same place and size; the later sibling lies on top.
    private static Fixture Build(HeadlessHost host)
    {
        // With this size the screen's centre, where both buttons sit, is (960, 540), the point
        // most tests click.
        Screen.Width = 1920;
        Screen.Height = 1080;
        var f = new Fixture();
        host.Load(_ =>
        {
            var canvas = Engine.UI.Canvas();
            f.Receiver = canvas.GameObject.AddComponent<Receiver>();
            f.Lower = Engine.UI.Button(canvas.Transform, "Lower", "A", AnchorPreset.Center, Vector2.Zero, new Vector2(300, 200), onClick: () => f.LowerClicks++);
            f.Upper = Engine.UI.Button(canvas.Transform, "Upper", "B", AnchorPreset.Center, Vector2.Zero, new Vector2(300, 200), onClick: () => f.UpperClicks++);
        });
        host.Step();
        return f;
    }

    /// <summary>
    /// A step after the press and another after the release let the UI see them in separate frames.
    /// The release happens wherever the pointer was last put.
    /// </summary>
    private static void Click(HeadlessHost host, float x, float y)
    {
        host.Input.MouseDown(x, y);
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    [Fact]
    public void TheTopmostButtonTakesTheClick()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        Click(host, 960, 540);
        Assert.Equal((0, 1), (f.LowerClicks, f.UpperClicks));
    }

    [Fact]
    public void AnInactiveButtonIsIgnoredAndTheOneBelowIsClicked()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        // Unlike a button that is merely not interactable, an inactive one also stops blocking, so
        // the lower button gets the click.
        f.Upper.GameObject.SetActive(false);
        Click(host, 960, 540);
        Assert.Equal((1, 0), (f.LowerClicks, f.UpperClicks));
    }

    [Fact]
    public void ANonInteractableButtonIgnoresClicksButStillBlocksWhatLiesBelow()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        f.Upper.Interactable = false;
        Click(host, 960, 540);
        Assert.Equal((0, 0), (f.LowerClicks, f.UpperClicks));
        // A locked canvas group does the same for everything under it.
        f.Upper.Interactable = true;
        // The button itself is interactable again, so only the group can stop this click. The
        // counters run on from the first click, and zero therefore covers both.
        f.Upper.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(host, 960, 540);
        Assert.Equal((0, 0), (f.LowerClicks, f.UpperClicks));
    }

    [Fact]
    public void AGraphicThatIsNoRaycastTargetLetsTheClickThrough()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        // The button stays active and interactable; only its image stops catching the pointer, and
        // that is enough for the click to reach the lower button.
        f.Upper.GetComponent<Image>()!.RaycastTarget = false;
        Click(host, 960, 540);
        Assert.Equal((1, 0), (f.LowerClicks, f.UpperClicks));
    }

    [Fact]
    public void PressAndReleaseMustBothBeOverTheButton()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        host.Input.MouseDown(960, 540);
        host.Step();
        Assert.True(f.Upper.IsPressed);
        host.Input.MoveMouse(100, 100); // dragged off before letting go
        host.Step();
        // Dragging off ends the pressed look while the mouse button is still down, before any
        // release.
        Assert.False(f.Upper.IsPressed);
        host.Input.MouseUp();
        host.Step();
        // Pressed outside, released over it: no click either.
        host.Input.MouseDown(100, 100);
        host.Step();
        host.Input.MoveMouse(960, 540);
        host.Step();
        host.Input.MouseUp();
        host.Step();
        Click(host, 1500, 900); // nothing there
        // One check covers three gestures: pressed inside and released outside, the reverse, and a
        // click away from both buttons.
        Assert.Equal((0, 0), (f.LowerClicks, f.UpperClicks));
    }

    [Fact]
    public void ClicksCallBoundOperationsByNameWithNoArgumentOrOneInteger()
    {
        using var host = new HeadlessHost();
        var f = Build(host);
        // The unknown name comes last and is bound before the log capture starts, so the error
        // found below was logged at the click, not at binding.
        f.Upper.AddCall(f.Receiver, nameof(Receiver.Plain)).AddCall(f.Receiver, nameof(Receiver.WithLevel), 7).AddCall(f.Receiver, "NoSuchOperation");
        var log = new LogCapture();
        using (log) Click(host, 960, 540);
        var errors = log.Errors;
        // Calls run in the order they were added, and the integer given at binding arrives as the
        // argument.
        Assert.Equal(new[] { "plain", "level 7" }, f.Receiver.Calls);
        Assert.Equal(1, f.UpperClicks);
        Assert.Contains(errors, e => e.Contains("NoSuchOperation"));
    }

    [Fact]
    public void AHigherSortingOrderCanvasLiesOnTop()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1920;
        Screen.Height = 1080;
        int back = 0, front = 0;
        host.Load(_ =>
        {
            // The overlay is made first, so creation order alone would put the HUD on top; its
            // sorting order of 5 has to outweigh that.
            var overlay = Engine.UI.Canvas("Overlay", sortingOrder: 5);
            Engine.UI.Button(overlay.Transform, "Front", "", AnchorPreset.Center, Vector2.Zero, new Vector2(100, 100), onClick: () => front++);
            var hud = Engine.UI.Canvas("HUD");
            Engine.UI.Button(hud.Transform, "Back", "", AnchorPreset.Center, Vector2.Zero, new Vector2(100, 100), onClick: () => back++);
        });
        host.Step();
        Click(host, 960, 540);
        Assert.Equal((0, 1), (back, front));
        // (10, 10) is far from both 100 × 100 buttons, and a canvas with nothing there gives no
        // hit.
        Assert.True(UISystem.Of(host.Scene!).Raycast(new Vector2(10, 10)) == null);
    }

    [Fact]
    public void ACopiedButtonCallsTheCopyOfItsTarget()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1920;
        Screen.Height = 1080;
        Receiver original = null!;
        Button copy = null!;
        host.Load(_ =>
        {
            var canvas = Engine.UI.Canvas();
            var card = Engine.UI.Element(canvas.Transform, "Card", AnchorPreset.Center, new Vector2(-400, 0), new Vector2(300, 300));
            original = card.GameObject.AddComponent<Receiver>();
            var b = Engine.UI.Button(card.Transform, "Play", "PLAY", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
            // The call's target lies inside the card that is copied next, so the copy has to be
            // pointed at its own Receiver rather than the original's.
            b.AddCall(original, nameof(Receiver.WithLevel), 1);
            var clone = EngineObject.Instantiate(card.GameObject, canvas.Transform);
            clone.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(400, 0);
            copy = clone.GetComponentInChildren<Button>()!;
        });
        host.Step();
        // The copy sits 400 right of the centre, the original 400 left, so x = 1360 can only press
        // the copy.
        Click(host, 960 + 400, 540);
        var copied = copy.GetComponentInParent<Receiver>()!;
        Assert.NotSame(original, copied);
        Assert.Equal(new[] { "level 1" }, copied.Calls);
        Assert.Empty(original.Calls);
    }

    // The same walk as the canvas hit test, each element asked on its own (its rectangle worked out up the whole chain).
    private static Graphic? ReferenceHit(Transform t, Vector2 p)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        // Later siblings lie on top, so the walk goes from last to first, and children are asked
        // before their parent. A child is found even where it sticks out of its parent's
        // rectangle.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            // A nested canvas is left out together with everything below it.
            if (t.GetChild(i).GameObject.GetComponent<Canvas>() != null) continue;
            var hit = ReferenceHit(t.GetChild(i), p);
            if (hit != null) return hit;
        }
        var rt = t.GameObject.GetComponent<RectTransform>();
        var g = t.GameObject.GetComponent<Graphic>();
        return g != null && g.RaycastTarget && rt != null && rt.ContainsScreenPoint(p) ? g : null;
    }

    [Fact]
    public void TheHitTestFindsWhatEachElementSaysItContainsAcrossNestedScaledAndTurnedLayouts()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1280;
        Screen.Height = 720;
        Canvas canvas = null!;
        host.Load(_ =>
        {
            canvas = Engine.UI.Canvas();
            var bar = Engine.UI.Panel(canvas.Transform, "Bar", AnchorPreset.StretchTop, new Vector2(0, -40), new Vector2(-100, 80), Color.White);
            Engine.UI.Panel(bar.Transform, "Left", AnchorPreset.Left, new Vector2(60, 0), new Vector2(100, 60), Color.White);
            var right = Engine.UI.Panel(bar.Transform, "Right", AnchorPreset.Right, new Vector2(-60, 0), new Vector2(100, 60), Color.White);
            Engine.UI.Panel(right.Transform, "Inner", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-20, -20), Color.White);
            var card = Engine.UI.Panel(canvas.Transform, "Card", AnchorPreset.Center, new Vector2(100, -50), new Vector2(300, 200), Color.White);
            // An uneven scale above a turned child skews that child's rectangle on screen, so a
            // test against an upright box would give wrong answers near its edges.
            card.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1f);
            var turned = Engine.UI.Panel(card.Transform, "Turned", AnchorPreset.BottomLeft, new Vector2(40, 40), new Vector2(80, 30), Color.White);
            turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            Engine.UI.Panel(turned.Transform, "OnTurned", AnchorPreset.Right, Vector2.Zero, new Vector2(20, 20), Color.White);
            // A plain object without a rectangle between two elements: its child lays out against the canvas.
            var holder = new GameObject("Holder", card.Transform);
            Engine.UI.Panel(holder.Transform, "Loose", AnchorPreset.BottomRight, new Vector2(-50, 50), new Vector2(90, 90), Color.White);
        });
        host.Step();
        var ui = UISystem.Of(host.Scene!);
        int hits = 0;
        // Steps of 7.5 give 171 × 97 = 16,587 points, and 7.5 adds up exactly in a float.
        for (float x = 0; x <= 1280; x += 7.5f)
            for (float y = 0; y <= 720; y += 7.5f)
            {
                var p = new Vector2(x, y);
                var expected = ReferenceHit(canvas.Transform, p);
                Assert.True(expected == ui.Raycast(p), $"at {p}: expected {expected?.Name ?? "nothing"}, got {ui.Raycast(p)?.Name ?? "nothing"}");
                // Counts points that hit something other than the canvas, so that two walks
                // agreeing on nothing cannot pass.
                if (expected != null && expected.Name != "Canvas") hits++;
            }
        Assert.True(hits > 1000);
    }
}
