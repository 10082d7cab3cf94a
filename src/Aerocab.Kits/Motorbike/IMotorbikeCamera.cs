using Aerocab.Engine;

namespace Aerocab.Kits.Motorbike;

/// <summary>A camera that the bike switcher can point at another bike.</summary>
public interface IMotorbikeCamera
{
    void Follow(GameObject bike, GameObject? rider, List<GameObject> viewpoints);
}
