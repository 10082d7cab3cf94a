using System.Collections;
using Aerocab.Engine;
using Aerocab.Kits;

namespace Aerocab.Game.Traffic;

/// <summary>
/// Stops a traffic car for 3 s when the taxi or a chase level's target car comes into its stop
/// volume. After that the car drives on, but never into the taxi or the target car: while one is
/// still in the volume the car waits behind it instead of shoving it down the street.
/// </summary>
public class CollisionDetectionTrafic : Behaviour
{
    public bool car_stop = false;

    // The taxi's and target's colliders in the stop volume now.
    private readonly List<Collider> inWay = new();
    private WaypointMover? mover;

    private static bool Stops(Collider c) => c.GameObject.CompareTag("MyCar_Trig") || c.GameObject.CompareTag("OtherCar_Col");

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Stops(other)) return;
        if (!inWay.Contains(other)) inWay.Add(other);
        if (!car_stop) CarStop();
    }

    protected override void OnTriggerExit(Collider other) => inWay.Remove(other);

    protected override void Update()
    {
        if (inWay.Count == 0 && mover is not { Held: true }) return;
        // A collider switched off or gone inside the volume leaves without a word.
        for (int i = inWay.Count - 1; i >= 0; i--)
        {
            var c = inWay[i];
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) inWay.RemoveAt(i);
        }
        mover ??= GetComponent<WaypointMover>();
        if (mover != null) mover.Held = inWay.Count > 0;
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
