namespace Aerocab.Engine;

/// <summary>
/// A text label in its element's rectangle. <see cref="FontSize"/> is in canvas units (so it
/// scales with the window like everything else); long text wraps at spaces when
/// <see cref="Wrap"/> is on, and <see cref="BestFit"/> shrinks it until it fits.
/// </summary>
public sealed class Text : Graphic
{
    public string Content = "";

    public float FontSize = 36f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public bool Bold;

    public bool Wrap = true;

    /// <summary>Shrink the font (down to half size) so the text fits its rectangle.</summary>
    public bool BestFit;

    /// <summary>Draws a dark outline around the glyphs, for labels over the busy 3D view.</summary>
    public bool Outline;

    public float LineSpacing = 1.1f;

    public Text()
    {
        // Labels seldom catch clicks; their button does.
        RaycastTarget = false;
    }

    public override string ToString() => $"Text({gameObject?.Name}: \"{Content}\")";
}
