using System.Diagnostics;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Hud;
using Aerocab.Levels;
using Aerocab.Scenes;

namespace Aerocab.Bench;

/// <summary>
/// The autopilot over the levels, headless, each from the load to its outcome in fixed 1/60 s
/// frames, with the game's own rules (no help, the first taxi at its own strength). Prints one
/// row a level: level, kind, outcome, game seconds used, the seconds or fuel left as the game
/// shows them (a landing restarts a hurried customer's clock), and the ride's own seconds against
/// the level's allowance.
/// Arguments: [first level] [last level] [game seconds allowed a level].
/// </summary>
public sealed class AutopilotBench : IBenchMode
{
    public string Name => "autopilot";

    public int Run(string[] args)
    {
        int first = BenchArgs.Int(args, 0, 1);
        int last = BenchArgs.Int(args, 1, GameLevels.All.Length);
        float allowed = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 300f;
        Log.ToStandardError = Environment.GetEnvironmentVariable("BENCH_LOG") == "1";
        Console.WriteLine($"{"level",5}  {"kind",-9} {"outcome",-12} {"seconds",8}  {"left",-16} {"ride",6} {"ride left",9} {"wall",6}");
        int won = 0;
        for (int level = first; level <= last; level++)
        {
            var plan = GameLevels.All[level - 1];
            var clock = Stopwatch.StartNew();
            using var host = new HeadlessHost();
            SceneList.Register();
            if (SceneManager.IndexOf("MainMenu") < 0) SceneManager.Register("MainMenu", _ => { });
            Prefs.SetInt(PrefKeys.CurrentLevel, level);
            Prefs.SetInt(PrefKeys.CurrentTaxi, 1);
            Prefs.SetInt(PrefKeys.TutorialOn, 1);
            host.Load(GamePlayScene.Name);
            var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
            int frames = (int)(allowed * 60f);
            bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") is "1" or "fine";
            int TraceEvery = Environment.GetEnvironmentVariable("BENCH_TRACE") == "fine" ? 10 : 60;
            for (int f = 0; f < frames && pilot.Outcome == AutopilotOutcome.Playing; f++)
            {
                host.Step();
                if (trace && f % TraceEvery == 0) Console.WriteLine("  " + pilot.Describe());
            }
            string left = pilot.TimeLeft >= 0f ? $"{pilot.TimeLeft:0.0} s ({pilot.TimeLeft / plan.Seconds:P0})"
                : pilot.FuelLeft >= 0f ? $"fuel {pilot.FuelLeft:P0}"
                : $"{MathF.Max(0f, plan.Seconds - pilot.LevelSeconds):0.0} s of {plan.Seconds:0}";
            string outcome = pilot.Outcome == AutopilotOutcome.Playing ? "unfinished (" + pilot.Phase + ")" : pilot.OutcomeText;
            if (pilot.Outcome == AutopilotOutcome.Won) won++;
            // The ride against the level's allowance from its start, however often the clock was restarted.
            float rideLeft = 1f - pilot.RideSeconds / plan.Seconds;
            Console.WriteLine($"{level,5}  {plan.Kind,-9} {outcome,-12} {pilot.LevelSeconds,8:0.0}  {left,-16} {pilot.RideSeconds,6:0.0} {rideLeft,9:P0} {clock.Elapsed.TotalSeconds,5:0}s");
        }
        Console.WriteLine($"won {won} of {last - first + 1}");
        return 0;
    }
}
