using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Gently moves or pulses a HUD element in real time (dialogs slow the game clock, the hints
/// must keep moving): the tutorial hands bob, warnings breathe.
/// </summary>
public class HudBob : Behaviour
{
    /// <summary>Swing of the position, canvas units (zero for none).</summary>
    public Vector2 offset = new(0f, 24f);

    /// <summary>Swing of the scale around 1 (zero for none).</summary>
    public float pulse;

    public float speed = 4f;

    [NonSerialized] private Vector2 home;
    [NonSerialized] private bool homeKnown;

    protected override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        if (!homeKnown)
        {
            home = rt.AnchoredPosition;
            homeKnown = true;
        }
    }

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        float s = MathF.Sin(Time.RealtimeSinceStartup * speed);
        rt.AnchoredPosition = home + offset * (0.5f + 0.5f * s);
        if (pulse != 0f)
        {
            float k = 1f + pulse * s;
            Transform.LocalScale = new Vector3(k, k, 1f);
        }
    }
}
