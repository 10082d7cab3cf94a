/*
 * Drives the real taxi, the chase car and the car camera through the city frame by frame on the
 * headless host, and checks measured distances, headings and speeds against ranges. The three test
 * classes share the scene loading, placing and stepping of GamePlayTestBase. A test first loads a
 * level, which the car and camera lookups depend on, then switches the traffic off, places a car,
 * and holds keys or sets a velocity while it steps the host. Keys stay down until released, so
 * each step of a manoeuvre has to let go of what the next one must not feel. The camera tests
 * borrow the building search from the wall tests.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Kits;
using Xunit;
using Xunit.Abstractions;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>
/// Manoeuvres of the real taxi on the city's streets, driven by keys as a player would: coasting,
/// top speed, turning at a crossing, the handbrake turn, walls.
/// </summary>
public class TaxiHandlingTests : GamePlayTestBase
{
    private readonly ITestOutputHelper output;

    public TaxiHandlingTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Looked up on each use, because every load of the level brings a new taxi and a stored
    /// controller would belong to the old scene.
    /// </summary>
    private CarController Car => Taxi.GetComponent<CarController>()!;

    private float Kmh => Car.SpeedKmh;

    /// <summary>Level 1 with the given taxi, the traffic taken off the streets so nothing gets in the way.</summary>
    private void Start(int taxi = 1)
    {
        // The load has to come first: the traffic object is looked up in the scene that is current
        // after it.
        Play(1, taxi);
        Scene.Current!.Find("Traffic")?.SetActive(false);
        Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Distance from a road's centre line to the middle of a lane. Traffic keeps right, so the lane
    /// is at +x when heading north, -z when heading east and +z when heading west.
    /// </summary>
    private const float Lane = Aerocab.City.City.LaneOffset;

    /// <summary>
    /// Centre line of the i-th road running north-south, 100 m apart: RoadX(3) is -850.
    /// </summary>
    private static float RoadX(int i) => -1150f + 100f * i;

    /// <summary>
    /// Centre line of the j-th road running east-west: RoadZ(4) is 120.
    /// </summary>
    private static float RoadZ(int j) => -280f + 100f * j;

    /// <summary>
    /// Compass angle from the heading vector: 0 is north (+z), 90 east (+x), -90 west. It jumps
    /// between 180 and -180 at south, so plain comparisons hold only for turns that stay clear of
    /// south.
    /// </summary>
    private float HeadingDeg => MathF.Atan2(Car.Heading.X, Car.Heading.Z) * MathUtil.Rad2Deg;

    /// <summary>Holds W until the speed, then keeps it there by easing off and on (as a player does with the key).</summary>
    private void HoldSpeed(float kmh)
    {
        // Decides for one frame, so it must be called before every step. Skipping it leaves W as
        // it was last set and the speed drifts off.
        if (Kmh < kmh) Host.Input.Hold(KeyCode.W);
        else Host.Input.Release(KeyCode.W);
    }

    private void ReachSpeed(float kmh, float seconds = 30f)
    {
        // W is still down on return; the caller goes on with HoldSpeed or lets go with ReleaseAll.
        Host.Input.Hold(KeyCode.W);
        Assert.True(StepUntil(() => Kmh >= kmh, seconds), $"reaches {kmh} km/h (at {Kmh:0})");
    }

    private void ReleaseAll()
    {
        foreach (var k in new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space }) Host.Input.Release(k);
    }

    /// <summary>
    /// Times the fall from 90 to 60 km/h with no key down and turns it into a mean deceleration.
    /// </summary>
    [Fact]
    public void LettingGoAtTownSpeedCoastsDownAtAboutTwoMetresPerSecondSquared()
    {
        Start();
        Place(Taxi, new Vector3(RoadX(0) + 10f, 0.05f, RoadZ(0) - Lane), 90f);
        Host.StepSeconds(0.5f);
        // A little over 90, so the car is already coasting when the clock starts at the 90 km/h
        // mark.
        ReachSpeed(92f);
        ReleaseAll();
        Assert.True(StepUntil(() => Kmh <= 90f, 2f));
        float t = 0f;
        while (Kmh > 60f && t < 20f)
        {
            Host.Step();
            t += Host.FrameTime;
        }
        // 30 km/h is 8.33 m/s, so a coast of 4 s gives 2.1 m/s². The accepted range means about
        // 2.8 to 5.6 s, and running into the 20 s limit gives 0.4 and fails.
        float decel = (90f - 60f) / 3.6f / t;
        output.WriteLine($"coast-down 90 -> 60 km/h in {t:0.00} s: {decel:0.00} m/s²");
        Assert.InRange(decel, 1.5f, 3f);
    }

    /// <summary>
    /// Runs the four taxis one after another down the same road at full throttle and compares their
    /// peak speeds.
    /// </summary>
    [Fact]
    public void EachTaxiTopsOutAtACitySpeedTheFasterOnesHigherAsTheirBarsSay()
    {
        var tops = new float[4];
        for (int k = 1; k <= 4; k++)
        {
            Start(k);
            Place(Taxi, new Vector3(RoadX(0) + 10f, 0.05f, RoadZ(0) - Lane), 90f);
            Host.StepSeconds(0.5f);
            Host.Input.Hold(KeyCode.W);
            float top = 0f;
            // Ends after 2400 frames, 40 s at 60 a second, or 40 m before road x 14, which is at x
            // 210. From x -1140 that leaves a run of 1350 m.
            for (int f = 0; f < 60 * 40 && Taxi.Transform.Position.X < RoadX(14) - 40f; f++)
            {
                Host.Step();
                // The peak is kept, not the last speed, so a dip late in the run does not count
                // against the taxi.
                top = MathF.Max(top, Kmh);
            }
            ReleaseAll();
            tops[k - 1] = top;
        }
        output.WriteLine($"top speeds: {string.Join(", ", tops.Select(t => t.ToString("0")))} km/h");
        Assert.InRange(tops[0], 100f, 120f);
        // From here the bounds hang on the speeds before them. With 110 and 112 km/h for the first
        // two, the third must reach 127 and the fourth 122, the fourth being at most 2 above the
        // third.
        Assert.InRange(tops[1], tops[0] - 2f, 125f);
        // Acceleration bars 4, 4, 11 and 10: the third and fourth are the fast ones.
        Assert.InRange(tops[2], tops[1] + 15f, 160f);
        Assert.InRange(tops[3], tops[1] + 10f, tops[2] + 2f);
    }

    /// <summary>
    /// Measures the radius from speed and yaw rate instead of fitting a circle to positions.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AtWalkingPaceFullLockTurnsInATightCircle(int taxi)
    {
        Start(taxi);
        Place(Taxi, new Vector3(RoadX(3), 0.05f, RoadZ(3) - 30f), 0f);
        Host.StepSeconds(0.5f);
        ReachSpeed(15f);
        Host.Input.Hold(KeyCode.D);
        // One second at full lock before measuring, so the start of the turn does not blur the
        // mean.
        for (int f = 0; f < 60; f++) { HoldSpeed(15f); Host.Step(); }
        float yaw0 = HeadingDeg, v = 0f;
        const int frames = 45;
        for (int f = 0; f < frames; f++) { HoldSpeed(15f); Host.Step(); v += MathF.Abs(Car.ForwardSpeed); }
        // DeltaAngle copes with the jump at south. It is signed, so a turn to the left would give
        // a negative radius and fail.
        float turned = MathUtil.DeltaAngle(yaw0, HeadingDeg) * MathUtil.Deg2Rad;
        // Radius is mean speed over yaw rate. At 15 km/h, 4.17 m/s, turning 0.625 rad in 45 frames
        // (0.75 s) is 0.83 rad/s, which makes 5 m.
        float radius = v / frames / (turned / (frames * Host.FrameTime));
        output.WriteLine($"taxi {taxi}: turning radius at 15 km/h {radius:0.0} m");
        Assert.InRange(radius, 3f, 6.5f);
    }

    /// <summary>
    /// Steers with one press of A and checks the path in every frame, not just where the taxi ends
    /// up.
    /// </summary>
    [Fact]
    public void ALeftTurnAtACrossingAt40StaysOnTheAsphalt()
    {
        Start();
        // Heading north in the right lane of road x 3 towards its crossing with road z 4.
        float x = RoadX(3), z = RoadZ(4);
        Place(Taxi, new Vector3(x + Lane, 0.05f, z - 90f), 0f);
        Host.StepSeconds(0.5f);
        // The condition passed to StepUntil also works the throttle: it is polled between steps,
        // which keeps the speed at 40 on the way to the turn-in point.
        ReachSpeed(40f);
        // A careful player: steady 40, turn in before the crossing, straighten out in the new road.
        Assert.True(StepUntil(() => { HoldSpeed(40f); return Taxi.Transform.Position.Z > z - 12f; }, 12f));
        float slowest = Kmh;
        Host.Input.Hold(KeyCode.A);
        bool onRoad = true;
        Vector3 worst = default;
        for (int f = 0; f < 60 * 4; f++)
        {
            HoldSpeed(40f);
            // Lets go 8 degrees short of west to leave room for what swing remains. A is not
            // pressed again, so the final heading of -100 to -80 rests on this one release.
            if (HeadingDeg < -82f) Host.Input.Release(KeyCode.A);
            Host.Step();
            var p = Taxi.Transform.Position;
            slowest = MathF.Min(slowest, Kmh);
            // The body's centre stays a half car's width inside the asphalt of one of the two roads.
            bool inside = MathF.Abs(p.X - x) < 4.1f || MathF.Abs(p.Z - z) < 4.1f;
            // Keeps the first spot off the road, which the failure message gives relative to the
            // crossing.
            if (!inside && onRoad) { onRoad = false; worst = p; }
        }
        ReleaseAll();
        output.WriteLine($"left turn at 40: slowest {slowest:0} km/h, heading {HeadingDeg:0}, at {Taxi.Transform.Position - new Vector3(x, 0, z)}");
        Assert.True(onRoad, $"left the road at {worst - new Vector3(x, 0, z)}");
        Assert.InRange(HeadingDeg, -100f, -80f);
        // The lane for driving west lies on the +z side of the new road's centre, so a taxi that
        // cut across into the oncoming lane fails.
        Assert.InRange(Taxi.Transform.Position.Z - z, 0f, 5f);
        Assert.True(slowest > 30f, $"slowed to {slowest:0} km/h");
    }

    /// <summary>
    /// Enters the crossing at 50 km/h, swings round on D and the handbrake without throttle, then
    /// drives out.
    /// </summary>
    [Fact]
    public void TheHandbrakeSwingsTheTaxiThroughAQuarterTurnInACrossing()
    {
        Start();
        float x = RoadX(5), z = RoadZ(4);
        Place(Taxi, new Vector3(x + Lane, 0.05f, z - 80f), 0f);
        Host.StepSeconds(0.5f);
        ReachSpeed(50f);
        Assert.True(StepUntil(() => { HoldSpeed(50f); return Taxi.Transform.Position.Z > z - 9f; }, 10f));
        ReleaseAll();
        Vector3 start = Taxi.Transform.Position;
        Host.Input.Hold(KeyCode.D);
        Host.Input.Hold(KeyCode.Space);
        float t = 0f;
        // The keys go at 75 degrees and the rest of the quarter turn is left to the car's own
        // swing. The loop allows 3 s though the test demands 2, so a slow turn still reports its
        // time.
        while (HeadingDeg < 75f && t < 3f) { Host.Step(); t += Host.FrameTime; }
        Host.Input.Release(KeyCode.Space);
        Host.Input.Release(KeyCode.D);
        Host.Input.Hold(KeyCode.W);
        Host.StepSeconds(0.6f);
        ReleaseAll();
        // Taken after the 0.6 s of throttle, so it covers the drive out as well as the swing.
        Vector3 d = Taxi.Transform.Position - start;
        output.WriteLine($"handbrake turn: {HeadingDeg:0}° after {t:0.00} s, moved {d}, now {Kmh:0} km/h");
        Assert.True(t < 2f, $"turned only to {HeadingDeg:0}° in {t:0.0} s");
        Assert.InRange(HeadingDeg, 70f, 115f);
        // Swung round within the crossing and its mouth, not a wide arc down the road.
        Assert.InRange(d.Z, -2f, 14f);
    }
}

/// <summary>The taxi and the chase cars against the city's buildings.</summary>
public class WallTests : GamePlayTestBase
{
    private readonly ITestOutputHelper output;

    public WallTests(ITestOutputHelper output) => this.output = output;

    private CarController Car => Taxi.GetComponent<CarController>()!;

    /// <summary>A building whose south face looks onto a road across its pavement: (face z, x from, x to, road centre z).</summary>
    internal static (float FaceZ, float X0, float X1, float RoadZ) BuildingOnARoad()
    {
        // Needs a loaded level. The first box that fits wins, so the result follows the order of
        // the world's boxes.
        var world = DrivingWorld.Of(Scene.Current!);
        for (int i = 0; i < world.BoxCount; i++)
        {
            var b = world.GetBox(i);
            // Leaves out boxes under 16 m wide, under 5 m high or starting west of x -1100, so a
            // car has room along the face.
            if (b.Max.X - b.Min.X < 16f || b.Max.Y < 5f || b.Min.X < -1100f) continue;
            for (int j = 0; j < 12; j++)
            {
                float road = -280f + 100f * j;
                float gap = b.Min.Z - road;
                // The gap runs from the road's centre line to the face. A face at z 28.5 by the
                // road at z 20 gives 8.5 and is taken.
                if (gap is >= 8f and <= 9.5f) return (b.Min.Z, b.Min.X, b.Max.X, road);
            }
        }
        // Fails loudly here; a default result would send the cars to the world's origin and fail
        // for a misleading reason.
        throw new InvalidOperationException("no building by a road");
    }

    /// <summary>
    /// Checks the slide along the wall first, then measures the escape from where the slide left
    /// the taxi.
    /// </summary>
    [Fact]
    public void DrivenIntoAWallAt45DegreesTheTaxiSlidesAlongAndSteersAwayWithin2S()
    {
        Play(1);
        Scene.Current!.Find("Traffic")?.SetActive(false);
        var (face, x0, x1, _) = BuildingOnARoad();
        // 30 km/h at 45° to the face, a few metres off it, near its west end.
        var start = new Vector3(x0 + 2f, 0.05f, face - 5f);
        Place(Taxi, start, 45f);
        Host.Step();
        // 8.33 m/s along the heading, of which 5.9 m/s goes straight at the wall.
        Taxi.GetComponent<Rigidbody>()!.Velocity = Car.Heading * (30f / 3.6f);
        Host.Input.Hold(KeyCode.W);
        float knock = 0f;
        // A hit without another car is taken as the wall. The handler must be attached before the
        // stepping below, or the first knock would be missed.
        Car.Hit += (_, other, speed) => { if (other == null) knock = MathF.Max(knock, speed); };
        Assert.True(StepUntil(() => knock > 0f, 2f), "reaches the wall");
        Host.StepSeconds(0.3f);
        // Distance from the face to the taxi's centre after the slide, the baseline for getting
        // free.
        float closest = face - Taxi.Transform.Position.Z;
        output.WriteLine($"against the wall (knock {knock:0.0} m/s): {closest:0.0} m from the face, {Car.SpeedKmh:0} km/h, heading {MathF.Atan2(Car.Heading.X, Car.Heading.Z) * MathUtil.Rad2Deg:0}");
        // Throttle and steering away: it must be off the wall and driving within 2 s.
        Host.Input.Hold(KeyCode.D);
        float t = 0f;
        bool free = false;
        while (t < 2f && !free)
        {
            Host.Step();
            t += Host.FrameTime;
            // Free means three things at once: 1 m further out than the baseline, turned to at
            // least 78 degrees from north, so about along the wall, and moving. Any one alone
            // could come from a bounce.
            free = face - Taxi.Transform.Position.Z > closest + 1f && Car.Heading.Z < 0.2f && Car.SpeedKmh > 5f;
        }
        Host.Input.Release(KeyCode.D);
        Host.Input.Release(KeyCode.W);
        output.WriteLine($"freed: {free} after {t:0.00} s, {face - Taxi.Transform.Position.Z:0.0} m off, {Car.SpeedKmh:0} km/h");
        Assert.True(free, $"still at the wall after 2 s: {face - Taxi.Transform.Position.Z:0.0} m off, {Car.SpeedKmh:0} km/h, heading z {Car.Heading.Z:0.00}");
        Assert.True(Taxi.Transform.Position.Z < face, "never inside the building");
    }

    /// <summary>
    /// Crosses the kerb at a slant, so the wheels meet it one after another, and records speed and
    /// height at each step.
    /// </summary>
    [Fact]
    public void AKerbIsABumpThatCostsSomeSpeedAndThePavementIsDrivenOn()
    {
        Play(1);
        Scene.Current!.Find("Traffic")?.SetActive(false);
        // Across road x 3 at 25 degrees towards its east kerb, mid-block.
        float x = -1150f + 300f, z = -280f + 300f + 50f, kerb = x + Aerocab.City.City.RoadWidth / 2f;
        Place(Taxi, new Vector3(x - 1f, 0.05f, z), 25f);
        Host.StepSeconds(0.3f);
        Host.Input.Hold(KeyCode.W);
        Assert.True(StepUntil(() => Car.SpeedKmh >= 30f, 5f));
        // Throttle off before the kerb, since the engine would otherwise hide the speed the kerb
        // costs.
        Host.Input.Release(KeyCode.W);
        var steps = new List<(float Height, float Before, float After)>();
        float before = Car.SpeedKmh;
        // The handler reads the variable itself, not a copy, so it sees the speed stored just
        // before the current step. Two wheels striking in one frame share the same earlier speed.
        Car.Kerb += (_, h) => steps.Add((h, before, Car.SpeedKmh));
        float lowest = Taxi.Transform.Position.Y, highest = lowest;
        // Runs to 2.2 m past the kerb so that the check for 2 m below has a margin, or gives up
        // after 180 frames.
        for (int f = 0; f < 60 * 3 && Taxi.Transform.Position.X < kerb + 2.2f; f++)
        {
            before = Car.SpeedKmh;
            Host.Step();
            highest = MathF.Max(highest, Taxi.Transform.Position.Y);
        }
        output.WriteLine($"kerb: {string.Join(", ", steps.Select(s => $"{s.Height * 100f:0} cm step {s.Before:0.0} -> {s.After:0.0} km/h"))}; body rose {(highest - lowest) * 100f:0} cm; now {Car.SpeedKmh:0} km/h at {Taxi.Transform.Position.X - kerb:0.0} m past the kerb");
        Assert.True(steps.Count >= 2, "both front wheels felt the kerb");
        Assert.All(steps, s => Assert.InRange(s.Height, 0.08f, 0.16f));
        // More than 1 % must go at the first step: from 30 km/h to below 29.7.
        Assert.True(steps[0].After < steps[0].Before * 0.99f, "the kerb cost speed");
        Assert.True(Taxi.Transform.Position.X > kerb + 2f, "drove up onto the pavement");
        Assert.True(Car.SpeedKmh > 15f, $"stopped at the kerb ({Car.SpeedKmh:0} km/h)");
        Assert.InRange(highest - lowest, 0.08f, 0.4f);
    }

    /// <summary>
    /// The same escape in both driving modes, towards a target and along a route, since each gives
    /// the driver its goal in a different way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChaseCarPinnedNoseFirstAgainstAWallFreesItselfWithin5S(bool chasing)
    {
        Play(3);
        Scene.Current!.Find("Traffic")?.SetActive(false);
        // Inactive objects are included because the chase car may not be in play yet; it is
        // switched on next and given a step before it is used.
        var car = Scene.Current!.FindObjectsOfType<AIDriver>(includeInactive: true).First().GameObject;
        car.SetActive(true);
        Host.Step();
        var ai = car.GetComponent<AIDriver>()!;
        var cc = car.GetComponent<CarController>()!;
        var (face, x0, x1, road) = BuildingOnARoad();
        float lane = road + Aerocab.City.City.LaneOffset;
        // Its way goes west along the lane in front of the building; it is put nose against the wall.
        if (chasing)
        {
            // After the taxi, parked down the lane to the west.
            Place(Taxi, new Vector3(x0 - 70f, 0.05f, lane), -90f);
            ai.SetTargetMode(true);
            ai.SetTarget(Taxi);
        }
        else
        {
            // Three points westward along the lane, from the building's east end to 120 m beyond
            // its west end. Without a loop the car has no reason to turn back.
            ai.SetTargetMode(false);
            ai.SetRoute(new[] { new Vector3(x1, 0f, lane), new Vector3(x0 - 60f, 0f, lane), new Vector3(x0 - 120f, 0f, lane) }, loop: false);
        }
        // Centre 2.6 m from the face and heading 10 degrees, so the car must come round by about
        // 100 degrees to go west.
        Place(car, new Vector3((x0 + x1) / 2f, 0f, face - 2.6f), 10f);
        float t = 0f;
        bool free = false;
        while (t < 5f && !free)
        {
            Host.Step();
            t += Host.FrameTime;
            var p = car.Transform.Position;
            // Back in the lane within 2.5 m, within about 37 degrees of due west, and above 8
            // km/h, so a car still manoeuvring does not count.
            free = MathF.Abs(p.Z - lane) < 2.5f && cc.Heading.X < -0.8f && cc.SpeedKmh > 8f;
        }
        output.WriteLine($"chase car ({(chasing ? "chasing the taxi" : "on its route")}) freed: {free} after {t:0.00} s at {car.Transform.Position}, lane z {lane}, face {face}");
        Assert.True(free, $"pinned after 5 s at {car.Transform.Position} (lane z {lane}), heading {cc.Heading}, {cc.SpeedKmh:0} km/h");
    }

    /// <summary>
    /// Level 1's road south from the first crossing, and on its east side the strip of lawn
    /// between the pavement and a building wall, which narrows where the next building stands
    /// further out: (the road's middle x, the wall's x, the z of the wall's south end where the
    /// strip narrows).
    /// </summary>
    private (float Road, float Wall, float Z) StripByTheWall()
    {
        // The pick-up is taken to stand in the lane east of the centre line, which gives the
        // road's middle.
        float road = PickUp.Transform.Position.X - Aerocab.City.City.LaneOffset;
        float pavementInside = road + Aerocab.City.City.RoadWidth / 2f + Aerocab.City.City.PavementWidth;
        var world = DrivingWorld.Of(Scene.Current!);
        // Keeps tall boxes whose west face is less than 3 m behind the pavement and which reach
        // into the 60 m north of the pick-up, northernmost first.
        var walls = Enumerable.Range(0, world.BoxCount).Select(world.GetBox)
            .Where(b => b.Max.Y > 5f && b.Min.X > pavementInside && b.Min.X < pavementInside + 3f && b.Min.Z < PickUp.Transform.Position.Z + 60f && b.Max.Z > PickUp.Transform.Position.Z)
            .OrderByDescending(b => b.Max.Z).ToList();
        // Takes the northernmost wall with another wall south of it standing more than 0.5 m
        // nearer the road. First throws if the level has no such pair.
        var north = walls.First(b => walls.Any(s => s.Max.Z < b.Min.Z && s.Min.X < b.Min.X - 0.5f));
        return (road, north.Min.X, north.Min.Z);
    }

    /// <summary>
    /// The third number works as a share of each half second: 0.3 holds D for 9 of 30 frames, or
    /// 0.15 s, at 60 frames a second.
    /// </summary>
    public static TheoryData<float, float, float, float> StripRuns => new()
    {
        // Heading (south is 180; over 180 leans off the wall; 90 is nose first into it), km/h, how
        // long of each half second D is held, and how far short of the narrowing it starts, metres.
        { 180f, 40f, 0.3f, 8f },
        { 172f, 20f, 0.3f, 8f },
        { 180f, 20f, 0.1f, 8f },
        { 172f, 40f, 0.1f, 8f },
        { -176f, 5f, 0.1f, 8f },
        // Crashed nose first into the wall nearer its north end, dabbing D to turn south for the road.
        { 90f, 0f, 0.5f, 29f },
    };

    [Theory]
    [MemberData(nameof(StripRuns))]
    public void RunWideOntoTheLawnByAWallTheTaxiSteeredBackIsOnTheRoadWithinAFewSecondsAndNeverPinned(float heading, float kmh, float steering, float shortOfNarrowing)
    {
        Play(1);
        Scene.Current!.Find("Traffic")?.SetActive(false);
        var (road, wall, narrowing) = StripByTheWall();
        // The taxi starts north of the narrowing and heads south into it, so a larger value gives
        // it more lawn to get clear.
        float z = narrowing + shortOfNarrowing;
        // Touching the wall, as far out as the taxi reaches that way.
        var size = Taxi.GetComponent<BoxCollider>()!.Size;
        float h = heading * MathUtil.Deg2Rad;
        // Half the width of the turned body across x, plus a gap of 0.1 m. Heading 180 leaves half
        // the car's width, heading 90 half its length, and slanted headings a mix of both.
        Place(Taxi, new Vector3(wall - MathF.Abs(MathF.Sin(h)) * size.Z / 2f - MathF.Abs(MathF.Cos(h)) * size.X / 2f - 0.1f, 0.05f, z), heading);
        Host.Step();
        var body = Taxi.GetComponent<Rigidbody>()!;
        // 40 km/h becomes 11.1 m/s; the row with 0 starts from a standstill.
        body.Velocity = Car.Heading * (kmh / 3.6f);
        // Throttle on, and a player's dabs of D towards the road.
        Host.Input.Hold(KeyCode.W);
        float t = 0f, still = 0f, longestStill = 0f;
        bool back = false;
        int halfSecond = (int)MathF.Round(0.5f / Host.FrameTime);
        while (t < 8f && !back)
        {
            // The rhythm follows the running frame count, not t, so the first dab may begin
            // partway through.
            if (Time.FrameCount % halfSecond < steering * halfSecond) Host.Input.Hold(KeyCode.D);
            else Host.Input.Release(KeyCode.D);
            Host.Step();
            t += Host.FrameTime;
            // Counts time below 0.8 m/s and starts again at zero once the taxi moves, so short
            // stops do not add up to a pinned car.
            still = new Vector2(body.Velocity.X, body.Velocity.Z).Length() < 0.8f ? still + Host.FrameTime : 0f;
            longestStill = MathF.Max(longestStill, still);
            // The centre must be half a metre inside the road's east edge.
            back = Taxi.Transform.Position.X < road + Aerocab.City.City.RoadWidth / 2f - 0.5f;
        }
        Host.Input.ReleaseAll();
        output.WriteLine($"heading {heading}, {kmh} km/h, steering {steering}: back {back} after {t:0.0} s at {Taxi.Transform.Position}, longest standstill {longestStill:0.0} s");
        Assert.True(back, $"still off the road after {t:0.0} s at {Taxi.Transform.Position} (road edge x {road + Aerocab.City.City.RoadWidth / 2f})");
        Assert.True(t < 6f, $"took {t:0.0} s to get back on the road");
        Assert.True(longestStill < 1.2f, $"pinned for {longestStill:0.0} s");
    }

}

/// <summary>The car camera following the real taxi in the city.</summary>
public class CarCameraTests : GamePlayTestBase
{
    private readonly ITestOutputHelper output;

    public CarCameraTests(ITestOutputHelper output) => this.output = output;

    private CarController Car => Taxi.GetComponent<CarController>()!;

    private static CarCamera Cam => CarCamera.Current!;

    /// <summary>
    /// Reverses against a building, where the camera behind the car runs out of room, and checks
    /// the camera in every frame.
    /// </summary>
    [Theory]
    [InlineData(CarCameraMode.Chase)]
    [InlineData(CarCameraMode.FarChase)]
    public void BackingIntoAWallTheCameraStaysOutOfTheCarAndOnTheNearSideOfTheWall(CarCameraMode mode)
    {
        Play(1);
        Scene.Current!.Find("Traffic")?.SetActive(false);
        var (face, x0, x1, _) = WallTests.BuildingOnARoad();
        // Nose to the road, tail to the building, a few metres off it.
        Place(Taxi, new Vector3((x0 + x1) / 2f, 0.05f, face - 7f), 180f);
        Cam.Mode = mode;
        Host.StepSeconds(0.5f);
        var world = DrivingWorld.Of(Scene.Current!);
        // Half the body's length is the offset of the collision circles from the centre plus their
        // radius; half its width is the radius alone.
        float halfLength = Car.CollisionOffset + Car.CollisionRadius, halfWidth = Car.CollisionRadius;
        Host.Input.Hold(KeyCode.S);
        float closestTail = float.MaxValue, lowest = float.MaxValue;
        for (int f = 0; f < 60 * 4; f++)
        {
            Host.Step();
            Vector3 cam = Cam.Transform.Position;
            // In the car's own space the body is a plain box along the axes, whichever way the car
            // has turned.
            Vector3 local = Taxi.Transform.InverseTransformPoint(cam);
            bool inside = MathF.Abs(local.X) < halfWidth + 0.2f && MathF.Abs(local.Z) < halfLength + 0.2f && local.Y < Car.BodyHeight + 0.2f;
            Assert.False(inside, $"camera inside the car at frame {f}: local {local}");
            // The ray starts 1.2 m above the taxi's position and ends at the camera, so a wall
            // behind the camera does not count.
            Vector3 focus = Taxi.Transform.Position + Vector3.UnitY * 1.2f;
            Vector3 toCam = cam - focus;
            Assert.False(world.Raycast(focus, toCam, toCam.Length(), out _), $"a wall between the car and the camera at frame {f}");
            Assert.True(cam.Z < face, "camera inside the building");
            closestTail = MathF.Min(closestTail, face - Taxi.Transform.Position.Z - halfLength);
            lowest = MathF.Min(lowest, local.Y);
        }
        Host.Input.Release(KeyCode.S);
        output.WriteLine($"{mode}: tail came to {closestTail:0.00} m off the wall; camera lowest {lowest:0.0} m over the car");
        // Without reaching the wall the camera checks above would prove nothing.
        Assert.True(closestTail < 0.5f, "backed up to the wall");
    }

    /// <summary>
    /// Covers the top view's turning, then the chase view's widening, with W held through both.
    /// </summary>
    [Fact]
    public void TheTopViewTurnsWithTheCarAndTheViewWidensWithSpeedUnlessCameraMotionIsReduced()
    {
        Play(1);
        Scene.Current!.Find("Traffic")?.SetActive(false);
        Place(Taxi, new Vector3(-1150f + 300f, 0.05f, -280f + 300f - 40f), 0f);
        Cam.Mode = CarCameraMode.TopDown;
        Host.StepSeconds(0.5f);
        var cam = Cam.GetComponent<Camera>()!;
        // Read standing still in the top view but compared below with the chase view, so the test
        // relies on both having the same angle at rest.
        float rest = cam.FieldOfView;
        Host.Input.Hold(KeyCode.W);
        Host.Input.Hold(KeyCode.D);
        float worst = 0f;
        for (int f = 0; f < 60 * 4; f++)
        {
            Host.Step();
            Vector3 up = Cam.Transform.Up;
            // Looking down, the camera's up vector lies flat and points to the top of the screen,
            // so it reads as a compass heading like the car's.
            float screenUp = MathF.Atan2(up.X, up.Z) * MathUtil.Rad2Deg;
            float car = MathF.Atan2(Car.Heading.X, Car.Heading.Z) * MathUtil.Rad2Deg;
            // The first 31 frames are left out to let the view catch up with the start of the
            // turn.
            if (f > 30) worst = MathF.Max(worst, MathF.Abs(MathUtil.DeltaAngle(screenUp, car)));
        }
        output.WriteLine($"top view: screen up at most {worst:0.0}° off the car's heading while circling");
        Assert.True(worst < 8f, $"screen up {worst:0}° off the car's heading");

        Host.Input.Release(KeyCode.D);
        Cam.Mode = CarCameraMode.Chase;
        Place(Taxi, new Vector3(-1150f + 10f, 0.05f, -280f - Aerocab.City.City.LaneOffset), 90f);
        Host.StepSeconds(0.2f);
        Assert.True(StepUntil(() => Car.SpeedKmh > 100f, 20f));
        Host.StepSeconds(1f);
        float fast = cam.FieldOfView;
        // The setting is shared by the whole process, so it is put back even when a check fails,
        // or later tests would run with it on.
        try
        {
            PlayerSettings.Current.ReducedCameraMotion = true;
            // A single step, so the widening has to vanish at once and not fade out.
            Host.Step();
            float reduced = cam.FieldOfView;
            output.WriteLine($"field of view: {rest:0.0}° at rest, {fast:0.0}° at {Car.SpeedKmh:0} km/h, {reduced:0.0}° with reduced camera motion");
            Assert.InRange(fast - rest, 3f, 10f);
            Assert.Equal(rest, reduced, 2);
        }
        finally { PlayerSettings.Current.ReducedCameraMotion = false; }
        Host.Input.Release(KeyCode.W);
    }
}
