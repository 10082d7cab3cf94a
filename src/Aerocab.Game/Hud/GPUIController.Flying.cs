using System.Collections;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Kits;

namespace Aerocab.Game.Hud;

// The switch between the taxi and the flying car: a 2 s transformation on the taxi's conversion
// model, then the whole set of vehicle, camera, controls, minimap target and buttons swaps.
public partial class GPUIController
{
    public void FlyingCarActive()
    {
        FlyConversionButton.SetActive(false);
        LevelDelegates.Instance.CustomerInTaxi!();
        var taxi = Gmc.currentVehicleGO!;
        Log.Info("HUD: taking off with " + taxi.Transform.GetChild(3).Name);
        convertedcar = taxi.Transform.GetChild(3).GameObject;
        convertedcar.Transform.SetPositionAndRotation(taxi.Transform.Position, taxi.Transform.Rotation);
        convertedcar.SetActive(true);
        // Only the conversion model is seen while it changes; the taxi waits where it stands and
        // no controls show until the flying car is out.
        TaxiBody(taxi).SetActive(false);
        HoldTaxi(taxi, true);
        groundControls.SetActive(false);
        convertedFlyingcarAnim = convertedcar.Transform.GetChild(0).GameObject.GetComponent<Animation>();
        convertedFlyingcarAnim!.Play("FlyMode");
        StartCoroutine(ActivateFlyingcar());
    }

    private IEnumerator ActivateFlyingcar()
    {
        yield return new WaitForSeconds(2f);
        var taxi = convertedcar!.Transform.Parent!;
        WW2Obj.Transform.Position = taxi.Position;
        WW2Obj.Transform.EulerAngles = taxi.EulerAngles;
        var mapTarget = WW2Obj.Transform.GetChild(5).GameObject;
        int body = Prefs.GetInt(PrefKeys.CurrentTaxi, 1) - 1;
        for (int k = 0; k < 4; k++)
            FlyingCars[k].SetActive(k == body);
        flyingcar.SetActive(true);
        Gmc.SetMiniMapTarget(mapTarget);
        groundCamera.SetActive(false);
        convertedcar.SetActive(false);
        taxi.GameObject.SetActive(false);
        TaxiBody(taxi.GameObject).SetActive(true);
        HoldFlyingCar(false);
        WW2Obj.SetActive(true);
        flyingControl.SetActive(true);
        groundControls.SetActive(false);
        GroundConversionButton.SetActive(true);
    }

    public void GroundCarActive()
    {
        var taxi = Gmc.currentVehicleGO!;
        var flying = FlyingCarTransform();
        convertedcar = taxi.Transform.GetChild(3).GameObject;
        // The flying car hovers where it is and is hidden: only the conversion model shows, and
        // the flight controls go until the taxi is out (the landing button stays).
        HoldFlyingCar(true);
        foreach (var b in FlyingCars) b?.SetActive(false);
        flyingControl.SetActive(false);
        // The taxi still stands where the flight began; its body stays hidden until the swap.
        TaxiBody(taxi).SetActive(false);
        taxi.SetActive(true);
        HoldTaxi(taxi, true);
        convertedcar.Transform.SetPositionAndRotation(flying.Position, flying.Rotation);
        convertedcar.SetActive(true);
        convertedFlyingcarAnim = convertedcar.Transform.GetChild(0).GameObject.GetComponent<Animation>();
        convertedFlyingcarAnim!.Play("GroundMode");
        StartCoroutine(ActivateGroundcar());
    }

    private IEnumerator ActivateGroundcar()
    {
        yield return new WaitForSeconds(2f);
        var taxi = Gmc.currentVehicleGO!;
        convertedcar!.SetActive(false);
        GroundConversionButton.SetActive(false);
        FlyConversionButton.SetActive(true);
        LevelDelegates.Instance.CustomerInTaxi!();
        var flying = FlyingCarTransform();
        // Where the flying car was, but standing on the ground below it: the car is on its wheels
        // on the physics now and would otherwise fall from the hover height and tumble.
        taxi.Transform.LocalPosition = GroundBelow(flying.Position, taxi.Transform);
        taxi.Transform.LocalRotation = flying.Rotation;
        CarCamera.Current!.SetPositionAndRotation(taxi.Transform.LocalPosition, taxi.Transform.LocalRotation);
        flyingcar.SetActive(false);
        taxi.GetComponent<Rigidbody>()!.IsKinematic = false;
        TaxiBody(taxi).SetActive(true);
        taxi.SetActive(true);
        Gmc.SetMiniMapTarget(taxi);
        groundCamera.SetActive(true);
        groundControls.SetActive(true);
        flyingControl.SetActive(false);
        WW2Obj.SetActive(false);
    }

    /// <summary>The taxi's own body ("Model", child 0), hidden while its conversion model stands in for it.</summary>
    private static GameObject TaxiBody(GameObject taxi) => taxi.Transform.GetChild(0).GameObject;

    /// <summary>Keeps the taxi where it is while it is changing (no driving off from under the conversion model): a kinematic body holds the car.</summary>
    private static void HoldTaxi(GameObject taxi, bool hold)
    {
        var body = taxi.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = hold;
    }

    private void HoldFlyingCar(bool hold)
    {
        var fc = WW2Obj.GetComponent<FlyingCarController>();
        if (fc == null) return;
        fc.IsPlayerControlled = !hold;
        if (!hold) return;
        fc.SetInput(0f, 0f, 0f);
        fc.Stop();
    }

    /// <summary>Moves the car camera on to its next view.</summary>
    public void ChangeCamera() => CarCamera.Current!.NextViewMode();

    /// <summary>The flying car in the air: what the flight camera follows.</summary>
    /// <summary>The first solid surface straight below <paramref name="p"/> that is not part of the taxi; <paramref name="p"/> when there is none.</summary>
    private static Vector3 GroundBelow(Vector3 p, Transform taxi)
    {
        var hits = Physics.RaycastAll(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, 1000f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (var hit in hits)
            if (hit.Collider != null && !hit.Collider.Transform.IsChildOf(taxi)) return hit.Point;
        return p;
    }

    private static Transform FlyingCarTransform() => Scene.Current!.FindObjectOfType<FlyingCamera>(includeInactive: true)!.Target!;
}
