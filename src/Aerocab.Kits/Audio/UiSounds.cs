using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// The menus' and HUD's short sounds, played flat (not placed) on the effects bus from one
/// source in the current scene: a click for a button, a tick as focus moves, a coin for the
/// fare, the daily reward and a purchase.
/// </summary>
public static class UiSounds
{
    private static readonly ContextLocal<AudioSource?> slot = new();

    /// <summary>Ticks whenever the keys or the gamepad move the focus in this scene's menus and dialogs.</summary>
    public static void FollowFocus(Scene scene) => FocusSystem.Of(scene).Moved += static _ => FocusTick();

    public static void Click() => Play(SoundKit.Click, 0.8f);

    public static void FocusTick() => Play(SoundKit.FocusTick, 0.6f);

    public static void Coin() => Play(SoundKit.Coin, 0.8f);

    public static void Reward() => Play(SoundKit.Reward, 0.9f);

    public static void Purchase() => Play(SoundKit.Purchase, 0.9f);

    /// <summary>The last sound played in the current scene and how many so far (tests read them).</summary>
    public static AudioClip? Last => Current?.LastOneShot;

    public static int Count => Current?.OneShotCount ?? 0;

    private static AudioSource? Current => slot.Value is { IsDestroyed: false } s && s.GameObject.Scene == Scene.Current ? s : null;

    public static void Play(AudioClip clip, float volume)
    {
        var scene = Scene.Current;
        if (scene == null) return;
        var source = Current;
        if (source == null)
        {
            source = new GameObject("UiSounds").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Bus = AudioBus.Effects;
            slot.Value = source;
        }
        source.PlayOneShot(clip, volume);
    }
}
