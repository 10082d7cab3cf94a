using Aerocab.Engine;
using Aerocab.Game.Gameplay;

namespace Aerocab.Scenes;

/// <summary>
/// What the gameplay scene hands to <see cref="GamePlayHud.Build"/>, and, after the call, the HUD
/// objects that other components of the scene point at.
/// </summary>
public sealed class HudLinks
{
    /// <summary>Root of the flying car; child 5 is what the minimap follows while flying.</summary>
    public GameObject? WW2Obj;

    /// <summary>The flying car's four bodies, entry k for taxi k + 1.</summary>
    public GameObject[]? FlyingCars;

    /// <summary>The object that is active only while flying (the flight camera rig, say).</summary>
    public GameObject? FlyingCar;

    /// <summary>The car camera's object, active only while driving.</summary>
    public GameObject? GroundCamera;

    public GameObject? FlyingColiderDetect;

    /// <summary>When given, its <c>Tutorials</c> and <c>gasHand</c> are set, and the tutorial's button calls its <c>TutorialComplete</c>.</summary>
    public GameManagerController? GameManager;

    // ---- Filled by Build ----

    public Canvas? Canvas;

    /// <summary>The tutorial overlay (for <c>Tutorials</c> of the gameplay start).</summary>
    public GameObject? Tutorials;

    /// <summary>The hand that points at the accelerator (for <c>gasHand</c>).</summary>
    public GameObject? GasHand;

    /// <summary>The level-1 flying tutorial's panel and hand (for the vehicle manager's <c>FlyingTutorial</c> and <c>FlyingHand</c>).</summary>
    public GameObject? FlyingTutorial;

    public GameObject? FlyingHand;
}
