using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Game.Hud;

/// <summary>
/// The map camera: a small corner view that follows the taxi inside the city's bounds, or the
/// whole map over the full screen while the player holds the minimap.
/// </summary>
public class MapCameraController : Behaviour
{
    public Transform? target;
    public bool hasTargetSet = false;
    public bool isZoom = false;
    public bool touchOn = false;
    public float camSize = 150;
    public float minX = -937;
    public float maxX = 27;
    public float minZ = -152;
    public float maxZ = 753;
    public GameObject? followDot;

    /// <summary>
    /// The full view's centre (x, z) and half-height; the scene fits them to its city so the
    /// whole map fills the screen. Left unset, the full view stands at (-409, -40.4) with 930.
    /// </summary>
    public System.Numerics.Vector2 fullViewCentre = new(-409f, -40.4f);
    public float fullViewSize = 930f;

    /// <summary>How far above its target the corner view hangs.</summary>
    public const float FollowHeight = 350f;

    protected override void Start()
    {
        VehicleDelegates.Instance.VehicleHasSet += GameDelegates_Instance_VehicleSet;
    }

    public void GameDelegates_Instance_VehicleSet(GameObject gameObject)
    {
        target = gameObject.Transform;
        hasTargetSet = true;
    }

    public void MapTouchStart(bool flag) => touchOn = flag;

    protected override void LateUpdate()
    {
        if (touchOn)
        {
            isZoom = true;
            updateCameraParameters(fullViewCentre.X, 1017f, fullViewCentre.Y, fullViewSize, 0f, 0f, 1f, 1f);
        }
        if (!touchOn)
        {
            isZoom = false;
            updateCameraParameters(-1050f, 1017f, -912f, camSize, 0.026f, 0.63f, 0.16f, 0.18f);
        }
        if (!hasTargetSet || isZoom) return;

        var p = target!.Position;
        float x = p.X, z = p.Z;
        if (x > maxX) x = maxX;
        else if (x < minX) x = minX;
        if (z > maxZ) z = maxZ;
        else if (z < minZ) z = minZ;
        Transform.Position = new System.Numerics.Vector3(x, p.Y + FollowHeight, z);
    }

    public void updateCameraParameters(float posX, float posY, float posZ, float orthSize, float rectX, float rectY, float rectWidth, float rectHeight)
    {
        Transform.Position = new System.Numerics.Vector3(posX, posY, posZ);
        var cam = GetComponent<Camera>()!;
        cam.OrthographicSize = orthSize;
        cam.Rect = new Rect(rectX, rectY, rectWidth, rectHeight);
    }
}
