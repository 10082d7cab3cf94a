/*
 * Plays one level by script and saves numbered screenshots along the way. Run prepares the
 * preferences and opens the window, whose frame timer calls Step once a frame; Step is a state
 * machine over the stage number, and stageStart holds the time the current stage began. Next moves
 * one stage on and restarts that clock, while Shot queues a picture. Stages 0 to 7 are shared;
 * from 7 a level with a customer goes on through the flight in 8 to 15, and the other kind jumps
 * to the chase at 20.
 */
using System.Numerics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Gameplay;
using Aerocab.Game.Hud;
using Aerocab.Kits;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// Not a measurement: plays a level in a real window (run under xvfb-run) by a fixed script and
/// saves a screenshot at each stage, to look at: loading, objective, driving, boarding, take-off,
/// flying, landing and the success dialog; on a chase level the chase and the busted screen.
/// Arguments: [level] [output folder] ["play"]. With "play" the script stops once the chase
/// starts and hands the taxi to the keyboard, for a player (or xdotool) to finish the level.
/// </summary>
public sealed class GamePlayTour : IBenchMode
{
    public string Name => "tour";

    private string folder = "tour";
    /// <summary>
    /// Also picks the taxi: level % 4 + 1 stays within 1 to 4, so level 3 drives taxi 4 and level 4
    /// drives taxi 1.
    /// </summary>
    private int level;
    private int stage;
    /// <summary>
    /// Starts at 0 and is first set by Next, so stage 0 measures from the origin of the realtime
    /// clock, loading time included.
    /// </summary>
    private double stageStart;
    private int shots;
    /// <summary>
    /// Acts only at stage 20, apart from the longer frame budget; a level that takes the flight
    /// branch is still played by the script to its end.
    /// </summary>
    private bool handOver;

    public int Run(string[] args)
    {
        level = BenchArgs.Int(args, 0, 1);
        folder = args.Length > 1 ? args[1] : "tour";
        handOver = args.Length > 2 && args[2] == "play";
        Directory.CreateDirectory(folder);
        // The store must be in place before the SetInt calls below, and those before the scene
        // loads, so that the level starts with these values.
        Prefs.Use(new PrefsStore(null));
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        Prefs.SetInt(PrefKeys.CurrentTaxi, level % 4 + 1);
        Prefs.SetInt(PrefKeys.TutorialOn, 1);
        Prefs.SetInt(PrefKeys.MyCoins, 3000);
        // The frame count bounds stages that wait on the game without a timeout: 60 * 90 = 5400
        // frames, or 36000 when a player takes over.
        var options = new WindowOptions { Frames = 60 * (handOver ? 600 : 90), TargetFps = 60, FixedFrameTime = 1f / 60f, FrameTimer = _ => Step() };
        return WindowHost.Run(options, () =>
        {
            SceneList.Register();
            SceneManager.LoadSceneNow(GamePlayScene.Name);
        });
    }

    private void Shot(string name)
    {
        // Only hands the path to the window host. The counter rises before it is formatted, so the
        // first picture is 01-loading.png and names sort in the order taken.
        WindowHost.NextScreenshot = Path.Combine(folder, $"{++shots:00}-{name}.png");
    }

    private double Since => Time.RealtimeSinceStartup - stageStart;

    private void Next()
    {
        stage++;
        stageStart = Time.RealtimeSinceStartup;
    }

    private void Step()
    {
        var gm = GameManagerController.gmc;
        var hud = GPUIController.gPUI;
        var vm = VehicleManagerController.instance;
        // Until the controllers and the taxi exist the stage stands still, but its clock keeps
        // running.
        if (gm == null || hud == null || vm == null || gm.currentVehicleGO == null) return;
        var taxi = gm.currentVehicleGO;
        var car = taxi.GetComponent<CarController>()!;
        var model = gm.currentLevelGO!.GetComponent<LevelModel>()!;
        switch (stage)
        {
            case 0:
                if (Since > 0.5) { Shot("loading"); Next(); }
                break;
            case 1:
                if (hud.objectiveDialog.ActiveSelf && Since > 0.3) { Shot("objective"); Next(); }
                break;
            case 2:
                hud.HideObjectiveDialog();
                car.IsPlayerControlled = false;
                Next();
                break;
            case 3:
                car.SetInput(1f, 0f, Since > 1.2 ? 0.25f : 0f);
                if (Since > 2.5) { Shot("driving"); Next(); }
                break;
            case 4:
            {
                var pick = gm.currentLevelGO.Transform.GetChild(1).GetChild(0);
                car.SetInput(0f, 0f, 0f);
                // Puts the taxi 9 units behind the pick-up point, facing the same way, so that
                // stage 5 can roll it forward into place.
                car.Teleport(pick.Position - pick.Forward * 9f, pick.EulerAngles.Y);
                Next();
                break;
            }
            case 5:
                car.SetInput(Since < 1.6 ? 0.45f : 0f, 0f, 0f, handbrake: Since >= 1.6);
                if (Since > 1.5 && Since < 1.6) Shot("parking");
                // Leaves on the cutscene, not on time: the taxi has to stop where the game accepts
                // the pick-up.
                if (vm.cutScene != null) Next();
                break;
            case 6:
                if (Since > 1.4) { Shot("boarding"); Next(); }
                break;
            case 7:
                // The level model decides the branch. A customer level is held for two seconds
                // before the switch to flight; otherwise the stage waits until the customer is in
                // the taxi.
                if (model.isCustomer)
                {
                    if (Since > 2.0)
                    {
                        // The tour has read the flying tutorial; put it away to see the switch.
                        gm.Tutorials?.SetActive(false);
                        vm.FlyingTutorial?.SetActive(false);
                        vm.FlyingHand?.SetActive(false);
                        hud.FlyingCarActive();
                        Next();
                    }
                }
                else if (vm.isCustomerInTaxi)
                {
                    // Next only adds one, so the jump to the chase stages sets the stage and
                    // restarts the clock by hand.
                    stage = 20;
                    stageStart = Time.RealtimeSinceStartup;
                }
                break;
            case 8:
                if (Since > 1.0) { Shot("take-off"); Next(); }
                break;
            case 9:
            {
                var fly = hud.WW2Obj.GetComponent<FlyingCarController>()!;
                fly.IsPlayerControlled = false;
                fly.SetInput(0.8f, Since < 3.5 ? 1f : 0f, 0.15f);
                if (Since > 5.0) { Shot("flying"); Next(); }
                break;
            }
            case 10:
            {
                var drop = gm.currentLevelGO.Transform.GetChild(2).GetChild(0);
                var fly = hud.WW2Obj.GetComponent<FlyingCarController>()!;
                fly.SetInput(0f, 0f, 0f);
                fly.Stop();
                // Skips the flight to the destination by placing the flying car 3 units above the
                // drop-off, after its input is cleared and it is stopped.
                hud.WW2Obj.Transform.SetPositionAndRotation(drop.Position + new Vector3(0, 3f, 0), drop.Rotation);
                Next();
                break;
            }
            case 11:
                if (Since > 0.3) { hud.GroundCarActive(); Next(); }
                break;
            case 12:
                if (Since > 1.0) { Shot("landing"); Next(); }
                break;
            case 13:
                car.IsPlayerControlled = false;
                car.SetInput(0f, 0f, 0f, handbrake: true);
                // Needs both the cutscene and four seconds in the stage, so the picture falls well
                // into the scene.
                if (vm.cutScene != null && Since > 4.0) { Shot("leaving"); Next(); }
                break;
            case 14:
                if (hud.levelCompleteDialog.ActiveSelf && Since > 0.5) { Shot("success"); Next(); }
                break;
            case 15:
                // The extra second leaves frames in which the queued success picture can be drawn
                // and saved before the window closes.
                if (Since > 1.0) Application.Quit();
                break;

            // Chase levels: the target car runs; later it rams the taxi until a result shows.
            case 20:
                hud.HideObjectiveDialog();
                if (handOver)
                {
                    car.IsPlayerControlled = true;
                    // No case handles 30, so Step does nothing more to the taxi and the player
                    // keeps control.
                    stage = 30;
                    break;
                }
                car.SetInput(0.5f, 0f, 0f);
                if (Since > 3.0) { Shot("chase"); Next(); }
                break;
            case 21:
            {
                var other = vm.otherVehicleGO!;
                var oc = other.GetComponent<CarController>()!;
                // Counts 0.4 second slots to alternate the target car between touching distance
                // and well away, giving repeated hits. At 1.0 s, k is 2, even, so it sits 1.5
                // units to the right; at 1.3 s, k is 3 and it sits 25 units off.
                int k = (int)(Since / 0.4);
                var t = taxi.Transform;
                oc.Teleport(t.Position + t.Right * (k % 2 == 0 ? 1.5f : 25f), t.EulerAngles.Y);
                if (hud.bustedScreen.ActiveSelf || hud.levelCompleteDialog.ActiveSelf) { Next(); }
                break;
            }
            case 22:
                if (Since > 0.3) { Shot(hud.levelCompleteDialog.ActiveSelf ? "success" : "busted"); Next(); }
                break;
            case 23:
                if (hud.levelFailDialog.ActiveSelf && Since > 0.3) { Shot("level-failed"); Next(); }
                // Moves on without a picture when no fail dialog comes, as after a success. If the
                // line above has just advanced, the clock is back near zero, so this cannot skip a
                // second stage in the same frame.
                if (Since > 4) Next();
                break;
            case 24:
                Application.Quit();
                break;
        }
    }
}
