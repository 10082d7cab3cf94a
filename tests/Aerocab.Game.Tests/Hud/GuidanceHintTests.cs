using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Hud;
using Aerocab.Game.Tests.Gameplay;
using Aerocab.Kits;
using Xunit;

namespace Aerocab.Game.Tests.Hud;

/// <summary>The newcomer's hints (the turns of the route, slow down for the ring, stop in it, back into it, fly, hover, land, climb over a wall) and the cards keeping clear of the pointer.</summary>
public class GuidanceHintTests : GamePlayTestBase
{
    private GuidanceHint Hint => Scene.Current!.FindObjectOfType<GuidanceHint>()!;

    public static TheoryData<ObjectiveKind, bool, float, float, float, bool, bool, HintKind> Moments => new()
    {
        // Driving up to the pick-up: quiet far off or slow, slow down inside the approach, stop at the ring.
        { ObjectiveKind.PickUp, false, 120f, 120f, 80f, false, false, HintKind.None },
        { ObjectiveKind.PickUp, false, 50f, 50f, 60f, false, false, HintKind.SlowDown },
        { ObjectiveKind.PickUp, false, 50f, 50f, 15f, false, false, HintKind.None },
        { ObjectiveKind.PickUp, false, 8f, 8f, 30f, false, false, HintKind.StopInRing },
        { ObjectiveKind.PickUp, false, 2f, 1f, 0f, false, false, HintKind.None },
        // Stopped short beside it, outside the ring: which side it is on, whether rolling or standing.
        { ObjectiveKind.PickUp, false, 9f, 2f, 7f, false, false, HintKind.Beside },
        { ObjectiveKind.DropOff, false, 9f, -3f, 0f, false, false, HintKind.Beside },
        { ObjectiveKind.PickUp, false, 9f, 8.5f, 7f, false, false, HintKind.StopInRing },
        { ObjectiveKind.PickUp, false, 4f, 0.5f, 0f, false, false, HintKind.None },
        // Driving away from it fast is no approach.
        { ObjectiveKind.PickUp, false, 50f, -50f, 60f, false, false, HintKind.None },
        // Rolled past: back up into it.
        { ObjectiveKind.PickUp, false, 12f, -12f, 0f, false, false, HintKind.BackUp },
        { ObjectiveKind.DropOff, false, 25f, -25f, -5f, false, false, HintKind.BackUp },
        // Aboard with the drop-off far: fly. Near it, the drive in counts instead.
        { ObjectiveKind.DropOff, false, 300f, 100f, 0f, true, false, HintKind.Fly },
        { ObjectiveKind.DropOff, false, 40f, 40f, 50f, true, false, HintKind.SlowDown },
        // In the air: slow down coming up to the drop-off, land over it (when landing is offered).
        { ObjectiveKind.DropOff, true, 60f, 60f, 140f, false, true, HintKind.SlowDownInAir },
        { ObjectiveKind.DropOff, true, 200f, 200f, 140f, false, true, HintKind.None },
        { ObjectiveKind.DropOff, true, 3f, 3f, 0f, false, true, HintKind.Land },
        { ObjectiveKind.DropOff, true, 3f, 3f, 0f, false, false, HintKind.None },
        // Hovering near it, not over it: which way it is. Far off, nothing.
        { ObjectiveKind.DropOff, true, 15f, 15f, 10f, false, true, HintKind.Edge },
        { ObjectiveKind.DropOff, true, 45f, 45f, 10f, false, true, HintKind.None },
        // A chase has its own warnings.
        { ObjectiveKind.TargetCar, false, 10f, 10f, 60f, false, false, HintKind.None },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void TheHintFitsTheMoment(ObjectiveKind kind, bool flying, float level, float ahead, float kmh, bool fly, bool land, HintKind expected)
    {
        var hint = new GameObject("Hint").AddComponent<GuidanceHint>();
        Assert.Equal(expected, hint.Decide(kind, flying, level, ahead, kmh, fly, land));
    }

    [Fact]
    public void DrivingUpToThePickUpSaysSlowDownInsideTheApproachOnly_WithTheMetresCountingDown()
    {
        Play(1);
        // At the spawn, standing, nothing to say.
        Host.Step(2);
        Assert.Equal(HintKind.None, Hint.Shown);
        Assert.False(Hint.Banner!.ActiveSelf);

        // A run at it from well back along its road, flat out.
        var zone = PickUp.Transform;
        Place(Taxi, zone.Position - zone.Forward * 110f, zone.EulerAngles.Y);
        Host.Input.Hold(KeyCode.W);
        var seen = new List<(float metres, HintKind hint, string text)>();
        StepUntil(() =>
        {
            var p = Taxi.Transform.Position;
            float level = Vector2.Distance(new(p.X, p.Z), new(zone.Position.X, zone.Position.Z));
            seen.Add((level, Hint.Shown, Hint.Banner!.ActiveSelf ? Hint.Label!.Content : ""));
            return level < 10f;
        }, 20f);
        Host.Input.ReleaseAll();
        Assert.Contains(seen, s => s.hint == HintKind.SlowDown);
        foreach (var (metres, hint, text) in seen)
        {
            if (hint == HintKind.SlowDown)
            {
                Assert.InRange(metres, 0f, Hint.ApproachMetres);
                Assert.Equal($"SLOW DOWN! STOP IN THE YELLOW RING IN {MathF.Round(metres)} m", text);
            }
            if (metres > Hint.ApproachMetres + 1f) Assert.Equal(HintKind.None, hint);
        }
        // Still going fast at the ring: stop.
        Assert.Equal(HintKind.StopInRing, Hint.Shown);
        Assert.Equal("STOP IN THE RING! HOLD S TO BRAKE", Hint.Label!.Content);
    }

    [Theory]
    [InlineData(6.2f, true)]   // past the middle, but the taxi's tail is still in the ring: the gauge fills
    [InlineData(12f, false)]   // clear of it: back up
    public void StoppedJustPastThePickUpTheHintSaysBackUpOnlyWhenTheGaugeIsNotFilling(float past, bool filling)
    {
        Play(1);
        Host.Step(2);
        var zone = PickUp.Transform;
        Place(Taxi, zone.Position + zone.Forward * past, zone.EulerAngles.Y);
        Host.Step(30);
        var parking = PickUp.GetComponent<Aerocab.Game.Gameplay.ParkingManagerController>()!;
        Assert.Equal(filling, parking.startFilling);
        Assert.Equal(filling ? HintKind.None : HintKind.BackUp, Hint.Shown);
    }

    [Theory]
    [InlineData(9f, "THE YELLOW RING IS 9 m TO YOUR RIGHT: DRIVE INTO IT")]
    [InlineData(-9f, "THE YELLOW RING IS 9 m TO YOUR LEFT: DRIVE INTO IT")]
    public void StoppedShortBesideThePickUpTheHintSaysWhichSideItIsOn(float left, string text)
    {
        Play(1);
        Host.Step(2);
        var zone = PickUp.Transform;
        Place(Taxi, zone.Position - zone.Right * left, zone.EulerAngles.Y);
        Host.Step(30);
        Assert.False(PickUp.GetComponent<Aerocab.Game.Gameplay.ParkingManagerController>()!.startFilling);
        Assert.Equal(HintKind.Beside, Hint.Shown);
        Assert.Equal(text, Hint.Label!.Content);
    }

    [Fact]
    public void APadButtonTurnsTheFlyButtonsCapAndTheHintToPadNames_AndAKeyTurnsThemBack()
    {
        // A fare with no flying card in the way: aboard, the hint says to fly.
        Play(4);
        Assert.True(ParkAtPickUp());
        Host.StepSeconds(3.5f);
        var cap = Hud.FlyConversionButton.Transform.Find("Key")!.Find("Text")!.GameObject.GetComponent<Text>()!;
        var pause = Scene.Current!.FindObjectsOfType<ActionKey>().First(k => k.Action == GameAction.Pause).Cap!;
        (string, string, string) Shown() => (cap.Content, pause.Content, Hint.Label!.Content);
        Assert.Equal(HintKind.Fly, Hint.Shown);
        Assert.Equal(("F", "Esc", "PRESS F TO FLY"), Shown());

        // Buttons that do nothing while driving: only the device in hand changes.
        Host.Input.HoldPad(GamepadButton.DpadUp);
        Host.Step(2);
        Assert.Equal(("Y", "Start", "PRESS Y TO FLY"), Shown());
        Host.Input.ReleaseAll();
        Host.Input.Hold(KeyCode.K);
        Host.Step(2);
        Assert.Equal(("F", "Esc", "PRESS F TO FLY"), Shown());
        Host.Input.ReleaseAll();

        // On the pad, the brake is a trigger and the stick names the turns.
        Host.Input.HoldPad(GamepadButton.DpadUp);
        Host.Step();
        Assert.Equal("STOP IN THE RING! HOLD LT TO BRAKE", GuidanceHint.Text(HintKind.StopInRing, "YELLOW", 0));
        Assert.Equal("A WALL! CLIMB WITH RT, OR TURN WITH STICK LEFT / STICK RIGHT", GuidanceHint.Text(HintKind.Wall, "GREEN", 0));
    }

    [Fact]
    public void TheHelpCardsNameThePadsInputsWhileThePadIsInUse()
    {
        Play(1, tutorialSeen: false);
        var drive = Gm.Tutorials!.Transform.Find("DriveTutorial")!.Find("Card")!.Find("Text")!.GameObject.GetComponent<Text>()!;
        Assert.StartsWith("W or Up: accelerate     S or Down: brake, reverse\nA D or Left Right: steer", drive.Content);
        Assert.Contains("\nM (hold): the whole map\n", drive.Content);
        Host.Input.HoldPad(GamepadButton.DpadUp);
        Host.Step(2);
        Assert.StartsWith("RT: accelerate     LT: brake, reverse\nStick left / Stick right: steer     X: handbrake\nRB: change the camera     Start: pause", drive.Content);
        Assert.Contains("\nD-pad up (hold): the whole map\n", drive.Content);
        Host.Input.ReleaseAll();
        Host.Input.Hold(KeyCode.K);
        Host.Step(2);
        Assert.StartsWith("W or Up: accelerate", drive.Content);
        Host.Input.ReleaseAll();

        Gm.TutorialComplete();
        Hud.HideObjectiveDialog();
        Assert.True(ParkAtPickUp());
        Host.StepSeconds(3.1f);
        Assert.True(Vm.FlyingTutorial!.ActiveSelf);
        var fly = Vm.FlyingTutorial.Transform.Find("Card")!.Find("Text")!.GameObject.GetComponent<Text>()!;
        Host.Input.HoldPad(GamepadButton.DpadUp);
        Host.Step(2);
        Assert.Equal("Your customer is aboard. Press Y or tap FLY to turn your taxi into a flying car.\nIn the air: Stick up / Stick down forward and back, "
            + "Stick left / Stick right turn, RT climb, LT descend. Press Y to land again.", fly.Content);
    }

    [Fact]
    public void HoveringHighOverTheDropOffSaysLand_AndLandingThereDeliversTheFare()
    {
        Play(1);
        var ww2 = TakeOffFromThePickUp();
        var drop = DropOff.Transform.Position;
        ww2.Transform.Position = drop + new Vector3(1.5f, 70f, -1f);
        Host.Step(3);
        Assert.Equal(HintKind.Land, Hint.Shown);
        Assert.Equal("PRESS L TO LAND", Hint.Label!.Content);
        // Over the roofs a little way off it, it says which way the ring is.
        ww2.Transform.Position = drop + new Vector3(20f, 70f, 0f);
        Host.Step(3);
        Assert.Equal(HintKind.Edge, Hint.Shown);
        var f = ww2.Transform.Forward;
        string way = GuidanceHint.Way(Vector2.Dot(new(-20f, 0f), Vector2.Normalize(new(f.X, f.Z))), Vector2.Dot(new(-20f, 0f), Vector2.Normalize(new(f.Z, -f.X))));
        Assert.Equal($"THE GREEN RING IS 20 m {way}: GET RIGHT OVER IT", Hint.Label!.Content);
        // The pointer's metres are those over the ground still to fly, not the slant through the air.
        var pointer = Scene.Current!.FindObjectOfType<ObjectivePointer>()!;
        var label = pointer.PointingFromEdge ? pointer.EdgeLabel! : pointer.MarkerLabel!;
        Assert.Equal("20 m", label.Content);

        ww2.Transform.Position = drop + new Vector3(1.5f, 70f, -1f);
        Host.Step(3);
        Host.Input.Hold(KeyCode.L);
        Host.Step(2);
        Host.Input.ReleaseAll();
        Assert.True(StepUntil(() => Flow.customerReached, 12f), "the landing did not deliver the customer");
    }

    [Fact]
    public void FlownIntoABuildingSideTheCarSlidesAlongItAtASlant_AndTheHintSaysClimbOrTurn_TillItClimbsOver()
    {
        Play(1);
        var ww2 = TakeOffFromThePickUp();
        var fc = ww2.GetComponent<FlyingCarController>()!;
        var (face, x0, x1, _) = WallTests.BuildingOnARoad();
        float mid = (x0 + x1) / 2f;
        const string cue = "A WALL! CLIMB WITH SPACE, OR TURN WITH A / D";

        // 20° off square on, full thrust: it meets the face and goes on along it, never into it.
        ww2.Transform.SetPositionAndRotation(new Vector3(mid, 5f, face - 8f), MathUtil.Euler(0f, 20f, 0f));
        fc.Stop();
        Host.Step();
        Host.Input.Hold(KeyCode.W);
        bool cued = false;
        float deepest = float.MinValue;
        Assert.True(StepUntil(() =>
        {
            cued |= Hint.Shown == HintKind.Wall && Hint.Label!.Content == cue;
            deepest = MathF.Max(deepest, ww2.Transform.Position.Z);
            return ww2.Transform.Position.X > mid + 12f;
        }, 3f), $"held at the wall: {ww2.Transform.Position.X - mid:0.0} m along it in 3 s");
        Assert.True(cued, "the hint never named the way out");
        Assert.True(deepest < face - fc.Radius + 0.3f, $"into the wall to {deepest - face:0.00} m");

        // Square on it stops, the hint up; holding Space climbs over the roof and the hint goes.
        Host.Input.ReleaseAll();
        ww2.Transform.SetPositionAndRotation(new Vector3(mid, 5f, face - 8f), MathUtil.Euler(0f, 0f, 0f));
        fc.Stop();
        Host.Step();
        Host.Input.Hold(KeyCode.W);
        Host.StepSeconds(2f);
        Assert.Equal(HintKind.Wall, Hint.Shown);
        Assert.Equal(cue, Hint.Label!.Content);
        Host.Input.Hold(KeyCode.Space);
        Assert.True(StepUntil(() => ww2.Transform.Position.Z > face + 2f, 15f), "never climbed over the building");
        Host.Input.ReleaseAll();
        Host.Step(3);
        Assert.NotEqual(HintKind.Wall, Hint.Shown);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(HintKind.Turn, 13, "RIGHT", "TURN RIGHT IN 13 m")]
    [InlineData(HintKind.Turn, 12, "RIGHT", "TURN RIGHT NOW")]
    [InlineData(HintKind.Turn, 0, "RIGHT", "TURN RIGHT NOW")]
    [InlineData(HintKind.Turn, 8, "LEFT", "TURN LEFT IN 8 m")]
    [InlineData(HintKind.Turn, 7, "LEFT", "TURN LEFT NOW")]
    [InlineData(HintKind.SlowForTurn, 30, "RIGHT", "SLOW DOWN! TURN RIGHT IN 30 m")]
    [InlineData(HintKind.SlowForTurn, 5, "LEFT", "SLOW DOWN! TURN LEFT NOW")]
    public void TheTurnHintCountsDownThenSaysNow(HintKind hint, int metres, string way, string text) =>
        Assert.Equal(text, GuidanceHint.Text(hint, "YELLOW", metres, way));

    [Fact]
    public void SteeringWhenTheHintSaysNowTakesLevelOnesFirstCorner()
    {
        Play(1);
        Host.Step(2);
        var car = Taxi.GetComponent<Aerocab.Kits.CarController>()!;
        Vector3 along = Taxi.Transform.Forward;
        Vector3 right = new(along.Z, 0f, -along.X);
        bool steering = false;
        // A newcomer at town speed, full lock the moment the hint says so.
        Assert.True(StepUntil(() =>
        {
            steering |= Hint.Banner!.ActiveSelf && Hint.Label!.Content == "TURN RIGHT NOW";
            Host.Input.Release(KeyCode.W);
            if (car.SpeedKmh < 15f) Host.Input.Hold(KeyCode.W);
            if (steering) Host.Input.Hold(KeyCode.D);
            return steering && Vector3.Dot(Taxi.Transform.Forward, right) > 0.97f;
        }, 20f), "never came round the corner");
        Host.Input.ReleaseAll();
        Host.Input.Hold(KeyCode.W);
        Vector3 before = Taxi.Transform.Position;
        Host.StepSeconds(2f);
        Host.Input.ReleaseAll();
        // Down the crossing road at speed, nothing hit, the way on no longer behind.
        Assert.True(Vector3.Dot(Taxi.Transform.Position - before, right) > 15f, $"went {Taxi.Transform.Position - before} after the corner");
        Assert.True(car.SpeedKmh > 30f, $"only {car.SpeedKmh:0} km/h after the corner");
        Assert.NotEqual(HintKind.TurnAround, Hint.Shown);
        // On its own side of the crossing road: right of the route's line down it.
        var route = ObjectiveGuide.Current!.Route;
        Vector3 rightOfNew = new(right.Z, 0f, -right.X);
        float side = Vector3.Dot(Taxi.Transform.Position - route[^1], rightOfNew);
        Assert.True(side > 0.5f, $"{side:0.0} m right of the route's line: over on the far side");
    }

    [Fact]
    public void ThePointerAtTheScreensEdgeKeepsOffTheCornerMapAndItsMetresStayBesideTheArrow()
    {
        Play(1);
        var pointer = Scene.Current!.FindObjectOfType<ObjectivePointer>()!;
        var mapKey = Scene.Current!.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "MapHint");
        var spot = Taxi.Transform.Position;
        int fromEdge = 0;
        for (float heading = 0f; heading < 360f; heading += 15f)
        {
            Place(Taxi, spot, heading);
            Host.StepSeconds(1.5f);
            if (!pointer.PointingFromEdge) continue;
            fromEdge++;
            // The map key sits inside the corner map, so keeping off the map keeps off the key.
            Assert.True(mapKey.GameObject.ActiveInHierarchy);
            Rect map = pointer.KeepClearOf!.PixelRect, key = mapKey.ScreenRect, arrow = pointer.EdgeArrow!.ScreenRect;
            Assert.True(key.X >= map.X && key.XMax <= map.XMax && key.Y >= map.Y && key.YMax <= map.YMax, $"the map key at {key} outside the map at {map}");
            Assert.False(Overlap(map, arrow), $"heading {heading}: the arrow at {arrow} over the map at {map}");
            // The metres stand on the inner side of the arrow, their middle within the arrow's reach and a half.
            Vector2 label = pointer.EdgeLabel!.RectTransform.ScreenRect.Center, tip = arrow.Center;
            Assert.InRange(Vector2.Distance(label, tip), 0.5f * arrow.Height, 1.5f * arrow.Height);
        }
        Assert.True(fromEdge >= 8, $"the pointer stood at the edge for only {fromEdge} headings");
    }

    [Fact]
    public void HoveringRoundTheDropOffThePointerKeepsOffTheSpeedTheHeightAndTheLandButton()
    {
        Play(1);
        var ww2 = TakeOffFromThePickUp();
        var fc = ww2.GetComponent<FlyingCarController>()!;
        var drop = DropOff.Transform.Position;
        var pointer = Scene.Current!.FindObjectOfType<ObjectivePointer>()!;
        var canvas = Hud.GroundConversionButton.GetComponent<RectTransform>()!.Canvas!.Transform;
        var speed = canvas.Find("Speedometer")!.GameObject.GetComponent<RectTransform>()!;
        var height = speed.Transform.Find("Altitude")!.GameObject.GetComponent<RectTransform>()!;
        var land = Hud.GroundConversionButton.GetComponent<RectTransform>()!;
        int checkedShown = 0;
        // Just behind and above it (the ring low in the view, where the height reads), beside it
        // low down (out by the landing button), and high over the roofs near it.
        foreach (var off in new[] { new Vector3(0f, 20f, -9f), new Vector3(0f, 40f, -12f), new Vector3(9f, 3f, 0f), new Vector3(-9f, 3f, 0f), new Vector3(4f, 60f, 4f) })
            foreach (float heading in new[] { 0f, 90f, 180f, 270f })
            {
                ww2.Transform.SetPositionAndRotation(drop + off, MathUtil.Euler(0f, heading, 0f));
                fc.Stop();
                Host.StepSeconds(1.5f);
                Assert.True(land.GameObject.ActiveInHierarchy);
                foreach (var shown in new[] { pointer.EdgeArrow!, pointer.EdgeLabel!.RectTransform, pointer.Marker!, pointer.MarkerLabel!.RectTransform })
                {
                    if (!shown.GameObject.ActiveInHierarchy) continue;
                    checkedShown++;
                    foreach (var panel in new[] { speed, height, land })
                        Assert.False(Overlap(panel.ScreenRect, shown.ScreenRect),
                            $"at {off} facing {heading}: {shown.Name} at {shown.ScreenRect} over {panel.Name} at {panel.ScreenRect}");
                }
            }
        Assert.True(checkedShown >= 20, $"the pointer showed only {checkedShown} times");
    }

    [Fact]
    public void TheFlyingTutorialCardCoversNeitherThePointerNorTheTaxi()
    {
        Play(1);
        Assert.True(ParkAtPickUp());
        Host.StepSeconds(3.5f);
        var card = Vm.FlyingTutorial!.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(card.GameObject.ActiveInHierarchy);
        var pointer = Scene.Current!.FindObjectOfType<ObjectivePointer>()!;
        var spot = Taxi.Transform.Position;
        // Parked along the road either way, a little askew, as a driver leaves it in the ring.
        float road = PickUp.Transform.EulerAngles.Y;
        foreach (float turn in new[] { -30f, 0f, 30f, 150f, 180f, 210f })
        {
            float heading = road + turn;
            // Standing, the camera settled behind it, as the card finds it.
            Place(Taxi, spot, heading);
            Host.StepSeconds(2.5f);
            // Aboard, with the flying car to hand, the hint names no turns of the road.
            Assert.Equal(HintKind.None, Hint.Shown);
            var c = card.ScreenRect;
            foreach (var shown in new[] { pointer.EdgeArrow!, pointer.EdgeLabel!.RectTransform, pointer.Marker!, pointer.MarkerLabel!.RectTransform })
            {
                if (!shown.GameObject.ActiveInHierarchy) continue;
                Assert.False(Overlap(c, shown.ScreenRect), $"heading {heading}: {shown.Name} at {shown.ScreenRect} under the card at {c}");
                // Nor, stepping out from under the card, onto the corner map.
                if (shown == pointer.EdgeArrow || shown == pointer.Marker)
                    Assert.False(Overlap(pointer.KeepClearOf!.PixelRect, shown.ScreenRect), $"heading {heading}: {shown.Name} at {shown.ScreenRect} over the map at {pointer.KeepClearOf.PixelRect}");
            }
            var cam = ObjectivePointer.ViewCamera()!;
            foreach (float x in new[] { -1.2f, 1.2f })
                foreach (float z in new[] { -2.5f, 2.5f })
                {
                    var s = cam.WorldToScreenPoint(Taxi.Transform.TransformPoint(new Vector3(x, 1f, z)));
                    Assert.False(Overlap(c, new Rect(s.X, s.Y, 0f, 0f)), $"heading {heading}: the taxi at {s} under the card at {c}");
                }
        }
    }

    [Fact]
    public void DrivingFromTheSpawnOfLevelOneAnnouncesTheRightTurnToThePickUp_SlowDownWhileFast()
    {
        Play(1);
        Host.Step(2);
        // The ring lies off to the right of the road the taxi starts on.
        var t = Taxi.Transform;
        var to = PickUp.Transform.Position - t.Position;
        Assert.True(Vector2.Dot(new(to.X, to.Z), new(t.Forward.Z, -t.Forward.X)) > 20f, "the pick-up is not to the right of the spawn");

        Host.Input.Hold(KeyCode.W);
        var seen = new List<(HintKind hint, string text, float kmh)>();
        StepUntil(() =>
        {
            seen.Add((Hint.Shown, Hint.Banner!.ActiveSelf ? Hint.Label!.Content : "", Taxi.GetComponent<Aerocab.Kits.CarController>()!.SpeedKmh));
            return seen.Count > 1 && seen[^1].hint == HintKind.SlowForTurn && seen[^1].text.Contains(" 2", StringComparison.Ordinal);
        }, 8f);
        Host.Input.ReleaseAll();
        var turns = seen.Where(s => s.hint is HintKind.Turn or HintKind.SlowForTurn).ToList();
        Assert.NotEmpty(turns);
        foreach (var (hint, text, kmh) in turns)
        {
            Assert.Matches(@"^(SLOW DOWN! )?TURN RIGHT IN \d+ m$", text);
            Assert.Equal(kmh > Hint.TurnKmh, hint == HintKind.SlowForTurn);
        }
        // Counting down to the corner.
        var metres = turns.Select(s => int.Parse(s.text.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(metres[0] <= (int)Hint.TurnMetres && metres[^1] < metres[0], string.Join(", ", metres));

        // At the corner itself it says to turn now; sailing straight on past it, the way on is back.
        Host.Input.Hold(KeyCode.W);
        bool now = false;
        Assert.True(StepUntil(() =>
        {
            now |= Hint.Banner!.ActiveSelf && Hint.Label!.Content.EndsWith("TURN RIGHT NOW", StringComparison.Ordinal);
            return Hint.Shown == HintKind.TurnAround;
        }, 6f), $"no turn-around; the hint says {Hint.Shown}");
        Assert.True(now, "the hint never said to turn now");
        Assert.Equal("WRONG WAY! TURN AROUND", Hint.Label!.Content);
        Host.Input.ReleaseAll();
    }
}
