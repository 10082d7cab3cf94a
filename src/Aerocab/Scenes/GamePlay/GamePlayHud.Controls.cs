/*
 * Builds the on-screen driving and flying controls and the two buttons that switch between those
 * modes. Each group is handed to the `GPUIController`, which holds the references needed to show
 * and hide it later. Buttons name their handler on that controller with `nameof`, while pads carry
 * an `OnScreenControl` that is held down. Both are also tied to a `GameAction`, which links them
 * to the keys.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;
using Aerocab.Kits;

namespace Aerocab.Scenes;

public static partial class GamePlayHud
{
    private static void BuildControls(Transform root, GPUIController hud)
    {
        var controls = UI.FullElement(root, "GameControls");
        // The whole layer starts hidden; the ground and flight groups inside it are switched
        // separately through their own fields.
        hud.gameControls = Hidden(controls.GameObject);

        var cam = RoundButton(controls.Transform, "CameraButton", "CAM", Controls.KeyCap(GameAction.CameraView), AnchorPreset.TopRight, new Vector2(-184, -36), new Vector2(124, 124), Slate);
        cam.AddCall(hud, nameof(GPUIController.ChangeCamera));
        BindAction(cam, GameAction.CameraView, presses: true);

        // Hold-down pads of the on-screen controls; the car and the flying car read them with the keys.
        var ground = UI.FullElement(controls.Transform, "GroundControls");
        PadButton(ground.Transform, "SteerLeft", OnScreenControl.Left, "left", GameAction.SteerLeft, AnchorPreset.BottomLeft, new Vector2(40, 40), new Vector2(180, 180));
        PadButton(ground.Transform, "SteerRight", OnScreenControl.Right, "right", GameAction.SteerRight, AnchorPreset.BottomLeft, new Vector2(244, 40), new Vector2(180, 180));
        PadButton(ground.Transform, "Handbrake", OnScreenControl.Handbrake, "", GameAction.Handbrake, AnchorPreset.BottomRight, new Vector2(-250, 244), new Vector2(180, 110), "HAND");
        PadButton(ground.Transform, "Brake", OnScreenControl.Brake, "down", GameAction.Brake, AnchorPreset.BottomRight, new Vector2(-250, 40), new Vector2(180, 180));
        PadButton(ground.Transform, "Accelerate", OnScreenControl.Accelerate, "up", GameAction.Accelerate, AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(190, 270));
        ground.GameObject.AddComponent<TouchPadVisibility>();
        // The ground group is not hidden itself, unlike the flight group below, so showing the
        // parent layer brings up the driving pads first.
        hud.groundControls = ground.GameObject;

        var flight = UI.FullElement(controls.Transform, "FlightControls");
        PadButton(flight.Transform, "TurnLeft", OnScreenControl.Left, "left", GameAction.TurnLeft, AnchorPreset.BottomLeft, new Vector2(40, 40), new Vector2(180, 180));
        PadButton(flight.Transform, "TurnRight", OnScreenControl.Right, "right", GameAction.TurnRight, AnchorPreset.BottomLeft, new Vector2(244, 40), new Vector2(180, 180));
        PadButton(flight.Transform, "Climb", OnScreenControl.Climb, "up", GameAction.Climb, AnchorPreset.BottomRight, new Vector2(-250, 244), new Vector2(180, 150), "UP");
        PadButton(flight.Transform, "Descend", OnScreenControl.Descend, "down", GameAction.Descend, AnchorPreset.BottomRight, new Vector2(-250, 40), new Vector2(180, 180), "DOWN");
        // Forward and Back reuse the Accelerate and Brake controls, as the turn pads reuse Left
        // and Right. Only the `GameAction` differs from the ground pads, so a change to one of
        // these shared controls reaches both modes.
        PadButton(flight.Transform, "Forward", OnScreenControl.Accelerate, "up", GameAction.FlyForward, AnchorPreset.BottomRight, new Vector2(-40, 244), new Vector2(190, 180));
        PadButton(flight.Transform, "Back", OnScreenControl.Brake, "down", GameAction.FlyBack, AnchorPreset.BottomRight, new Vector2(-40, 40), new Vector2(190, 180));
        flight.GameObject.AddComponent<TouchPadVisibility>();
        hud.flyingControl = Hidden(flight.GameObject);
    }

    private static void BuildConversionButtons(Transform root, GPUIController hud)
    {
        // FLY and LAND share one place and size, so only one should be visible at a time; both
        // start hidden. Their offset of 470 clears the tallest pad column beneath, where Forward
        // starts at 244 and is 180 high, ending at 424.
        var fly = ActionButton(root, "FlyConversionButton", "FLY", AnchorPreset.BottomRight, new Vector2(-40, 470), new Vector2(300, 130), Sky, 56, hud, nameof(GPUIController.FlyingCarActive), GameAction.Fly);
        hud.FlyConversionButton = Hidden(fly.GameObject);

        var land = ActionButton(root, "GroundConversionButton", "LAND", AnchorPreset.BottomRight, new Vector2(-40, 470), new Vector2(300, 130), Go, 56, hud, nameof(GPUIController.GroundCarActive), GameAction.Land);
        hud.GroundConversionButton = Hidden(land.GameObject);
    }
}
