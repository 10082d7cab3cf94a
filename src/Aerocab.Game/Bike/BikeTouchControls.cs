using Aerocab.Engine;

namespace Aerocab.Game.Bike;

/// <summary>
/// The on-screen pedals, steering, hand brake and boost: while one is held the bike takes its
/// input from the screen (touch mode) through the bike camera; a driving key hands it back to
/// the keyboard.
/// </summary>
public class BikeTouchControls : Behaviour
{
    public BikeCamera? bikeCamera;
    public Button? Gas;
    public Button? BrakePedal;
    public Button? SteerLeft;
    public Button? SteerRight;
    public Button? HandBrake;
    public Button? Boost;

    private static readonly GameAction[] DrivingActions =
    {
        GameAction.Accelerate, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight,
        GameAction.Handbrake, GameAction.BikeBoost,
    };

    protected override void Update()
    {
        var cam = bikeCamera;
        var bike = cam?.bikeScript;
        if (cam == null || bike == null) return;

        bool any = Held(Gas) || Held(BrakePedal) || Held(SteerLeft) || Held(SteerRight) || Held(HandBrake) || Held(Boost);
        if (any)
        {
            bike.controlMode = BikeControl.ControlMode.touch;
        }
        else
        {
            foreach (var a in DrivingActions)
            {
                if (!Controls.Held(a)) continue;
                bike.controlMode = BikeControl.ControlMode.simple;
                break;
            }
        }
        if (bike.controlMode != BikeControl.ControlMode.touch) return;

        cam.BikeAccelForward(Held(Gas) ? 1f : 0f);
        cam.BikeAccelBack(Held(BrakePedal) ? -1f : 0f);
        cam.BikeSteer((Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f));
        cam.BikeHandBrake(Held(HandBrake));
        bool boost = Held(Boost) && Boost!.GameObject.ActiveInHierarchy;
        if (boost != bike.shift) cam.BikeShift(boost);
    }

    private static bool Held(Button? b) => b != null && b.IsPressed;
}
