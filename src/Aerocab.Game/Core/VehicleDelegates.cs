using Aerocab.Engine;

namespace Aerocab.Game.Core;

/// <summary>The vehicles: taxi spawned, cut scenes, the target car, hits, and the customer-type query.</summary>
public sealed class VehicleDelegates : EventBus<VehicleDelegates>
{
    public delegate void SetVehicle();
    public delegate void VehicleSet(GameObject vehicleGO);
    public delegate void CutScene(string type, bool isEnter);
    public delegate void InitOtherVehicle();
    public delegate void HitByCar();
    public delegate string TypeOfCustomer();
    public delegate void DestionationDotVisible(bool flag);

    public SetVehicle? SetTheVehicle;
    public VehicleSet? VehicleHasSet;
    public CutScene? PlayCutScene;
    public InitOtherVehicle? InitiateOtherVehicle;
    public HitByCar? CarHit;

    /// <summary>The one query: answers the result of its last (single) handler.</summary>
    public TypeOfCustomer? customerType;

    public DestionationDotVisible? DestionationVisible;
}
