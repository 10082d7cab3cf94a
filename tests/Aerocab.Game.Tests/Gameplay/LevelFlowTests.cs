/*
 * Checks how the LevelController answers the level events: setting a level, boarding, ride start,
 * arrival and the reasons that end a ride. Start loads the ten-level scene with one type for all
 * levels, sets the level and hands back the host, the controller and a recorder. Each test then
 * raises LevelDelegates in the order of a ride and compares what the recorder logged, as text such
 * as "ShowTimer(45)", with the expected cues. The event a test raises is logged too, so it is
 * filtered out with Except.
 */
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Xunit;
using static Aerocab.Game.Tests.Gameplay.LevelFixture;

namespace Aerocab.Game.Tests.Gameplay;

public class LevelFlowTests
{
    /// <summary>
    /// The events that count as the end of a level. They are matched as prefixes because logged
    /// events can carry arguments, as in "ManageCoinBar(2000)".
    /// </summary>
    private static readonly string[] Outcomes =
    {
        "ShowCriminalLostScreen", "ShowBustedScreen", "ShowCriminalEscapedScreen", "ShowLevelFailDialog",
        "ShowFuelEndedScreen", "ShowLevelSuccessDialog", "ManageCoinBar", "StopTimerAnim",
    };

    /// <summary>
    /// Brings the flow to the point where the level is set and nobody has boarded. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, LevelController flow, BusRecorder rec) Start(int level, Kind kind, float seconds = 60f)
    {
        var host = new HeadlessHost();
        // The level number has to be stored before SetTheLevel is raised below, as that event
        // carries no number itself.
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        LevelController? flow = null;
        host.Load(_ => flow = Build(_ => kind, seconds));
        host.Step();
        // Attached after loading, so the log starts with SetTheLevel and holds nothing from
        // building the scene.
        var rec = BusRecorder.Attach();
        LevelDelegates.Instance.SetTheLevel!();
        return (host, flow!, rec);
    }

    [Fact]
    public void SettingLevel3ShowsOnlyItAndItsFirstPickUp()
    {
        var (host, flow, rec) = Start(3, Kind.Spy);
        using var _ = host;
        var root = flow.Transform;
        // Levels count from 1 and children from 0, so level 3 is child 2.
        for (int i = 0; i < 10; i++)
            Assert.Equal(i == 2, root.GetChild(i).GameObject.ActiveSelf);
        var picks = root.GetChild(2).GetChild(1);
        Assert.True(picks.GameObject.ActiveSelf);
        Assert.True(picks.GetChild(0).GameObject.ActiveSelf);
        Assert.False(picks.GetChild(1).GameObject.ActiveSelf);
        Assert.False(root.GetChild(2).GetChild(2).GameObject.ActiveSelf);
        Assert.Equal(new[] { "LevelHasSet(Level_3)" }, rec.Except("SetTheLevel"));
        Assert.Same(root.GetChild(2).GameObject.GetComponent<LevelModel>(), flow.currentLevelModel);
    }

    /// <summary>
    /// Crosses four level types with the reasons a ride can end, 28 rows in all. An empty
    /// expectation means that the reason raises none of the listed outcomes on that type.
    /// </summary>
    public static TheoryData<string, Kind, string> OutcomeTable()
    {
        const string won = "ShowLevelSuccessDialog ManageCoinBar(2000) StopTimerAnim";
        var data = new TheoryData<string, Kind, string>();
        foreach (var k in new[] { Kind.Customer, Kind.Spy, Kind.Criminal, Kind.Cop })
        {
            data.Add("lost", k, "ShowCriminalLostScreen");
            data.Add("busted", k, "ShowBustedScreen");
            data.Add("fuel", k, "ShowFuelEndedScreen");
            data.Add("caught", k, won);
            data.Add("something else", k, "");
            // Only a spy level treats this reason as an escape.
            data.Add("criminal", k, k == Kind.Spy ? "ShowCriminalEscapedScreen" : "");
        }
        // Running out of time fails a customer, wins for a spy or a criminal, who only had to hold
        // out, and loses a cop level because the criminal gets away.
        data.Add("time_over", Kind.Customer, "ShowLevelFailDialog StopTimerAnim");
        data.Add("time_over", Kind.Spy, won);
        data.Add("time_over", Kind.Criminal, won);
        data.Add("time_over", Kind.Cop, "ShowCriminalEscapedScreen");
        return data;
    }

    [Theory]
    [MemberData(nameof(OutcomeTable))]
    public void EveryReasonOnEveryLevelTypeHasItsOutcome(string reason, Kind kind, string expected)
    {
        var (host, flow, rec) = Start(4, kind);
        using var _ = host;
        rec.Clear();
        LevelDelegates.Instance.TimerOver!(reason);

        // The events are joined in the order they were raised, so a right set of events in the
        // wrong order fails as well.
        Assert.Equal(expected, string.Join(" ", rec.Events.Where(e => Outcomes.Any(o => e.StartsWith(o, StringComparison.Ordinal)))));
        // These three hold for every row, even for a reason without an outcome: the time counts as
        // over and both zones close.
        Assert.True(flow.timeOver);
        Assert.False(flow.levelPickingPoints!.ActiveSelf);
        Assert.False(flow.levelDropingPoints!.ActiveSelf);
        bool won = expected.StartsWith("ShowLevelSuccessDialog", StringComparison.Ordinal);
        Assert.Equal(won, flow.customerReached);
        // A won level switches every level object off; a later reason is then ignored.
        Assert.Equal(!won, flow.Transform.GetChild(3).GameObject.ActiveSelf);
        rec.Clear();
        LevelDelegates.Instance.TimerOver!("busted");
        Assert.Equal(won ? "" : "ShowBustedScreen", string.Join(" ", rec.Except("TimerOver")));
    }

    /// <summary>
    /// Each row gives the full, ordered list of cues at ride start. The 45 in ShowTimer and
    /// ShowFuelBar is the pick-up point's numSec, passed through Start. The two plain customer rows
    /// differ only in level: level 5 shows the fuel bar, level 1 does not.
    /// </summary>
    [Theory]
    [InlineData(Kind.Customer, 5, "ShowFuelBar(45) InitFuelBar InitiateOtherVehicle")]
    [InlineData(Kind.Customer, 1, "InitiateOtherVehicle")]
    [InlineData(Kind.Hurry, 1, "InHurrySound ShowTimer(45) InitTimer InitiateOtherVehicle")]
    [InlineData(Kind.Spy, 5, "KeepQuiteSound ShowDangerBar InitDangerBar(false) ShowTimer(45) InitTimer GamePlayNormalSound(false) GamePlayCriminalChaseSound(true) InitiateOtherVehicle")]
    [InlineData(Kind.Criminal, 3, "GoGoSound ShowDangerBar InitDangerBar(false) ShowTimer(45) InitTimer GamePlayNormalSound(false) GamePlayPoliceChaseSound(true) InitiateOtherVehicle")]
    [InlineData(Kind.Cop, 6, "CatchCarSound ShowDamageBar InitDamageBar ShowTimer(45) InitTimer GamePlayNormalSound(false) GamePlayCriminalChaseSound(true) InitiateOtherVehicle")]
    public void BoardingThenRideStartRaisesTheLevelTypesCues(Kind kind, int level, string rideStart)
    {
        var (host, flow, rec) = Start(level, kind, 45f);
        using var _ = host;
        // Fixes the random draw: 2 stands for the girl, which both the plain and the hurried
        // customer rows expect.
        flow.RandomKind = () => 2;
        rec.Clear();
        LevelDelegates.Instance.ReachedCustomer!();
        string expectedKind = kind switch { Kind.Spy => "spy", Kind.Criminal => "criminal", Kind.Cop => "cop", _ => "girl" };
        Assert.Equal(new[] { $"PlayCutScene({expectedKind},true)" }, rec.Except("ReachedCustomer"));
        Assert.False(flow.levelPickingPoints!.ActiveSelf);
        // Only the pick-up point that was used loses its marker; the second one of the level keeps
        // its own.
        var map = host.Scene!.FindObjectOfType<Aerocab.Kits.Minimap>()!;
        Assert.False(map.HasMarker(flow.levelPickingPoints.Transform.GetChild(0).GameObject));
        Assert.True(map.HasMarker(flow.levelPickingPoints.Transform.GetChild(1).GameObject));
        Assert.Same(flow.levelPickingPoints.Transform.GetChild(0).GameObject.GetComponent<PointModel>(), flow.currentPointModel);

        rec.Clear();
        LevelDelegates.Instance.CustomerInTaxi!();
        Assert.Equal(rideStart, string.Join(" ", rec.Except("CustomerInTaxi")));
        var drops = flow.levelDropingPoints!.Transform;
        Assert.True(drops.GameObject.ActiveSelf);
        Assert.True(drops.GetChild(0).GameObject.ActiveSelf);
        Assert.False(drops.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void GaugeFlagsSetByTheHudKeepARepeatedRideStartFromRestartingThem_ButTheHurryTimerRestarts()
    {
        var (host, _, rec) = Start(5, Kind.Cop);
        using var h = host;
        LevelDelegates.Instance.ReachedCustomer!();
        // The test sets these flags itself, in place of the HUD, to look as if the gauges were
        // already running.
        Prefs.SetInt(PrefKeys.Damagebar, 1);
        Prefs.SetInt(PrefKeys.TimeBarStartCop, 1);
        rec.Clear();
        LevelDelegates.Instance.CustomerInTaxi!();
        Assert.False(rec.Has("ShowTimer") || rec.Has("ShowDamageBar"));
        Assert.True(rec.Has("GamePlayCriminalChaseSound"));

        // The hurry timer is not held back by its flag: two ride starts with TimeBarStart at 1
        // give two ShowTimer events.
        var (host2, _, rec2) = Start(4, Kind.Hurry);
        using var h2 = host2;
        LevelDelegates.Instance.ReachedCustomer!();
        Prefs.SetInt(PrefKeys.TimeBarStart, 1);
        LevelDelegates.Instance.CustomerInTaxi!();
        LevelDelegates.Instance.CustomerInTaxi!();
        Assert.Equal(2, rec2.Count("ShowTimer"));
        Assert.Equal(2, rec2.Count("InHurrySound"));
    }

    [Fact]
    public void PlainCustomersAreDrawnEvenlyFromBoyGirlAndLady()
    {
        var (host, flow, _) = Start(2, Kind.Customer);
        using var h = host;
        var seen = new Dictionary<string, int>();
        // With 600 draws each kind is expected 200 times, with a standard deviation of about 11.5.
        // The range of 140 to 260 lies some five deviations either way, so chance alone should
        // hardly ever fail the test.
        for (int i = 0; i < 600; i++)
        {
            // Called directly and over and over, without a ride in between; every call draws a new
            // customerInCar.
            flow.userReachedCustomer();
            seen[flow.customerInCar!] = seen.GetValueOrDefault(flow.customerInCar!) + 1;
        }
        Assert.Equal(new[] { "boy", "girl", "lady" }, seen.Keys.Order());
        Assert.All(seen.Values, n => Assert.InRange(n, 140, 260));
    }

    [Fact]
    public void TheLastArrivalPlaysTheLeavingCutScene_AndLaterReasonsAreIgnored()
    {
        var (host, flow, rec) = Start(7, Kind.Criminal);
        using var _ = host;
        LevelDelegates.Instance.ReachedCustomer!();
        LevelDelegates.Instance.CustomerInTaxi!();
        rec.Clear();
        LevelDelegates.Instance.ReachedDestination!();
        // The second argument tells the cut scenes apart: true was boarding, false is leaving.
        Assert.Equal(new[] { "StopTimerAnim", "PlayCutScene(criminal,false)" }, rec.Except("ReachedDestination"));
        Assert.True(flow.customerReached);
        Assert.False(flow.levelDropingPoints!.ActiveSelf);
        rec.Clear();
        // customerReached is already true here, which is why this reason raises nothing more.
        LevelDelegates.Instance.TimerOver!("busted");
        Assert.Empty(rec.Except("TimerOver"));
    }

    [Fact]
    public void CriminalReasonOnACriminalLevelOnlyClosesTheZones_AndTheTimerLaterWins()
    {
        var (host, flow, rec) = Start(3, Kind.Criminal);
        using var _ = host;
        LevelDelegates.Instance.ReachedCustomer!();
        LevelDelegates.Instance.CustomerInTaxi!();
        rec.Clear();
        // Closes the drop zone without an outcome and without marking the customer as reached, so
        // the flow still listens for the next reason.
        LevelDelegates.Instance.TimerOver!("criminal");
        Assert.Empty(rec.Except("TimerOver"));
        Assert.False(flow.levelDropingPoints!.ActiveSelf);
        LevelDelegates.Instance.TimerOver!("time_over");
        Assert.True(rec.Has("ShowLevelSuccessDialog"));
        Assert.Contains("ManageCoinBar(2000)", rec.Events);
    }
}
