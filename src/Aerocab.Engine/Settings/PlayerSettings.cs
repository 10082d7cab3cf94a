namespace Aerocab.Engine;

/// <summary>How far the 3D world is drawn and how much detail it keeps.</summary>
public enum DrawDetail
{
    Near,
    Normal,
    Far,
}

/// <summary>When the on-screen touch pads show on the desktop.</summary>
public enum TouchPadMode
{
    /// <summary>Hidden until the player touches or clicks one; hidden again on key or pad input.</summary>
    Auto,
    Always,
    Never,
}

/// <summary>
/// The player's options: sound, display, graphics, controls and accessibility. One instance
/// is current; systems read it when they need a value and may listen to <see cref="Changed"/>
/// to apply a change at once. The options screen edits it; its file lives apart from progress.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The options in force (defaults until a settings file is loaded).</summary>
    public static PlayerSettings Current { get; private set; } = new();

    /// <summary>Raised after <see cref="Use"/> or <see cref="NotifyChanged"/>.</summary>
    public static event Action<PlayerSettings>? Changed;

    // Sound, each 0..1.
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public float VoiceVolume { get; set; } = 1f;
    public bool MasterMuted { get; set; }
    public bool MusicMuted { get; set; }
    public bool EffectsMuted { get; set; }
    public bool VoiceMuted { get; set; }

    // Display.
    public bool Fullscreen { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    /// <summary>Scale of the UI over its fit to the window, 0.75..1.5.</summary>
    public float UiScale { get; set; } = 1f;
    /// <summary>Frames per second cap: 30, 60 or 0 for none.</summary>
    public int FrameRateCap { get; set; } = 60;
    public bool ShowFrameRate { get; set; }

    // Graphics.
    public DrawDetail Detail { get; set; } = DrawDetail.Normal;
    /// <summary>Internal 3D resolution as a share of the window, 0.5..1; the UI stays at full resolution.</summary>
    public float RenderScale { get; set; } = 1f;

    // Controls.
    public TouchPadMode TouchPads { get; set; } = TouchPadMode.Auto;

    // Guidance.
    public bool ShowObjectivePointer { get; set; } = true;
    public bool ShowRouteRibbon { get; set; } = true;

    // Accessibility.
    public bool Captions { get; set; }
    public bool ColourBlindPalette { get; set; }
    public bool ReducedCameraMotion { get; set; }

    /// <summary>The effective volume of a bus, 0..1, mute and master included.</summary>
    public float BusVolume(AudioBus bus)
    {
        if (MasterMuted) return 0f;
        float v = bus switch
        {
            AudioBus.Music => MusicMuted ? 0f : MusicVolume,
            AudioBus.Voice => VoiceMuted ? 0f : VoiceVolume,
            _ => EffectsMuted ? 0f : EffectsVolume,
        };
        return Math.Clamp(v * MasterVolume, 0f, 1f);
    }

    /// <summary>Makes these the options in force and tells every listener.</summary>
    public static void Use(PlayerSettings settings)
    {
        Current = settings;
        Changed?.Invoke(settings);
    }

    /// <summary>Tells every listener that the current options were edited in place.</summary>
    public static void NotifyChanged() => Changed?.Invoke(Current);
}

/// <summary>The mixer's buses; every sound plays on one.</summary>
public enum AudioBus
{
    Effects,
    Music,
    Voice,
}
