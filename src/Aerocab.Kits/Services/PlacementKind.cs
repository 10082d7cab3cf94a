/*
 * Separates the two ad types; services.json spells them "interstitial" and "rewarded".
 */
namespace Aerocab.Kits.Services;

public enum PlacementKind
{
    Interstitial,
    RewardedVideo,
}
