using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Game.Tests.Services;
using Aerocab.Kits;
using Aerocab.Scenes;

namespace Aerocab.Game.Tests.Gameplay;

/// <summary>The real gameplay scene on the headless host, with recording services; the taxi is placed by hand.</summary>
public abstract class GamePlayTestBase : ServiceTestBase
{
    protected GamePlayTestBase()
    {
        SceneList.Register();
        if (SceneManager.IndexOf("MainMenu") < 0) SceneManager.Register("MainMenu", _ => { });
    }

    protected GameManagerController Gm => GameManagerController.gmc!;

    protected GPUIController Hud => GPUIController.gPUI!;

    protected VehicleManagerController Vm => VehicleManagerController.instance!;

    protected LevelController Flow => Scene.Current!.FindObjectOfType<LevelController>()!;

    protected GameObject Taxi => Gm.currentVehicleGO!;

    protected GameObject LevelObject => Gm.currentLevelGO!;

    protected GameObject PickUp => LevelObject.Transform.GetChild(1).GetChild(0).GameObject;

    protected GameObject DropOff => LevelObject.Transform.GetChild(2).GetChild(0).GameObject;

    /// <summary>Loads "GamePlay" for a level and taxi; returns once loading is over and the objective (or tutorial) is dismissed.</summary>
    protected void Play(int level, int taxi = 1, bool tutorialSeen = true)
    {
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        Prefs.SetInt(PrefKeys.CurrentTaxi, taxi);
        Prefs.SetInt(PrefKeys.TutorialOn, tutorialSeen ? 1 : 0);
        Host.Load(GamePlayScene.Name);
        Host.StepSeconds(2.1f);
        if (Hud.objectiveDialog.ActiveSelf) Hud.HideObjectiveDialog();
        Host.Step();
    }

    /// <summary>Puts the taxi on a spot, facing as the spot faces, at rest.</summary>
    protected void PlaceTaxi(Transform at) => Place(Taxi, at.Position, at.EulerAngles.Y);

    protected static void Place(GameObject car, Vector3 position, float heading)
    {
        var cc = car.GetComponent<CarController>();
        if (cc != null) cc.Teleport(position, heading);
        else car.Transform.SetPositionAndRotation(position, MathUtil.Euler(0, heading, 0));
    }

    /// <summary>Parks at the pick-up until the boarding cut scene starts; true when it did within the time.</summary>
    protected bool ParkAtPickUp(float seconds = 5f)
    {
        PlaceTaxi(PickUp.Transform);
        return StepUntil(() => Vm.cutScene != null, seconds);
    }

    /// <summary>Boards at the pick-up and takes off; returns the flying car once it is out.</summary>
    protected GameObject TakeOffFromThePickUp()
    {
        Xunit.Assert.True(ParkAtPickUp());
        Host.StepSeconds(3.5f);
        Hud.FlyingCarActive();
        Host.StepSeconds(2.2f);
        var ww2 = Hud.WW2Obj;
        Xunit.Assert.True(ww2.ActiveInHierarchy);
        return ww2;
    }

    protected bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds / Host.FrameTime) + 1);

    /// <summary>The target car in play, held still so a test decides where it is.</summary>
    protected GameObject HoldTargetCar()
    {
        var car = Vm.otherVehicleGO!;
        car.GetComponent<AIDriver>()!.Enabled = false;
        var cc = car.GetComponent<CarController>()!;
        cc.SetInput(0f, 1f, 0f);
        cc.Frozen = true;
        return car;
    }
}
