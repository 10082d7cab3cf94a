namespace Aerocab.Engine;

/// <summary>The process's sound device, if any. Without one, audio sources keep their state and stay silent.</summary>
public static class Audio
{
    /// <summary>Set by the window host when a device opened; null means silence.</summary>
    public static IAudioBackend? Backend { get; set; }

    public static bool DeviceAvailable => Backend != null;

    /// <summary>Master volume 0..1 over every source.</summary>
    public static float Volume { get; set; } = 1f;
}
