/*
 * Writes damaged progress, service and option files and runs the game's loading code and a menu
 * start on each. Each test builds a list of cases from a good file, a fixed seed and some wild
 * values, and hands it to Report, which gives each case its own home folder and runs the matching
 * Run method. That method takes a Fingerprint of the file first, loads it under a time limit,
 * starts the menu, and compares the file again. The home variable, the installed services and the
 * current settings are shared by the process, so they are put back after use.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Menus;
using Aerocab.Game.Services;
using Aerocab.Game.Tests.Menus;
using Aerocab.Kits.Services;
using Aerocab.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Aerocab.Game.Tests.Saves;

/// <summary>
/// A few hundred damaged progress and service files, each loaded by the real store and followed by
/// a start of the main menu: no exception gets out, a damaged file is set aside or kept exactly as it
/// was (never written over), and the menu starts without a fault.
/// </summary>
public class DamagedFileFuzzTests : MenuTestBase
{
    /// <summary>
    /// Fixed, so a failing case comes back under the same name on the next run. The service and
    /// option tests add 1 and 2 to draw sequences of their own.
    /// </summary>
    private const int Seed = 1406;
    private readonly ITestOutputHelper output;

    public DamagedFileFuzzTests(ITestOutputHelper output) => this.output = output;

    // How the cases ended, for the run's summary line.
    private readonly Dictionary<string, int> outcomes = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the counts belong to one kind of file.
    /// </summary>
    private void Count(string outcome) => outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;

    /// <summary>
    /// The names the damage works on. The list holds more than the good file does, for example
    /// RateCount and Taxi2Strength, so keys absent from a normal save get values too.
    /// </summary>
    private static readonly string[] ProgressKeys =
    {
        PrefKeys.CurrentLevel, PrefKeys.LevelUnlocked, PrefKeys.CurrentTaxi, PrefKeys.Taxi1Unlocked, PrefKeys.Taxi2Unlocked,
        PrefKeys.Taxi3Unlocked, PrefKeys.Taxi4Unlocked, PrefKeys.MyCoins, PrefKeys.IsFirstTimeUser, PrefKeys.IsFirstTime,
        PrefKeys.OldDateYear, PrefKeys.OldDateMonth, PrefKeys.OldDateDay, PrefKeys.ContinuesDaysPlaying, PrefKeys.Claim,
        PrefKeys.ConsentValue, PrefKeys.RateUs, PrefKeys.RateCount, PrefKeys.Taxi2Strength,
    };

    private static readonly string[] ServiceKeys =
    {
        "placements", "bannerAdUnitId", "storeAddressForm", "developerPage", "privacyPage", "consentTextAddress",
        "feedbackAddress", "rewardedVideosUnavailable", "bannerLoadFails", "analyticsThrows", "rewardedLoadSeconds",
    };

    private const string GoodProgress = """
        {"ConsentValue": 2, "CurrentLevel": 3, "CurrentTaxi": 2, "IsFirstTimeUser": 1, "LevelUnlocked": 4, "MyCoins": 2500,
         "Taxi1Unlocked": 1, "Taxi2Unlocked": 1, "continuesDaysPlaying": 2, "isFirstTime": 1, "olddateyear": 2026,
         "olddatemonth": 12, "olddateday": 20}
        """;

    private const string GoodServices = """
        {"placements": {"0": "interstitial", "2": "interstitial", "4": "rewarded"}, "bannerAdUnitId": "unit",
         "storeAddressForm": "https://store.example/app?id={0}", "developerPage": "https://dev.example/",
         "privacyPage": "https://dev.example/privacy", "feedbackAddress": "help@dev.example", "rewardedLoadSeconds": 0.5}
        """;

    [Fact]
    public void DamagedProgressFilesNeverStopTheGame()
    {
        var cases = DamagedFiles.For(GoodProgress, ProgressKeys, Seed, randomCount: 40);
        // Whole files with values no screen expects: they load, and the screens repair or live with them.
        var rng = new Random(Seed);
        // Values at and past the edges the screens know: 0, 1 and 2 around a flag, 7 past the last
        // day of the streak, 11 past the last level, and both ends of int.
        int[] wild = { int.MinValue, -1000, -1, 0, 1, 2, 7, 11, 99, 100_000, int.MaxValue - 1, int.MaxValue };
        for (int i = 0; i < 40; i++)
        {
            // Keeps each key with a chance of two in three, so files with missing keys come up as
            // well. ToDictionary draws the values now; drawn inside the lambda, they would depend
            // on when the case runs.
            var doc = ProgressKeys.Where(_ => rng.Next(3) > 0).ToDictionary(k => k, _ => wild[rng.Next(wild.Length)]);
            cases.Add(new DamagedFiles.Case($"wild values #{i}", p => File.WriteAllText(p, JsonSerializer.Serialize(doc))));
        }
        Report("prefs.json", cases, RunProgressCase);
    }

    [Fact]
    public void DamagedServiceFilesNeverStopTheGame()
    {
        var cases = DamagedFiles.For(GoodServices, ServiceKeys, Seed + 1, randomCount: 15);
        var rng = new Random(Seed + 1);
        // Other schemes, a plain path, a line break, an empty text, a leading dash, a very long
        // text and repeated placeholders. The file loads with them; RunServicesCase checks which
        // may be opened.
        string[] addresses = { "file:///etc/passwd", "/etc/passwd", "javascript:alert(1)", "https://ok.example/\nforged", "", "-x", "smb://h/s", new string('a', 100_000), "mailto:x", "{0}{0}{0}" };
        for (int i = 0; i < 20; i++)
        {
            // The object values let text, numbers, flags and null share one document. The extreme
            // seconds stay finite because System.Text.Json refuses to write infinity by default.
            var doc = new Dictionary<string, object?>
            {
                ["storeAddressForm"] = addresses[rng.Next(addresses.Length)],
                ["privacyPage"] = addresses[rng.Next(addresses.Length)],
                ["developerPage"] = addresses[rng.Next(addresses.Length)],
                ["feedbackAddress"] = addresses[rng.Next(addresses.Length)],
                ["bannerAdUnitId"] = rng.Next(2) == 0 ? null : addresses[rng.Next(addresses.Length)],
                ["rewardedLoadSeconds"] = new[] { 0f, 1e-30f, 3f, 1e30f }[rng.Next(4)],
                ["bannerLoadFails"] = rng.Next(2) == 0,
                ["analyticsThrows"] = rng.Next(2) == 0,
            };
            cases.Add(new DamagedFiles.Case($"hostile values #{i}", p => File.WriteAllText(p, JsonSerializer.Serialize(doc))));
        }
        Report("services.json", cases, RunServicesCase);
    }

    [Fact]
    public void DamagedOptionFilesNeverStopTheGame()
    {
        // Comes from the store's own Save, so the cases follow the format when an option is added.
        string good = GoodSettings();
        var cases = DamagedFiles.For(good, new[] { "version", "sound", "display", "graphics", "controls", "guidance", "accessibility" }, Seed + 2, randomCount: 20);
        // Every number and text in a good file swapped for a wild one: in range, out of range or of the wrong kind.
        var rng = new Random(Seed + 2);
        // Pieces of raw JSON, put in as they stand: numbers, a text, other kinds of value, a list
        // that names one key twice, and an escape for half a surrogate pair, which is valid JSON
        // syntax but not valid text.
        string[] wild = { "-1", "0", "1e9", "-1e9", "2.5", "\"Far\"", "\"nope\"", "true", "null", "[]", "{}", "[\"Space\", \"Space\", \"Q\"]", "\"\\ud800\"" };
        // Finds numbers, flags, quoted words with a capital first letter, and lists without inner
        // lists. Names such as "version" start in lower case and so stay whole. A list is met at
        // its opening bracket and is swapped as one piece.
        var tokens = System.Text.RegularExpressions.Regex.Matches(good, @"-?\d+(\.\d+)?|true|false|""[A-Z][A-Za-z0-9]*""|\[[^\[\]]*\]");
        for (int i = 0; i < 30; i++)
        {
            var sb = new System.Text.StringBuilder(good);
            // Picks about one token in six and replaces from the end of the text backwards. A swap
            // changes the length of all that follows, so going forwards would put the later
            // indexes off: a longer value at 20 would shift a token at 50.
            foreach (var m in tokens.Where(_ => rng.Next(6) == 0).OrderByDescending(m => m.Index))
                sb.Remove(m.Index, m.Length).Insert(m.Index, wild[rng.Next(wild.Length)]);
            string text = sb.ToString();
            cases.Add(new DamagedFiles.Case($"wild options #{i}", p => File.WriteAllText(p, text)));
        }
        Report("settings.json", cases, RunSettingsCase);
    }

    /// <summary>
    /// Saves default settings in a folder of its own and returns the text; the folder goes even
    /// when saving throws.
    /// </summary>
    private static string GoodSettings()
    {
        string dir = Directory.CreateTempSubdirectory("aerocab-good-").FullName;
        try
        {
            string path = Path.Combine(dir, SettingsStore.FileName);
            new SettingsStore(path).Save(new PlayerSettings());
            return File.ReadAllText(path);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs all the cases before it judges, so one failure does not hide the others. A failed
    /// assertion is an exception too and lands in the same list under the name of its case.
    /// </summary>
    private void Report(string file, List<DamagedFiles.Case> cases, Action<string> run)
    {
        var failures = new List<string>();
        string root = Directory.CreateTempSubdirectory("aerocab-fuzz-").FullName;
        // May be null. Setting the variable back to null removes it again, which is the state it
        // was found in.
        string? oldHome = Environment.GetEnvironmentVariable(AppPaths.HomeVariable);
        try
        {
            for (int i = 0; i < cases.Count; i++)
            {
                // A fresh folder per case keeps set-aside files and other leftovers from reaching
                // the next one.
                string home = Path.Combine(root, i.ToString());
                Directory.CreateDirectory(home);
                Environment.SetEnvironmentVariable(AppPaths.HomeVariable, home);
                string path = Path.Combine(home, file);
                try
                {
                    cases[i].Make(path);
                    run(path);
                }
                catch (Exception e)
                {
                    // Messages can quote the damaged content, so they are escaped before they go
                    // into the report.
                    failures.Add($"{cases[i].Name}: {e.GetType().Name}: {LogText.Escape(e.Message, 300)}");
                }
                finally
                {
                    // Runs after failed cases as well; services left installed would serve the
                    // next case with this one's settings.
                    LocalServices.Uninstall();
                    AdsUtility.ResetState();
                }
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(AppPaths.HomeVariable, oldHome);
            // A folder that cannot be removed is left behind, since an exception here would
            // replace the result of the run.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        output.WriteLine($"{file}: {cases.Count} damaged files run, {cases.Count - failures.Count} passed ({string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value}"))})");
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases.Count} failed:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// Loads a progress file, starts the menu on it and saves. A kept file must then be untouched;
    /// in the other states the save must have reached the disk and read back equal.
    /// </summary>
    private void RunProgressCase(string path)
    {
        // Taken before the store opens the file, as the store may move it.
        string before = Fingerprint(path);
        var store = Within(() => new PrefsStore(path));
        var file = store.File!;
        CheckLoaded(path, before, file);

        // From here the menu reads and writes this store, so the load is judged first, before the
        // start adds its own values.
        Prefs.Use(store);
        StartsWithoutAFault();
        Prefs.Save();

        if (file.State == SafeFileState.Kept)
        {
            Same(before, Fingerprint(path), "a kept file was written over");
            return;
        }
        Assert.False(file.Pending, "the write after the start is still pending");
        // A second store reads the file from disk, so the comparison covers what was written and
        // not what is in memory. Both sides are sorted by key because only the content counts.
        var again = new PrefsStore(path);
        Assert.Equal(SafeFileState.Loaded, again.File!.State);
        Assert.Equal(store.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal), again.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal));
        Assert.True(again.HasKey(PrefKeys.IsFirstTimeUser), "the menu's start was not saved");
    }

    /// <summary>
    /// Loads an options file, starts the menu, then changes one option as the options screen would.
    /// The change must be on disk at once, or, for a kept file, nowhere on disk.
    /// </summary>
    private void RunSettingsCase(string path)
    {
        string before = Fingerprint(path);
        var store = Within(() => SettingsStore.OpenAndUse(path));
        try
        {
            var file = store.File;
            CheckLoaded(path, before, file);
            // Whatever was read is within the ranges the game works with.
            Assert.Empty(PlayerSettings.Current.Clamp());
            StartsWithoutAFault();

            // A change made on the options screen is written whole, or not at all over a kept file.
            PlayerSettings.Current.MusicVolume = 0.35f;
            PlayerSettings.NotifyChanged();
            if (file.State == SafeFileState.Kept)
            {
                Same(before, Fingerprint(path), "a kept file was written over");
                return;
            }
            Assert.False(file.Pending, "the options were not written");
            var again = new SettingsStore(path);
            // Compared to two decimals, as the volume goes through text and back.
            Assert.Equal(0.35f, again.Load().MusicVolume, 2);
            Assert.Equal(SafeFileState.Loaded, again.File.State);
        }
        finally
        {
            // PlayerSettings.Current is static. Without the reset the next case would start from
            // this one's wild values.
            store.Dispose();
            PlayerSettings.Use(new PlayerSettings());
        }
    }

    /// <summary>
    /// Loads a service file, installs the services with it and presses the buttons that use its
    /// addresses, while a recording runner takes the place of real programs. The file is only read,
    /// so its fingerprint must hold both after the load and at the end.
    /// </summary>
    private void RunServicesCase(string path)
    {
        string before = Fingerprint(path);
        int errors = Lines.Count(l => l.Level == LogLevel.Error);
        var settings = Within(() => ServiceSettings.Load(path));
        // This load reports no state, so a new error line is taken as the sign that the file was
        // refused.
        Count(Lines.Count(l => l.Level == LogLevel.Error) > errors ? "Kept" : "Loaded");
        Same(before, Fingerprint(path), "the service file changed on loading");

        var opened = new List<string>();
        // Find claims that each program exists, so no case ends early for lack of one on the test
        // machine. Start launches nothing; it notes the last argument, where the address stands,
        // and reports success.
        var runner = new ProgramRunner { Find = p => "/usr/bin/" + p, Start = psi => { opened.Add(psi.ArgumentList[^1]); return true; } };
        LocalServices.Install(() => { }, settings, runner);
        StartsWithoutAFault();
        // The buttons that open addresses from this file: only a web page or a mail link ever goes out.
        AdsUtility.openRateApp();
        MainMenuController.OpenPage(Aerocab.Game.Platform.PlatformServices.Addresses.PrivacyPage);
        MainMenuController.OpenPage(Aerocab.Game.Platform.PlatformServices.Addresses.DeveloperPage);
        AdsUtility.sendFeedbackEmail(Aerocab.Game.Platform.PlatformServices.Addresses.FeedbackAddress);
        Host.Step(3);
        // Arguments that begin with "Aerocab" are left out of the check. A case that opened
        // nothing passes, because a refused address is a good outcome.
        Assert.All(opened.Where(a => !a.StartsWith("Aerocab", StringComparison.Ordinal)), a =>
            Assert.True(a.StartsWith("https://", StringComparison.Ordinal) || a.StartsWith("http://", StringComparison.Ordinal) || a.StartsWith("mailto:", StringComparison.Ordinal), "opened " + LogText.Escape(a)));
        Same(before, Fingerprint(path), "the service file was written");
    }

    // After a load the file is as it was, or it was set aside whole, or it was a dangling link.
    private void CheckLoaded(string path, string before, SafeJsonFile file)
    {
        Count(file.State.ToString());
        // Ties the state the store reports to what is on disk, so a store that claims SetAside but
        // left the file in place, or altered it on the way, fails.
        switch (file.State)
        {
            case SafeFileState.Loaded:
            case SafeFileState.Kept:
                Same(before, Fingerprint(path), "the file changed on loading");
                break;
            case SafeFileState.SetAside:
                Assert.Equal("missing", Fingerprint(path));
                Same(before, Fingerprint(file.AsidePath!), "the set-aside file is not the damaged one");
                break;
            case SafeFileState.Missing:
                Assert.StartsWith("link:", before);
                break;
        }
    }

    /// <summary>
    /// Compares with the count before the start, because faults from earlier cases of the same test
    /// are still in the list.
    /// </summary>
    private void StartsWithoutAFault()
    {
        int faults = Faults.Count;
        LoadMenu();
        Host.Step(5);
        Assert.True(Faults.Count == faults, "the menu faulted: " + string.Join(" | ", Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).TakeLast(3)));
    }

    // A load that hangs (a pipe with no writer, an endless device) fails the case instead of the run.
    private static T Within<T>(Func<T> load)
    {
        // Wait wraps an exception from the load in an AggregateException, and that is the type the
        // report then names. After a timeout the task is not stopped; it stays on its pool thread
        // while the next case runs.
        var task = Task.Run(load);
        if (!task.Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("the load did not return");
        return task.Result;
    }

    private static void Same(string before, string after, string what)
    {
        if (before != after) throw new InvalidOperationException($"{what} ({before} -> {after})");
    }

    /// <summary>What is at a path, without following a link and without opening a pipe.</summary>
    private static string Fingerprint(string path)
    {
        // The link test comes first because Directory.Exists and File.Exists follow links: a
        // dangling link would read as missing, and a link to a file as the file itself.
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link:" + info.LinkTarget;
        // A folder is known by the sorted names in it; changes inside its files do not show.
        if (Directory.Exists(path)) return "folder:" + string.Join(",", Directory.EnumerateFileSystemEntries(path).Select(Path.GetFileName).Order());
        if (!File.Exists(path)) return "missing";
        // Reads at most 8 << 20 = 8,388,608 bytes. What cannot be read that way gives null and is
        // known by its problem text, so an endless device does not hang the check.
        var bytes = SafeJsonFile.ReadBounded(path, 8 << 20, out string? problem);
        return bytes == null ? "special:" + problem : "file:" + Convert.ToHexString(SHA256.HashData(bytes));
    }
}
