using Aerocab.Engine;

namespace Aerocab.EngineDemo;

/// <summary>The demo's UI behaviour: animates the gauges and counts button clicks.</summary>
public sealed class DemoHud : Behaviour
{
    public Image? RadialGauge;
    public Image? BarGauge;
    public Text? ClickLabel;
    public AudioSource? ClickSound;

    public int Clicks;

    protected override void Update()
    {
        float t = Time.TimeSinceLevelLoad;
        if (RadialGauge != null) RadialGauge.FillAmount = t * 0.25f % 1f;
        if (BarGauge != null) BarGauge.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
    }

    /// <summary>Bound to the demo's button by name.</summary>
    public void CountClick()
    {
        Clicks++;
        if (ClickLabel != null) ClickLabel.Content = $"Clicks: {Clicks}";
        ClickSound?.Play();
        Log.Info($"demo button clicked {Clicks} time(s)");
    }
}
