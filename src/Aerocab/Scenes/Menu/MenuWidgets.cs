/*
 * Builds the shared menu controls on top of the engine's UI factory, so that menus and the options
 * screen look alike. Most helpers follow one path: UI creates the element, then its image gets a
 * rounded sprite from MenuArt and its text gets the house style. MenuArt keeps those sprites by
 * pixel size, and the element's own colour tints the white shape, so equal boxes of different
 * colours share a picture. Nothing is kept here besides the palette; the caller owns what is
 * returned and wires up the clicks.
 */
using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes.Menu;

/// <summary>The menus' building blocks in one style: rounded buttons and panels, coin pills, dimmers, headers.</summary>
public static class MenuWidgets
{
    public static readonly Color Yellow = new(0.99f, 0.76f, 0.1f);
    public static readonly Color Blue = new(0.16f, 0.45f, 0.85f);
    public static readonly Color Green = new(0.2f, 0.7f, 0.32f);
    public static readonly Color Red = new(0.86f, 0.24f, 0.2f);
    public static readonly Color Purple = new(0.52f, 0.3f, 0.82f);
    public static readonly Color Navy = new(0.07f, 0.1f, 0.2f, 0.92f);
    public static readonly Color Ink = new(0.1f, 0.1f, 0.12f);

    /// <summary>A rounded button with a bold centred label; dark text on light colours.</summary>
    public static Button Button(Transform parent, string name, string label, AnchorPreset anchor, Vector2 position, Vector2 size,
        Color color, float fontSize = 48f, Color? textColor = null)
    {
        var b = UI.Button(parent, name, label, anchor, position, size, color, null, fontSize);
        var img = b.GetComponent<Image>()!;
        // The corners take 30% of the height, capped at 34 units: a button 90 high gets a radius
        // of 27, one 200 high gets 34 and not 60.
        img.Sprite = MenuArt.RoundedBox(size.X, size.Y, MathF.Min(size.Y * 0.3f, 34f));
        var t = UI.LabelOf(b);
        if (t != null)
        {
            t.Color = textColor ?? Color.White;
            // Only the default white text is outlined; passing any textColor, even white, turns
            // the outline off.
            t.Outline = textColor == null;
            t.BestFit = true;
        }
        return b;
    }

    public static Image Panel(Transform parent, string name, AnchorPreset anchor, Vector2 position, Vector2 size, Color color, float radius = 36f)
    {
        var img = UI.Panel(parent, name, anchor, position, size, color);
        img.Sprite = MenuArt.RoundedBox(size.X, size.Y, radius);
        return img;
    }

    /// <summary>A full-screen dimmer that also swallows clicks meant for what lies beneath.</summary>
    public static Image Dimmer(Transform parent, string name, float alpha = 0.72f) =>
        UI.Panel(parent, name, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.07f, alpha));

    /// <summary>A dark pill with a coin icon; returns the label for the balance.</summary>
    public static Text CoinPill(Transform parent, string name, AnchorPreset anchor, Vector2 position)
    {
        // A radius of 46 on a height of 96 is just short of half, which makes the ends nearly
        // semicircular.
        var pill = Panel(parent, name, anchor, position, new Vector2(360, 96), new Color(0, 0, 0, 0.55f), 46f);
        UI.Image(pill.Transform, "Coin Icon", MenuArt.Coin, AnchorPreset.Left, new Vector2(14, 0), new Vector2(74, 74)).RaycastTarget = false;
        var t = UI.Label(pill.Transform, "Coins", "0", AnchorPreset.Stretch, new Vector2(40, 0), new Vector2(-110, 0), 54f, TextAnchor.MiddleCenter, Yellow);
        t.Bold = true;
        // Neither the pill nor its icon takes the pointer.
        pill.RaycastTarget = false;
        return t;
    }

    public static Text Header(Transform parent, string name, string text, Vector2 position, float size = 84f)
    {
        var t = UI.Label(parent, name, text, AnchorPreset.Top, position, new Vector2(1200, 120), size, TextAnchor.MiddleCenter, Color.White);
        t.Bold = true;
        t.Outline = true;
        return t;
    }

    /// <summary>A round icon button (back, arrows).</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, AnchorPreset anchor, Vector2 position, float size, Color color)
    {
        var b = UI.Button(parent, name, "", anchor, position, new Vector2(size, size), color);
        // Half the side as radius turns the square into a disc.
        b.GetComponent<Image>()!.Sprite = MenuArt.RoundedBox(size, size, size * 0.5f);
        // The icon would otherwise lie over the button's face and catch the pointer in its place.
        UI.Image(b.Transform, "Icon", icon, AnchorPreset.Center, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f)).RaycastTarget = false;
        return b;
    }

    public static AudioSource Sound(string name, AudioClip clip)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        // Turned off before the clip is assigned, so the source stays quiet until a caller plays
        // it.
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }
}
