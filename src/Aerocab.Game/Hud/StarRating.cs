using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Hud;

/// <summary>
/// The success dialog's stars, from how the level went: the share of fuel left, of strength left
/// on the levels that count hits, or of time left on a timed ride. An escape won by holding out to
/// the end of the clock, or a level with no gauge, earns all three. It sits on the always-active
/// HUD, hears the timer's start and rates the dialog when it opens.
/// </summary>
public sealed class StarRating : Behaviour
{
    /// <summary>The success dialog; the stars are set each time it opens.</summary>
    public GameObject? dialog;

    /// <summary>The stars, left to right.</summary>
    public Image[] stars = Array.Empty<Image>();
    public Sprite? fullSprite;
    public Sprite? emptySprite;
    public Color fullColor = Color.White;
    public Color emptyColor = new(0.4f, 0.42f, 0.5f);

    [NonSerialized] private float timerStartSeconds;
    [NonSerialized] private bool wasOpen;

    /// <summary>How many of three stars a share left (0..1) earns.</summary>
    public static int Stars(float shareLeft) => shareLeft >= 0.5f ? 3 : shareLeft >= 0.2f ? 2 : 1;

    /// <summary>The share of the level's gauge left, from the HUD's state (1 when nothing ran short).</summary>
    public static float ShareLeft(GPUIController hud, float timerStartSeconds)
    {
        // Escapes are won by holding out until the clock runs down.
        if (hud.timer.ActiveSelf && hud.numOfSecs <= 0f) return 1f;
        if (hud.fuelBar.ActiveSelf && hud.numOfSecs > 0f) return MathUtil.Clamp01(hud.numSecDeal / hud.numOfSecs);
        if (hud.damageBar.ActiveSelf && hud.damageBar.Transform.ChildCount > 0
            && hud.damageBar.Transform.GetChild(0).GameObject.GetComponent<Image>() is Image strength)
            return MathUtil.Clamp01(strength.FillAmount);
        if (hud.timer.ActiveSelf && timerStartSeconds > 0f && hud.numOfSecs > 0f) return MathUtil.Clamp01(hud.numOfSecs / timerStartSeconds);
        return 1f;
    }

    protected override void Start()
    {
        if (GameObject.Scene?.FindObjectOfType<GameDelegates>() is GameDelegates g) g.ShowTimer += seconds => timerStartSeconds = MathF.Max(timerStartSeconds, seconds);
    }

    protected override void LateUpdate()
    {
        bool open = dialog != null && dialog.ActiveSelf;
        if (open && !wasOpen && GPUIController.gPUI is GPUIController hud) Show(Stars(ShareLeft(hud, timerStartSeconds)));
        wasOpen = open;
    }

    public void Show(int count)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            bool on = i < count;
            if (on ? fullSprite != null : emptySprite != null) stars[i].Sprite = on ? fullSprite : emptySprite;
            stars[i].Color = on ? fullColor : emptyColor;
        }
    }
}
