using System.Numerics;

namespace Aerocab.City;

/// <summary>
/// A named spot in the city: where it is and which way a car standing there faces (degrees
/// about +Y, 0 = +Z). For landmarks the spot is the kerb lane in front of the building, where a
/// pick-up or drop-off zone belongs; <see cref="Centre"/> is the building or park itself.
/// </summary>
public readonly record struct CityPlace(string Name, Vector3 Position, float Heading, Vector3 Centre)
{
    public CityPlace(string name, Vector3 position, float heading) : this(name, position, heading, position) { }
}
