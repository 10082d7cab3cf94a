using Aerocab.Engine;

namespace Aerocab.Kits.Motorbike;

/// <summary>
/// Hands the player's input to one bike of a list and points the bike camera at it. With one bike
/// it simply puts the rider in charge at start.
/// </summary>
public sealed class BikeSwitcher : Behaviour
{
    public List<GameObject> Bikes = new();

    /// <summary>The camera component (one that implements <see cref="IMotorbikeCamera"/>).</summary>
    public Component? BikeCamera;

    public int Current;

    protected override void Start()
    {
        if (Bikes.Count == 0)
        {
            Log.Error($"BikeSwitcher on \"{Name}\": no bikes to ride");
            return;
        }
        Select(Current);
    }

    /// <summary>Next bike of the list, round the end.</summary>
    public void Next()
    {
        if (Bikes.Count > 0) Select((Current + 1) % Bikes.Count);
    }

    public void Select(int index)
    {
        if (index < 0 || index >= Bikes.Count) return;
        Current = index;
        for (int i = 0; i < Bikes.Count; i++)
        {
            var bike = Bikes[i].GetComponent<IMotorbike>();
            if (bike != null) bike.ActiveControl = i == index;
        }
        var chosen = Bikes[index].GetComponent<IMotorbike>();
        if (BikeCamera is IMotorbikeCamera cam && chosen != null)
            cam.Follow(Bikes[index], chosen.Rider, new List<GameObject>(chosen.Viewpoints));
    }
}
