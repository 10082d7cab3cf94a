/*
 * Drives SafeJsonFile, and the PrefsStore and SaveLock built around the same save path, through
 * real files, links, pipes and folders. Opening a store reads the file at once and either loads
 * it, sets it aside under a `.corrupt-` name, or keeps it in place and refuses to write. The tests
 * then write and reopen to see which of these happened. A fresh folder for each test keeps the
 * set-aside and temporary files countable.
 */
using System.Diagnostics;
using Xunit;

namespace Aerocab.Engine.Tests.Storage;

/// <summary>The save file layer under the stores: what a damaged, odd or unwritable file does to a start.</summary>
public sealed class SafeJsonFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "aerocab-safe-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Most cases place a file before any store exists, so the folder has to be there first.
    /// </summary>
    public SafeJsonFileTests() => Directory.CreateDirectory(dir);

    private string Prefs => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Looks for entries of any kind, because a folder can be set aside as well as a file.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*");

    [Fact]
    public void AFileThatCannotBeReadIsSetAsideBeforeTheFirstWrite()
    {
        // The superuser reads any file, so the read failure (a root-owned 600 file for a player) is injected.
        File.WriteAllText(Prefs, "{\"MyCoins\": 90000}");
        using var log = new LogCapture();
        var file = new SafeJsonFile(Prefs, "settings store")
        {
            ReadOverride = _ => throw new UnauthorizedAccessException("Access to the path is denied"),
        };
        // The reader callback would return "read", so null shows that the failed read never got a
        // result from it.
        Assert.Null(file.Load(_ => "read"));
        Assert.Equal(SafeFileState.SetAside, file.State);
        // The write can succeed because the unreadable file has already been moved out of the way;
        // its content is then looked for under the new name.
        Assert.True(file.Write("{}"u8.ToArray()));
        Assert.Equal("{\"MyCoins\": 90000}", File.ReadAllText(Assert.Single(Aside())));
        Assert.Contains("cannot be read", Assert.Single(log.Errors));
    }

    [Fact]
    public void AFailedWriteStaysPendingAndTheNextFrameOrTheExitWritesIt()
    {
        // A regular file where the folder should be makes every write fail, even for root.
        string blocker = Path.Combine(dir, "blocked");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "prefs.json");
        var store = new PrefsStore(path);
        using var host = new HeadlessHost(prefs: store);
        host.Load(_ => { });
        using var log = new LogCapture();
        // Written with its namespace because Prefs alone is this class's path property.
        Engine.Prefs.SetInt("MyCoins", 2001);
        host.Step();
        host.Step();
        // Both steps tried to write and failed; the value must still be pending, with a single
        // error for the two attempts.
        Assert.True(store.IsDirty);
        Assert.Single(log.Errors);

        File.Delete(blocker); // room again
        host.Step();
        Assert.False(store.IsDirty);
        Assert.Equal(2001, new PrefsStore(path).GetInt("MyCoins"));

        // Same for the exit flush after a failure.
        Directory.Delete(blocker, true);
        // The successful write made `blocked` a folder, so that folder is removed above before a
        // regular file can take the name again.
        File.WriteAllText(blocker, "");
        Engine.Prefs.SetInt("MyCoins", 4001);
        host.Step();
        File.Delete(blocker);
        // Save writes without waiting for another frame, as is needed when the game is closing.
        Engine.Prefs.Save();
        Assert.Equal(4001, new PrefsStore(path).GetInt("MyCoins"));
    }

    [Fact]
    public void SettingAsideNeverReplacesAnEarlierDamagedFileAndAFileThatCannotMoveIsNeverWrittenOver()
    {
        File.WriteAllText(Prefs, "first damage");
        using var log = new LogCapture();
        new PrefsStore(Prefs);
        File.WriteAllText(Prefs, "second damage");
        // Both openings usually fall within the same second, so the time stamp alone would give
        // the same name twice; a suffix such as -2 keeps the first file.
        new PrefsStore(Prefs);
        // Sorted because a directory listing has no promised order.
        var aside = Aside().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, aside);

        // Every name it could take is taken (this second and the next): the damaged file stays, untouched.
        foreach (var stamp in new[] { DateTime.Now, DateTime.Now.AddSeconds(1) })
            for (int n = 1; n <= 100; n++)
                File.WriteAllText($"{Prefs}.corrupt-{stamp:yyyyMMdd-HHmmss}{(n == 1 ? "" : "-" + n)}", "taken");
        File.WriteAllText(Prefs, "third damage");
        var store = new PrefsStore(Prefs);
        // Kept means the file was neither loaded nor moved, so the store works from memory only.
        Assert.Equal(SafeFileState.Kept, store.File!.State);
        store.SetInt("MyCoins", 5);
        // Flushed twice, since a refusal that held only for the first attempt would lose the
        // damaged file on the second.
        store.Flush();
        store.Flush();
        Assert.Equal("third damage", File.ReadAllText(Prefs));
        Assert.Equal(5, store.GetInt("MyCoins"));
    }

    [Fact]
    public void ASecondCopyCannotTakeTheSaveUntilTheFirstLetsGo()
    {
        using (var first = SaveLock.TryTake(Prefs, out _, out _))
        {
            Assert.NotNull(first);
            Assert.Null(SaveLock.TryTake(Prefs, out string? why, out bool elsewhere));
            Assert.True(elsewhere, why);
        }
        // Leaving the block above disposed the first lock, which is what makes this attempt
        // succeed.
        using var again = SaveLock.TryTake(Prefs, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void ALinkedSaveStaysALinkAndItsTargetIsWritten()
    {
        string realDir = Path.Combine(dir, "synced");
        Directory.CreateDirectory(realDir);
        string target = Path.Combine(realDir, "aerocab-prefs.json");
        File.WriteAllText(target, "{\"MyCoins\": 7}");
        // The link target is relative, so it has to be resolved from the folder of the link and
        // not from the current directory.
        File.CreateSymbolicLink(Prefs, Path.Combine("synced", "aerocab-prefs.json"));

        var store = new PrefsStore(Prefs);
        Assert.Equal(7, store.GetInt("MyCoins"));
        store.SetInt("MyCoins", 8);
        store.Flush();

        // A rename onto the link's own path would replace the link with a regular file, so the
        // write has to go to the target.
        Assert.NotNull(new FileInfo(Prefs).LinkTarget);
        Assert.Equal(8, new PrefsStore(target).GetInt("MyCoins"));
        Assert.Empty(Directory.GetFiles(realDir, "*.tmp"));

        // A link to a file not made yet: the write makes the target, the link stays.
        string later = Path.Combine(dir, "later.json");
        File.Delete(Prefs);
        File.CreateSymbolicLink(Prefs, later);
        var fresh = new PrefsStore(Prefs);
        fresh.SetInt("A", 1);
        fresh.Flush();
        Assert.NotNull(new FileInfo(Prefs).LinkTarget);
        Assert.Equal(1, new PrefsStore(later).GetInt("A"));
    }

    /// <summary>
    /// The first value picks the case in the switch below; the content is empty where the switch
    /// builds the odd entry itself.
    /// </summary>
    public static TheoryData<string, string> OddFiles => new()
    {
        { "lone surrogate key", "{\"\\ud800\": 1}" },
        { "lone surrogate escape as the only text", "\"\\udfff\"" },
        { "invalid UTF-8", "{\"MyCoins\": 1, \"\u00ff\": 2}" },
        { "fifo", "" },
        { "link to /dev/zero", "" },
        { "folder", "" },
        { "too large", "" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task OddFilesNeitherCrashNorHangTheStartAndAreSetAside(string kind, string content)
    {
        switch (kind)
        {
            case "fifo":
                // Opening a pipe for reading waits until someone writes to it, and nobody does
                // here.
                Process.Start("mkfifo", Prefs).WaitForExit();
                break;
            case "link to /dev/zero":
                // Reading this device never reaches an end, so a read without a limit would go on
                // filling memory.
                File.CreateSymbolicLink(Prefs, "/dev/zero");
                break;
            case "folder":
                // The inner folder makes sure that a folder with something in it can be moved too.
                Directory.CreateDirectory(Path.Combine(Prefs, "inner"));
                break;
            case "too large":
                // 2 << 20 is 2097152 spaces inside otherwise valid JSON, so size is the only
                // ground for refusing it.
                File.WriteAllText(Prefs, "{\"a\": " + new string(' ', 2 << 20) + "1}");
                break;
            case "invalid UTF-8":
                // Latin-1 turns U+00FF into the single byte 0xFF, which cannot occur in UTF-8;
                // WriteAllText would have encoded it properly.
                File.WriteAllBytes(Prefs, System.Text.Encoding.Latin1.GetBytes(content));
                break;
            default:
                File.WriteAllText(Prefs, content);
                break;
        }
        using var log = new LogCapture();
        // The constructor reads synchronously, so it runs on another thread and the wait gives up
        // after ten seconds; a hang then fails the test instead of stopping the run.
        var store = await Task.Run(() => new PrefsStore(Prefs)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, store.Count);
        Assert.Equal(SafeFileState.SetAside, store.File!.State);
        Assert.Single(Aside());
        Assert.Single(log.Errors);
        store.SetInt("MyCoins", 3);
        store.Flush();
        Assert.Equal(3, new PrefsStore(Prefs).GetInt("MyCoins"));
    }

    [Fact]
    public void AFailedWriteLeavesNoTemporaryFileAndAKilledWritersLeftoverIsCleared()
    {
        var store = new PrefsStore(Prefs);
        store.SetInt("A", 1);
        store.BeforeRename = () => throw new IOException("No space left on device");
        using (new LogCapture()) store.Flush();
        // The hook threw after the temporary file was written, so the failed flush has to delete
        // it itself.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // A killed process's temporary file: its process is gone, so the next open removes it.
        File.WriteAllText(Path.Combine(dir, ".prefs.json.999999999.tmp"), "{\"half");
        // Opening alone must clear the leftover; no value is set and nothing is flushed.
        new PrefsStore(Prefs);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
