using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Kits;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// The gameplay's sounds that belong to no one car: the city's background, the zone gauge's
/// rising note, and the knock when the chasing car catches the taxi (a touch of the taxi's hit
/// volume, which the physics does not see as a collision).
/// </summary>
public sealed class GamePlaySounds : Behaviour
{
    [NonSerialized] private VehicleDelegates? bus;

    protected override void Start()
    {
        bus = VehicleDelegates.Instance;
        bus.CarHit += OnCaught;
    }

    protected override void OnDestroy()
    {
        if (bus != null) bus.CarHit -= OnCaught;
    }

    private static void OnCaught()
    {
        var taxi = GameManagerController.gmc?.currentVehicleGO;
        if (taxi == null || taxi.GetComponent<CarAudio>() is not { } sound) return;
        var mine = taxi.GetComponent<CarController>();
        var theirs = VehicleManagerController.instance?.otherVehicleGO?.GetComponent<CarController>();
        float speed = mine != null && theirs != null ? (mine.Velocity - theirs.Velocity).Length() : 6f;
        sound.Knock(MathF.Max(speed, 4f));
    }

    /// <summary>The city's background and the zone gauges' note, on the sound controller's object.</summary>
    public static void Build(GameObject host, Transform hudCanvas)
    {
        host.AddComponent<CityAmbience>();
        var tone = host.AddComponent<ZoneGaugeTone>();
        for (int i = 0; i < hudCanvas.ChildCount; i++)
        {
            var child = hudCanvas.GetChild(i).GameObject;
            if (child.Name.StartsWith("ParkingGauge_", StringComparison.Ordinal) && child.GetComponent<Image>() is { } gauge) tone.Gauges.Add(gauge);
        }
        host.AddComponent<GamePlaySounds>();
    }
}
