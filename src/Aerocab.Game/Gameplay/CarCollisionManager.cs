using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Gameplay;

/// <summary>The hit volume on the taxi's body: the target car touching it is a hit.</summary>
public class CarCollisionManager : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(CarDangerManager.TargetTag)) return;
        Log.Info("CarCollisionManager: hit by " + other.GameObject.Name);
        VehicleDelegates.Instance.CarHit!();
    }
}
