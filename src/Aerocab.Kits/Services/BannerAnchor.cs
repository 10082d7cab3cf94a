/*
 * Selects how a banner's rectangle is placed; only Position uses X and Y.
 */
namespace Aerocab.Kits.Services;

public enum BannerAnchor
{
    TopCenter,
    BottomCenter,
    Position,
}
