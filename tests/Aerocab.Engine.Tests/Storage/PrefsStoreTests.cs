/*
 * Runs PrefsStore against real files in a temporary folder that each test gets for itself. Values
 * sit in memory until Flush or the frame loop writes them, so the tests open a second store on the
 * same path to see what reached the disk. Failures are provoked by a throwing BeforeRename hook,
 * damaged content or a folder that cannot be created, and LogCapture collects what is reported.
 */
using Xunit;

namespace Aerocab.Engine.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is chosen here. Tests that do not create the folder rely on the store to make
    /// it when it writes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "aerocab-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// This property hides the File class inside the tests, hence the full System.IO.File names.
    /// </summary>
    private string File => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        try
        {
            // Read-only files can stop the delete on some systems, so their attributes are reset
            // first. If the folder was never made, GetFiles throws and the catch ends the
            // clean-up.
            foreach (var f in Directory.GetFiles(dir)) System.IO.File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(dir, true);
        }
        catch
        {
            // best effort clean-up
        }
    }

    [Fact]
    public void ValuesSurviveAReopenAndKeysAreCaseSensitive()
    {
        var a = new PrefsStore(File);
        a.SetInt("MyCoins", 2001);
        a.SetInt("mycoins", -5);
        a.Flush();
        var b = new PrefsStore(File);
        Assert.Equal(2001, b.GetInt("MyCoins", 0));
        Assert.Equal(-5, b.GetInt("mycoins", 0));
        Assert.Equal(7, b.GetInt("Missing", 7));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    [Fact]
    public void FrameLoopWritesWithoutAnExplicitFlush()
    {
        var store = new PrefsStore(File);
        using var host = new HeadlessHost(prefs: store);
        host.Load(_ => { });
        Prefs.SetInt("LevelUnlocked", 4);
        host.Step();
        Assert.Equal(4, new PrefsStore(File).GetInt("LevelUnlocked", 1));
    }

    [Fact]
    public void CrashBetweenTemporaryFileAndRenameLeavesTheOldFileWhole()
    {
        var store = new PrefsStore(File);
        store.SetInt("MyCoins", 100);
        store.Flush();
        string before = System.IO.File.ReadAllText(File);

        store.SetInt("MyCoins", 999);
        // The hook runs once the new content is in the temporary file but before it takes the real
        // name. Flush must swallow the exception, or the test would end here.
        store.BeforeRename = () => throw new IOException("power cut");
        using (new LogCapture()) store.Flush();

        Assert.Equal(before, System.IO.File.ReadAllText(File));
        Assert.Equal(100, new PrefsStore(File).GetInt("MyCoins", 0));
    }

    /// <summary>
    /// The cases go from broken JSON to valid JSON of the wrong shape: 1.5 and "lots" are not whole
    /// numbers, and an array has no keys.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"MyCoins\": 1.5}")]
    [InlineData("{\"MyCoins\": \"lots\"}")]
    [InlineData("[1, 2]")]
    public void DamagedFileIsKeptAsideReportedOnceAndNotOverwritten(string content)
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, content);
        using var log = new LogCapture();
        var store = new PrefsStore(File);
        Assert.Equal(0, store.Count);
        Assert.Single(log.Errors);
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, System.IO.File.ReadAllText(aside[0]));

        store.SetInt("MyCoins", 5);
        store.Flush();
        Assert.Equal(5, new PrefsStore(File).GetInt("MyCoins", 0));
        Assert.Equal(content, System.IO.File.ReadAllText(aside[0]));
    }

    [Fact]
    public void UnwritableFolderIsReportedOnceAndValuesStayInMemory()
    {
        // A regular file where the folder should be makes the folder impossible to create, even for root.
        Directory.CreateDirectory(dir);
        string blocker = Path.Combine(dir, "blocked");
        System.IO.File.WriteAllText(blocker, "");
        var store = new PrefsStore(Path.Combine(blocker, "prefs.json"));
        using var log = new LogCapture();
        store.SetInt("A", 1);
        store.Flush();
        store.SetInt("A", 2);
        // The second write fails like the first but must not add another error line.
        store.Flush();
        Assert.Single(log.Errors);
        Assert.Equal(2, store.GetInt("A", 0));
    }
}
