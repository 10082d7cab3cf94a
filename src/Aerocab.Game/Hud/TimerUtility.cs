using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>The HUD's minutes-and-seconds time format.</summary>
public class TimerUtility : Behaviour
{
    /// <summary>
    /// "mm : ss" of the time one frame ahead of <paramref name="numSec"/>, so the label never
    /// lags the countdown. Minutes and seconds are truncated toward zero.
    /// </summary>
    public static string SecToMin(float numSec)
    {
        float t = numSec - Time.DeltaTime;
        int minutes = (int)(t / 60f);
        int seconds = (int)(t % 60f);
        // Asked every frame: the text is made once per second shown, not once per frame.
        if (minutes == lastMinutes && seconds == lastSeconds && lastText != null) return lastText;
        lastMinutes = minutes;
        lastSeconds = seconds;
        return lastText = (minutes < 10 ? "0" : "") + minutes + (seconds < 10 ? " : 0" : " : ") + seconds;
    }

    private static int lastMinutes = int.MinValue, lastSeconds = int.MinValue;
    private static string? lastText;
}
