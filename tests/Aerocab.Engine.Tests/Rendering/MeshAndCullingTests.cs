/*
 * Checks mesh building and the decision of what each camera draws, without opening a window.
 * Scenes are built in a HeadlessHost's Load callback and stepped, after which IsVisible can be
 * asked of each renderer. Tests that read a camera's visible list call RenderSystem.Cull first,
 * because that pass fills the list. The rest test meshes directly: winding and normals, change
 * tracking by version, static merging, and the placing of copies on the CPU. One test covers
 * particle emission.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Rendering;

public class MeshAndCullingTests
{
    public static TheoryData<string> Primitives => new() { "Box", "Cylinder", "Sphere", "Capsule", "Plane" };

    /// <summary>
    /// Turns a test case's name into a mesh. The last arm takes any other name, so a name added to
    /// the list without an arm here would silently test the plane again.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "Box" => Mesh.Box(new Vector3(2, 1, 3)),
        "Cylinder" => Mesh.Cylinder(),
        "Sphere" => Mesh.Sphere(),
        "Capsule" => Mesh.Capsule(),
        _ => Mesh.Plane(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesFaceOutwards(string name)
    {
        // The window culls by winding: every front must point away from the middle (up for the plane).
        var m = Make(name);
        // Without this an empty mesh would pass, since the loop below would have nothing to check.
        Assert.True(m.TriangleCount > 0);
        var v = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            // The centroid serves as the outward direction because the solid shapes surround the
            // origin. The plane passes through the origin, where that direction would lie in the
            // surface and the dot product would be zero, so it uses up instead.
            Vector3 outward = name == "Plane" ? Vector3.UnitY : (a + b + c) / 3f;
            // Strictly greater than zero, so a triangle without area fails too: its cross product
            // is zero.
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{name} triangle {i / 3} faces inwards");
            // Only the sign is compared, because the smooth normals of a round shape need not
            // match the flat face exactly.
            Assert.True(Vector3.Dot(m.Normals[t[i]], n) > 0f, $"{name} triangle {i / 3}: normal disagrees with winding");
        }
        Assert.Equal(m.VertexCount, m.Normals.Length);
    }

    /// <summary>
    /// Checks in turn the view direction, the layer mask, a turned camera and a disabled one.
    /// IsVisible belongs to the last completed frame, so each change needs a Step before the answer
    /// may differ.
    /// </summary>
    [Fact]
    public void CamerasSeeWhatIsInFrontOnTheirLayersAndTheAnswerIsIsVisible()
    {
        using var host = new HeadlessHost();
        MeshRenderer ahead = null!, behind = null!, hidden = null!, right = null!;
        Camera cam = null!;
        host.Load(_ =>
        {
            var go = new GameObject("Camera");
            cam = go.AddComponent<Camera>();
            // Every layer except 8. The box on layer 8 stands straight ahead at z = 12, so the
            // mask is what keeps it from being seen.
            cam.CullingMask = ~(1 << 8);
            ahead = MeshRenderer.Create("Ahead", Mesh.Box(), Color.White, new Vector3(0, 0, 10));
            behind = MeshRenderer.Create("Behind", Mesh.Box(), Color.White, new Vector3(0, 0, -10));
            hidden = MeshRenderer.Create("Layer 8", Mesh.Box(), Color.White, new Vector3(0, 0, 12));
            hidden.GameObject.Layer = 8;
            right = MeshRenderer.Create("Right", Mesh.Box(), Color.White, new Vector3(3, 0, 10));
        });
        host.Step();
        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(hidden.IsVisible);
        // Our world is left-handed: +X is on the right of a camera looking along +Z.
        Assert.True(cam.WorldToScreenPoint(right.Transform.Position).X > Screen.Width / 2f);
        // Screen Y grows upwards: a point above the camera's axis lands in the upper half with the
        // larger value.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 3, 10)).Y > Screen.Height / 2f);

        cam.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        host.Step();
        Assert.False(ahead.IsVisible);
        Assert.True(behind.IsVisible);
        // The drawing host's whole pass agrees with the answers asked one by one.
        RenderSystem.Of(host.Scene!).Cull();
        Assert.Equal(new[] { false, true, false }, new[] { ahead.IsVisible, behind.IsVisible, hidden.IsVisible });
        // Turned away within the next frame: the answer stays the last frame's, as a drawing host's would.
        host.Step();
        cam.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(new[] { false, true }, new[] { ahead.IsVisible, behind.IsVisible });
        // Turned back so that the box behind would be in view again; the final false then comes
        // from the disabled camera, not from its direction.
        cam.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        cam.Enabled = false;
        host.Step();
        Assert.False(behind.IsVisible);
    }

    /// <summary>
    /// An object whose nearest part lies beyond the end of the fog is skipped, while one that
    /// starts before it is kept.
    /// </summary>
    [Fact]
    public void WhatLiesWhollyInTheFogIsNotDrawn()
    {
        using var host = new HeadlessHost();
        MeshRenderer near = null!, fogged = null!;
        host.Load(scene =>
        {
            var look = RenderSystem.Of(scene).Look;
            look.Fog = true;
            look.FogEndDistance = 100f;
            // The far plane is ten times beyond the fog's end, so only fog can hide the box at
            // 102.
            new GameObject("Camera").AddComponent<Camera>().FarClipPlane = 1000f;
            near = MeshRenderer.Create("Near", Mesh.Box(), Color.White, new Vector3(0, 0, 99));
            fogged = MeshRenderer.Create("Fogged", Mesh.Box(), Color.White, new Vector3(0, 0, 102));
        });
        host.Step();
        Assert.True(near.IsVisible);
        Assert.False(fogged.IsVisible);
        // RenderSettings has to act on the same fog that was set through the scene's Look, or the
        // far box would stay hidden.
        RenderSettings.Fog = false;
        host.Step();
        Assert.True(fogged.IsVisible);
    }

    /// <summary>
    /// After merging, the merged meshes are drawn in place of the single boxes. Each box still has
    /// to answer IsVisible, and it does so through the merged meshes.
    /// </summary>
    [Fact]
    public void TheStaticBatcherMergesManyBoxesIntoFewMeshesThatAnswerForThem()
    {
        using var host = new HeadlessHost();
        List<MeshRenderer> merged = null!;
        var boxes = new List<MeshRenderer>();
        GameObject city = null!;
        host.Load(_ =>
        {
            new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 20, -50);
            city = new GameObject("City");
            var box = Mesh.Box();
            for (int i = 0; i < 2500; i++)
            {
                // Lays the boxes on a 50 by 50 grid, 4 m apart: i = 53 stands at x = 12, z = 4.
                // Odd and even boxes alternate between full red and none, which the vertex colour
                // checks rely on.
                var r = MeshRenderer.Create($"B{i}", box, new Color(i % 2, 0.5f, 0.5f), new Vector3(i % 50 * 4f, 0, i / 50 * 4f), city.Transform);
                r.Transform.LocalScale = new Vector3(2, 1 + i % 7, 2);
                boxes.Add(r);
            }
            merged = StaticBatcher.Combine(city, chunkSize: 100f);
        });
        host.Step();
        // The grid is almost 200 m on each side, so chunks of 100 m give about 2 by 2; the range
        // leaves room for further splits.
        Assert.InRange(merged.Count, 4, 12);
        // A box has 24 vertices, 4 for each of its 6 faces, so 60000 in all. Merging must neither
        // lose nor join any.
        Assert.Equal(2500 * 24, merged.Sum(m => m.Mesh!.VertexCount));
        Assert.All(merged, m => Assert.True(m.Mesh!.VertexCount <= StaticBatcher.MaxVerticesPerMesh));
        Assert.All(boxes, b => Assert.True(b.IsBatched));
        // The box colours went into the vertex colours.
        Assert.Contains(merged[0].Mesh!.Colors!, c => c.R == 1f);
        Assert.Contains(merged[0].Mesh!.Colors!, c => c.R == 0f);
        Assert.Equal(boxes[0].IsVisible, boxes[0].IsBatched && merged.Any(m => m.IsVisible));
        Assert.True(boxes[0].IsVisible);
        // Hiding the root hides the merged meshes with it.
        city.SetActive(false);
        host.Step();
        Assert.False(boxes[0].IsVisible);
    }

    /// <summary>
    /// At 30 a second, one second gives about 30 particles, and the range allows for how the frames
    /// fall. The 10 s lifetime outlasts the test, so no particle dies and the count only reflects
    /// emission.
    /// </summary>
    [Fact]
    public void AParticleSystemEmitsAtItsRateAndStops()
    {
        using var host = new HeadlessHost();
        ParticleSystem ps = null!;
        host.Load(_ =>
        {
            ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
            ps.EmissionRate = 30f;
            ps.StartLifetime = 10f;
        });
        host.StepSeconds(1f);
        Assert.InRange(ps.ParticleCount, 28, 31);
        // Turning emission off stops new particles but leaves the living ones, unlike Stop with
        // clear, which empties the system at once without another step.
        ps.EmissionEnabled = false;
        host.StepSeconds(0.5f);
        Assert.InRange(ps.ParticleCount, 28, 31);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// With CacheStatic the camera's list leaves out static renderers, so the holder of a cached
    /// picture needs StaticVersion to know when that picture is out of date.
    /// </summary>
    [Fact]
    public void AMapCachingTheStaticWorldDrawsOnlyWhatMovesAndHearsWhenTheStaticWorldChanges()
    {
        using var host = new HeadlessHost();
        MeshRenderer car = null!, chunk = null!;
        Camera map = null!;
        RenderSystem sys = null!;
        host.Load(scene =>
        {
            var go = new GameObject("Map");
            go.Transform.Position = new Vector3(0, 100, 0);
            go.Transform.Rotation = MathUtil.Euler(90, 0, 0);
            map = go.AddComponent<Camera>();
            map.Orthographic = true;
            map.OrthographicSize = 50f;
            map.CacheStatic = true;
            var city = new GameObject("City");
            MeshRenderer.Create("Block", Mesh.Box(), Color.White, new Vector3(5, 0, 5), city.Transform);
            // Single also asserts that the one block gives exactly one merged mesh.
            chunk = StaticBatcher.Combine(city).Single();
            car = MeshRenderer.Create("Car", Mesh.Box(), Color.White, new Vector3(-5, 0, 5));
            sys = RenderSystem.Of(scene);
        });
        host.Step();
        // The draw lists are made by the pass a drawing host runs before it draws.
        sys.Cull();
        Assert.True(chunk.Static);
        Assert.Equal(new Renderer[] { car }, map.visible);

        int before = sys.StaticVersion;
        // The version has to change at once, with no Step in between.
        chunk.GameObject.SetActive(false);
        Assert.NotEqual(before, sys.StaticVersion);
        // Read again after the chunk's change, so the next comparison sees only what the car does.
        // A moving object must not make the static picture stale.
        before = sys.StaticVersion;
        car.GameObject.SetActive(false);
        Assert.Equal(before, sys.StaticVersion);

        // Without the cache the map draws the static world itself again.
        chunk.GameObject.SetActive(true);
        map.CacheStatic = false;
        host.Step();
        sys.Cull();
        Assert.Contains(chunk, map.visible);
    }

    /// <summary>
    /// The drawing side remembers the Version it last copied and asks what changed since. The
    /// answer is how many vertices from the start to send, 0 for none, or -1 when the whole mesh
    /// must be sent again.
    /// </summary>
    [Fact]
    public void AMeshTellsTheDrawingSideHowManyOfItsVerticesChangedSinceItsCopy()
    {
        var mesh = Mesh.Box();
        int copy = mesh.Version;
        // The reach is the furthest change, and one past the end means every vertex.
        mesh.MarkVerticesChanged(6);
        mesh.MarkVerticesChanged(3);
        mesh.MarkVerticesChanged(1000);
        Assert.Equal(mesh.VertexCount, mesh.TakeChangedVertices(copy));
        // Catches up with the mesh, as a fresh copy would. Without it the earlier reach of all
        // vertices would still count, and the answer could not be 6.
        copy = mesh.Version;
        mesh.MarkVerticesChanged(6);
        mesh.MarkVerticesChanged(3);
        Assert.Equal(6, mesh.TakeChangedVertices(copy));
        copy = mesh.Version;
        Assert.Equal(0, mesh.TakeChangedVertices(copy));

        // A whole change since the copy (new triangles, or a plain MarkChanged) sends everything again.
        mesh.MarkVerticesChanged(4);
        mesh.MarkChanged();
        mesh.MarkVerticesChanged(2);
        Assert.Equal(-1, mesh.TakeChangedVertices(copy));
        // Caught up once more, so the next -1 can only come from assigning Triangles.
        copy = mesh.Version;
        mesh.Triangles = mesh.Triangles[..6];
        Assert.Equal(-1, mesh.TakeChangedVertices(copy));
        Assert.True(mesh.Version > copy);
    }

    /// <summary>
    /// What counts is the longest side in pixels at the map's current scale, so the same lamp is
    /// skipped from afar and drawn when zoomed in.
    /// </summary>
    [Fact]
    public void AMapLeavesOutWhatWouldBeLessThanAPixelAcross()
    {
        using var host = new HeadlessHost();
        MeshRenderer car = null!, lamp = null!, pole = null!;
        Camera map = null!;
        host.Load(_ =>
        {
            var go = new GameObject("Map");
            go.Transform.SetPositionAndRotation(new Vector3(0, 100, 0), MathUtil.Euler(90, 0, 0));
            map = go.AddComponent<Camera>();
            map.Orthographic = true;
            map.OrthographicSize = 200f;
            map.Rect = new Rect(0f, 0f, 0.25f, 0.25f);
            car = MeshRenderer.Create("Car", Mesh.Box(new Vector3(2f, 1.5f, 4.5f)), Color.White, new Vector3(5, 0, 5));
            lamp = MeshRenderer.Create("Lamp", Mesh.Box(new Vector3(0.3f, 0.2f, 0.3f)), Color.White, new Vector3(-5, 0, 5));
            // Thin but long: its longest side is what counts.
            pole = MeshRenderer.Create("Pole", Mesh.Box(new Vector3(0.1f, 0.1f, 12f)), Color.White, new Vector3(0, 0, -5));
        });
        host.Step();
        var sys = RenderSystem.Of(host.Scene!);
        sys.Cull();
        // OrthographicSize is half the height of the view, so 200 means 400 m. On a screen 720
        // pixels high, for example, the quarter-size map has 180 pixels, or 0.45 a metre: the lamp
        // is about 0.14 pixels, the car 2 and the pole 5.4.
        float pixelsPerMetre = map.PixelRect.Height / (2f * map.OrthographicSize);
        // Guards the test itself: if the screen size made the lamp a pixel or more wide, the
        // checks below would prove nothing.
        Assert.InRange(0.3f * pixelsPerMetre, 0.05f, 0.99f);
        Assert.Equal(new Renderer[] { car, pole }, map.visible);
        Assert.False(lamp.IsVisible);

        // Closer in, the lamp is a few pixels across and drawn.
        map.OrthographicSize = 10f;
        host.Step();
        sys.Cull();
        Assert.Contains(lamp, map.visible);
        Assert.True(lamp.IsVisible);
    }

    /// <summary>
    /// Both models stand in the same place and share the limit of 30, so exactly one of them should
    /// be drawn in every case.
    /// </summary>
    [Fact]
    public void ADetailedModelAndItsStandInTakeTurnsByDistanceAndAMapSeesTheStandIn()
    {
        using var host = new HeadlessHost();
        MeshRenderer near = null!, far = null!;
        Camera cam = null!;
        host.Load(_ =>
        {
            cam = new GameObject("Camera").AddComponent<Camera>();
            near = MeshRenderer.Create("Detailed", Mesh.Box(), Color.White, new Vector3(0, 0, 20));
            near.FarthestDrawn = 30f;
            far = MeshRenderer.Create("Stand-in", Mesh.Box(), Color.White, new Vector3(0, 0, 20));
            far.NearestDrawn = 30f;
        });
        var cases = new (Vector3 CameraAt, bool Ortho, bool Near, bool Far)[]
        {
            (Vector3.Zero, false, true, false),
            (new Vector3(0, 0, -15), false, false, true),
            (Vector3.Zero, true, false, true),
        };
        foreach (var (at, ortho, wantNear, wantFar) in cases)
        {
            cam.Transform.Position = at;
            cam.Orthographic = ortho;
            cam.OrthographicSize = 40f;
            host.Step();
            // Compared inside Assert.True so that the message can tell which of the cases failed.
            Assert.True((wantNear, wantFar) == (near.IsVisible, far.IsVisible), $"camera at {at}, orthographic {ortho}: {near.IsVisible} {far.IsVisible}");
            RenderSystem.Of(host.Scene!).Cull();
            Assert.Equal((wantNear, wantFar), (cam.visible.Contains(near), cam.visible.Contains(far)));
        }
    }

    /// <summary>
    /// Runs the same mesh and matrix through MeshBuilder and PlaceCopy and expects equal results
    /// vertex by vertex, so both must keep the mesh's vertex order.
    /// </summary>
    [Fact]
    public void AMergedCopyLandsWhereTheMeshBuilderPutsIt()
    {
        // Copies drawn merged are moved on the CPU: the same place and normals as a static merge gives them.
        var mesh = Mesh.Cylinder(0.4f, 1f, 7);
        // Scales first, then turns, then moves. The uneven scale is the hard part: under it
        // normals cannot simply follow the matrix used for positions, so a shortcut taken in only
        // one of the two paths would show.
        var world = Matrix4x4.CreateScale(1f, 2.5f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f) * Matrix4x4.CreateTranslation(30f, 1f, -12f);
        var b = new MeshBuilder();
        b.AddMesh(mesh, world, Color.White);
        var expected = b.ToMesh();
        // Flat arrays with three floats a vertex: vertex i starts at i * 3.
        var pos = new float[mesh.VertexCount * 3];
        var nrm = new float[mesh.VertexCount * 3];
        RaylibSceneRenderer.PlaceCopy(mesh.Vertices, mesh.Normals, world, pos, nrm);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(expected.Vertices[i], new Vector3(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2])) < 1e-4f);
            Assert.True(Vector3.Distance(expected.Normals[i], new Vector3(nrm[i * 3], nrm[i * 3 + 1], nrm[i * 3 + 2])) < 1e-4f);
        }
    }
}
