/*
 * Checks transform behaviour on live game objects: placement through parents, rotation conversion,
 * aiming and child order. Tests that create objects first make a HeadlessHost and load an empty
 * scene, while the Euler theory needs only MathUtil. Vectors are compared through Near, because
 * rotated results carry rounding error.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by straight-line distance, so errors on the three axes add up against one
    /// tolerance, and a NaN result fails as well.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = parent.AddChild("c", new Vector3(0, 0, 1));
        // Yaw +90 turns forward (+Z) to the right (+X).
        Near(new Vector3(11, 0, 0), child.Transform.Position);
        // The child has no rotation of its own, so its axes are purely the parent's yaw.
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);

        child.Transform.Position = new Vector3(10, 5, 0);
        // The world offset from the parent is (0, 5, 0). It lies on the yaw axis, so undoing the
        // 90 degree turn leaves it unchanged.
        Near(new Vector3(0, 5, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(null);
        // Detaching must rewrite the local values so that the world placement stays put.
        Near(new Vector3(10, 5, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 120, 200)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // The rotations are compared, not the angles, since different Euler triples can describe
        // the same rotation.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        var go = new GameObject("eye");
        go.Transform.Position = new Vector3(1, 1, 1);
        go.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, go.Transform.Forward);
        go.Transform.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndCanBeFoundByIndexOrName()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        var root = new GameObject("Level_1");
        foreach (var n in new[] { "spawn", "picking", "dropping", "other" }) root.AddChild(n);
        Assert.Equal("dropping", root.Transform.GetChild(2).Name);
        // Moving the last child to the front shifts the others up by one. The count stays four, so
        // index 4 is still out of range.
        root.Transform.GetChild(3).SetSiblingIndex(0);
        Assert.Equal("other", root.Transform.GetChild(0).Name);
        Assert.Null(root.Transform.Find("missing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Transform.GetChild(4));
    }
}
