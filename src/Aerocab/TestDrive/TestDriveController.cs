using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.TestDrive;

/// <summary>
/// The test drive's own switchboard: F swaps the car for the flying car and L back (the game's bindings), C steps the
/// car camera's view, M (or holding the corner map) opens the full map; a label shows speed,
/// gear and mode.
/// </summary>
public sealed class TestDriveController : Behaviour
{
    public CarController? Car;
    public FlyingCarController? FlyingCar;
    public CarCamera? CarCamera;
    public FlyingCamera? FlyingCamera;
    public GameObject? DrivingControls;
    public GameObject? FlightControls;
    public Minimap? Minimap;
    public Camera? MapCamera;
    public Text? Readout;
    public Rect CornerView = new(0.026f, 0.63f, 0.16f, 0.18f);
    public float CornerSize = 150f;

    [NonSerialized] private bool flying;
    [NonSerialized] private bool fullMap;
    [NonSerialized] private bool mapHeld;
    [NonSerialized] private int shown = int.MinValue;

    public bool IsFlying => flying;

    public bool IsFullMap => fullMap || mapHeld;

    /// <summary>Called by the corner map's press and release.</summary>
    public void MapTouch(bool down) => mapHeld = down;

    protected override void Update()
    {
        if (Controls.Pressed(flying ? GameAction.Land : GameAction.Fly)) SetFlying(!flying);
        if (Controls.Pressed(GameAction.CameraView)) CarCamera?.NextViewMode();
        if (Input.GetKeyDown(KeyCode.M)) fullMap = !fullMap;
        if (Readout != null)
        {
            // Rebuild the text only when a shown figure changes.
            int speed = (int)MathF.Round(flying && FlyingCar != null ? MathF.Abs(FlyingCar.SpeedKmh) : Car != null ? MathF.Abs(Car.SpeedKmh) : 0f);
            int second = flying && FlyingCar != null ? (int)FlyingCar.Transform.Position.Y : Car?.Gear ?? 0;
            int key = (speed * 1000 + second) * 2 + (flying ? 1 : 0);
            if (key != shown)
            {
                shown = key;
                Readout.Content = flying ? $"FLYING  {speed} km/h  alt {second} m" : $"{speed} km/h  gear {(second < 0 ? "R" : second.ToString())}";
            }
        }
    }

    protected override void LateUpdate()
    {
        if (MapCamera == null || Minimap == null) return;
        if (IsFullMap)
        {
            Minimap.FollowTarget = false;
            MapCamera.Rect = new Rect(0f, 0f, 1f, 1f);
            MapCamera.OrthographicSize = 640f;
            MapCamera.Transform.Position = new Vector3(-455f, 1017f, 300f);
        }
        else
        {
            Minimap.FollowTarget = true;
            MapCamera.Rect = CornerView;
            MapCamera.OrthographicSize = CornerSize;
        }
    }

    /// <summary>Swaps the car for the flying car (true) or back (false), in place.</summary>
    public void SetFlying(bool on)
    {
        if (Car == null || FlyingCar == null || on == flying) return;
        flying = on;
        if (on)
        {
            var t = Car.Transform;
            FlyingCar.Transform.SetPositionAndRotation(t.Position + Vector3.UnitY * 4f, MathUtil.Euler(0f, MathUtil.ToEuler(t.Rotation).Y, 0f));
            FlyingCar.GameObject.SetActive(true);
            Car.GameObject.SetActive(false);
            Minimap?.SetTarget(FlyingCar.GameObject);
            Minimap?.SetCompassTarget(FlyingCar.GameObject);
        }
        else
        {
            var t = FlyingCar.Transform;
            var world = DrivingWorld.Current;
            Vector3 p = t.Position;
            p.Y = world?.SurfaceBelow(p.X, p.Z, p.Y) ?? 0f;
            Car.GameObject.SetActive(true);
            Car.Teleport(p, MathUtil.ToEuler(t.Rotation).Y);
            FlyingCar.GameObject.SetActive(false);
            Minimap?.SetTarget(Car.GameObject);
            Minimap?.SetCompassTarget(Car.GameObject);
        }
        CarCamera?.GameObject.SetActive(!on);
        FlyingCamera?.GameObject.SetActive(on);
        DrivingControls?.SetActive(!on);
        FlightControls?.SetActive(on);
    }
}
