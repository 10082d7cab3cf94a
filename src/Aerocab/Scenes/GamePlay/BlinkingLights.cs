/*
 * Swaps bright and dim between two renderers from game time alone; either renderer may be null.
 */
using Aerocab.Engine;

namespace Aerocab.Scenes.GamePlay;

/// <summary>Police lights: two lamps that take turns, bright and dim.</summary>
public sealed class BlinkingLights : Behaviour
{
    public Renderer? Left;
    public Renderer? Right;
    public Color LeftColor = new(1f, 0.1f, 0.1f);
    public Color RightColor = new(0.15f, 0.35f, 1f);
    public float Rate = 3f;

    private static Color Dim(Color c) => new(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f, 1f);

    protected override void Update()
    {
        // The state flips Rate * 2 times a second: at 3, each lamp is bright for a sixth of a
        // second.
        bool on = (int)(Time.GameTime * Rate * 2f) % 2 == 0;
        if (Left != null) Left.Color = on ? LeftColor : Dim(LeftColor);
        if (Right != null) Right.Color = on ? Dim(RightColor) : RightColor;
    }
}
