/*
 * Gives the target car a 3 second grace period after it leaves the sight volume, then reports it
 * as lost through TimerOver. Re-entry cancels the pending report, and the customer type read in
 * Start decides whether a warning and a report apply.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Gameplay;

/// <summary>The sight volume around the taxi: the target car outside it for 3 s is lost.</summary>
public class CarOutOfSightManager : Behaviour
{
    public string? temp;

    protected override void Start()
    {
        temp = VehicleDelegates.Instance.customerType!();
        Log.Info("CarOutOfSightManager: customer type " + temp);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(CarDangerManager.TargetTag)) return;
        GameDelegates.Instance.hideOutOfSightText!();
        CancelInvoke(nameof(CheckDelay));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(CarDangerManager.TargetTag)) return;
        if (temp == "spy" || temp == "cop") GameDelegates.Instance.showOutOfSightText!();
        Invoke(nameof(CheckDelay), 3f);
    }

    public void CheckDelay()
    {
        if (temp == "spy" || temp == "cop") GameDelegates.Instance.hideOutOfSightText!();
        // With a "criminal" customer, losing the other car is not reported as a loss.
        if (temp != "criminal") LevelDelegates.Instance.TimerOver!("lost");
    }
}
