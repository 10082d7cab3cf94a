/*
 * Shows the ground-conversion button while this object is inside a trigger tagged "conversion",
 * and hides it on leaving.
 */
using Aerocab.Engine;
using Aerocab.Game.Hud;

namespace Aerocab.Game.Gameplay;

/// <summary>The flying car's landing watcher: inside a landing zone it offers the switch back to driving.</summary>
public class colliderCheck : Behaviour
{
    public const string LandingTag = "conversion";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(LandingTag)) return;
        GPUIController.gPUI!.GroundConversionButton.SetActive(true);
        Log.Info("colliderCheck: over a landing zone");
    }

    /// <summary>
    /// Showing it again on each stay call brings the button back if it was hidden meanwhile, for
    /// example by leaving one of two overlapping zones.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.CompareTag(LandingTag)) GPUIController.gPUI!.GroundConversionButton.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Without this check, leaving an unrelated trigger would hide the button.
        if (!other.GameObject.CompareTag(LandingTag)) return;
        GPUIController.gPUI!.GroundConversionButton.SetActive(false);
        Log.Info("colliderCheck: left the landing zone");
    }
}
