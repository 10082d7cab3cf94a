using Xunit;

namespace Aerocab.Engine.Tests.UI;

public class SpriteClearMiddleTests
{
    [Fact]
    public void AFrameOverlayKnowsItsClearMiddleAndASolidPictureHasNone()
    {
        // Inked within 0.2 of each edge, clear inside: the drawing may skip the middle.
        var frame = Sprite.FromFunction("Frame", 100, 60, (u, v) =>
            new Color(1f, 0f, 0f, u < 0.2f || u > 0.8f || v < 0.2f || v > 0.8f ? 0.5f : 0f));
        var box = frame.ClearMiddle;
        Assert.NotNull(box);
        var (u0, v0, u1, v1) = box!.Value;
        Assert.True(u0 >= 0.2f && u1 <= 0.8f && v0 >= 0.2f && v1 <= 0.8f, $"the box {box} reaches ink");
        Assert.True((u1 - u0) * (v1 - v0) > 0.25f, $"the box {box} is smaller than it need be");
        // Every pixel inside the box is clear (rows of the pixels run from the top).
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                float u = (x + 0.5f) / frame.Width, v = 1f - (y + 0.5f) / frame.Height;
                if (u > u0 && u < u1 && v > v0 && v < v1) Assert.Equal(0, frame.Pixels![(y * frame.Width + x) * 4 + 3]);
            }

        Assert.Null(Sprite.Circle(64).ClearMiddle);
        Assert.Null(Sprite.FromFunction("Dot", 64, 64, (u, v) => new Color(1f, 1f, 1f, u > 0.45f && u < 0.55f ? 1f : 0f)).ClearMiddle);
    }
}
