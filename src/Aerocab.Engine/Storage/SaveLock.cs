namespace Aerocab.Engine;

/// <summary>
/// Keeps two copies of the game off one save: an exclusive lock on "name.lock" beside the file, held
/// while the game runs. The system drops it when the process ends, however it ends, so a crash never
/// leaves a stale lock behind.
/// </summary>
public sealed class SaveLock : IDisposable
{
    private readonly FileStream stream;

    private SaveLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock for <paramref name="savePath"/>; null with the reason when another process holds it or it cannot be made.</summary>
    public static SaveLock? TryTake(string savePath, out string? failure, out bool heldElsewhere)
    {
        failure = null;
        heldElsewhere = false;
        string path = savePath + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // FileShare.None is an exclusive advisory lock on Unix; a second open, in any process, fails.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SaveLock(fs, path);
        }
        catch (IOException e) when (e.HResult == 32 || e.HResult == 11 || e.Message.Contains("used by another process", StringComparison.Ordinal))
        {
            heldElsewhere = true;
            failure = "another copy of the game is using it";
            return null;
        }
        catch (Exception e) when (!SafeJsonFile.IsFatal(e))
        {
            failure = e.Message;
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
