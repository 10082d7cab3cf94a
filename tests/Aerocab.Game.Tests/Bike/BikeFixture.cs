/*
 * Builds the test world for the motorbike and wraps the controls that the tests use. The
 * constructor loads four ground strips and the bike into a headless host, then applies the
 * caller's changes before any frame runs. Tests set input with Touch, Hold or Release, advance
 * time with Step or Seconds, and read the bike, its wheels and the captured errors. Run a frame
 * before using Front or Rear, and dispose the fixture at the end.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Bike;
using Aerocab.Scenes;

namespace Aerocab.Game.Tests.Bike;

/// <summary>
/// A long flat street with a grass, a dirt and an unknown patch beside it, and the motorbike on
/// it. One frame is one physics step, so each frame runs the bike's physics step once.
/// </summary>
internal sealed class BikeFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public BikeControl Bike = null!;
    /// <summary>
    /// A field initialiser runs before the constructor body, so errors logged while the scene loads
    /// are captured too.
    /// </summary>
    private readonly LogCapture log = new();

    public List<string> Errors => log.Errors;

    /// <summary>
    /// The X of each start point must match the centre of its strip in the constructor.
    /// </summary>
    public static readonly Vector3 OnStreet = new(0f, MotorbikeBuilder.RootHeight, 0f);
    public static readonly Vector3 OnGrass = new(100f, MotorbikeBuilder.RootHeight, 0f);
    public static readonly Vector3 OnDirt = new(-100f, MotorbikeBuilder.RootHeight, 0f);
    public static readonly Vector3 OnIce = new(200f, MotorbikeBuilder.RootHeight, 0f);

    public BikeFixture(Action<BikeControl>? tune = null, bool ridden = true, Action<Scene>? extra = null, Vector3? at = null)
    {
        Host = new HeadlessHost();
        Host.FrameTime = Time.FixedDeltaTime;
        Host.Load(scene =>
        {
            // Centred at y -0.5 and 1 thick, each strip has its top at y 0. It runs from z -1000
            // to 3000.
            Ground("Street", "street", new Vector3(0f, -0.5f, 1000f), new Vector3(20f, 1f, 4000f));
            Ground("Grass", "grass", new Vector3(100f, -0.5f, 1000f), new Vector3(20f, 1f, 4000f));
            Ground("Dirt", "dirt", new Vector3(-100f, -0.5f, 1000f), new Vector3(20f, 1f, 4000f));
            Ground("Ice", "ice", new Vector3(200f, -0.5f, 1000f), new Vector3(20f, 1f, 4000f));
            Bike = MotorbikeBuilder.Build(at ?? OnStreet);
            Bike.activeControl = ridden;
            tune?.Invoke(Bike);
            extra?.Invoke(scene);
        });
    }

    public static GameObject Ground(string name, string tag, Vector3 centre, Vector3 size)
    {
        var g = new GameObject(name) { Tag = tag };
        g.Transform.Position = centre;
        g.AddComponent<BoxCollider>().Size = size;
        return g;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Rounds, because a quotient such as 5.9999 would lose a step if it were cut off.
    /// </summary>
    public void Seconds(float s) => Host.Step((int)MathF.Round(s / Host.FrameTime));

    public Rigidbody Body => Bike.myRigidbody!;

    public WheelCollider Front => Bike.wheels[0]!.collider!;

    public WheelCollider Rear => Bike.wheels[1]!.collider!;

    /// <summary>Touch mode with the pedals and boost as given (the camera's relays write these).</summary>
    public void Touch(float fwd = 0f, float back = 0f, bool shift = false, bool brake = false)
    {
        // Each call overwrites all four inputs, so Touch(brake: true) also releases the throttle.
        // A pull on the back pedal is given as a negative number.
        Bike.controlMode = BikeControl.ControlMode.touch;
        Bike.accelFwd = fwd;
        Bike.accelBack = back;
        Bike.shift = shift;
        Bike.brake = brake;
    }

    public void Hold(KeyCode k) => Host.Input.Hold(k);

    public void Release(KeyCode k) => Host.Input.Release(k);

    public void Dispose()
    {
        // The host goes first, so anything it logs while closing still reaches the capture.
        Host.Dispose();
        log.Dispose();
    }
}
