namespace Aerocab.Game.Platform;

/// <summary>What a banner's load-failure notification carries.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}
