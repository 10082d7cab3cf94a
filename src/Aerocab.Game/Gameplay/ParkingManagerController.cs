using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Gameplay;

/// <summary>
/// A pick-up or drop-off zone: the taxi kept inside fills the parking gauge, and a full gauge
/// reports the customer (zone with a point record) or the destination (zone without).
/// </summary>
public class ParkingManagerController : Behaviour
{
    /// <summary>Gauge per second of game time: a stay of about 3.33 s fills it.</summary>
    public const float FillRate = 0.3f;

    public bool startFilling;
    public bool once;
    public bool isParked;
    public bool isStop;
    public Image? parkingFill;

    protected override void Start()
    {
        isParked = false;
        startFilling = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("MyCar")) return;
        parkingFill!.GameObject.SetActive(true);
        startFilling = true;
        parkingFill.FillAmount = 0f;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("MyCar")) return;
        if (parkingFill!.FillAmount < 1f)
        {
            parkingFill.FillAmount += Time.FixedDeltaTime * FillRate;
            return;
        }
        parkingFill.GameObject.SetActive(false);
        if (GetComponent<PointModel>() != null) LevelDelegates.Instance.ReachedCustomer!();
        else LevelDelegates.Instance.ReachedDestination!();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("MyCar")) return;
        parkingFill!.GameObject.SetActive(false);
        startFilling = false;
        parkingFill.FillAmount = 0f;
    }
}
