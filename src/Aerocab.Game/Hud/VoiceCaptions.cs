using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// With captions on in the options, shows the line of each voice cue on screen while it is spoken:
/// a dark strip low in the middle with the speaker and the words.
/// </summary>
public sealed class VoiceCaptions : Behaviour
{
    public GameObject? Strip;
    public Text? Label;

    [NonSerialized] private readonly List<(AudioSource Source, string Line)> cues = new();
    [NonSerialized] private string? shown;

    /// <summary>Adds a cue and the line it says.</summary>
    public void Add(AudioSource source, string line) => cues.Add((source, line));

    /// <summary>The caption on screen now, or null.</summary>
    public string? Shown => shown;

    protected override void Update()
    {
        string? line = null;
        if (PlayerSettings.Current.Captions)
        {
            // The last one started wins when two overlap: it is the one heard on top.
            foreach (var (source, text) in cues)
                if (source != null && !source.IsDestroyed && source.IsPlaying) line = text;
        }
        if (ReferenceEquals(line, shown)) return;
        shown = line;
        if (Label != null && line != null)
        {
            Label.Content = line;
            Log.Info("Captions: " + line);
        }
        Strip?.SetActive(line != null);
    }

    /// <summary>Builds the strip under <paramref name="root"/> (hidden until a cue speaks).</summary>
    public static VoiceCaptions Build(Transform root)
    {
        var strip = UI.Panel(root, "Captions", AnchorPreset.Bottom, new Vector2(0, 210), new Vector2(1100, 90), new Color(0.02f, 0.03f, 0.07f, 0.82f));
        strip.RaycastTarget = false;
        var t = UI.Label(strip.Transform, "Line", "", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-40, 0), 44f, TextAnchor.MiddleCenter, Color.White);
        t.Bold = true;
        var c = root.GameObject.AddComponent<VoiceCaptions>();
        c.Strip = strip.GameObject;
        c.Label = t;
        strip.GameObject.SetActive(false);
        return c;
    }
}
