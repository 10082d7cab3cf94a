namespace Aerocab.Engine;

/// <summary>A clip's playback on one Animation: time, speed, weight.</summary>
public sealed class AnimationState
{
    internal float weight;
    internal float targetWeight;
    internal float fadeSpeed;
    internal bool playing;
    internal bool stopWhenFaded;

    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>Seconds since the clip began (past the length for looping clips).</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public WrapMode WrapMode { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Weight => weight;

    /// <summary>Whether this state is playing (fading in, at full weight, or fading out).</summary>
    public bool Enabled => playing;
}
