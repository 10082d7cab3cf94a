/*
 * Checks the real gameplay scene from its layout to a whole ride, on the headless host. Most tests
 * call Play to load a level and get past loading, then ParkAtPickUp to start boarding, and step
 * simulated time to just before and just after a moment when something should happen. Cars are
 * teleported between stages, so only the driving test depends on wheel physics. Levels, taxi and
 * coins pass through Prefs, which must be set before the scene loads.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Kits;
using Xunit;

namespace Aerocab.Game.Tests.Gameplay;

public class GamePlaySceneTests : GamePlayTestBase
{
    [Fact]
    public void TheSceneHoldsTenLevelsInTheLayout_FourTaxiTemplatesAndTheTargetCars()
    {
        Play(4);
        var root = Flow.Transform;
        Assert.Equal(10, root.ChildCount);
        for (int i = 0; i < 10; i++)
        {
            var level = root.GetChild(i);
            Assert.Equal("Level_" + (i + 1), level.Name);
            var model = level.GameObject.GetComponent<LevelModel>()!;
            // The four flags exclude one another: a level has exactly one kind.
            Assert.Equal(1, new[] { model.isCustomer, model.isCriminal, model.isSpy, model.isCop }.Count(f => f));
            Assert.False(string.IsNullOrWhiteSpace(model.levelText));
            Assert.True(level.ChildCount >= 4);
            // Child 1 of a level holds the pick-up and child 2 the drop-off; the game's objects
            // are reached by these indexes, so the order of children matters.
            var pick = level.GetChild(1).GetChild(0).GameObject;
            Assert.NotNull(pick.GetComponent<ParkingManagerController>()!.parkingFill);
            Assert.True(pick.GetComponent<PointModel>()!.numSec >= 60f);
            // The time limit belongs to the pick-up, so the drop-off carries no PointModel.
            Assert.Null(level.GetChild(2).GetChild(0).GameObject.GetComponent<PointModel>());
        }
        // Lists the matching levels by their number, which is the child index plus one.
        string Kinds(Func<LevelModel, bool> f) => string.Join(",", Enumerable.Range(0, 10).Where(i => f(root.GetChild(i).GameObject.GetComponent<LevelModel>()!)).Select(i => i + 1));
        Assert.Equal("1,2,4,7,8,9", Kinds(m => m.isCustomer));
        Assert.Equal("4,7,9", string.Join(",", Enumerable.Range(0, 10).Where(i => root.GetChild(i).GetChild(1).GetChild(0).GameObject.GetComponent<PointModel>()!.inHurry).Select(i => i + 1)));
        Assert.Equal("3", Kinds(m => m.isCriminal));
        Assert.Equal("5", Kinds(m => m.isSpy));
        Assert.Equal("6,10", Kinds(m => m.isCop));

        // The first four entries are the player's taxis, in the order of their numbers; the target
        // cars follow.
        Assert.Equal(new[] { "Taxi_1", "Taxi_2", "Taxi_3", "Taxi_4" }, Vm.vehicles.Take(4).Select(v => v.Name));
        foreach (var t in Vm.vehicles.Take(4))
        {
            Assert.NotNull(t.Transform.Find("DD"));
            Assert.NotNull(t.Transform.Find("CharacterPoint_Enter"));
            Assert.NotNull(t.Transform.Find("CharacterPoint_Exit"));
            // The flight clips sit on a grandchild reached by index, so a new child placed before
            // it would break this lookup.
            var anim = t.Transform.GetChild(3).GetChild(0).GameObject.GetComponent<Animation>()!;
            Assert.NotNull(anim.GetClip("FlyMode"));
            Assert.NotNull(anim.GetClip("GroundMode"));
            Assert.NotNull(t.GetComponent<Rigidbody>());
            Assert.Equal("MyCar", t.Tag);
        }
        Assert.All(Vm.vehicles.Skip(4), v => Assert.Equal("OtherCar_Col", v.Tag));
        // The order counts: the boarding test below picks templates by index in this list.
        Assert.Equal(new[] { "boy", "girl", "lady", "criminal", "cop", "spy" }, Vm.cutScenes.Select(c => c.Name));
        foreach (var c in Vm.cutScenes)
        {
            var anim = c.GetComponent<Animation>()!;
            Assert.All(new[] { "Walk", "exiting_car", "car_enter_wo_door_open" }, n => Assert.NotNull(anim.GetClip(n)));
            Assert.NotNull(c.GetComponent<NavMeshAgent>());
            Assert.NotNull(c.GetComponent<CapsuleCollider>());
            Assert.NotNull(c.GetComponent<TowardsCar>());
        }
        Assert.True(Scene.Current!.FindObjectsOfType<Aerocab.Game.Traffic.CollisionDetectionTrafic>().Count >= 30);
        var sound = Scene.Current.FindObjectOfType<SoundController>()!;
        Assert.All(new[] { sound.goGoGo, sound.catchCar, sound.inHurry, sound.keepQuite }, s => Assert.True(s!.Clip!.Length > 0.5f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheTaxiDrivesOnItsWheelCollidersOnTheCityStreets(int taxi)
    {
        Play(1, taxi);
        var car = Taxi.GetComponent<CarController>()!;
        Assert.True(car.OnWheelColliders);
        // Gives the suspension a second to settle before the contacts are read.
        Host.StepSeconds(1f);
        // At rest on its four wheels, on the street, level.
        Assert.All(car.WheelColliders, w => Assert.True(w!.GetGroundHit(out var hit) && hit.Collider!.CompareTag("street")));
        Assert.InRange(Taxi.Transform.Position.Y, -0.05f, 0.1f);
        // A dot product of 0.995 is a tilt of about 5.7 degrees.
        Assert.True(MathF.Abs(Vector3.Dot(Taxi.Transform.Up, Vector3.UnitY)) > 0.995f);
        var start = Taxi.Transform.Position;
        // Taken before driving, so the distance below is measured along the starting direction and
        // sideways drift adds nothing.
        var heading = car.Heading;
        Host.Input.Hold(KeyCode.W);
        Host.StepSeconds(3f);
        Host.Input.Release(KeyCode.W);
        Assert.True(car.SpeedKmh > 25f, $"speed {car.SpeedKmh:0}");
        Assert.True(Vector3.Dot(Taxi.Transform.Position - start, heading) > 15f);
        Host.Input.Hold(KeyCode.S);
        // The key is held only until the car has nearly stopped, within 4 s.
        Assert.True(StepUntil(() => car.SpeedKmh < 0.5f, 4f));
        Host.Input.Release(KeyCode.S);
    }

    [Fact]
    public void TheChosenTaxiStandsAtTheSpawnPointAndTheMinimapFollowsIt()
    {
        // Loads by hand instead of through Play, which steps 2.1 s and would be past the loading
        // screen that the last check expects.
        Prefs.SetInt(PrefKeys.CurrentLevel, 7);
        Prefs.SetInt(PrefKeys.CurrentTaxi, 3);
        Host.Load(Aerocab.Scenes.GamePlayScene.Name);
        Host.Step();
        Assert.Equal("Taxi_3(Clone)", Taxi.Name);
        var spawn = LevelObject.Transform.GetChild(0);
        Assert.True(Vector3.Distance(spawn.Position, Taxi.Transform.Position) < 0.5f);
        Assert.Same(Taxi.Transform, Scene.Current!.FindObjectOfType<Minimap>()!.Target);
        Assert.Same(Taxi.Transform, CarCamera.Current!.Target);
        Assert.True(Hud.loadingScreenDialog.ActiveSelf);
    }

    [Fact]
    public void Level1FromLoadingToTheSuccessDialog_WithTheTutorialAndAFlight()
    {
        // A purse that is not empty shows that the fare is added to it and does not replace it.
        Prefs.SetInt(PrefKeys.MyCoins, 500);
        Play(1, 1, tutorialSeen: false);
        Assert.True(Gm.Tutorials!.ActiveSelf);
        // With the tutorial unseen, the objective waits until TutorialComplete is called.
        Assert.False(Hud.objectiveDialog.ActiveSelf);
        Gm.TutorialComplete();
        Assert.True(Hud.objectiveDialog.ActiveSelf);
        Hud.HideObjectiveDialog();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TutorialOn, 0));

        Assert.True(ParkAtPickUp());
        Assert.True(Taxi.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(Hud.FlyConversionButton.ActiveSelf);
        // Just past the 3 s boarding scene, when the flying hint should be up but the ride has not
        // started.
        Host.StepSeconds(3.1f);
        Assert.True(Vm.FlyingTutorial!.ActiveSelf && Vm.FlyingHand!.ActiveSelf);
        Assert.False(Flow.levelDropingPoints!.ActiveSelf);

        // Take off: the ride starts at once; 2 s later the flying car is out.
        Hud.FlyingCarActive();
        // No step comes between take-off and this check, so the drop-off must be switched on
        // within the call itself.
        Assert.True(DropOff.ActiveInHierarchy);
        Host.StepSeconds(2.1f);
        Assert.True(Hud.WW2Obj.ActiveSelf);
        Assert.False(Taxi.ActiveSelf);

        // Fly to the drop-off and land there.
        Place(Hud.WW2Obj, DropOff.Transform.Position + new Vector3(0, 3, 0), DropOff.Transform.EulerAngles.Y);
        // Lets the scene register the flying car above the drop-off before the landing is asked
        // for.
        Host.Step(2);
        Hud.GroundCarActive();
        Host.StepSeconds(2.1f);
        Assert.True(Taxi.ActiveSelf);
        Assert.False(Taxi.GetComponent<Rigidbody>()!.IsKinematic);
        // Nobody parks the taxi here: it comes back at the drop-off and the arrival is detected
        // from there.
        Assert.True(StepUntil(() => Flow.customerReached, 6f));
        // The fare shows 4 s after the arrival, is paid 1 s later, and the success dialog follows 2 s after that.
        Host.StepSeconds(3.9f);
        Assert.False(Hud.coinFare.ActiveSelf);
        // Counted from the arrival, this reaches 4.1 s; the later steps reach 5.1 s for the
        // payment and 7.1 s for the dialog.
        Host.StepSeconds(0.2f);
        Assert.True(Hud.coinFare.ActiveSelf);
        Assert.Same(Aerocab.Kits.SoundKit.Coin, Aerocab.Kits.UiSounds.Last);
        // The fare is on show but not yet paid, so the purse still holds 500.
        Assert.Equal(500, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Host.StepSeconds(1f);
        // 500 plus the fare of 2000.
        Assert.Equal(2500, Prefs.GetInt(PrefKeys.MyCoins, 0));
        Assert.False(Hud.levelCompleteDialog.ActiveSelf);
        Host.StepSeconds(2f);
        Assert.True(Hud.levelCompleteDialog.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.LevelUnlocked, 1));
        // Checked again because opening the success dialog must not pay the fare twice.
        Assert.Equal(2500, Prefs.GetInt(PrefKeys.MyCoins, 0));
    }

    [Fact]
    public void FlyingOverALandingPadOffersTheLandingUntilTheCarLeavesThePad()
    {
        Play(2);
        Assert.True(ParkAtPickUp());
        Host.StepSeconds(3.1f);
        Hud.FlyingCarActive();
        Host.StepSeconds(2.1f);
        // Right after take-off the button shows wherever the car is.
        Assert.True(Hud.GroundConversionButton.ActiveSelf);
        var pad = Scene.Current!.FindGameObjectsWithTag("conversion")[0];
        Place(Hud.WW2Obj, pad.Transform.Position + new Vector3(0, 8, 0), 0f);
        Host.Step(3);
        Assert.True(Hud.GroundConversionButton.ActiveSelf);
        // 120 m to the side is well off the pad at the same height, so only the horizontal move
        // can hide the button.
        Place(Hud.WW2Obj, pad.Transform.Position + new Vector3(120, 8, 0), 0f);
        Host.Step(3);
        Assert.False(Hud.GroundConversionButton.ActiveSelf);
        // Returning shows that the offer comes back and was not just left over from take-off.
        Place(Hud.WW2Obj, pad.Transform.Position + new Vector3(0, 8, 0), 0f);
        Host.Step(3);
        Assert.True(Hud.GroundConversionButton.ActiveSelf);
    }

    [Theory]
    [InlineData("boy", 0)]
    [InlineData("lady", 2)]
    [InlineData("spy", 5)]
    [InlineData("pilot", 0)]
    [InlineData("", 0)]
    public void TheBoardingCustomerIsTheTemplateOfItsKind_StandingJustAboveTheDoorPoint(string kind, int template)
    {
        Play(2);
        Vm.PlayCutScene(kind, true);
        var enter = Taxi.Transform.Find("CharacterPoint_Enter")!;
        // The index points into the cut-scene list, so "lady" gives entry 2; an unknown or empty
        // kind falls back to entry 0, the boy.
        Assert.Equal(Vm.cutScenes[template].Name + "(Clone)", Vm.cutScene!.Name);
        // Compared before any step, because the customer starts walking once frames run.
        Assert.True(Vector3.Distance(enter.Position + new Vector3(0, 0.33f, 0), Vm.cutScene.Transform.Position) < 0.01f);
        Host.Step();
        Assert.Null(Vm.cutScene.GetComponent<Rigidbody>());
        Assert.True(Vm.cutScene.GetComponent<Animation>()!.IsPlaying("Walk"));
    }

    [Fact]
    public void StartOptionsAreStoredAsTheMenusWouldOnTheFirstLoadOnly()
    {
        // The options are applied once per process state, so this clears what an earlier test may
        // have used up.
        Aerocab.Scenes.GamePlayScene.ResetStartOptions();
        Aerocab.Options.Current = Aerocab.Options.Parse(new[] { "--level", "6", "--taxi", "4" }, out _)!;
        try
        {
            Host.Load(Aerocab.Scenes.GamePlayScene.Name);
            Host.Step();
            Assert.Equal(6, Prefs.GetInt(PrefKeys.CurrentLevel, 1));
            Assert.Equal("Taxi_4(Clone)", Taxi.Name);
            Assert.Equal("Level_6", LevelObject.Name);
            // Restart and next level reload the scene with what the game stored, not the options.
            Prefs.SetInt(PrefKeys.CurrentLevel, 7);
            Host.Load(Aerocab.Scenes.GamePlayScene.Name);
            Host.Step();
            Assert.Equal("Level_7", LevelObject.Name);
        }
        finally
        {
            // Both the options and the once-only state are static; left as they are, they would
            // leak into later tests.
            Aerocab.Options.Current = new Aerocab.Options();
            Aerocab.Scenes.GamePlayScene.ResetStartOptions();
        }
    }

    [Fact]
    public void TheBoardingCustomerWalksToTheDoorAndSitsIn_AndTheLeavingOneOnlyStepsOut()
    {
        Play(2);
        Assert.True(ParkAtPickUp());
        var customer = Vm.cutScene!;
        var door = Taxi.Transform.Find("CutsceneCube")!;
        // Measured at the start, so the walk can be proved by a distance that shrinks by more than
        // 2 m.
        float start = Vector3.Distance(customer.Transform.Position, door.Position);
        var anim = customer.GetComponent<Animation>()!;
        // 2.9 s keeps the wait inside the 3 s cut scene, after which the customer is destroyed.
        Assert.True(StepUntil(() => anim.IsPlaying("car_enter_wo_door_open"), 2.9f));
        Assert.True(Vector3.Distance(customer.Transform.Position, door.Position) < start - 2f);
        // The cut scene ends 3 s after it began.
        Assert.True(StepUntil(() => customer.IsDestroyed, 2f));

        // False asks for the leaving scene, where the parts that walk the customer to the car must
        // be off.
        Vm.PlayCutScene("girl", false);
        var leaving = Vm.cutScene!;
        Host.Step();
        Assert.False(leaving.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.False(leaving.GetComponent<TowardsCar>()!.Enabled);
        Assert.False(leaving.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(leaving.GetComponent<Animation>()!.IsPlaying("exiting_car"));
    }
}
