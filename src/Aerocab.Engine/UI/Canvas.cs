using System.Numerics;

namespace Aerocab.Engine;

/// <summary>
/// The root of a screen overlay. Its children are laid out in canvas units of a 1920 x 1080
/// reference screen and scaled to the window: <see cref="MatchWidthOrHeight"/> 0 follows the
/// window's width, 1 its height, in between a blend (0.5 keeps a landscape HUD readable on
/// wide and narrow windows alike). Canvases draw above the 3D world, lower <see cref="SortingOrder"/> first.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    public float MatchWidthOrHeight = 0.5f;

    public int SortingOrder;

    [NonSerialized] internal int order;

    /// <summary>Canvas units to window pixels (the fit to the window times the player's UI scale).</summary>
    public float ScaleFactor
    {
        get
        {
            float w = MathF.Max(Screen.Width, 1), h = MathF.Max(Screen.Height, 1);
            float sx = w / MathF.Max(ReferenceResolution.X, 1f), sy = h / MathF.Max(ReferenceResolution.Y, 1f);
            // Blend in log space so halving the width and doubling the height cancel out.
            float m = MathUtil.Clamp01(MatchWidthOrHeight);
            float fit = MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), m));
            // The player's UI scale over the fit to the window.
            return fit * Math.Clamp(PlayerSettings.Current.UiScale, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale);
        }
    }

    /// <summary>The canvas in canvas units: the window divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(MathF.Max(Screen.Width, 1) / s, MathF.Max(Screen.Height, 1) / s);
        }
    }

    protected internal override void OnEnable() => UISystem.Of(GameObject.Scene!).Add(this);

    protected internal override void OnDisable() => GameObject.Scene?.TryGetSystem<UISystem>()?.Remove(this);
}
