/*
 * Turns held arrow keys and the wheel into changes of Yaw, Pitch and Distance, then rebuilds the
 * whole pose from those fields in each LateUpdate.
 */
using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.EngineDemo;

/// <summary>Orbits the camera around a point: left/right arrows turn, up/down tilt, the wheel zooms.</summary>
public sealed class DemoOrbitCamera : Behaviour
{
    public Vector3 Target = new(0f, 1f, 0f);
    public float Distance = 22f;
    public float Yaw = 30f;
    public float Pitch = 25f;
    public float TurnSpeed = 90f;

    protected override void LateUpdate()
    {
        // Unscaled time keeps the turn rate independent of the game's time scale.
        float dt = Time.UnscaledDeltaTime;
        if (Input.GetKey(KeyCode.LeftArrow)) Yaw += TurnSpeed * dt;
        if (Input.GetKey(KeyCode.RightArrow)) Yaw -= TurnSpeed * dt;
        if (Input.GetKey(KeyCode.UpArrow)) Pitch = MathUtil.Clamp(Pitch + TurnSpeed * 0.5f * dt, 5f, 85f);
        if (Input.GetKey(KeyCode.DownArrow)) Pitch = MathUtil.Clamp(Pitch - TurnSpeed * 0.5f * dt, 5f, 85f);
        Distance = MathUtil.Clamp(Distance - Input.MouseScroll * 2f, 6f, 80f);
        Quaternion rot = MathUtil.Euler(Pitch, Yaw, 0f);
        // One rotation gives both place and facing, so Target stays Distance ahead on the camera's
        // +Z axis.
        Transform.Position = Target - Vector3.Transform(Vector3.UnitZ, rot) * Distance;
        Transform.Rotation = rot;
    }
}
