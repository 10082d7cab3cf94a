using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Gameplay;
using Aerocab.Kits;

namespace Aerocab.Game.Hud;

/// <summary>How a level played by the autopilot ended.</summary>
public enum AutopilotOutcome { Playing, Won, Failed }

/// <summary>
/// Plays the level as a player would, through the keyboard only: each frame it decides which
/// keys to hold and presses them at the start of the next frame, before the input is latched,
/// so the game sees nothing but key presses. It steers by what the player is shown: the road
/// route and the objective pointer (the guide), the speedometer and the HUD's buttons and
/// dialogs. It drives to the pick-up and stops in the ring, waits for the boarding, takes off,
/// flies over the roofs to the drop-off, comes down on it and lands; on chase levels it follows
/// the target car at a distance or rams it. The attract demo of the game, and its proof that the
/// guidance is enough to play by.
/// </summary>
[ExecutionOrder(990)]
public sealed class Autopilot : Behaviour
{
    /// <summary>After the outcome: on to the next level (or again after a failure), as a demo does.</summary>
    public bool KeepPlaying;
    /// <summary>Flights cruise this high, metres: over the tallest towers.</summary>
    public float CruiseAltitude = 100f;
    /// <summary>Top speed it drives at, m/s, and the speed it takes a right-angle turn at.</summary>
    public float DriveSpeed = 24f;
    public float CornerSpeed = 7.5f;
    /// <summary>How hard it reckons to brake, m/s², when working out where to slow down.</summary>
    public float Braking = 4.5f;
    /// <summary>Spy levels: the distance it keeps behind the target car, metres.</summary>
    public float FollowGap = 40f;
    /// <summary>Drives this far right of the road's middle, metres, in its lane.</summary>
    public float LaneOffset = 1.6f;

    public static Autopilot? Current { get => current.Value; private set => current.Value = value; }

    private static readonly ContextLocal<Autopilot?> current = new();

    public AutopilotOutcome Outcome { get; private set; }

    /// <summary>What ended the level: the screen shown ("success", "busted", "lost", ...).</summary>
    public string OutcomeText { get; private set; } = "";

    /// <summary>Game seconds since the level started (the objective dialog dismissed).</summary>
    public float LevelSeconds { get; private set; }

    /// <summary>Game seconds since the ride began (the first take-off, or the clock or fuel gauge starting).</summary>
    public float RideSeconds { get; private set; }

    /// <summary>Seconds on the clock, or share of fuel, left at the outcome; -1 when the level has neither.</summary>
    public float TimeLeft { get; private set; } = -1f;
    public float FuelLeft { get; private set; } = -1f;

    /// <summary>The phase it is in, for the log and the bench.</summary>
    public string Phase { get; private set; } = "";

    /// <summary>The speed it last aimed to drive at, m/s.</summary>
    public float WantedSpeed { get; private set; }

    [NonSerialized] private readonly List<KeyCode> want = new(8);
    [NonSerialized] private readonly List<KeyCode> held = new(8);
    [NonSerialized] private float steerAcc, thrustAcc, climbAcc;
    [NonSerialized] private float tapWait;
    [NonSerialized] private bool started, riding;
    [NonSerialized] private float stuckFor, reverseFor, reverseSteer;
    [NonSerialized] private float boardedFor;
    [NonSerialized] private float afterOutcome;
    [NonSerialized] private float rammedAgo = 99f;
    // Straight at the target car and held up (by the building on a corner between them): this long along the roads instead.
    [NonSerialized] private float chaseHeldFor, roundByRoadFor;
    [NonSerialized] private int lastHits;
    [NonSerialized] private bool separating;
    [NonSerialized] private float apartAt;
    [NonSerialized] private float landTried;

    protected override void OnEnable()
    {
        Current = this;
        Input.BeforeLatch += Press;
    }

    protected override void OnDisable()
    {
        Input.BeforeLatch -= Press;
        want.Clear();
        Press(Input.Feed);
        if (Current == this) Current = null;
    }

    /// <summary>Presses this frame's keys and lets go of the rest it held: the player's fingers.</summary>
    private void Press(InputFeed feed)
    {
        foreach (var k in held)
            if (!want.Contains(k)) feed.SetKey(k, false);
        foreach (var k in want) feed.SetKey(k, true);
        held.Clear();
        held.AddRange(want);
    }

    protected override void LateUpdate()
    {
        want.Clear();
        float dt = Time.DeltaTime;
        tapWait -= Time.UnscaledDeltaTime;
        var hud = GPUIController.gPUI;
        var vm = VehicleManagerController.instance;
        var guide = ObjectiveGuide.Current;
        if (hud == null || vm == null || guide == null) return;
        if (Outcome != AutopilotOutcome.Playing)
        {
            afterOutcome += dt;
            if (KeepPlaying && afterOutcome > 4f) Tap(Outcome == AutopilotOutcome.Won ? KeyCode.Return : KeyCode.R);
            return;
        }
        if (Dialogs(hud)) return;
        if (started) LevelSeconds += dt;
        if (!riding) riding = guide.Flying || hud.timer.ActiveSelf || hud.fuelBar.ActiveSelf;
        if (riding) RideSeconds += dt;
        if (CheckOutcome(hud)) return;
        if (guide.Player == null) return;

        if (guide.Flying)
        {
            boardedFor = 0f;
            Fly(hud, guide);
            return;
        }
        var taxi = vm.currentTaxiGO;
        var car = taxi?.GetComponent<CarController>();
        if (taxi == null || car == null) return;

        // Boarding: the taxi is held; on a plain customer level the ride starts with the take-off.
        if ((vm.cutScene != null && !vm.cutScene.IsDestroyed) || taxi.GetComponent<Rigidbody>() is { IsKinematic: true })
        {
            boardedFor += dt;
            Phase = "boarding";
            // Take off once aboard, unless the ride is over (landed on the drop-off: the button shows again).
            if (hud.FlyConversionButton.ActiveInHierarchy && boardedFor > 3.3f && !(guide.Kind == ObjectiveKind.DropOff && guide.Distance < 40f)) Tap(GameAction.Fly);
            return;
        }
        boardedFor = 0f;
        switch (guide.Kind)
        {
            case ObjectiveKind.PickUp:
            case ObjectiveKind.DropOff:
                Phase = guide.Kind == ObjectiveKind.PickUp ? "to the pick-up" : "to the drop-off";
                Drive(guide, taxi.Transform, car, stopAtEnd: true, endSpeed: 0f);
                break;
            case ObjectiveKind.TargetCar:
                Chase(guide, vm, taxi.Transform, car);
                break;
            default:
                Phase = "waiting";
                Hold(GameAction.Handbrake);
                break;
        }
    }

    /// <summary>Dismisses the dialogs that wait for the player; true while one is up.</summary>
    private bool Dialogs(GPUIController hud)
    {
        var gm = GameManagerController.gmc;
        if (hud.loadingScreenDialog.ActiveSelf)
        {
            Phase = "loading";
            return true;
        }
        var driveTutorial = gm?.Tutorials?.Transform.Find("DriveTutorial");
        if (driveTutorial != null && driveTutorial.GameObject.ActiveInHierarchy)
        {
            Phase = "tutorial";
            Tap(KeyCode.Return);
            return true;
        }
        if (hud.objectiveDialog.ActiveSelf)
        {
            Phase = "objective";
            Tap(KeyCode.Return);
            started = true;
            return true;
        }
        if (hud.pauseDialog.ActiveSelf)
        {
            Phase = "paused";
            Tap(KeyCode.Return);
            return true;
        }
        return false;
    }

    private bool CheckOutcome(GPUIController hud)
    {
        var flow = Scene.Current?.FindObjectOfType<LevelController>();
        string? failed = hud.bustedScreen.ActiveSelf ? "busted"
            : hud.criminalLostScreen.ActiveSelf ? "lost"
            : hud.criminalEscapedScreen.ActiveSelf ? "escaped"
            : hud.fuelEndedScreen.ActiveSelf ? "out of fuel"
            : hud.timeOverScreen.ActiveSelf ? "time over"
            : hud.levelFailDialog.ActiveSelf ? "failed" : null;
        bool won = hud.levelCompleteDialog.ActiveSelf || (flow != null && flow.customerReached && !flow.timeOver);
        if (!won && failed == null) return false;
        Outcome = won ? AutopilotOutcome.Won : AutopilotOutcome.Failed;
        OutcomeText = won ? "won" : failed!;
        Phase = OutcomeText;
        if (hud.timer.ActiveSelf) TimeLeft = MathF.Max(0f, hud.numOfSecs);
        if (hud.fuelBar.ActiveSelf && hud.numOfSecs > 0f) FuelLeft = MathUtil.Clamp01(hud.numSecDeal / hud.numOfSecs);
        Log.Info($"Autopilot: {OutcomeText} after {LevelSeconds:0.0} s");
        return true;
    }

    // ---- Driving ----

    /// <summary>
    /// Follows the route: steers at a point ahead on it, in its lane, and keeps a speed it can slow
    /// down from in time for the next turn and, when <paramref name="stopAtEnd"/>, for the route's end.
    /// </summary>
    private void Drive(ObjectiveGuide guide, Transform taxi, CarController car, bool stopAtEnd, float endSpeed, float speedCap = float.MaxValue)
    {
        var route = guide.Route;
        float dt = Time.DeltaTime;
        float v = car.ForwardSpeed;
        Vector3 p = taxi.Position;
        Vector3 fwd = Flat(taxi.Forward);
        if (route.Count < 2)
        {
            // No road leads there (or not yet): straight at it.
            Steer(Bearing(p, fwd, guide.ObjectivePosition), 0f);
            Pedal(v, MathF.Min(8f, speedCap));
            return;
        }
        float look = MathUtil.Clamp(5f + v * 0.55f, 6f, 20f);
        Vector3 aim = Along(route, look, LaneOffset);
        float endLeft = RoutePlanner.Length(route);
        float want = MathF.Min(DriveSpeed, speedCap);
        // The next turn on the way, and how sharp it is.
        float run = 0f;
        for (int i = 1; i + 1 < route.Count && run < 160f; i++)
        {
            run += Vector2.Distance(new(route[i - 1].X, route[i - 1].Z), new(route[i].X, route[i].Z));
            Vector3 d0 = Flat(route[i] - route[i - 1]), d1 = Flat(route[i + 1] - route[i]);
            float turn = MathF.Acos(MathUtil.Clamp(Vector3.Dot(d0, d1), -1f, 1f)) * MathUtil.Rad2Deg;
            if (turn < 25f) continue;
            float corner = turn > 120f ? 3.5f : CornerSpeed;
            want = MathF.Min(want, MathF.Sqrt(corner * corner + 2f * Braking * MathF.Max(0f, run - 6f)));
            break;
        }
        if (stopAtEnd)
        {
            float stop = MathF.Sqrt(endSpeed * endSpeed + 2f * Braking * MathF.Max(0f, endLeft - 2.5f));
            want = MathF.Min(want, stop);
        }
        float bearing = Bearing(p, fwd, aim);
        // Turning round: slowly, on full lock.
        if (MathF.Abs(bearing) > 70f) want = MathF.Min(want, 4f);

        if (reverseFor > 0f)
        {
            reverseFor -= dt;
            Phase += " (backing off)";
            Hold(GameAction.Brake);
            Steer(reverseSteer, 0f);
            return;
        }
        // Held up (a wall, a kerb, a car): back off and try again.
        if (want > 2.5f && MathF.Abs(v) < 0.8f) stuckFor += dt;
        else stuckFor = 0f;
        if (stuckFor > 1.6f)
        {
            stuckFor = 0f;
            reverseFor = 1.4f;
            reverseSteer = bearing > 0f ? -60f : 60f;
            return;
        }
        if (stopAtEnd && endLeft < 3f && MathF.Abs(v) < 1.2f)
        {
            Hold(GameAction.Handbrake);
            return;
        }
        Steer(bearing, v);
        Pedal(v, want);
        WantedSpeed = want;
    }

    /// <summary>Throttle (W) below the wanted speed, brake (S) well above it, else coast.</summary>
    private void Pedal(float v, float target)
    {
        if (v < target - 0.4f) Hold(GameAction.Accelerate);
        else if (v > target + 1.2f && v > 0.6f) Hold(GameAction.Brake);
        else if (target < 0.5f && v > 0.3f) Hold(GameAction.Brake);
    }

    /// <summary>A bearing (degrees, + to the right) to steer by: pulses of A or D in proportion.</summary>
    private void Steer(float bearing, float v)
    {
        float amount = MathUtil.Clamp(bearing / (v > 12f ? 30f : 22f), -1f, 1f);
        steerAcc += MathF.Abs(amount);
        if (steerAcc >= 1f || MathF.Abs(amount) > 0.9f)
        {
            steerAcc = MathF.Max(0f, steerAcc - 1f);
            if (amount > 0.05f) Hold(GameAction.SteerRight);
            else if (amount < -0.05f) Hold(GameAction.SteerLeft);
        }
    }

    // ---- Chases ----

    private void Chase(ObjectiveGuide guide, VehicleManagerController vm, Transform taxi, CarController car)
    {
        var target = vm.otherVehicleGO;
        if (target == null) return;
        var model = vm.currentLevel?.GetComponent<LevelModel>();
        float gap = Vector2.Distance(new(taxi.Position.X, taxi.Position.Z), new(target.Transform.Position.X, target.Transform.Position.Z));
        var tc = target.GetComponent<CarController>();
        float targetSpeed = tc != null ? MathF.Max(0f, tc.ForwardSpeed) : 10f;
        rammedAgo += Time.DeltaTime;
        if (vm.carHitCount != lastHits)
        {
            lastHits = vm.carHitCount;
            rammedAgo = 0f;
        }
        if (model != null && model.isSpy)
        {
            // Keep in sight, never close behind it: match its speed at the gap, slower when nearer.
            Phase = "following";
            float cap = targetSpeed + (gap - FollowGap) * 0.35f;
            if (gap < 22f) cap = MathF.Min(cap, targetSpeed * 0.5f);
            Drive(guide, taxi, car, stopAtEnd: false, endSpeed: 0f, speedCap: MathF.Max(0f, cap));
            return;
        }
        // Cop levels: ram it five times. Close too long or too often only closes the zones (the
        // car is not lost by it), so: a run in, a bump, apart again, and the next bump.
        var hud = GPUIController.gPUI!;
        bool close = hud.crashTheCarText.ActiveSelf;
        float dt = Time.DeltaTime;
        float v = car.ForwardSpeed;
        Vector3 fwd = Flat(taxi.Forward);
        if (rammedAgo == 0f)
        {
            // Just hit: the cars touch; the next bump counts once they are apart again.
            // (Backing away from a car standing still, the taxi rolls on a little after letting go.)
            apartAt = gap + (targetSpeed < 2f ? 0.5f : 0.9f);
            separating = true;
        }
        if (close && separating)
        {
            Phase = "backing off";
            separating = gap < apartAt && rammedAgo < 1.6f;
            if (separating)
            {
                // A car on the run pulls away by itself once the taxi lifts off; one standing still needs backing away from.
                if (!Visible(taxi, target.Transform)) Hold(GameAction.Accelerate);
                else if (targetSpeed < 4f || v > targetSpeed + 2f) Hold(GameAction.Brake);
                return;
            }
        }
        else if (!close) separating = false;
        Phase = close ? "ramming" : "closing in";
        if (roundByRoadFor > 0f)
        {
            roundByRoadFor -= dt;
            Phase = "closing in (by the road)";
            Drive(guide, taxi, car, stopAtEnd: false, endSpeed: 0f);
            return;
        }
        if (gap < 40f && Visible(taxi, target.Transform))
        {
            // Full throttle and not moving, not against the target itself: something stands between.
            chaseHeldFor = MathF.Abs(v) < 0.8f && rammedAgo > 1f ? chaseHeldFor + dt : 0f;
            if (chaseHeldFor > 1.2f)
            {
                chaseHeldFor = 0f;
                roundByRoadFor = 4f;
            }
            // From far off, lead it a little; near, straight at its tail, so the bump is square on and
            // the cars come apart again as soon as the taxi brakes (alongside, they would rub on).
            Vector3 tfwd = Flat(target.Transform.Forward);
            Vector3 aim = gap > 10f
                ? target.Transform.Position + tfwd * MathF.Min(targetSpeed * 0.25f, 4f)
                : target.Transform.Position - tfwd * 1.5f;
            Steer(Bearing(taxi.Position, fwd, aim), v);
            // Inside 24 m: one run in at full throttle, so it is one approach.
            if (close || gap < 24f) Hold(GameAction.Accelerate);
            else Pedal(v, targetSpeed + 9f);
            return;
        }
        if (close)
        {
            // Round a corner from it: no bump there (the cars would only rub side by side); follow at its pace.
            Phase = "ramming (corner)";
            Drive(guide, taxi, car, stopAtEnd: false, endSpeed: 0f, speedCap: MathF.Max(4f, targetSpeed));
            return;
        }
        Drive(guide, taxi, car, stopAtEnd: false, endSpeed: 0f);
    }

    /// <summary>In front of the taxi (within a wide cone): what the driver can see through the windscreen.</summary>
    private static bool Visible(Transform taxi, Transform other)
    {
        Vector3 to = Flat(other.Position - taxi.Position);
        return Vector3.Dot(to, Flat(taxi.Forward)) > 0.5f;
    }

    // ---- Flying ----

    private void Fly(GPUIController hud, ObjectiveGuide guide)
    {
        var car = hud.WW2Obj.GetComponent<FlyingCarController>();
        if (car == null) return;
        Vector3 p = guide.Player!.Position;
        Vector3 goal = guide.ObjectivePosition;
        Vector3 fwd = car.Heading;
        float level = Vector2.Distance(new(p.X, p.Z), new(goal.X, goal.Z));
        float height = p.Y - goal.Y;
        float bearing = Bearing(p, fwd, goal);
        float vf = car.SpeedKmh / 3.6f;
        float dt = Time.DeltaTime;

        float wantSpeed, wantClimb;
        if (level > 32f)
        {
            Phase = "flying";
            // Up over the roofs first, gathering speed as it climbs; then straight to the zone.
            float up = MathUtil.Clamp01((p.Y - 20f) / (CruiseAltitude - 20f));
            wantSpeed = MathF.Abs(bearing) > 35f ? 4f : MathUtil.LerpUnclamped(6f, car.MaxSpeed, up * up);
            // Slow down in time to stop over the zone.
            wantSpeed = MathF.Min(wantSpeed, MathF.Sqrt(2f * 6f * MathF.Max(0f, level - 8f)));
            wantClimb = p.Y < CruiseAltitude - 3f ? 1f : p.Y > CruiseAltitude + 3f ? -0.5f : 0f;
        }
        else
        {
            // Over the zone: stop, and come down onto it.
            Phase = "coming down";
            wantSpeed = MathF.Abs(bearing) > 40f && level > 3f ? 0f : MathUtil.Clamp(level * 0.6f, 0f, 12f);
            wantClimb = level < 10f || height < 40f ? -1f : 0f;
        }
        if (level < 2.5f) wantSpeed = 0f;

        // Yaw: not when hovering right over the zone (it would only spin).
        if (level > 2.5f)
        {
            float yaw = MathUtil.Clamp(bearing / 25f, -1f, 1f);
            steerAcc += MathF.Abs(yaw);
            if (steerAcc >= 1f || MathF.Abs(yaw) > 0.9f)
            {
                steerAcc = MathF.Max(0f, steerAcc - 1f);
                if (yaw > 0.05f) Hold(GameAction.TurnRight);
                else if (yaw < -0.05f) Hold(GameAction.TurnLeft);
            }
        }
        float thrust = MathUtil.Clamp((wantSpeed - vf) * 0.5f, -1f, 1f);
        thrustAcc += MathF.Abs(thrust);
        if (thrustAcc >= 1f || MathF.Abs(thrust) > 0.9f)
        {
            thrustAcc = MathF.Max(0f, thrustAcc - 1f);
            if (thrust > 0.05f) Hold(GameAction.FlyForward);
            else if (thrust < -0.05f) Hold(GameAction.FlyBack);
        }
        climbAcc += MathF.Abs(wantClimb);
        if (climbAcc >= 1f)
        {
            climbAcc -= 1f;
            if (wantClimb > 0f) Hold(GameAction.Climb);
            else if (wantClimb < 0f) Hold(GameAction.Descend);
        }
        // Down on the zone and still: land.
        landTried -= dt;
        bool low = car.Velocity.Y > -0.5f && height < car.MinClearance + 1.5f;
        if (level < 4.5f && low && MathF.Abs(vf) < 2.5f && hud.GroundConversionButton.ActiveInHierarchy && landTried <= 0f)
        {
            Phase = "landing";
            Tap(GameAction.Land);
            landTried = 3f;
        }
    }

    /// <summary>One line on where it is and what it does, for a trace.</summary>
    public string Describe()
    {
        var guide = ObjectiveGuide.Current;
        var hud = GPUIController.gPUI;
        var p = guide?.Player?.Position ?? Vector3.Zero;
        return $"t={LevelSeconds,6:0.0} {Phase,-16} {guide?.Kind} d={guide?.Distance:0} at ({p.X:0},{p.Y:0},{p.Z:0}) want={WantedSpeed:0.0} keys={string.Join('+', held)}"
               + $" fly={hud?.FlyConversionButton.ActiveInHierarchy} land={hud?.GroundConversionButton.ActiveInHierarchy} scale={Time.TimeScale}"
               + (VehicleManagerController.instance is { otherVehicleGO: { } other } vm && guide?.Kind == ObjectiveKind.TargetCar
                   ? $" hits={vm.carHitCount} gap={Vector3.Distance(p, other.Transform.Position):0.0} target={other.GetComponent<CarController>()?.ForwardSpeed:0.0}m/s"
                   : "");
    }

    // ---- Helpers ----

    /// <summary>Holds the key the player's bindings give an action.</summary>
    private void Hold(GameAction a) => Hold(KeyOf(a));

    private void Tap(GameAction a) => Tap(KeyOf(a));

    private static KeyCode KeyOf(GameAction a)
    {
        var b = Controls.Bindings[a];
        return b.Key != KeyCode.None ? b.Key : b.AltKey;
    }

    private void Hold(KeyCode k)
    {
        if (!want.Contains(k)) want.Add(k);
    }

    /// <summary>One press: down this frame only, and not again for a moment (a button press).</summary>
    private void Tap(KeyCode k)
    {
        if (tapWait > 0f) return;
        if (held.Contains(k)) return;
        Hold(k);
        tapWait = 0.4f;
    }

    /// <summary>The point <paramref name="ahead"/> metres along the route from its start, moved <paramref name="right"/> metres to the right of its leg.</summary>
    public static Vector3 Along(IReadOnlyList<Vector3> route, float ahead, float right)
    {
        for (int i = 1; i < route.Count; i++)
        {
            Vector3 a = route[i - 1], b = route[i];
            float len = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
            if (len < 1e-3f) continue;
            Vector3 d = Flat(b - a);
            Vector3 side = new(d.Z, 0f, -d.X);
            if (ahead <= len || i == route.Count - 1)
            {
                float t = MathF.Min(ahead, len);
                // The lane fades out over the last metres, to end in the middle of the zone.
                float lane = i == route.Count - 1 ? right * MathUtil.Clamp01((len - t) / 12f) : right;
                return a + d * t + side * lane;
            }
            ahead -= len;
        }
        return route[^1];
    }

    /// <summary>Degrees from the heading to the point, positive to the right (clockwise seen from above).</summary>
    public static float Bearing(Vector3 from, Vector3 heading, Vector3 to)
    {
        Vector3 d = Flat(to - from);
        if (d == Vector3.Zero) return 0f;
        Vector3 right = new(heading.Z, 0f, -heading.X);
        return MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, heading)) * MathUtil.Rad2Deg;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
