using Aerocab.Engine;
using Aerocab.Game.Core;

namespace Aerocab.Scenes.GamePlay;

/// <summary>
/// The first level load of a run also compiles much of the program and makes the HUD's
/// pictures, the sounds and the models, which every later load reuses. This does that work
/// once, ahead: it loads the gameplay scene and runs a few frames of it in an engine of its own
/// (quiet, headless, saving nothing) on a background thread, so the player's first load finds
/// it done. Nothing of that engine reaches the game's: it is dropped when it is through.
/// </summary>
public static class GamePlayWarmUp
{
    private static int started;

    /// <summary>Starts the warm-up once per run, for the level and taxi the player has chosen so far.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        int level = Prefs.GetInt(PrefKeys.CurrentLevel, 1), taxi = Prefs.GetInt(PrefKeys.CurrentTaxi, 1);
        var thread = new Thread(() => Run(level, taxi)) { IsBackground = true, Name = "gameplay warm-up" };
        thread.Start();
    }

    private static void Run(int level, int taxi)
    {
        using (new EngineContext { Quiet = true }.Enter())
        {
            try
            {
                using var host = new HeadlessHost();
                SceneList.Register();
                Prefs.SetInt(PrefKeys.CurrentLevel, level);
                Prefs.SetInt(PrefKeys.CurrentTaxi, taxi);
                host.Load(GamePlayScene.Name);
                host.Step(3);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A warm-up that goes wrong costs its time and nothing else; the real load does its own work.
                Log.Info($"gameplay warm-up stopped: {e.GetType().Name}");
            }
        }
    }
}
