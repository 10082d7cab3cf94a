using System.Globalization;
using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.Game.Hud;

/// <summary>
/// The speedometer: the taxi's speed in km/h while driving; the flying car's altitude and
/// speed while flying. Writes its labels only when the shown numbers change.
/// </summary>
[ExecutionOrder(960)]
public sealed class SpeedReadout : Behaviour
{
    public Text? SpeedLabel;
    public Text? AltitudeLabel;
    public GameObject? FlyingCar;

    [NonSerialized] private int shownSpeed = int.MinValue, shownAltitude = int.MinValue;

    public int SpeedKmh { get; private set; }

    public int AltitudeMetres { get; private set; }

    protected override void LateUpdate() => Tick();

    /// <summary>One frame's work (the bench times it on its own).</summary>
    public void Tick()
    {
        var guide = ObjectiveGuide.Current;
        var player = guide?.Player;
        bool flying = FlyingCar != null && FlyingCar.ActiveInHierarchy;
        float kmh = 0f, altitude = 0f;
        if (flying)
        {
            var fc = FlyingCar!.GetComponent<FlyingCarController>();
            if (fc != null) kmh = fc.Velocity.Length() * 3.6f;
            altitude = FlyingCar.Transform.Position.Y;
        }
        else if (player != null && player.GameObject.GetComponent<CarController>() is { } car)
        {
            kmh = MathF.Abs(car.SpeedKmh);
        }
        SpeedKmh = (int)MathF.Round(kmh);
        AltitudeMetres = (int)MathF.Round(altitude);
        if (SpeedLabel != null && SpeedKmh != shownSpeed)
        {
            shownSpeed = SpeedKmh;
            SpeedLabel.Content = SpeedKmh.ToString(CultureInfo.InvariantCulture);
        }
        if (AltitudeLabel != null)
        {
            var go = AltitudeLabel.GameObject;
            if (go.ActiveSelf != flying) go.SetActive(flying);
            if (flying && AltitudeMetres != shownAltitude)
            {
                shownAltitude = AltitudeMetres;
                AltitudeLabel.Content = "ALT " + AltitudeMetres.ToString(CultureInfo.InvariantCulture) + " m";
            }
        }
    }
}
