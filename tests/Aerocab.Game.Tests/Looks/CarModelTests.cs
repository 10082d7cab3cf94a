using System.Numerics;
using Aerocab.Engine;
using Xunit;
using static Aerocab.Scenes.GamePlay.GamePlayModels;

namespace Aerocab.Game.Tests.Looks;

public class CarModelTests
{
    private static readonly CarStyle Style = new(new Color(0.2f, 0.35f, 0.7f), new Color(0.85f, 0.85f, 0.85f), new Color(0.15f, 0.15f, 0.15f), 4.5f, 1.85f, 1.4f, 2.3f, false);

    /// <summary>
    /// The row of -1 is a switch, not a distance: it stands for the map camera, which must get the
    /// coarsest model although it is only 100 m away.
    /// </summary>
    [Theory]
    [InlineData(10f, "Body")]
    [InlineData(60f, "Far")]
    [InlineData(300f, "Distant")]
    [InlineData(-1f, "Distant")]
    public void ATrafficCarDrawsExactlyOneOfItsModelsAtAnyDistance(float distance, string drawn)
    {
        using var host = new HeadlessHost();
        var renderers = new List<MeshRenderer>();
        host.Load(s =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            // Well beyond the farthest row of 300 m, so no car goes missing through clipping.
            cam.FarClipPlane = 1000f;
            // A negative distance: a map camera looking straight down on the car.
            if (distance < 0f)
            {
                cam.Orthographic = true;
                cam.OrthographicSize = 50f;
                cam.Transform.SetPositionAndRotation(new Vector3(0f, 100f, 0f), MathUtil.Euler(90f, 0f, 0f));
            }
            // For the row of -1 the car stands at the origin, right below the map camera.
            var car = new GameObject("Car") { Transform = { Position = new Vector3(0f, 0f, MathF.Max(distance, 0f)) } };
            var wheels = AddCarModel(car, "test", Style);
            AddFarModel(car, "test", Style, wheels);
            renderers.AddRange(car.GetComponentsInChildren<MeshRenderer>());
        });
        // Visibility is settled while a frame runs, so it can be read only after this step.
        host.Step();
        var seen = renderers.Where(r => r.IsVisible).Select(r => r.GameObject.Name).ToList();
        // Near the camera the body and its four wheels together count as one model.
        var expected = drawn == "Body" ? new[] { "Body", "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" } : new[] { drawn };
        // Both lists are sorted, so order is free, but a missing part or a second model drawn on
        // top fails.
        Assert.Equal(expected.Order(), seen.Order());
    }

    [Fact]
    public void TheStandInsKeepTheCarsOutlineWithFewerVertices()
    {
        var near = new MeshBuilder();
        near.AddMesh(CarBody("outline", Style), Matrix4x4.Identity, Color.White);
        foreach (var p in WheelPositions(Style)) near.AddMesh(Wheel, Matrix4x4.CreateTranslation(p), Color.White);
        var detailed = near.ToMesh();
        var far = CarWithWheels("outline", Style);
        var distant = DistantCar("outline", Style);
        foreach (var m in new[] { far, distant })
        {
            Assert.True(Vector3.Distance(detailed.Bounds.Min, m.Bounds.Min) < 0.01f, m.Name);
            Assert.True(Vector3.Distance(detailed.Bounds.Max, m.Bounds.Max) < 0.01f, m.Name);
        }
        Assert.True(far.VertexCount < detailed.VertexCount * 0.7f, $"{far.VertexCount} of {detailed.VertexCount}");
        // The limits multiply: with 1000 detailed vertices and 600 in the far model, the distant
        // one must stay under 420.
        Assert.True(distant.VertexCount < far.VertexCount * 0.7f, $"{distant.VertexCount} of {far.VertexCount}");
    }
}
