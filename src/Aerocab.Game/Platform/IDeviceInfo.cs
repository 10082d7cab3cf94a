namespace Aerocab.Game.Platform;

/// <summary>What the game asks of the device about itself.</summary>
public interface IDeviceInfo
{
    string PackageIdentifier { get; }

    string ProductName { get; }

    /// <summary>The engine's name for the running platform.</summary>
    string Platform { get; }

    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
}
