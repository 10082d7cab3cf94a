/*
 * Tracks a banner's progress; once Destroyed, loading, hiding and ticking leave it alone.
 */
namespace Aerocab.Kits.Services;

public enum BannerState
{
    Created,
    Loading,
    Shown,
    Failed,
    Hidden,
    Destroyed,
}
