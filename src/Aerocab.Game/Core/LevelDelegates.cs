using Aerocab.Engine;

namespace Aerocab.Game.Core;

/// <summary>The level flow: set the level, level set, customer reached and riding, destination, time over.</summary>
public sealed class LevelDelegates : EventBus<LevelDelegates>
{
    public delegate void SetLevel();
    public delegate void LevelSet(GameObject levelGO);
    public delegate void UserReachedCustomer();
    public delegate void CustomerPicked();
    public delegate void UserReachedDestination();
    public delegate void TimeUp(string str);

    public SetLevel? SetTheLevel;
    public LevelSet? LevelHasSet;
    public UserReachedCustomer? ReachedCustomer;
    public CustomerPicked? CustomerInTaxi;
    public UserReachedDestination? ReachedDestination;
    public TimeUp? TimerOver;
}
