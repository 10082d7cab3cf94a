using System.Globalization;
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Gameplay;
using Aerocab.Kits;

namespace Aerocab.Game.Hud;

/// <summary>What the driving hint tells the player now.</summary>
public enum HintKind { None, SlowDown, StopInRing, BackUp, Fly, SlowDownInAir, Edge, Land, Turn, SlowForTurn, TurnAround, Wall, Beside }

/// <summary>
/// One line of advice at the top of the screen, for the moments a newcomer gets wrong: a turn of
/// the route coming up (which way, how far, and to slow down for it when fast) or a route that
/// goes back the way the car came (turn around), coming
/// up to a zone too fast (slow down, then stop in the ring), stopping short beside it (which way
/// it is), rolling past it (back up into it),
/// waiting aboard with the flying car to hand (take off), arriving over the drop-off too fast
/// in the air (slow down), hovering near it (which way it is) and over it (land), and flying into a
/// building side (climb over it or turn away). Hidden whenever a chase warning is up
/// and when the player switches the guidance off.
/// </summary>
[ExecutionOrder(965)]
public sealed class GuidanceHint : Behaviour
{
    public GameObject? Banner;
    public Text? Label;
    /// <summary>Nearer than this to a zone (metres, level) and faster than <see cref="SlowKmh"/>, it says to slow down.</summary>
    public float ApproachMetres = 70f;
    public float SlowKmh = 25f;
    /// <summary>Nearer than this, still moving faster than <see cref="StopKmh"/>: stop in the ring.</summary>
    public float StopMetres = 18f;
    public float StopKmh = 4f;
    /// <summary>Flying: nearer than this over the ground and faster than <see cref="AirSlowKmh"/>, slow down.</summary>
    public float AirApproachMetres = 90f;
    public float AirSlowKmh = 40f;
    /// <summary>Flying: within this of the drop-off's middle (level: over its ring), landing puts the taxi in the zone.</summary>
    public float LandMetres = 5.5f;
    /// <summary>Flying: hovering nearer than this but not over the ring, it says which way the ring is.</summary>
    public float EdgeMetres = 30f;
    /// <summary>A turn of the route nearer than this (metres along it) is announced; faster than <see cref="TurnKmh"/>, with a call to slow down.</summary>
    public float TurnMetres = 45f;
    public float TurnKmh = 28f;
    /// <summary>The route bends by more than this (degrees) at a corner that counts as a turn.</summary>
    public float TurnDegrees = 35f;

    /// <summary>
    /// This close to the corner (metres along the route to where it turns) the hint says to turn now,
    /// a moment before the wheel wants turning: steering at "IN 15 m" a newcomer cut the corner into
    /// the building on it, and at the corner itself the route has already moved on. A right turn
    /// goes into the near lane of the crossing road and starts earlier than a left into the far one.
    /// </summary>
    public const int TurnNowRightMetres = 12, TurnNowLeftMetres = 7;

    private static int TurnNow(string way) => way == "LEFT" ? TurnNowLeftMetres : TurnNowRightMetres;

    /// <summary>The chase warnings: while one shows, the hint keeps quiet.</summary>
    public GameObject[] Quiet = Array.Empty<GameObject>();

    public Color PickUpColor = new(1f, 0.82f, 0.1f);
    public Color DropOffColor = new(0.2f, 0.95f, 0.45f);

    [NonSerialized] private HintKind shownKind = (HintKind)(-1);
    [NonSerialized] private int shownMetres = -1;
    [NonSerialized] private string shownWay = "";
    [NonSerialized] private InputDevice shownDevice;
    [NonSerialized] private string way = "";

    public HintKind Shown { get; private set; }

    protected override void LateUpdate() => Tick();

    /// <summary>The advice for a moment of play (pure: the tests and the frame both use it).</summary>
    /// <param name="kind">The objective.</param>
    /// <param name="flying">True while in the flying car.</param>
    /// <param name="level">Level distance to the zone's middle, metres.</param>
    /// <param name="ahead">The zone's distance along the player's heading, metres (negative: behind).</param>
    /// <param name="kmh">Speed along the heading, km/h (negative: backwards).</param>
    /// <param name="flyOffered">The take-off button is up.</param>
    /// <param name="landOffered">The landing button is up.</param>
    /// <param name="turnMetres">Metres along the route to its next turn before the zone (infinity: none).</param>
    /// <param name="routeBehind">The route starts off behind the car: it missed a turn.</param>
    /// <param name="againstWall">Flying, thrusting into a building side.</param>
    public HintKind Decide(ObjectiveKind kind, bool flying, float level, float ahead, float kmh, bool flyOffered, bool landOffered,
        float turnMetres = float.PositiveInfinity, bool routeBehind = false, bool againstWall = false)
    {
        if (kind is not (ObjectiveKind.PickUp or ObjectiveKind.DropOff)) return HintKind.None;
        if (flying)
        {
            if (kind != ObjectiveKind.DropOff) return HintKind.None;
            if (level < LandMetres && landOffered) return HintKind.Land;
            // Held against a wall: the way on is up or round it.
            if (againstWall) return HintKind.Wall;
            if (level < AirApproachMetres && kmh > AirSlowKmh) return HintKind.SlowDownInAir;
            // Close, slow, but not over it: from high up the ring is hard to place under the car.
            if (level >= LandMetres && level < EdgeMetres && MathF.Abs(kmh) < 15f) return HintKind.Edge;
            return HintKind.None;
        }
        // Aboard and standing, with the drop-off far: the way on is up.
        if (kind == ObjectiveKind.DropOff && flyOffered && level > ApproachMetres) return HintKind.Fly;
        float speed = MathF.Abs(kmh);
        if (level < StopMetres)
        {
            // Just past it, slowly: the ring is behind.
            if (ahead < -GameplayZoneHalf && speed < 15f && kmh <= 1f) return HintKind.BackUp;
            // Slow, outside the ring and more beside it than ahead: "stop in the ring" would stop
            // the car where it is, so say which side the ring is on.
            if (level > GameplayZoneHalf + 1f && MathF.Abs(ahead) < level * 0.7f && speed < 15f) return HintKind.Beside;
            return speed > StopKmh ? HintKind.StopInRing : HintKind.None;
        }
        // Rolled past it by a little: back up rather than go round the block.
        if (level < 35f && ahead < 0f && speed < 15f) return HintKind.BackUp;
        // Past the turn it should have taken: the way on is back.
        if (routeBehind && kmh > -1f && level >= StopMetres) return HintKind.TurnAround;
        // The road turns before the zone: say so in time to slow down for the corner.
        if (turnMetres < TurnMetres && kmh > -1f) return kmh > TurnKmh ? HintKind.SlowForTurn : HintKind.Turn;
        if (level < ApproachMetres && ahead > 0f && kmh > SlowKmh) return HintKind.SlowDown;
        return HintKind.None;
    }

    /// <summary>Half the zone's trigger, metres: further behind than this, the taxi has left the ring.</summary>
    public const float GameplayZoneHalf = 5f;

    /// <summary>One frame's work.</summary>
    public void Tick()
    {
        var guide = ObjectiveGuide.Current;
        var hud = GPUIController.gPUI;
        HintKind hint = HintKind.None;
        float level = 0f;
        if (guide != null && hud != null && guide.Player != null && PlayerSettings.Current.ShowObjectivePointer && !AnyQuiet())
        {
            Vector3 p = guide.Player.Position, goal = guide.ObjectivePosition;
            level = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goal.X, goal.Z));
            Vector3 fwd = guide.Player.Forward;
            Vector2 f2 = Vector2.Normalize(new Vector2(fwd.X, fwd.Z) + new Vector2(1e-6f, 0f));
            Vector2 to = new(goal.X - p.X, goal.Z - p.Z);
            float ahead = Vector2.Dot(to, f2);
            float right = Vector2.Dot(to, new Vector2(f2.Y, -f2.X));
            string side = Way(ahead, right);
            float kmh = 0f;
            bool againstWall = false;
            if (guide.Flying)
            {
                var fc = guide.Player.GameObject.GetComponent<FlyingCarController>();
                if (fc != null)
                {
                    kmh = fc.SpeedKmh;
                    againstWall = fc.PressingWall;
                }
            }
            else if (guide.Player.GameObject.GetComponent<CarController>() is { } car) kmh = car.SpeedKmh;
            bool boarding = VehicleManagerController.instance is { cutScene: { IsDestroyed: false } };
            var tutorial = VehicleManagerController.instance?.FlyingTutorial;
            bool flyOffered = hud.FlyConversionButton.ActiveInHierarchy && !boarding && !(tutorial != null && tutorial.ActiveInHierarchy);
            // With the flying car to hand the way on is up, not along the roads.
            bool byRoad = !guide.Flying && !hud.FlyConversionButton.ActiveInHierarchy;
            float turn = float.PositiveInfinity;
            if (byRoad && NextTurn(guide.Route, p, TurnMetres, TurnDegrees) is var (metres, turnRight) && metres >= 0f)
            {
                turn = metres;
                way = turnRight ? "RIGHT" : "LEFT";
            }
            bool behind = byRoad && RouteStartsBehind(guide.Route, f2);
            hint = Decide(guide.Kind, guide.Flying, level, ahead, kmh, flyOffered, hud.GroundConversionButton.ActiveInHierarchy, turn, behind, againstWall);
            if (hint is HintKind.Turn or HintKind.SlowForTurn) level = turn;
            else way = side;
            // Parked in the ring with the gauge filling, nothing more to say.
            if (hint == HintKind.StopInRing && boarding) hint = HintKind.None;
            // Past the middle but still in the ring with the gauge filling: "passed it" would send the player back for nothing.
            if ((hint is HintKind.BackUp or HintKind.Beside) && guide.ObjectiveObject?.GetComponent<ParkingManagerController>() is { startFilling: true }) hint = HintKind.None;
        }
        Shown = hint;
        Show(hint, guide?.Kind ?? ObjectiveKind.None, (int)MathF.Round(level));
    }

    /// <summary>
    /// The first corner of a route where it bends by more than <paramref name="degrees"/>, as metres
    /// from <paramref name="from"/> along the route and whether it turns right; (-1, false) when
    /// there is none within <paramref name="within"/> metres. The route's last point (the zone) is no turn.
    /// </summary>
    public static (float Metres, bool Right) NextTurn(IReadOnlyList<Vector3> route, Vector3 from, float within, float degrees)
    {
        if (route.Count < 3) return (-1f, false);
        float cosLimit = MathF.Cos(degrees * MathUtil.Deg2Rad);
        float along = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(route[0].X, route[0].Z));
        for (int i = 1; i < route.Count - 1 && along < within; i++)
        {
            Vector2 a = new(route[i].X - route[i - 1].X, route[i].Z - route[i - 1].Z);
            Vector2 b = new(route[i + 1].X - route[i].X, route[i + 1].Z - route[i].Z);
            along += a.Length();
            if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) continue;
            a = Vector2.Normalize(a);
            b = Vector2.Normalize(b);
            if (Vector2.Dot(a, b) > cosLimit) continue;
            return along < within ? (along, Vector2.Dot(b, new Vector2(a.Y, -a.X)) > 0f) : (-1f, false);
        }
        return (-1f, false);
    }

    /// <summary>True when the route's first leg (a few metres or more) heads back against <paramref name="heading"/> (level, unit).</summary>
    public static bool RouteStartsBehind(IReadOnlyList<Vector3> route, Vector2 heading)
    {
        if (route.Count < 2) return false;
        Vector2 leg = new(route[1].X - route[0].X, route[1].Z - route[0].Z);
        return leg.LengthSquared() > 9f && Vector2.Dot(Vector2.Normalize(leg), heading) < -0.5f;
    }

    private bool AnyQuiet()
    {
        foreach (var q in Quiet)
            if (q != null && q.ActiveInHierarchy) return true;
        return false;
    }

    private void Show(HintKind hint, ObjectiveKind kind, int metres)
    {
        if (Banner == null) return;
        if (Banner.ActiveSelf != (hint != HintKind.None)) Banner.SetActive(hint != HintKind.None);
        if (hint == HintKind.None || Label == null) return;
        bool counts = hint is HintKind.SlowDown or HintKind.Edge or HintKind.Beside or HintKind.Turn or HintKind.SlowForTurn;
        if (hint == shownKind && Input.Device == shownDevice && (!counts || (metres == shownMetres && way == shownWay))) return;
        shownKind = hint;
        shownDevice = Input.Device;
        shownMetres = metres;
        shownWay = way;
        string ring = kind == ObjectiveKind.PickUp ? "YELLOW" : "GREEN";
        Label.Content = Text(hint, ring, metres, way);
        Label.Color = kind == ObjectiveKind.PickUp ? PickUpColor : DropOffColor;
    }

    /// <summary>Which way a point is from the car, in words: ahead, behind, to the left or right.</summary>
    public static string Way(float ahead, float right) =>
        MathF.Abs(ahead) >= MathF.Abs(right) ? (ahead >= 0f ? "AHEAD" : "BEHIND YOU") : right > 0f ? "TO YOUR RIGHT" : "TO YOUR LEFT";

    /// <summary>The words of a hint, naming the keys (or, on the gamepad, the pad inputs) as the player bound them.</summary>
    public static string Text(HintKind hint, string ring, int metres, string way = "AHEAD") => hint switch
    {
        HintKind.Edge => $"THE {ring} RING IS {metres.ToString(CultureInfo.InvariantCulture)} m {way}: GET RIGHT OVER IT",
        HintKind.Beside => $"THE {ring} RING IS {metres.ToString(CultureInfo.InvariantCulture)} m {way}: DRIVE INTO IT",
        HintKind.SlowDown => $"SLOW DOWN! STOP IN THE {ring} RING IN {metres.ToString(CultureInfo.InvariantCulture)} m",
        HintKind.TurnAround => "WRONG WAY! TURN AROUND",
        HintKind.Turn => metres <= TurnNow(way) ? $"TURN {way} NOW" : $"TURN {way} IN {metres.ToString(CultureInfo.InvariantCulture)} m",
        HintKind.SlowForTurn => metres <= TurnNow(way) ? $"SLOW DOWN! TURN {way} NOW" : $"SLOW DOWN! TURN {way} IN {metres.ToString(CultureInfo.InvariantCulture)} m",
        HintKind.StopInRing => $"STOP IN THE RING! HOLD {Prompt(GameAction.Brake)} TO BRAKE",
        HintKind.BackUp => $"PASSED IT! HOLD {Prompt(GameAction.Brake)} TO BACK INTO THE RING",
        HintKind.Fly => $"PRESS {Prompt(GameAction.Fly)} TO FLY",
        HintKind.SlowDownInAir => $"SLOW DOWN! LET GO OF {Prompt(GameAction.FlyForward)} TO HOVER OVER THE RING",
        HintKind.Land => $"PRESS {Prompt(GameAction.Land)} TO LAND",
        HintKind.Wall => $"A WALL! CLIMB WITH {Prompt(GameAction.Climb).ToUpperInvariant()}, OR TURN WITH {Prompt(GameAction.TurnLeft)} / {Prompt(GameAction.TurnRight)}",
        _ => "",
    };

    // A key as its cap reads ("F", "Space"); a pad input in the line's capitals ("Y", "STICK LEFT").
    private static string Prompt(GameAction a) => Controls.UsingPad ? Controls.Cap(a).ToUpperInvariant() : Controls.KeyCap(a);
}
