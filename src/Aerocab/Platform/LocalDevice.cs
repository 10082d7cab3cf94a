using Aerocab.Game.Platform;

namespace Aerocab.Platform;

/// <summary>This desktop, seen as the device the game runs on.</summary>
public sealed class LocalDevice : IDeviceInfo
{
    public string PackageIdentifier => "com.aerocab.flyingtaxi";

    public string ProductName => "Aerocab";

    public string Platform => DesktopPlatform.Name;

    public DateTime Now => DateTime.Now;
}
