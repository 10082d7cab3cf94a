using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Aerocab.Engine;

/// <summary>
/// Feeds the mixer to the sound device through one raylib audio stream: raylib's audio thread
/// asks for samples and the mixer mixes them there, so the game's frame only sets targets.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    private static AudioMixer? feeding;
    private AudioStream stream;

    private RaylibAudioOutput(AudioStream stream) => this.stream = stream;

    public const string NoDeviceMessage = "no audio device: sound is off (sources keep their state)";

    /// <summary>Opens the device and starts the stream; null (and one information line) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(AudioMixer mixer)
    {
        if (!DeviceLikely())
        {
            Log.Info(NoDeviceMessage);
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info(NoDeviceMessage);
                return null;
            }
            // About 23 ms a buffer: short enough for a hit to sound with its frame.
            Raylib.SetAudioStreamBufferSizeDefault(1024);
            var s = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            feeding = mixer;
            Raylib.SetAudioStreamCallback(s, &Fill);
            Raylib.PlayAudioStream(s);
            return new RaylibAudioOutput(s);
        }
        catch (Exception e)
        {
            Log.Info($"no audio device ({e.Message}): sound is off (sources keep their state)");
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (feeding is { } m) m.Read(span);
            else span.Clear();
        }
        catch (Exception)
        {
            // An exception must not cross into the device's thread: silence this buffer instead.
            span.Clear();
        }
    }

    /// <summary>
    /// On Linux, asks before opening: without a sound card or a sound server the device library
    /// fills the terminal with errors before it gives up.
    /// </summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            string cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        feeding = null;
        Raylib.CloseAudioDevice();
    }
}
