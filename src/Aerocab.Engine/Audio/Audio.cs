namespace Aerocab.Engine;

/// <summary>The sound device, if any. Without one, audio sources keep their state and stay silent.</summary>
public static class Audio
{
    private static AudioState S => EngineContext.Current.Audio;

    /// <summary>Set by the window host when a device opened; null means silence.</summary>
    public static IAudioBackend? Backend { get => S.Backend; set => S.Backend = value; }

    public static bool DeviceAvailable => Backend != null;

    /// <summary>Master volume 0..1 over every source.</summary>
    public static float Volume { get => S.Volume; set => S.Volume = value; }
}

/// <summary>Audio's state in one engine context.</summary>
internal sealed class AudioState
{
    public IAudioBackend? Backend;
    public float Volume = 1f;
}
