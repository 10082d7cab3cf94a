using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Colours a zone (its ring, floor, beam) and its gauge in the normal palette or, with the
/// colour-blind option on, in one told apart without red/green (orange for picking up, blue for
/// dropping off), and marks the gauge with a letter so the colour is never the only cue.
/// </summary>
public sealed class SafePalette : Behaviour
{
    /// <summary>Orange and blue that stay apart under every common colour blindness.</summary>
    public static readonly Color SafePickUp = new(0.9f, 0.6f, 0f), SafeDropOff = new(0f, 0.45f, 0.75f);

    public Color Normal;
    public Color Safe;

    /// <summary>The gauge's letter in the colour-blind palette ("P" picking up, "D" dropping off); the normal one stays as built.</summary>
    public string SafeLetter = "";

    public Text? Letter;

    [NonSerialized] private readonly List<(MeshRenderer Mesh, float Dim)> meshes = new();
    [NonSerialized] private readonly List<Graphic> graphics = new();
    [NonSerialized] private string? normalLetter;
    [NonSerialized] private int shown = -1;

    /// <summary>A mesh in the zone's colour, darkened towards grey by <paramref name="dim"/> (0..1).</summary>
    public void Add(MeshRenderer mesh, float dim = 0f) => meshes.Add((mesh, dim));

    public void Add(Graphic g) => graphics.Add(g);

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        int on = PlayerSettings.Current.ColourBlindPalette ? 1 : 0;
        if (on == shown) return;
        shown = on;
        var c = on == 1 ? Safe : Normal;
        var grey = new Color(0.15f, 0.15f, 0.15f);
        foreach (var (mesh, dim) in meshes)
            if (mesh != null && !mesh.IsDestroyed) mesh.Color = Color.Lerp(c, grey, dim).WithAlpha(mesh.Color.A);
        foreach (var g in graphics)
            if (g != null && !g.IsDestroyed) g.Color = c.WithAlpha(g.Color.A);
        if (Letter != null)
        {
            normalLetter ??= Letter.Content;
            Letter.Content = on == 1 && SafeLetter.Length > 0 ? SafeLetter : normalLetter;
        }
    }
}
