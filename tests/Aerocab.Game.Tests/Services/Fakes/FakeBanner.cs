/*
 * Remembers what was done to one banner, without showing anything, so that tests can check its
 * state afterwards. Size and place are fixed at creation, while the flags and the request change
 * through the interface methods.
 */
using Aerocab.Game.Platform;

namespace Aerocab.Game.Tests.Services.Fakes;

public sealed class FakeBanner : IBannerView
{
    public FakeBanner(string? unitId, AdSize size)
    {
        UnitId = unitId;
        Size = size;
    }

    public string? UnitId { get; }

    public AdSize Size { get; }

    public AdAnchor? Anchor { get; init; }

    public int X { get; init; }

    public int Y { get; init; }

    /// <summary>
    /// Null until LoadAd is called; a second load replaces the first request.
    /// </summary>
    public AdRequest? Request { get; private set; }

    public bool Hidden { get; private set; }

    public bool Destroyed { get; private set; }

    public int FailureSubscribers => failed?.GetInvocationList().Length ?? 0;

    private EventHandler<AdFailedToLoadEventArgs>? failed;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad
    {
        add => failed += value;
        remove => failed -= value;
    }

    public void LoadAd(AdRequest request) => Request = request;

    public void Hide() => Hidden = true;

    /// <summary>
    /// Sets the flag only. Handlers stay attached, so FailureSubscribers shows whether the code
    /// under test removed its own.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void FailToLoad(string message) => failed?.Invoke(this, new AdFailedToLoadEventArgs(message));
}
