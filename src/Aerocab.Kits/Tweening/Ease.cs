namespace Aerocab.Kits;

/// <summary>Easing curves for <see cref="Tween"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    OutBack,
}
