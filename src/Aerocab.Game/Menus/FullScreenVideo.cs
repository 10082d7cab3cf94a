using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>
/// Our full-screen video layer: black background over everything, ended by any key, click or
/// touch when <see cref="CancelOnInput"/> is set. No video decoder ships with the game, so the
/// clip is stood in for by the game's animated title card for the clip's length.
/// </summary>
public sealed class FullScreenVideo : Behaviour
{
    public string File = "";

    /// <summary>Seconds the clip (or its title card) lasts.</summary>
    public float Length = 3f;

    public bool CancelOnInput = true;

    [NonSerialized] public Action? Ended;
    [NonSerialized] private float playedFor;
    [NonSerialized] private bool finished;
    [NonSerialized] private RectTransform? title;
    [NonSerialized] private RectTransform? band;
    [NonSerialized] private CanvasGroup? fade;
    [NonSerialized] private Text? subtitle;

    public bool IsPlaying => !finished;

    public float PlayedFor => playedFor;

    protected override void Start()
    {
        string path = Path.IsPathRooted(File) ? File : Path.Combine(AppContext.BaseDirectory, File);
        Log.Info(System.IO.File.Exists(path)
            ? "Video " + File + ": no decoder available, showing the title card"
            : "Video " + File + " not found, showing the title card");
        BuildTitleCard();
    }

    protected override void Update()
    {
        if (finished) return;
        // Real time: the splash must not depend on the game clock's scale.
        playedFor += Time.UnscaledDeltaTime;
        Animate(MathUtil.Clamp01(playedFor / MathF.Max(Length, 0.01f)));
        if (playedFor >= Length || (CancelOnInput && playedFor > 0f && (Input.AnyKeyDown || Input.TouchCount > 0)))
            Finish();
    }

    private void Finish()
    {
        finished = true;
        Ended?.Invoke();
    }

    private void BuildTitleCard()
    {
        var canvas = UI.Canvas("Video Canvas", 1000);
        canvas.Transform.SetParent(Transform, false);
        var back = UI.Panel(canvas.Transform, "Black", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.Black);
        fade = back.GameObject.AddComponent<CanvasGroup>();
        var stripe = Sprite.FromFunction("Checker", 640, 40, (x, y) =>
            ((int)(x * 32) + (int)(y * 2)) % 2 == 0 ? new Color(0.98f, 0.78f, 0.1f) : new Color(0.08f, 0.08f, 0.08f));
        band = UI.Image(back.Transform, "Checker Band", stripe, AnchorPreset.Center, new Vector2(0, -40), new Vector2(2400, 60)).RectTransform;
        var t = UI.Label(back.Transform, "Title", "AEROCAB", AnchorPreset.Center, new Vector2(0, 90), new Vector2(1400, 220), 190f, TextAnchor.MiddleCenter, new Color(0.98f, 0.78f, 0.1f));
        t.Bold = true;
        t.Outline = true;
        title = t.RectTransform;
        subtitle = UI.Label(back.Transform, "Subtitle", "THE FLYING TAXI", AnchorPreset.Center, new Vector2(0, -150), new Vector2(1200, 90), 64f);
        subtitle.Bold = true;
        UI.Label(back.Transform, "Hint", "press any key", AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(800, 60), 32f, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.45f));
        Animate(0f);
    }

    private void Animate(float k)
    {
        if (title == null || band == null || fade == null || subtitle == null) return;
        // In over the first fifth, hold, out over the last eighth.
        float s = MathUtil.Clamp01(k / 0.2f);
        float grow = 0.6f + 0.4f * (1f - (1f - s) * (1f - s));
        title.Transform.LocalScale = new Vector3(grow, grow, 1f);
        band.AnchoredPosition = new Vector2(MathUtil.Lerp(-2400f, 0f, MathUtil.Clamp01(k / 0.3f)) + k * 200f, -40f);
        subtitle.Color = new Color(1, 1, 1, MathUtil.Clamp01((k - 0.25f) / 0.2f));
        fade.Alpha = k > 0.875f ? MathUtil.Clamp01((1f - k) / 0.125f) * 0.9f + 0.1f : 1f;
    }
}
