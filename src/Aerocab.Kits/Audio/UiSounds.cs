using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// The menus' and HUD's short sounds, played flat (not placed) on the effects bus from one
/// source in the current scene: a click for a button, a tick as focus moves, a coin for the
/// fare, the daily reward and a purchase.
/// </summary>
public static class UiSounds
{
    private static AudioSource? source;

    public static void Click() => Play(SoundKit.Click, 0.8f);

    public static void FocusTick() => Play(SoundKit.FocusTick, 0.6f);

    public static void Coin() => Play(SoundKit.Coin, 0.8f);

    public static void Reward() => Play(SoundKit.Reward, 0.9f);

    public static void Purchase() => Play(SoundKit.Purchase, 0.9f);

    /// <summary>The last sound played and how many so far (tests read them).</summary>
    public static AudioClip? Last => source?.LastOneShot;

    public static int Count => source?.OneShotCount ?? 0;

    public static void Play(AudioClip clip, float volume)
    {
        var scene = Scene.Current;
        if (scene == null) return;
        if (source == null || source.IsDestroyed || source.GameObject.Scene != scene)
        {
            var go = new GameObject("UiSounds");
            source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Bus = AudioBus.Effects;
        }
        source.PlayOneShot(clip, volume);
    }
}
