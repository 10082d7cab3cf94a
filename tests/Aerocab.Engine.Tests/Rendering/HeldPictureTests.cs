using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Rendering;

public class HeldPictureTests
{
    // A 100 m tall view 200 pixels high: half a metre a pixel, so the allowed drift is 12.5 cm.
    private const int Width = 300, Height = 200;

    private static (HeadlessHost Host, Camera Map, MeshRenderer Car) MapOverACar()
    {
        var host = new HeadlessHost();
        Camera map = null!;
        MeshRenderer car = null!;
        host.Load(_ =>
        {
            var go = new GameObject("Map");
            go.Transform.SetPositionAndRotation(new Vector3(0, 100, 0), MathUtil.Euler(90, 0, 0));
            map = go.AddComponent<Camera>();
            map.Orthographic = true;
            map.OrthographicSize = 50f;
            car = MeshRenderer.Create("Car", Mesh.Box(new Vector3(2f, 1.5f, 4.5f)), Color.White, new Vector3(5, 0, 5));
        });
        host.Step();
        RenderSystem.Of(host.Scene!).Cull();
        return (host, map, car);
    }

    private static bool Redraw(HeldPicture p, HeadlessHost host, Camera map, int extra = 0)
    {
        RenderSystem.Of(host.Scene!).Cull();
        return p.NeedsDrawing(map, map.visible, Width, Height, extra);
    }

    [Fact]
    public void APictureIsKeptUntilSomethingInItHasDriftedAQuarterPixelSinceItWasDrawn()
    {
        var (host, map, car) = MapOverACar();
        using var _ = host;
        var p = new HeldPicture();
        Assert.True(Redraw(p, host, map));
        Assert.False(Redraw(p, host, map));

        // 5 cm a frame: the first two frames stay within the 12.5 cm, the third passes it. The
        // drift counts from the picture, not from the frame before.
        car.Transform.Position += new Vector3(0.05f, 0, 0);
        Assert.False(Redraw(p, host, map));
        car.Transform.Position += new Vector3(0.05f, 0, 0);
        Assert.False(Redraw(p, host, map));
        car.Transform.Position += new Vector3(0.05f, 0, 0);
        Assert.True(Redraw(p, host, map));
        Assert.False(Redraw(p, host, map));

        // Turning in place moves its corners: 0.5 degrees swings the nose about 2 cm, 5 degrees 20 cm.
        car.Transform.Rotation = MathUtil.Euler(0, 0.5f, 0);
        Assert.False(Redraw(p, host, map));
        car.Transform.Rotation = MathUtil.Euler(0, 5f, 0);
        Assert.True(Redraw(p, host, map));

        // The camera following the taxi: across the view it counts, a bounce along the line of sight does not.
        map.Transform.Position += new Vector3(0, 0.3f, 0);
        Assert.False(Redraw(p, host, map));
        map.Transform.Position += new Vector3(0, 0, 0.2f);
        Assert.True(Redraw(p, host, map));
    }

    [Fact]
    public void AnyOtherChangeDrawsThePictureAgain()
    {
        var (host, map, car) = MapOverACar();
        using var _ = host;
        var p = new HeldPicture();
        Assert.True(Redraw(p, host, map));

        car.Color = new Color(1f, 0f, 0f);
        Assert.True(Redraw(p, host, map));
        car.Mesh!.MarkChanged();
        Assert.True(Redraw(p, host, map));
        Assert.True(Redraw(p, host, map, extra: 7));
        map.OrthographicSize = 60f;
        Assert.True(Redraw(p, host, map, extra: 7));
        Assert.False(Redraw(p, host, map, extra: 7));
        Assert.True(p.NeedsDrawing(map, map.visible, Width * 2, Height, 7));

        // Something leaving the view (or coming into it) changes the picture.
        car.GameObject.SetActive(false);
        Assert.True(Redraw(p, host, map, extra: 7));
        Assert.False(Redraw(p, host, map, extra: 7));
        car.GameObject.SetActive(true);
        Assert.True(Redraw(p, host, map, extra: 7));

        p.Forget();
        Assert.True(Redraw(p, host, map, extra: 7));

        // A view in perspective is drawn every frame.
        map.Orthographic = false;
        Assert.True(Redraw(p, host, map, extra: 7));
        Assert.True(Redraw(p, host, map, extra: 7));
    }
}
