using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.PhysicsDemo;

/// <summary>
/// Drives the demo car on its wheel colliders: up and down arrows throttle and brake or
/// reverse, left and right steer, Space brakes hard. Until a key is pressed the car drives
/// itself into the zone ahead and parks there, so the demo shows something at once.
/// </summary>
public sealed class DemoCarDriver : Behaviour
{
    public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
    public Transform[] WheelMeshes = Array.Empty<Transform>();
    public float MotorTorque = 900f;
    public float BrakeTorque = 4000f;
    public float MaxSteer = 32f;
    public Vector3 ParkAt;
    public bool Autopilot = true;

    private Rigidbody? body;

    public float Speed => body == null ? 0f : Vector3.Dot(body.Velocity, Transform.Forward);

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        float throttle = Input.GetAxis("Vertical");
        float steer = Input.GetAxis("Horizontal");
        bool handbrake = Input.GetButton("Jump");
        if (throttle != 0f || steer != 0f || handbrake) Autopilot = false;
        if (Autopilot) Park(out throttle, out steer, out handbrake);

        float speed = Speed;
        // Pulling back while rolling forward brakes; at a stand it reverses.
        bool braking = handbrake || (throttle < 0f && speed > 0.5f) || (throttle > 0f && speed < -0.5f);
        float drive = braking ? 0f : throttle * MotorTorque;
        float steerAngle = steer * MaxSteer / MathUtil.Clamp(MathF.Abs(speed) / 10f, 1f, 3f);
        for (int i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            w.MotorTorque = i >= 2 ? drive : 0f;
            w.BrakeTorque = braking ? BrakeTorque : (throttle == 0f ? 60f : 0f);
            w.SteerAngle = i < 2 ? steerAngle : 0f;
        }
    }

    private void Park(out float throttle, out float steer, out bool brake)
    {
        Vector3 to = ParkAt - Transform.Position;
        to.Y = 0f;
        float ahead = Vector3.Dot(to, Transform.Forward);
        steer = 0f;
        brake = false;
        if (ahead > 0.5f)
        {
            // Ease off as the spot comes near.
            throttle = Speed < MathF.Min(6f, ahead * 0.8f) ? 0.6f : 0f;
            if (Speed > ahead * 0.9f + 0.5f) brake = true;
        }
        else
        {
            throttle = 0f;
            brake = true;
        }
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < Wheels.Length && i < WheelMeshes.Length; i++)
        {
            Wheels[i].GetWorldPose(out var p, out var q);
            WheelMeshes[i].SetPositionAndRotation(p, q);
        }
    }
}
