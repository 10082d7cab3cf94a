/*
 * Decides when a cover may close: ads after a delay, ExitDialog at once.
 */
namespace Aerocab.Kits.Services;

public enum CoverKind
{
    Interstitial,
    RewardedVideo,
    ExitDialog,
}
