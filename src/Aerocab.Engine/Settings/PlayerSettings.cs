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
    public static PlayerSettings Current { get => current.Value; private set => current.Value = value; }

    private static readonly ContextLocal<PlayerSettings> current = new(static () => new PlayerSettings());
    private static readonly ContextLocal<Action<PlayerSettings>?> changed = new();

    /// <summary>Raised after <see cref="Use"/> or <see cref="NotifyChanged"/>.</summary>
    public static event Action<PlayerSettings>? Changed
    {
        add => changed.Value += value;
        remove => changed.Value -= value;
    }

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
    /// <summary>Keys and gamepad inputs of every action.</summary>
    public InputBindings Bindings { get; set; } = new();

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

    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f, MinRenderScale = 0.5f, MaxRenderScale = 1f;
    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowSide = 8192;

    /// <summary>The window sizes the options offer.</summary>
    public static readonly (int W, int H)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>The frame-rate caps the options offer (0: none).</summary>
    public static readonly int[] FrameRateCaps = { 30, 60, 0 };

    /// <summary>
    /// Brings every value into its range (volumes 0..1, UI scale, window size, a frame-rate cap the game
    /// offers). Returns the names of the values that had to change.
    /// </summary>
    public List<string> Clamp()
    {
        var changed = new List<string>();
        MasterVolume = Fit(MasterVolume, 0f, 1f, 1f, "master volume");
        MusicVolume = Fit(MusicVolume, 0f, 1f, 0.8f, "music volume");
        EffectsVolume = Fit(EffectsVolume, 0f, 1f, 1f, "effects volume");
        VoiceVolume = Fit(VoiceVolume, 0f, 1f, 1f, "voice volume");
        UiScale = Fit(UiScale, MinUiScale, MaxUiScale, 1f, "UI scale");
        RenderScale = Fit(RenderScale, MinRenderScale, MaxRenderScale, 1f, "3D resolution");
        int w = Math.Clamp(WindowWidth, MinWindowWidth, MaxWindowSide), h = Math.Clamp(WindowHeight, MinWindowHeight, MaxWindowSide);
        if (w != WindowWidth || h != WindowHeight) changed.Add("window size");
        (WindowWidth, WindowHeight) = (w, h);
        if (Array.IndexOf(FrameRateCaps, FrameRateCap) < 0)
        {
            changed.Add("frame-rate cap");
            FrameRateCap = FrameRateCap <= 0 ? 0 : FrameRateCap < 45 ? 30 : 60;
        }
        if (!Enum.IsDefined(Detail)) { Detail = DrawDetail.Normal; changed.Add("detail"); }
        if (!Enum.IsDefined(TouchPads)) { TouchPads = TouchPadMode.Auto; changed.Add("touch pads"); }
        return changed;

        float Fit(float v, float min, float max, float fallback, string name)
        {
            float r = float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
            if (r != v) changed.Add(name);
            return r;
        }
    }

    /// <summary>A copy to edit without touching the options in force.</summary>
    public PlayerSettings Clone()
    {
        var c = (PlayerSettings)MemberwiseClone();
        c.Bindings = Bindings.Clone();
        return c;
    }

    /// <summary>Makes these the options in force and tells every listener.</summary>
    public static void Use(PlayerSettings settings)
    {
        Current = settings;
        changed.Value?.Invoke(settings);
    }

    /// <summary>Tells every listener that the current options were edited in place.</summary>
    public static void NotifyChanged() => changed.Value?.Invoke(Current);
}

/// <summary>The mixer's buses; every sound plays on one.</summary>
public enum AudioBus
{
    Effects,
    Music,
    Voice,
}
