/*
 * Start turns the plan into a list of steps sorted by time, Update takes the due ones off the
 * front, and Press carries each out as an ad closing, a dialog answer or a button click. Without a
 * plan the list stays empty and Update does nothing.
 */
using System.Globalization;
using Aerocab.Engine;
using Aerocab.Platform;

namespace Aerocab.Scenes;

/// <summary>
/// Presses the test panel's buttons on a timetable, for runs without a hand on the mouse:
/// AEROCAB_ADSDEMO_PRESS="Rewarded video@2; close@7.5; Exit dialog@8; yes@8.5" (real seconds
/// after the scene started). "close" closes the ad on screen, "yes" and "no" answer the exit dialog.
/// </summary>
public sealed class AdsDemoScript : Behaviour
{
    public const string Variable = "AEROCAB_ADSDEMO_PRESS";

    /// <summary>
    /// Set by the scene builder; while it is null, a button step only logs an error.
    /// </summary>
    public Transform? Buttons;

    /// <summary>
    /// Ascending by time once Start has run, which lets Update look at the first entry alone.
    /// </summary>
    [NonSerialized] private readonly List<(string Name, float At)> steps = new();
    [NonSerialized] private float startedAt;

    protected override void Start()
    {
        // Real time, so pausing or scaling game time does not shift the plan.
        startedAt = Time.RealtimeSinceStartup;
        string? plan = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(plan)) return;
        foreach (var part in plan.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The last @ splits the step, so a name may contain one. Without any, the time stays 0
            // and the step runs at the first Update.
            int at = part.LastIndexOf('@');
            float when = 0f;
            // The invariant culture reads 7.5 alike on every machine; a bad time drops only its
            // own step.
            if (at >= 0 && !float.TryParse(part[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out when))
            {
                Log.Error($"ads demo script: \"{part}\" has no time in seconds after the @");
                continue;
            }
            steps.Add((at >= 0 ? part[..at].Trim() : part, when));
        }
        // The sort is not stable, so steps with equal times may run in either order.
        steps.Sort((a, b) => a.At.CompareTo(b.At));
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup - startedAt;
        // A loop, so that a slow frame catches up on several due steps at once.
        while (steps.Count > 0 && steps[0].At <= now)
        {
            var name = steps[0].Name;
            // Removed before the press, so a step that throws is not repeated on the next frame.
            steps.RemoveAt(0);
            Press(name);
        }
    }

    private void Press(string name)
    {
        Log.Info("ads demo script: " + name);
        var hub = LocalServices.Hub;
        switch (name)
        {
            case "close":
                var top = hub?.Covers.Top;
                if (top == null || hub!.Ads.Close(top) == false) Log.Error("ads demo script: no ad could be closed");
                return;
            case "yes":
            case "no":
                hub?.AnswerExit(name == "yes");
                return;
        }
        var button = Buttons?.Find(name)?.GameObject.GetComponent<Button>();
        if (button == null) Log.Error($"ads demo script: no button \"{name}\"");
        else button.Click();
    }
}
