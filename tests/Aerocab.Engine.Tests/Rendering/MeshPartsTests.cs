/*
 * Checks how a mesh is cut into parts and how those parts are picked for drawing. MeshParts.Split
 * reorders a mesh's triangles so that each part is one contiguous stretch with one facing and one
 * bounding box, and MeshParts.VisibleRuns turns frustum planes and an eye position into runs of
 * triangles to draw. The tests split a built mesh first, then compare the outcome with a slower
 * check made triangle by triangle. Random layouts and views come from fixed seeds, so a failure
 * repeats.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Rendering;

public class MeshPartsTests
{
    // A 200 m block of the kind the city is made of: towers, a ground slab wider than a part,
    // signs just proud of walls, and a few boxes turned off the axes.
    private static Mesh Block()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(100f, -0.5f, 100f), new Vector3(200f, 1f, 200f), Color.Gray);
        var box = Mesh.Box();
        var rng = new Random(7);
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
            {
                float h = 6f + (float)rng.NextDouble() * 50f;
                // Half the height as the centre puts the tower's foot at y = 0, which is also the
                // slab's top (-0.5 + 0.5).
                var at = new Vector3(12f + x * 25f, h * 0.5f, 12f + z * 25f);
                b.AddBox(at, new Vector3(14f, h, 14f), Color.White);
                // The wall is 7 from the centre, so 7.06 leaves the sign 0.06 in front of it.
                b.AddQuad(at + new Vector3(7.06f, 0f, 0f), Vector3.UnitX, Vector3.UnitY, 2f, 1f, Color.Red);
                // Sums of 0, 5 and 10 pick 12 of the 64 places. The matrices apply left to right,
                // so the box turns about its own centre before it is moved.
                if ((x + z) % 5 == 0)
                    b.AddMesh(box, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(at + new Vector3(9f, 0f, 9f)), Color.Blue);
            }
        return b.ToMesh("Block");
    }

    [Fact]
    public void SplittingKeepsEveryTriangleAndTilesTheListWithParts()
    {
        var mesh = Block();
        // Taken before the split, which changes the mesh in place.
        var before = Corners(mesh);
        MeshParts.Split(mesh, 50f);
        Assert.Equal(before, Corners(mesh));
        var parts = mesh.Parts!;
        int next = 0;
        foreach (var p in parts)
        {
            // Each part must start where the one before ended; with the total checked after the
            // loop, this rules out gaps and overlaps.
            Assert.Equal(next, p.FirstTriangle);
            next += p.TriangleCount;
            for (int t = p.FirstTriangle; t < p.FirstTriangle + p.TriangleCount; t++)
            {
                Vector3 a = mesh.Vertices[mesh.Triangles[t * 3]], b = mesh.Vertices[mesh.Triangles[t * 3 + 1]], c = mesh.Vertices[mesh.Triangles[t * 3 + 2]];
                Assert.Equal(p.Facing, MeshParts.FacingOf(a, b, c));
                foreach (var v in new[] { a, b, c }) Assert.True(Grown(p.Bounds).Contains(v));
            }
        }
        Assert.Equal(mesh.TriangleCount, next);
        // The ground slab is one part of its own per facing, not twenty-five cells' worth of box.
        Assert.Contains(parts, p => p.Bounds.Size.X >= 199f);
        // 200 m in 50 m cells gives 4 × 4 = 16 cells, so this asks for more than five parts per
        // cell on average.
        Assert.True(parts.Length > 16 * 5, $"{parts.Length} parts");
        // Changing the mesh drops the parts: they would name triangles that are no longer there.
        mesh.MarkChanged();
        Assert.Null(mesh.Parts);
    }

    [Fact]
    public void EveryTriangleACameraCanSeeIsInARunAndMuchElseIsLeftOut()
    {
        var mesh = Block();
        MeshParts.Split(mesh, 50f);
        // Moving the block off the origin catches a test of mesh-space bounds or corners against
        // world-space planes or eye.
        Matrix4x4 world = Matrix4x4.CreateTranslation(-60f, 0f, 30f);
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Load(_ => cam = new GameObject("Eye").AddComponent<Camera>());
        host.Step();
        cam.FarClipPlane = 400f;
        var rng = new Random(3);
        var runs = new List<(int First, int Count)>();
        Span<Vector4> planes = stackalloc Vector4[6];
        int culledViews = 0;
        for (int view = 0; view < 60; view++)
        {
            cam.Orthographic = view % 10 == 9;
            cam.Transform.Position = new Vector3(-80f + (float)rng.NextDouble() * 220f, 1.5f + (float)rng.NextDouble() * 80f, (float)rng.NextDouble() * 240f);
            cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * MathF.Tau, (float)(rng.NextDouble() - 0.3) * 1.2f, 0f);
            cam.GetFrustumPlanes(planes);
            Vector3 eye = cam.Transform.Position;
            // An orthographic view has no single eye point, so null is passed and no triangle may
            // be dropped for its facing.
            int drawn = MeshParts.VisibleRuns(mesh, world, planes, cam.Orthographic ? null : eye, runs);
            var inRun = new bool[mesh.TriangleCount];
            int last = -1;
            foreach (var (first, count) in runs)
            {
                // last is inclusive: after a run of 4 from 0 it is 3, so the next run may start at
                // 4.
                Assert.True(first > last, "runs go forward and do not overlap");
                for (int t = first; t < first + count; t++) inRun[t] = true;
                last = first + count - 1;
            }
            Assert.Equal(inRun.Count(x => x), drawn);
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                Vector3 a = Vector3.Transform(mesh.Vertices[mesh.Triangles[t * 3]], world);
                Vector3 b = Vector3.Transform(mesh.Vertices[mesh.Triangles[t * 3 + 1]], world);
                Vector3 c = Vector3.Transform(mesh.Vertices[mesh.Triangles[t * 3 + 2]], world);
                // The cross product gives the outward normal; a positive dot product means the eye
                // is on its side. Edge-on triangles (zero) are not demanded.
                bool front = cam.Orthographic || Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0f;
                // Corners and centroid are only samples, so a triangle crossing the view without
                // any of them inside is not demanded either.
                bool inView = Inside(planes, a) || Inside(planes, b) || Inside(planes, c) || Inside(planes, (a + b + c) / 3f);
                if (front && inView) Assert.True(inRun[t], $"view {view}: triangle {t} is seen but left out");
            }
            // Without this count, returning the whole mesh for each view would pass the checks
            // above.
            if (drawn < mesh.TriangleCount / 2) culledViews++;
        }
        Assert.True(culledViews > 30, $"only {culledViews} of 60 views drew less than half the block");
    }

    [Fact]
    public void APartPastTheFogsEndIsStillDrawnAsTheFogsSilhouette()
    {
        // Wholly fogged, a tower still shows in the fog's colour against the sky above the horizon.
        var b = new MeshBuilder();
        // Depth 10 around z = 160 puts the near face at z = 155, well past the fog's end at 100.
        b.AddBox(new Vector3(0f, 60f, 160f), new Vector3(10f, 120f, 10f), Color.White);
        b.AddBox(new Vector3(0f, 1f, 20f), new Vector3(4f, 2f, 4f), Color.White);
        var mesh = b.ToMesh("Street");
        MeshParts.Split(mesh, 50f);
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Load(scene =>
        {
            var look = RenderSystem.Of(scene).Look;
            look.Fog = true;
            look.FogEndDistance = 100f;
            cam = new GameObject("Eye").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 2f, 0f);
            new GameObject("Street").AddComponent<MeshRenderer>().Mesh = mesh;
        });
        host.Step();
        // Culling runs before the camera's cullPlanes are read below.
        RenderSystem.Of(host.Scene!).Cull();
        var runs = new List<(int First, int Count)>();
        MeshParts.VisibleRuns(mesh, Matrix4x4.Identity, cam.cullPlanes, cam.Transform.Position, runs);
        // The tower's face towards the eye (z = 155) is drawn.
        int faceDrawn = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            bool face = true;
            // All three corners must lie on z = 155; triangles of the side faces also reach z =
            // 165 and fail.
            for (int k = 0; k < 3; k++) face &= MathF.Abs(mesh.Vertices[mesh.Triangles[t * 3 + k]].Z - 155f) < 1e-3f;
            if (face && runs.Exists(r => t >= r.First && t < r.First + r.Count)) faceDrawn++;
        }
        // The rectangular face is two triangles, and both must be in a run.
        Assert.Equal(2, faceDrawn);
    }

    private static bool Inside(ReadOnlySpan<Vector4> planes, Vector3 p)
    {
        // Plane normals point into the view, so a negative distance to any one plane puts the
        // point outside; a point on a plane counts as inside.
        foreach (var q in planes)
            if (q.X * p.X + q.Y * p.Y + q.Z * p.Z + q.W < 0f) return false;
        return true;
    }

    private static Bounds Grown(Bounds b) => new() { Center = b.Center, Extents = b.Extents + new Vector3(1e-3f) };

    /// <summary>
    /// Sorting makes the list independent of triangle order, while duplicates and the corner order
    /// within a triangle still count, so a lost triangle or a changed winding shows.
    /// </summary>
    private static List<string> Corners(Mesh m)
    {
        var list = new List<string>();
        for (int i = 0; i < m.Triangles.Length; i += 3)
            list.Add($"{m.Vertices[m.Triangles[i]]}{m.Vertices[m.Triangles[i + 1]]}{m.Vertices[m.Triangles[i + 2]]}");
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
