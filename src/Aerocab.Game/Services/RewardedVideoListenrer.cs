namespace Aerocab.Game.Services;

/// <summary>A screen that grants a reward when the rewarded video it asked for has been watched to the end.</summary>
public interface RewardedVideoListenrer
{
    void RewardedVideoComplete();
}
