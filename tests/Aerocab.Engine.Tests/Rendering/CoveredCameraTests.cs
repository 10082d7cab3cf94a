using Xunit;

namespace Aerocab.Engine.Tests.Rendering;

public class CoveredCameraTests
{
    // The street view under a map camera drawn after it: rect, how the map clears, whether the street view still draws.
    public static TheoryData<float, float, float, float, CameraClearFlags, bool> Maps => new()
    {
        { 0f, 0f, 1f, 1f, CameraClearFlags.SolidColor, false },   // the full map paints every pixel
        { 0f, 0f, 1f, 1f, CameraClearFlags.Skybox, false },
        { 0f, 0f, 1f, 1f, CameraClearFlags.Depth, true },         // keeps the colours under it
        { 0.026f, 0.63f, 0.16f, 0.18f, CameraClearFlags.SolidColor, true }, // the corner map
        { 0f, 0f, 1f, 0.99f, CameraClearFlags.SolidColor, true },  // a row of the street still shows
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void AStreetViewDrawsOnlyWhereNoLaterCameraPaintsOverAllOfIt(float x, float y, float w, float h, CameraClearFlags clear, bool streetDraws)
    {
        using var host = new HeadlessHost();
        host.Load(_ =>
        {
            var street = new GameObject("Street").AddComponent<Camera>();
            street.Depth = 0f;
            var map = new GameObject("Map").AddComponent<Camera>();
            map.Depth = 5f;
            map.Orthographic = true;
            map.Rect = new Rect(x, y, w, h);
            map.ClearFlags = clear;
        });
        host.Step();
        var sys = RenderSystem.Of(host.Scene!);
        sys.Cull();
        var cams = sys.Cameras;
        Assert.Equal("Street", cams[0].GameObject.Name);
        Assert.Equal(!streetDraws, RaylibSceneRenderer.HiddenByLaterCamera(cams, 0, 1f));
        // The last camera has nothing after it.
        Assert.False(RaylibSceneRenderer.HiddenByLaterCamera(cams, 1, 1f));
    }
}
