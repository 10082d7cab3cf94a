namespace Aerocab.Game.Platform;

/// <summary>The engine's name for the platform the game runs on.</summary>
public static class DesktopPlatform
{
    public static string Name =>
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : "Desktop";
}
