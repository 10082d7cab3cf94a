/*
 * Checks physics queries against known geometry: rays with layer masks and trigger rules, length
 * limits, ordered hits and sphere overlap. Column builds the stack of boxes that the first two
 * tests share, and expected distances follow from the box faces. The later tests move, reparent
 * and deactivate a collider to see that queries follow it, and use a mesh as ground for both a ray
 * and a falling ball.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Physics;

public class RaycastTests
{
    // A column of boxes on the ray: layer 0 at y=3, layer 8 at y=6 (a trigger), layer 9 at y=9.
    private static HeadlessHost Column()
    {
        var host = new HeadlessHost();
        host.Load(_ =>
        {
            // The boxes are 1 high, so their tops lie half a unit above their centres. From y = 10
            // the distances are 0.5 to High, 3.5 to Mid, 6.5 to Low and 8.5 to Hidden.
            var low = PhysicsScene.Box("Low", new Vector3(0f, 3f, 0f), Vector3.One);
            var mid = PhysicsScene.Box("Mid", new Vector3(0f, 6f, 0f), Vector3.One, trigger: true);
            mid.Layer = 8;
            var high = PhysicsScene.Box("High", new Vector3(0f, 9f, 0f), Vector3.One);
            high.Layer = 9;
            var hidden = PhysicsScene.Box("Hidden", new Vector3(0f, 1f, 0f), Vector3.One);
            hidden.Layer = 2;   // ignore-raycast layer
        });
        return host;
    }

    /// <summary>
    /// The rows peel the column from the top: clearing bit 9 uncovers Mid, and ignoring triggers as
    /// well uncovers Low. Hidden is reached only when its layer 2 is asked for by itself, and no
    /// box is on layer 5, so that row expects a miss.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "High", 0.5f)]
    [InlineData(Engine.Physics.DefaultRaycastLayers & ~(1 << 9), QueryTriggerInteraction.Collide, "Mid", 3.5f)]
    [InlineData(Engine.Physics.DefaultRaycastLayers & ~(1 << 9), QueryTriggerInteraction.Ignore, "Low", 6.5f)]
    [InlineData(1 << 9, QueryTriggerInteraction.UseGlobal, "High", 0.5f)]
    [InlineData((1 << 8) | (1 << 9), QueryTriggerInteraction.Ignore, "High", 0.5f)]
    [InlineData(1 << 2, QueryTriggerInteraction.UseGlobal, "Hidden", 8.5f)]
    [InlineData(1 << 5, QueryTriggerInteraction.UseGlobal, null, 0f)]
    public void A_downward_ray_hits_the_nearest_collider_its_mask_allows(int mask, QueryTriggerInteraction q, string? expected, float distance)
    {
        using var host = Column();
        bool hit = Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var h, 100f, mask, q);
        Assert.Equal(expected != null, hit);
        // After a miss there is no collider to look at, so the remaining checks apply to hits
        // only.
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        // The ray starts at y = 10 and goes straight down, so the hit height is 10 minus the
        // distance.
        Assert.Equal(10f - distance, h.Point.Y, 0.01f);
        Assert.Equal(Vector3.UnitY, h.Normal);
        Assert.Same(h.Collider.Transform, h.Transform);
    }

    [Fact]
    public void DistanceLimitsStartingInsideAndRayCastAll()
    {
        using var host = Column();
        const int notHigh = Engine.Physics.DefaultRaycastLayers & ~(1 << 9);
        // With High masked out and the trigger ignored, the first surface is Low's top at 3.5,
        // which is 6.5 away. A length of 6 falls short and 6.6 reaches it.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 6f, notHigh, QueryTriggerInteraction.Ignore));
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 6.6f, notHigh, QueryTriggerInteraction.Ignore));
        // A ray that starts inside a box passes out of it.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 9f, 0f), -Vector3.UnitY, out var h));
        // The start is the centre of High, yet High is not reported. The call gives no trigger
        // setting, and the trigger Mid still counts.
        Assert.Equal("Mid", h.Collider!.Name);

        var all = Engine.Physics.RaycastAll(new Vector3(0f, 20f, 0f), -Vector3.UnitY, 50f);
        // Hits must come nearest first, and Hidden is left out although the ray is long enough to
        // reach it.
        Assert.Equal(new[] { "High", "Mid", "Low" }, all.Select(x => x.Collider!.Name));
        // The sphere spans y from 1.7 to 2.7. It reaches Low, whose underside is at 2.5, but not
        // Hidden, whose top is at 1.5.
        Assert.Equal(new[] { "Low" }, Engine.Physics.OverlapSphere(new Vector3(0f, 2.2f, 0f), 0.5f).Select(c => c.Name));
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.Zero), "no direction, no hit");
    }

    [Fact]
    public void MovedAndDeactivatedStaticCollidersAreFoundWhereTheyAreNow()
    {
        using var host = new HeadlessHost();
        GameObject wall = null!;
        host.Load(_ => wall = PhysicsScene.Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One));
        host.Step();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        // The near face is half a unit before the centre: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, h.Distance, 0.01f);
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step(2);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(9.5f, h.Distance, 0.01f);

        // Moved through a parent, its placement read in between, then moved again before a step.
        var block = new GameObject("Block");
        // The new parent stands at the origin, so the wall keeps its place at z = 10.
        wall.Transform.SetParent(block.Transform);
        host.Step();
        block.Transform.Position = new Vector3(0f, 0f, 2f);
        _ = wall.Transform.Position;
        block.Transform.Position = new Vector3(0f, 0f, 4f);
        host.Step();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        // The wall is now at 10 + 4 = 14, with its face at 13.5. A placement left over from the
        // first move would give 11.5.
        Assert.Equal(13.5f, h.Distance, 0.01f);
        _ = wall.Transform.Position;
        block.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(9.5f, h.Distance, 0.01f);
        wall.SetActive(false);
        // No step runs after the deactivation, so the query has to respect it at once.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Engine.Physics.IgnoreLayerCollision(3, 4);
        // The pair was set as (3, 4) and is read as (4, 3), so the setting must not depend on the
        // order.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(4, 3));
        // The ignored pairs are static settings, so they are cleared here and do not carry over
        // into other tests.
        Engine.Physics.ResetSettings();
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(4, 3));
    }

    [Fact]
    public void AMeshColliderIsGroundForRaysAndBodies()
    {
        using var host = new HeadlessHost();
        GameObject ball = null!;
        host.Load(_ =>
        {
            var ground = new GameObject("Terrain") { Tag = "street" };
            ground.Transform.Position = new Vector3(0f, 1f, 0f);
            // Two triangles form a flat square of 100 by 100. Their winding gives both an upward
            // normal by the right-hand rule, towards the ray and the ball.
            ground.AddComponent<MeshCollider>().SetMesh(
                new[] { new Vector3(-50f, 0f, -50f), new Vector3(50f, 0f, -50f), new Vector3(50f, 0f, 50f), new Vector3(-50f, 0f, 50f) },
                new[] { 0, 2, 1, 0, 3, 2 });
            ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(1f, 4f, 1f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<Rigidbody>();
        });
        Assert.True(Engine.Physics.Raycast(new Vector3(3f, 10f, 3f), -Vector3.UnitY, out var h));
        Assert.Equal("street", h.Collider!.Tag);
        // The vertices lie at local y = 0 and the object stands at y = 1, so the surface is at 1.
        Assert.Equal(1f, h.Point.Y, 0.01f);
        host.StepSeconds(3f);
        // At rest the ball's centre is one radius above the surface: 1 + 0.5 = 1.5. Three seconds
        // give it time to fall the 2.5 units and settle.
        Assert.Equal(1.5f, ball.Transform.Position.Y, 0.05f);
    }
}
