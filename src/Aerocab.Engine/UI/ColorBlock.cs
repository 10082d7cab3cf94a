namespace Aerocab.Engine;

/// <summary>The tints a button lays over its target graphic in each state.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f);
    public Color Pressed = new(0.72f, 0.72f, 0.72f);
    public Color Disabled = new(0.6f, 0.6f, 0.6f, 0.55f);
}
