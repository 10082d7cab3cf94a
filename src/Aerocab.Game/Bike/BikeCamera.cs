/*
 * Follows a target motorbike and links it with the screen and the player. LateUpdate does the
 * frame's work in a fixed order: it looks up the target's components, handles the keys, writes the
 * gauges and the field of view, and places the camera last. Switch picks the placement, and a
 * crash overrides it. The on-screen controls work the other way round, writing straight into
 * public fields of BikeControl that its physics step reads. The stunt view borrows Switch and the
 * global time scale, and both are handed back through EndStunt.
 */
using System.Collections;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits.Motorbike;

namespace Aerocab.Game.Bike;

/// <summary>
/// The camera that rides with the motorbike: a chase view that keeps its line of sight, the
/// bike's fixed viewpoints, a wider view with speed, and a look at the rider after a crash. It
/// keeps both gauge sets up to date, relays the on-screen controls to the bike and plays the
/// driver's lines.
/// </summary>
[ExecutionOrder(100)]
public class BikeCamera : Behaviour, IMotorbikeCamera
{
    [Serializable]
    public class BikeUIClass
    {
        public GameObject? NosButton;
        public GameObject? SpeedoMeter;
        public Image? tachometerNeedle;
        public Image? barShiftGUI;
        public Text? speedText;
        public Text? GearText;
    }

    [Serializable]
    public class VoiceOversDriver
    {
        public List<AudioSource> Crashed = new();
        public List<AudioSource> EnjoyingRide = new();
        public List<AudioSource> pickingPoints = new();
        public List<AudioSource> droppingPoints = new();
    }

    [Serializable]
    public class VoiceOversGirls
    {
        public List<AudioSource> Crashed = new();
        public List<AudioSource> EnjoyingRide = new();
    }

    [Serializable]
    public class VoiceOversBoys
    {
        public List<AudioSource> Crashed = new();
        public List<AudioSource> EnjoyingRide = new();
    }

    public GameObject? target;
    public GameObject? BikerMan;
    public float smooth = 0.3f;
    public float distance = 5.0f;
    public float height = 1.0f;
    public float Angle = 20;
    public List<GameObject> cameraSwitchView = new();
    public BikeUIClass BikeUI = new();
    /// <summary>
    /// Zero turns the line-of-sight ray off, so the chase view keeps its full distance.
    /// </summary>
    public LayerMask lineOfSightMask = 0;
    public VoiceOversGirls VoiceOversGirl = new();
    public VoiceOversBoys VoiceOverBoy = new();
    public VoiceOversDriver VoiceOversDriv = new();
    /// <summary>
    /// Turning speed that SmoothDampAngle updates by ref; it has to survive from frame to frame for
    /// the chase view to turn smoothly.
    /// </summary>
    public float yVelocity = 0.0f;
    public float xVelocity = 0.0f;
    /// <summary>
    /// 0 is the chase view and n shows cameraSwitchView[n - 1]; a number beyond the list leaves the
    /// camera where it stands.
    /// </summary>
    public int Switch;
    public int gearst = 0;
    public float thisAngle = -150;
    public float restTime = 0.0f;
    /// <summary>
    /// Set by whoever starts voiceoverPlayed and cleared by that coroutine four seconds later, so a
    /// test of it limits how often the crash and boost reactions run.
    /// </summary>
    public bool isPlayingVoiceOver = false;
    public Rigidbody? myRigidbody;
    public BikeControl? bikeScript;
    public int PLValue = 0;

    public static readonly Color GearGreen = new(0f, 1f, 0f);
    public static readonly Color GearRed = new(1f, 0f, 0f);
    public static readonly Color GearWhite = new(1f, 1f, 1f);

    [NonSerialized] private Camera? cam;

    private Camera? Cam => cam ??= GetComponent<Camera>();

    /// <summary>
    /// The list is held by reference, not copied. The bike's components are not fetched here;
    /// LateUpdate looks them up each frame, so a new target takes effect on its own.
    /// </summary>
    void IMotorbikeCamera.Follow(GameObject bike, GameObject? rider, List<GameObject> viewpoints)
    {
        target = bike;
        BikerMan = rider;
        cameraSwitchView = viewpoints;
        Switch = 0;
    }

    /// <summary>
    /// Replaces the rider and viewpoints given to Follow with those in the bike's own settings,
    /// provided the target has a BikeControl.
    /// </summary>
    public void StartCam()
    {
        if (target == null) return;
        bikeScript = target.GetComponent<BikeControl>();
        myRigidbody = target.GetComponent<Rigidbody>();
        if (bikeScript != null)
        {
            cameraSwitchView = bikeScript.bikeSetting.cameraSwitchView;
            BikerMan = bikeScript.bikeSetting.bikerMan;
        }
    }

    public void BikeAccelForward(float amount)
    {
        if (bikeScript != null) bikeScript.accelFwd = amount;
    }

    /// <summary>
    /// BikeControl takes this value as its throttle when the forward pad is at zero, so it has to
    /// be negative to brake or reverse.
    /// </summary>
    public void BikeAccelBack(float amount)
    {
        if (bikeScript != null) bikeScript.accelBack = amount;
    }

    public void BikeSteer(float amount)
    {
        if (bikeScript != null) bikeScript.steerAmount = amount;
    }

    public void BikeHandBrake(bool HBrakeing)
    {
        if (bikeScript != null) bikeScript.brake = HBrakeing;
    }

    /// <summary>
    /// In touch mode the boost stays as last set here, so the pad has to send false on release.
    /// </summary>
    public void BikeShift(bool Shifting)
    {
        if (bikeScript == null) return;
        bikeScript.shift = Shifting;
        if (!isPlayingVoiceOver && bikeScript.speed > 100)
        {
            isPlayingVoiceOver = true;
            StartCoroutine(voiceoverPlayed());
        }
    }

    /// <summary>
    /// Position 0 is the only one that shows the gauge panel. With two viewpoints Switch runs 0, 1,
    /// 2 and back to 0.
    /// </summary>
    public void CameraSwitch()
    {
        // A view change during the stunt ends it: the clock runs again and the views cycle on
        // from the one the stunt took over, with the gauge panel to match.
        if (stuntRunning) EndStunt();
        Switch++;
        if (Switch > cameraSwitchView.Count)
        {
            Switch = 0;
            ShowSpeedoMeter();
        }
        else
        {
            HideSpeedoMeter();
        }
    }

    public void ShowSpeedoMeter() => BikeUI.SpeedoMeter?.SetActive(true);

    public void HideSpeedoMeter() => BikeUI.SpeedoMeter?.SetActive(false);

    [NonSerialized] private bool stuntRunning;
    [NonSerialized] private int stuntReturn;
    [NonSerialized] private int stuntCount;

    /// <summary>True while the slow-motion stunt view runs.</summary>
    public bool IsStunting => stuntRunning;

    /// <summary>The slow-motion stunt view; pressed again while it runs, it carries on (no stunt inside a stunt).</summary>
    public void StuntCam()
    {
        // A second start would save the stunt's own view as the one to return to, and the camera
        // would stay there afterwards.
        if (stuntRunning) return;
        StartCoroutine(stunt());
    }

    private IEnumerator stunt()
    {
        // Tells this run from later ones. If stunt 1 is ended by a view change and stunt 2 starts
        // during its wait, stunt 1 wakes with mine = 1 against a count of 2 and leaves stunt 2
        // alone.
        int mine = ++stuntCount;
        stuntRunning = true;
        Time.TimeScale = 0.1f;
        stuntReturn = Switch;
        Switch = 1;
        yield return new WaitForSeconds(0.5f);
        // Ended early by a view change: that already put the clock and the view back.
        if (mine == stuntCount && stuntRunning) EndStunt();
    }

    private void EndStunt()
    {
        stuntRunning = false;
        Switch = stuntReturn;
        Time.TimeScale = 1.0f;
    }

    /// <summary>
    /// Throws the bike up and stands it level, facing the way the camera looks. A running restTime
    /// blocks repeats, so the push cannot be stacked for two seconds.
    /// </summary>
    public void RestBike()
    {
        if (restTime != 0 || target == null || myRigidbody == null) return;
        myRigidbody.AddForce(Vector3.UnitY * 500000);
        float yaw = MathUtil.ToEuler(Transform.Rotation).Y;
        target.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        restTime = 2.0f;
    }

    public void PoliceLightSwitch()
    {
        var lights = target?.GetComponent<PoliceLights>();
        if (lights == null) return;
        // Works as a toggle: the first press counts to 1 and lights up, the second reaches 2,
        // switches off and starts again from 0. A target without lights returns earlier, so the
        // count does not drift.
        PLValue++;
        if (PLValue == 1)
        {
            lights.activeLight = true;
        }
        else
        {
            lights.activeLight = false;
            PLValue = 0;
        }
    }

    public void PlayPickingVoiceOvers() => PlayOneOf(VoiceOversDriv.pickingPoints);

    public void PlaydroppingVoiceOvers() => PlayOneOf(VoiceOversDriv.droppingPoints);

    private static void PlayOneOf(List<AudioSource> sources)
    {
        // Next(0) returns 0, and indexing an empty list with it would throw.
        if (sources.Count == 0) return;
        sources[Random.Shared.Next(sources.Count)].Play();
    }

    public void PlayEnjoyingVoiceOvers()
    {
        isPlayingVoiceOver = true;
        StartCoroutine(voiceoverPlayed());
    }

    /// <summary>
    /// Lets go of the touch controls, whose values would otherwise stay on the bike after the
    /// crash. LateUpdate sets isPlayingVoiceOver beforehand, so BikeShift(false) starts no second
    /// timer.
    /// </summary>
    public void PlayCrashedVoiceOvers()
    {
        if (bikeScript == null) return;
        bikeScript.accelFwd = 0;
        bikeScript.accelBack = 0;
        BikeShift(false);
        bikeScript.steerAmount = 0;
    }

    private IEnumerator voiceoverPlayed()
    {
        yield return new WaitForSeconds(4);
        isPlayingVoiceOver = false;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;

        bikeScript = target.GetComponent<BikeControl>();
        myRigidbody = target.GetComponent<Rigidbody>();
        if (bikeScript == null) return;

        if (Controls.Pressed(GameAction.BikeReset)) RestBike();
        if (Controls.Pressed(GameAction.BikeRestart)) SceneManager.LoadScene(SceneManager.ActiveScene!.Name);
        if (Controls.Pressed(GameAction.BikeSiren)) PoliceLightSwitch();

        // MoveTowards lands exactly on zero, which the equality test in RestBike relies on.
        if (restTime != 0.0f) restTime = MathUtil.MoveTowards(restTime, 0.0f, Time.DeltaTime);

        // Done before the crash branch returns, so the gauges go on moving after a crash.
        ShowBikeUI();

        var camera = Cam;
        if (camera != null) camera.FieldOfView = FieldOfViewFor(bikeScript.speed);

        if (Controls.Pressed(GameAction.CameraView)) CameraSwitch();

        if (bikeScript.crash)
        {
            // The crash flag stays up for many frames; this gate keeps the release of the controls
            // and its timer from starting again in each of them.
            if (!isPlayingVoiceOver)
            {
                isPlayingVoiceOver = true;
                PlayCrashedVoiceOvers();
                StartCoroutine(voiceoverPlayed());
            }
            if (BikerMan != null) Transform.LookAt(BikerMan.Transform.Position);
            return;
        }

        if (Switch == 0)
        {
            float yaw = MathUtil.ToEuler(Transform.Rotation).Y;
            float bikeYaw = MathUtil.ToEuler(target.Transform.Rotation).Y;
            yaw = SmoothDampAngle(yaw, bikeYaw, ref yVelocity, smooth, Time.DeltaTime);
            Transform.Rotation = MathUtil.Euler(Angle, yaw, 0);

            // The ray runs backwards from a point above the bike. With a distance of 5 and an
            // obstacle at 3.2, the camera sits 3.2 behind that point instead of beyond the
            // obstacle.
            Vector3 pivot = target.Transform.Position + new Vector3(0, height, 0);
            Vector3 direction = -Transform.Forward;
            float reach = distance;
            if (lineOfSightMask != 0 && Physics.Raycast(pivot, direction, out RaycastHit hit, distance, lineOfSightMask))
                reach = hit.Distance;
            Transform.Position = pivot + direction * reach;
        }
        else if (Switch - 1 < cameraSwitchView.Count)
        {
            var view = cameraSwitchView[Switch - 1].Transform;
            Transform.Position = view.Position;
            // Position snaps while rotation eases, by a tenth of the gap in a 0.02 second frame.
            // The clamp stops overshoot in frames longer than 0.2 seconds.
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, view.Rotation, MathUtil.Clamp01(Time.DeltaTime * 5.0f));
        }
    }

    /// <summary>Wider with speed: 60 degrees at rest, 90 from a speed of 300.</summary>
    public static float FieldOfViewFor(float speed) => MathUtil.Clamp(speed / 10 + 60, 60, 90);

    /// <summary>Needle angle for an engine speed.</summary>
    public static float NeedleAngle(float motorRPM) => MathUtil.Clamp(motorRPM / 20.0f - 175.0f, -180.0f, 90.0f);

    /// <summary>
    /// Needs bikeScript to be set, which LateUpdate checks first. The same values go to the
    /// screen's gauges and the bike's own, and any gauge may be missing.
    /// </summary>
    public void ShowBikeUI()
    {
        var bike = bikeScript!;
        if (BikeUI.NosButton != null)
        {
            // The same speed that Boost in BikeControl requires, so the button shows only when the
            // bike is fast enough for it.
            bool show = bike.speed > 50;
            if (BikeUI.NosButton.ActiveSelf != show) BikeUI.NosButton.SetActive(show);
        }

        gearst = bike.currentGear;
        string speedString = ((int)bike.speed).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (BikeUI.speedText != null) BikeUI.speedText.Content = speedString;
        if (bike.speedometers.speedText != null) bike.speedometers.speedText.Content = speedString;

        var (gearLabel, gearColour) = GearLabel(bike.bikeSetting.automaticGear, gearst, bike.speed, bike.NeutralGear);
        if (BikeUI.GearText != null)
        {
            BikeUI.GearText.Content = gearLabel;
            BikeUI.GearText.Color = gearColour;
        }
        if (bike.speedometers.GearText != null)
        {
            bike.speedometers.GearText.Content = gearLabel;
            bike.speedometers.GearText.Color = gearColour;
        }

        // Each 20 rpm is one degree: 700 gives -140, 3500 gives 0, and from 5300 the needle rests
        // at its stop of 90.
        thisAngle = NeedleAngle(bike.motorRPM);
        var needleTurn = MathUtil.Euler(0, 0, -thisAngle);
        if (bike.speedometers.tachometerNeedle != null) bike.speedometers.tachometerNeedle.Transform.LocalRotation = needleTurn;
        if (BikeUI.tachometerNeedle != null) BikeUI.tachometerNeedle.Transform.LocalRotation = needleTurn;

        var barScale = new Vector3(bike.powerShift / 100.0f, 1, 1);
        if (BikeUI.barShiftGUI != null) BikeUI.barShiftGUI.Transform.LocalScale = barScale;
        if (bike.speedometers.barShiftGUI != null) bike.speedometers.barShiftGUI.Transform.LocalScale = barScale;
    }

    /// <summary>The gear letter or number and its colour.</summary>
    public static (string Text, Color Colour) GearLabel(bool automatic, int gear, float speed, bool neutral)
    {
        // An automatic shows N at a speed of 1 or less whatever the gear, and above that gear 0
        // reads R.
        if (automatic)
        {
            if (gear > 0 && speed > 1) return (gear.ToString(System.Globalization.CultureInfo.InvariantCulture), GearGreen);
            if (speed > 1) return ("R", GearRed);
            return ("N", GearWhite);
        }
        // Asked before the gear number, because a manual box uses gear 0 for both neutral and
        // reverse.
        if (neutral) return ("N", GearWhite);
        if (gear != 0) return (gear.ToString(System.Globalization.CultureInfo.InvariantCulture), GearGreen);
        return ("R", GearRed);
    }

    private static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Moves the target to the nearest equal angle, so the turn takes the short way: from 350
        // towards 10 the target becomes 370, a turn of 20 rather than 340 back.
        target = current + MathUtil.DeltaAngle(current, target);
        return MathUtil.SmoothDamp(current, target, ref velocity, smoothTime, dt);
    }
}
