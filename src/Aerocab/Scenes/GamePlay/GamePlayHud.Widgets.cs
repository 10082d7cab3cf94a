using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;
using Aerocab.Kits;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    /// <summary>Makes a gauge or notice click-through: a press on it reaches the controls and swipes beneath.</summary>
    private static GameObject ClickThrough(GameObject go)
    {
        SetClickThrough(go);
        return go;
    }

    private static void Shortcut(Button b, KeyCode key, KeyCode alt = KeyCode.None)
    {
        var k = b.GameObject.AddComponent<KeyShortcut>();
        k.key = key;
        k.altKey = alt;
    }

    private static void SetClickThrough(GameObject go)
    {
        var g = go.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = false;
    }

    /// <summary>A rounded panel with its ends fully round.</summary>
    internal static Image Pill(Transform parent, string name, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color)
    {
        var p = UI.Panel(parent, name, anchor, pos, size, color);
        p.Sprite = HudArt.Rounded(size.X, size.Y, size.Y * 0.5f);
        return p;
    }

    /// <summary>A dialog card: a rounded panel with a thin yellow rim.</summary>
    private static Image Card(Transform parent, string name, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color)
    {
        var rim = UI.Panel(parent, name, anchor, pos, size, TaxiYellow);
        rim.Sprite = HudArt.Rounded(size.X, size.Y, 44);
        var inner = UI.Panel(rim.Transform, "Face", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-12, -12), color);
        inner.Sprite = HudArt.Rounded(size.X - 12, size.Y - 12, 38);
        return rim;
    }

    /// <summary>The darkened screen behind a dialog, with the card's shadow on it.</summary>
    private static void Dim(Transform dialog, Vector2 cardPos, Vector2 cardSize)
    {
        var dim = UI.Panel(dialog, "Dim", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.08f, 0.55f));
        const float blur = 40f;
        UI.Image(dim.Transform, "Shadow", HudArt.Shadow(cardSize.X, cardSize.Y, 44, blur), AnchorPreset.Center,
            cardPos + new Vector2(0, -16), cardSize + new Vector2(2 * blur, 2 * blur), new Color(1, 1, 1, 0.8f));
    }

    /// <summary>The coloured title band across the top of a card.</summary>
    private static void Header(Transform card, string title, Color color, float width)
    {
        var band = UI.Panel(card, "Header", AnchorPreset.Top, new Vector2(0, -6), new Vector2(width - 12, 112), color);
        band.Sprite = HudArt.Rounded(width - 12, 112, 38);
        var t = UI.Label(band.Transform, "Title", title, AnchorPreset.Stretch, new Vector2(0, 4), Vector2.Zero, 60);
        t.Bold = true;
        t.Outline = true;
    }

    /// <summary>
    /// A HUD button that calls an operation of the HUD when clicked or when its key is pressed; the
    /// cap on the button names that key, so what it shows and what presses it cannot drift apart.
    /// </summary>
    private static Button ActionButton(Transform parent, string name, string label, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color, float fontSize,
        GPUIController hud, string operation, KeyCode key, KeyCode alt = KeyCode.None)
    {
        var b = WideButton(parent, name, label, KeyLabel(key), anchor, pos, size, color, fontSize);
        b.AddCall(hud, operation);
        Shortcut(b, key, alt);
        NameMenuKey(b, key);
        return b;
    }

    /// <summary>A HUD button for a game action: its key cap follows the player's binding and the action presses it.</summary>
    private static Button ActionButton(Transform parent, string name, string label, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color, float fontSize,
        GPUIController hud, string operation, GameAction action)
    {
        var b = WideButton(parent, name, label, Controls.KeyCap(action), anchor, pos, size, color, fontSize);
        b.AddCall(hud, operation);
        BindAction(b, action, presses: true);
        return b;
    }

    /// <summary>
    /// Makes the key cap of a button or pad follow the binding of an action and the device in use
    /// (and, with presses, the action click it). With a key text the keyboard's cap names that key.
    /// </summary>
    internal static void BindAction(Component owner, GameAction action, bool presses, string? keyText = null)
    {
        var k = owner.GameObject.AddComponent<ActionKey>();
        k.Action = action;
        k.Presses = presses;
        k.KeyText = keyText;
        k.Cap = owner.Transform.Find("Key")?.Find("Text")?.GameObject.GetComponent<Text>();
        k.Fit = (text, content) => FitCap(owner, text, content);
    }

    /// <summary>
    /// A dialog button pressed by Enter (or Esc) is pressed on the gamepad by the menu's press (or back)
    /// while it has the focus: its cap names that pad button while the gamepad is in use.
    /// </summary>
    private static void NameMenuKey(Button b, KeyCode key)
    {
        GameAction? menu = key switch
        {
            KeyCode.Return or KeyCode.KeypadEnter => GameAction.MenuPress,
            KeyCode.Escape => GameAction.MenuBack,
            _ => null,
        };
        if (menu is GameAction a) BindAction(b, a, presses: false, keyText: KeyLabel(key));
    }

    private static float WideCapWidth(string key) => Math.Max(64, 24 * key.Length + 30);

    private static float RoundCapWidth(string key) => Math.Max(56, 22 * key.Length + 24);

    // A cap sized again for a new name ("Stick left" is longer than "A"): never wider than a round button or pad.
    // A wide button's cap sits at its right end, a round one's under its label.
    private static void FitCap(Component owner, Text text, string content)
    {
        var cap = text.Transform.Parent?.GameObject.GetComponent<Image>();
        var box = owner.GameObject.GetComponent<RectTransform>();
        if (cap == null || box == null) return;
        var rt = cap.RectTransform;
        bool wide = rt.AnchorMin.X == 1f;
        // A wide button keeps most of its face for its label; the name shrinks to fit the cap.
        float w = wide ? MathF.Min(WideCapWidth(content), MathF.Max(64, box.SizeDelta.X * 0.4f)) : MathF.Min(RoundCapWidth(content), box.SizeDelta.X - 12);
        if (w == rt.SizeDelta.X) return;
        rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
        cap.Sprite = HudArt.Rounded(w, rt.SizeDelta.Y, 12);
        text.Wrap = false;
        text.BestFit = true;
        if (wide && owner.GameObject.GetComponent<Button>() is { } b && UI.LabelOf(b) is { } label)
        {
            label.RectTransform.Stretch(20, 0, w + 30, 0);
            label.BestFit = true;
        }
    }

    private static string KeyLabel(KeyCode key) => Controls.KeyName(key);

    /// <summary>A button with a rounded face, its label and the key that presses it on a small cap at the right.</summary>
    internal static Button WideButton(Transform parent, string name, string label, string key, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color, float fontSize)
    {
        var b = UI.Button(parent, name, label, anchor, pos, size, color, null, fontSize);
        ((Image)b.TargetGraphic!).Sprite = HudArt.Rounded(size.X, size.Y, MathF.Min(36, size.Y * 0.5f));
        var text = UI.LabelOf(b)!;
        text.Outline = true;
        float capW = WideCapWidth(key);
        text.RectTransform.Stretch(20, 0, capW + 30, 0);
        KeyCap(b.Transform, key, new Vector2(-18, 0), capW, AnchorPreset.Right);
        return b;
    }

    /// <summary>A square button with a short label and its key under it.</summary>
    internal static Button RoundButton(Transform parent, string name, string label, string key, AnchorPreset anchor, Vector2 pos, Vector2 size, Color color)
    {
        var b = UI.Button(parent, name, label, anchor, pos, size, color.WithAlpha(0.9f), null, 44);
        ((Image)b.TargetGraphic!).Sprite = HudArt.Rounded(size.X, size.Y, 30);
        var text = UI.LabelOf(b)!;
        text.RectTransform.Stretch(0, 0, 0, 40);
        KeyCap(b.Transform, key, new Vector2(0, 10), RoundCapWidth(key), AnchorPreset.Bottom, 40, 28);
        return b;
    }

    /// <summary>An on-screen pedal or pad, held down to drive: an arrow (or a word) and its key.</summary>
    private static void PadButton(Transform parent, string name, OnScreenControl control, string direction, GameAction action, AnchorPreset anchor, Vector2 pos, Vector2 size, string? word = null)
    {
        string key = Controls.KeyCap(action);
        var pad = UI.Panel(parent, name, anchor, pos, size, new Color(0.08f, 0.1f, 0.16f, 0.55f));
        pad.Sprite = HudArt.Rounded(size.X, size.Y, 40);
        pad.GameObject.AddComponent<TouchButton>().Control = control;
        if (word != null)
        {
            var w = UI.Label(pad.Transform, "Word", word, AnchorPreset.Stretch, new Vector2(0, 22), new Vector2(0, -44), 40);
            w.Bold = true;
        }
        else
        {
            var arrow = UI.Image(pad.Transform, "Arrow", HudArt.Arrow(direction), AnchorPreset.Center, new Vector2(0, 18), new Vector2(96, 96), new Color(1, 1, 1, 0.9f));
            arrow.RaycastTarget = false;
        }
        KeyCap(pad.Transform, key, new Vector2(0, 12), RoundCapWidth(key), AnchorPreset.Bottom, 44, 30);
        BindAction(pad, action, presses: false);
    }

    private static void KeyCap(Transform parent, string key, Vector2 pos, float width, AnchorPreset anchor, float height = 60, float font = 32)
    {
        var cap = UI.Panel(parent, "Key", anchor, pos, new Vector2(width, height), new Color(0.05f, 0.06f, 0.1f, 0.6f));
        cap.Sprite = HudArt.Rounded(width, height, 12);
        cap.RaycastTarget = false;
        var t = UI.Label(cap.Transform, "Text", key, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, font);
        t.Bold = true;
    }

    /// <summary>
    /// In the corner map's lower right corner, over the map: the key (or pad button) that holds the
    /// whole map open. Inside the frame it takes no room the objective pointer could need. The cap
    /// follows the binding and the device in use.
    /// </summary>
    internal static GameObject MapHint(Transform frame)
    {
        string key = Controls.KeyCap(GameAction.Map);
        var hint = UI.Element(frame, "MapHint", AnchorPreset.BottomRight, new Vector2(-14, 14), new Vector2(120, 46));
        KeyCap(hint.Transform, key, Vector2.Zero, WideCapWidth(key), AnchorPreset.Right, 40, 26);
        BindAction(hint, GameAction.Map, presses: false);
        return hint.GameObject;
    }

    private static void PlayIcon(Transform button)
    {
        var icon = UI.Image(button, "Play", HudArt.Arrow("right"), AnchorPreset.Left, new Vector2(26, 0), new Vector2(64, 64));
        icon.RaycastTarget = false;
        UI.LabelOf(button.GameObject.GetComponent<Button>()!)!.RectTransform.Stretch(90, 0, 110, 0);
    }

    private static void Coin(Transform parent, Vector2 pos, float size) =>
        UI.Image(parent, "CoinIcon", Menu.MenuArt.Coin, AnchorPreset.Center, pos, new Vector2(size, size)).RaycastTarget = false;

    private static void Clock(Transform parent, Vector2 pos, float size)
    {
        var face = UI.Image(parent, "ClockIcon", HudArt.Disc, AnchorPreset.Center, pos, new Vector2(size, size), new Color(0.95f, 0.96f, 1f));
        face.RaycastTarget = false;
        UI.Image(face.Transform, "Rim", HudArt.Ring, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, TaxiYellow).RaycastTarget = false;
        UI.Panel(face.Transform, "Hour", AnchorPreset.Center, new Vector2(0, size * 0.12f), new Vector2(size * 0.08f, size * 0.28f), Ink).RaycastTarget = false;
        UI.Panel(face.Transform, "Minute", AnchorPreset.Center, new Vector2(size * 0.14f, 0), new Vector2(size * 0.3f, size * 0.08f), Ink).RaycastTarget = false;
    }

    /// <summary>A taxi's checker stripe across the loading screen.</summary>
    private static void Checkers(Transform parent, float y)
    {
        const float cell = 40f;
        var row = UI.Element(parent, "Checkers", AnchorPreset.StretchBottom, new Vector2(0, y), new Vector2(0, cell * 2));
        for (int i = 0; i < 52; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                var c = (i + j) % 2 == 0 ? TaxiYellow.WithAlpha(0.9f) : Ink.WithAlpha(0.9f);
                UI.Panel(row.Transform, "Cell", AnchorPreset.BottomLeft, new Vector2(i * cell, j * cell), new Vector2(cell, cell), c).RaycastTarget = false;
            }
        }
    }
}
