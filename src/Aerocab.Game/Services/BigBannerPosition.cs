namespace Aerocab.Game.Services;

/// <summary>Which side of the screen the large banner sits on.</summary>
public enum BigBannerPosition
{
    Left = 0,
    Right = 1,
}
