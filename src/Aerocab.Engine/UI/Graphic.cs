namespace Aerocab.Engine;

/// <summary>
/// Something a canvas draws in its element's rectangle. Graphics are drawn parents first, then
/// children in sibling order, so later siblings lie on top; hit testing goes the other way.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether this graphic catches pointer presses (and so blocks what lies below it).</summary>
    public bool RaycastTarget = true;

    /// <summary>Set by a button that uses this graphic to show its state.</summary>
    [NonSerialized] internal Color tint = Color.White;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour drawn: own colour, a button's state tint and the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = Color * tint;
            c.A *= CanvasGroup.AlphaAt(Transform);
            return c;
        }
    }
}
