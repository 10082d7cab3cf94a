/*
 * Checks that the log stays bounded and readable under repeated faults, hostile text, rotation and
 * a full disk. Tests of the file open it with Log.OpenFile, write through Log.Info, and close it
 * before reading it back; a LogCapture hears the lines as a listener. The open file and
 * Log.RotateBytes are shared by the whole process, so the class belongs to a collection that does
 * not run in parallel, and Dispose puts both back.
 */
using Aerocab.Engine.Tests.Core;
using Xunit;

namespace Aerocab.Engine.Tests.Logging;

/// <summary>The log file is the process's one: these run alone.</summary>
[CollectionDefinition(nameof(LogTests), DisableParallelization = true)]
public sealed class LogFileCollection
{
}

/// <summary>
/// Ties the class to the definition above by name; without it the ban on running in parallel would
/// not apply here.
/// </summary>
[Collection(nameof(LogTests))]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own directory and finds no
    /// files of another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "aerocab-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Closed before the delete, since an open file can block removing its directory. The
        // rotation size goes back to 1 MiB because one test lowers it to 4096.
        Log.CloseFile();
        Log.RotateBytes = 1 << 20;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AFaultWhoseMessageChangesEveryFrameIsStillMutedAndTheSetOfSitesStaysSmall()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        int frame = 0;
        host.Load(_ =>
        {
            var bad = new GameObject("bad").AddComponent<ActionBehaviour>();
            // The text differs on each throw ("frame 0", "frame 1"), so muting by message would
            // never set in. The 600 throws must still end as four lines.
            bad.OnUpdate = () => throw new InvalidOperationException("frame " + frame++);
        });
        host.Step(600);
        // Three reports and the muting note.
        Assert.Equal(4, log.Errors.Count());

        // Thousands of different sites (a different callback name each) keep the set bounded too.
        for (int i = 0; i < 5000; i++)
            Faults.Report("step " + i, new InvalidOperationException("x"));
        // 5000 names come in, but at most 300 sites may be remembered. At four lines a site, plus
        // the four from above, the log may hold at most 1204 errors.
        Assert.InRange(Faults.SitesSeen, 1, 300);
        Assert.InRange(log.Errors.Count(), 4, 4 + 300 * 4);
    }

    /// <summary>
    /// Pairs a raw value holding real control characters with the visible escape expected in the
    /// file: "\\n" is a backslash followed by the letter n.
    /// </summary>
    public static TheoryData<string, string> OutsideValues => new()
    {
        { "https://a.example/\n2026-12-24 10:00:00.000 [info] forged line", "\\n2026-12-24" },
        { "https://a.example/\r\u0007x", "\\r\\u0007x" },
    };

    [Theory]
    [MemberData(nameof(OutsideValues))]
    public void AnOutsideValueCannotForgeOrFloodALine(string value, string shown)
    {
        string path = Path.Combine(dir, "aerocab.log");
        Log.OpenFile(path);
        using var capture = new LogCapture();
        Log.Info("opener: opening " + value);
        Log.Info("opener: opening " + new string('a', 10 << 20));
        Log.CloseFile();
        var lines = File.ReadAllLines(path);
        // Two Info calls must give two lines; a newline let through from the value would make a
        // third.
        Assert.Equal(2, lines.Length);
        Assert.Contains(shown, lines[0]);
        Assert.InRange(lines[1].Length, 100, Log.MaxLineLength + 200);
        Assert.Equal("opener: opening https://a.example/\\n2026-12-24 10:00:00.000 [info] forged line", LogText.Escape("opener: opening https://a.example/\n2026-12-24 10:00:00.000 [info] forged line"));
        // The count covers the whole text before cutting: 16 characters of prefix plus 10 << 20,
        // or 10485760, makes 10485776.
        Assert.EndsWith("(10485776 characters)", LogText.Escape("opener: opening " + new string('a', 10 << 20)));
    }

    [Fact]
    public void AQuietContextsLinesReachItsListenersButNotTheFile()
    {
        string path = Path.Combine(dir, "aerocab.log");
        Log.OpenFile(path);
        List<string> heard;
        using (new EngineContext { Quiet = true }.Enter())
        {
            // Opened inside the entered context, so it listens there. The texts are handed to
            // heard because the capture ends with this block.
            using var capture = new LogCapture();
            Log.Info("warm-up: a level loaded beside the game");
            heard = capture.Texts;
        }
        Log.Info("game: the player's level loaded");
        Log.CloseFile();
        Assert.Equal(new[] { "warm-up: a level loaded beside the game" }, heard);
        string written = File.ReadAllText(path);
        Assert.DoesNotContain("warm-up", written);
        Assert.Contains("game: the player's level loaded", written);
    }

    [Fact]
    public void TheLogIsRotatedAtASizeAndKeepsAFewOldFiles()
    {
        string path = Path.Combine(dir, "aerocab.log");
        // The 2000 lines below come to more than 120000 characters, so a 4096-byte limit is passed
        // many times, and the three numbered files show that older ones are dropped.
        Log.RotateBytes = 4096;
        Log.OpenFile(path);
        using (new LogCapture())
            for (int i = 0; i < 2000; i++) Log.Info($"line {i} of a long play " + new string('.', 40));
        Log.CloseFile();
        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "aerocab.log", "aerocab.log.1", "aerocab.log.2", "aerocab.log.3" }, files);
        foreach (var f in Directory.GetFiles(dir)) Assert.InRange(new FileInfo(f).Length, 1, 4096 + 200);
        // The last line may sit in the current file or, if a rotation followed it, in the newest
        // old one.
        Assert.Contains("line 1999 ", File.ReadAllText(path) + File.ReadAllText(path + ".1"));

        // A big log from an older build is rotated when the game opens it.
        File.WriteAllText(path, new string('x', 10000));
        Log.OpenFile(path);
        Log.CloseFile();
        Assert.Equal(10000, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void AFullDiskDoesNotCrashTheExit_AndTheFailureIsSaidOnce()
    {
        // On Linux, writing to this device fails as if the disk were full. Where it does not
        // exist, the test ends here and passes.
        if (!File.Exists("/dev/full")) return;
        var stderr = new StringWriter();
        // Console.Error belongs to the whole process, so the finally block has to put it back even
        // when an assertion throws.
        var saved = Console.Error;
        Console.SetError(stderr);
        try
        {
            Log.OpenFile("/dev/full");
            using (var log = new LogCapture())
            {
                for (int i = 0; i < 3; i++) Log.Info("this line has no room " + new string('x', 8000));
                Assert.Equal(3, log.Lines.Count); // listeners still hear every line
            }
            Log.CloseFile();
        }
        finally
        {
            Console.SetError(saved);
        }
        // Neither the failed writes nor closing may have renamed or deleted the path that was
        // opened.
        Assert.True(File.Exists("/dev/full"));
        var said = stderr.ToString().Split('\n').Where(l => l.Contains("log file /dev/full failed")).ToList();
        Assert.Single(said);
    }
}
