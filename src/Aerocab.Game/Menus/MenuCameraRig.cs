/*
 * Eases the camera towards one of two position and target pairs, chosen anew each frame by whether
 * the main menu is active. Start jumps straight to the fitting view through Place, and LateUpdate
 * then damps position and look-at point separately. Both velocities must survive between frames,
 * since the damping continues from them.
 */
using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Menus;

/// <summary>
/// Glides the menu camera between its two views: the taxi off to the right beside the main
/// menu's buttons, and the taxi in the middle for the selection screens.
/// </summary>
public sealed class MenuCameraRig : Behaviour
{
    public GameObject? mainMenu;
    public Vector3 menuPosition = new(-4.2f, 3.1f, -13.5f);
    public Vector3 menuTarget = new(-3.2f, 2.2f, 4f);
    public Vector3 showPosition = new(0f, 3.4f, -12.5f);
    public Vector3 showTarget = new(0f, -1.2f, 3f);
    public float smoothTime = 0.35f;

    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private Vector3 targetVelocity;
    /// <summary>
    /// The smoothed point being looked at, kept because the transform holds only the resulting
    /// rotation.
    /// </summary>
    [NonSerialized] private Vector3 lookAt;

    public void Place(Vector3 position, Vector3 target)
    {
        Transform.Position = position;
        lookAt = target;
        Transform.LookAt(target);
    }

    protected override void Start()
    {
        // With no menu assigned, the menu view is used.
        bool menu = mainMenu == null || mainMenu.ActiveInHierarchy;
        Place(menu ? menuPosition : showPosition, menu ? menuTarget : showTarget);
    }

    protected override void LateUpdate()
    {
        bool menu = mainMenu == null || mainMenu.ActiveInHierarchy;
        // Unscaled time keeps the glide going even when the game clock is slowed or stopped.
        float dt = Time.UnscaledDeltaTime;
        Transform.Position = Damp(Transform.Position, menu ? menuPosition : showPosition, ref velocity, dt);
        lookAt = Damp(lookAt, menu ? menuTarget : showTarget, ref targetVelocity, dt);
        Transform.LookAt(lookAt);
    }

    /// <summary>
    /// Damps each axis on its own and hands the three updated speeds back through v for the next
    /// frame.
    /// </summary>
    private Vector3 Damp(Vector3 from, Vector3 to, ref Vector3 v, float dt)
    {
        float vx = v.X, vy = v.Y, vz = v.Z;
        var r = new Vector3(
            MathUtil.SmoothDamp(from.X, to.X, ref vx, smoothTime, dt),
            MathUtil.SmoothDamp(from.Y, to.Y, ref vy, smoothTime, dt),
            MathUtil.SmoothDamp(from.Z, to.Z, ref vz, smoothTime, dt));
        v = new Vector3(vx, vy, vz);
        return r;
    }
}
