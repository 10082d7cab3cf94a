/*
 * Checks which part of an image a partial fill keeps, by calling the geometry methods of Image
 * directly, with no host or scene. Radial fills are judged by the triangle list they return: Area
 * sums it, and each point is compared with the limits of the expected region. Bar fills are judged
 * by the rectangle they return. Y grows upwards here, so a larger Y lies nearer the top.
 */
using System.Numerics;
using Xunit;

namespace Aerocab.Engine.Tests.UI;

public class FillTests
{
    /// <summary>
    /// Takes half the absolute cross product of two edges per triangle, so winding does not matter.
    /// Overlapping triangles would count twice and show up as too much area.
    /// </summary>
    private static float Area(List<Vector2> tris)
    {
        float a = 0f;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            Vector2 u = tris[i + 1] - tris[i], v = tris[i + 2] - tris[i];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) * 0.5f;
        }
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void RadialFillOfASquareCoversTheFilledShareOfItsArea(float fill)
    {
        foreach (int origin in new[] { 0, 2 })
        {
            foreach (bool clockwise in new[] { true, false })
            {
                var img = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = origin, FillClockwise = clockwise, FillAmount = fill };
                var r = new Rect(10, 20, 100, 100);
                var tris = img.RadialTriangles(r);
                // The square measures 100 by 100, so a fill of 0.125 must give 1250, within one
                // unit.
                Assert.Equal(fill * 10000f, Area(tris), 1f);
                // The area alone would accept triangles of the right size in the wrong place.
                foreach (var p in tris) Assert.True(p.X >= 10 - 1e-3 && p.X <= 110 + 1e-3 && p.Y >= 20 - 1e-3 && p.Y <= 120 + 1e-3, $"{p} outside");
            }
        }
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndSweepsTheChosenWay()
    {
        var r = new Rect(0, 0, 100, 100);
        var img = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = 2, FillClockwise = true, FillAmount = 0.25f };
        // From the top, a quarter clockwise covers the upper right quadrant.
        var tris = img.RadialTriangles(r);
        foreach (var p in tris) Assert.True(p.X >= 50 - 1e-3 && p.Y >= 50 - 1e-3, $"{p} not in the upper right");
        img.FillClockwise = false;
        foreach (var p in img.RadialTriangles(r)) Assert.True(p.X <= 50 + 1e-3 && p.Y >= 50 - 1e-3, $"{p} not in the upper left");
    }

    /// <summary>
    /// Origin 1 measures from the far edge: a quarter of width 100 starts at 100 - 25 = 75, and
    /// half of height 50 starts at 25.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 25f, 100f, 25f)]
    public void BarFillsKeepTheShareFromTheirOriginEdge(FillMethod method, int origin, float fill, float x, float y, float w, float h)
    {
        var img = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = fill };
        Assert.Equal(new Rect(x, y, w, h), img.FilledRect(new Rect(0, 0, 100, 50)));
    }

    [Fact]
    public void FillAmountIsClampedAndASimpleImageIgnoresIt()
    {
        var img = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Horizontal };
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -2f;
        Assert.Equal(0f, img.FillAmount);
        // NaN fails every ordered comparison, so it can slip through a plain range check; it has
        // to be stored as 0.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
        Assert.Empty(img.RadialTriangles(new Rect(0, 0, 10, 10)));
        // The amount is still 0 here, so a full rectangle proves that the simple type does not use
        // it.
        img.Type = ImageType.Simple;
        Assert.Equal(new Rect(0, 0, 10, 10), img.FilledRect(new Rect(0, 0, 10, 10)));
    }
}
