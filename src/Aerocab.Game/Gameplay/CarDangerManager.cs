/*
 * Watches how close the target car is to the taxi and reports a level outcome when it stays too
 * long or comes back too often. Start asks for the customer type once, and that stored answer
 * picks which warning the trigger methods show and hide. Outcomes go to LevelController through
 * TimerOver.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Gameplay;

/// <summary>
/// The danger volume around the taxi: the target car inside it is too close (spy), in
/// ramming range (cop) or on the taxi's tail (criminal).
/// </summary>
public class CarDangerManager : Behaviour
{
    public const string TargetTag = "OtherCar_Col";

    public string? temp;
    public int count;

    protected override void Start()
    {
        temp = VehicleDelegates.Instance.customerType!();
        Log.Info("CarDangerManager: customer type " + temp);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(TargetTag)) return;
        count++;
        // Leaving the volume cancels this call, so only an unbroken stay of 5 seconds reaches
        // CheckDelay.
        Invoke(nameof(CheckDelay), 5f);
        var game = GameDelegates.Instance;
        switch (temp)
        {
            case "spy": game.showInDangerText!(); break;
            case "cop": game.showCrashTheCarText!(); break;
            case "criminal": game.showEscapeText!(); break;
        }
        game.InitDangerBar!(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(TargetTag)) return;
        var game = GameDelegates.Instance;
        switch (temp)
        {
            case "spy": game.hideInDangerText!(); break;
            case "cop": game.hideCrashTheCarText!(); break;
            case "criminal": game.hideEscapeText!(); break;
        }
        CancelInvoke(nameof(CheckDelay));
        game.InitDangerBar!(false);
        // Entries add up over the play, so the exit after the fourth entry reports even if every
        // stay was short.
        if (count > 3) LevelDelegates.Instance.TimerOver!("criminal");
    }

    public void CheckDelay()
    {
        Log.Info("CarDangerManager: target stayed too close");
        GameDelegates.Instance.hideInDangerText!();
        LevelDelegates.Instance.TimerOver!("criminal");
    }
}
