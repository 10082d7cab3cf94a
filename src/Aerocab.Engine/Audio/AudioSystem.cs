/*
 * Holds the sources that join on enable or play and leave on disable, and advances each from
 * LateFrame.
 */
namespace Aerocab.Engine;

/// <summary>A scene's audio sources; advances their play positions once a frame in real time.</summary>
public sealed class AudioSystem : ISceneSystem
{
    private readonly List<AudioSource> sources = new();

    public static AudioSystem Of(Scene scene) => scene.GetSystem(static () => new AudioSystem());

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Add(AudioSource s)
    {
        // Both OnEnable and Play add the source; listed twice, its clip would advance at double
        // speed.
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Remove(AudioSource s) => sources.Remove(s);

    public void LateFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt);
    }

    public void Dispose()
    {
        // In the mixer this stops clip voices, while one-shots ring out.
        foreach (var s in sources) Audio.Backend?.Release(s);
        sources.Clear();
    }
}
