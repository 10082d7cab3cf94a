using System.Collections;
using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.Game.Traffic;

/// <summary>Stops a traffic car for 3 s when the taxi or a chase level's target car comes into its stop volume.</summary>
public class CollisionDetectionTrafic : Behaviour
{
    public bool car_stop = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (car_stop) return;
        if (other.GameObject.CompareTag("MyCar_Trig") || other.GameObject.CompareTag("OtherCar_Col")) CarStop();
    }

    public void CarStop()
    {
        car_stop = true;
        GetComponent<WaypointMover>()!.Pause(0f);
        StartCoroutine(CarResume());
    }

    public IEnumerator CarResume()
    {
        yield return new WaitForSeconds(3f);
        GetComponent<WaypointMover>()!.Resume();
        car_stop = false;
    }
}
