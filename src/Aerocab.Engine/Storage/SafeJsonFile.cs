using System.Text;
using System.Text.Json;

namespace Aerocab.Engine;

/// <summary>What became of a <see cref="SafeJsonFile"/> when it was loaded.</summary>
public enum SafeFileState
{
    /// <summary>No file yet: defaults, and the first write creates it.</summary>
    Missing,
    /// <summary>Read and accepted by the caller's parser.</summary>
    Loaded,
    /// <summary>Damaged or unreadable; moved to <see cref="SafeJsonFile.AsidePath"/> and the caller starts from defaults.</summary>
    SetAside,
    /// <summary>Damaged or unreadable and left where it is (it could not be moved, or the caller only reads it); never written over.</summary>
    Kept,
}

/// <summary>
/// One small JSON file the game keeps (progress in prefs.json, the player's options in settings.json,
/// service settings in services.json), read and written so that nothing the player has is lost and no
/// file can stop a start. <see cref="Load{T}"/> reads a regular file only (a FIFO, device or folder is
/// refused without blocking), at most <see cref="MaxBytes"/>, as strict UTF-8, and hands the parsed root
/// to the caller's parser; any failure there (bad JSON, wrong types, a lone UTF-16 surrogate, anything
/// the parser throws) counts as damage: the file is moved to a unique "name.corrupt-&lt;time&gt;" that never
/// replaces another, or, if that move fails, kept and never written over, and the caller gets the default.
/// <see cref="Write"/> goes through a temporary file beside the real one, synced and renamed over it (a
/// symbolic link is followed and its target replaced, the link stays); a failed write stays
/// <see cref="Pending"/> and <see cref="Retry"/> (called each frame or on exit) tries it again. Errors are
/// logged once per run of failures. Two copies of the game on one save are kept apart by <see cref="SaveLock"/>.
/// </summary>
public sealed class SafeJsonFile
{
    /// <summary>Far beyond any save the game writes; a larger file is not ours.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[]? pending;
    private bool failureReported;

    /// <param name="path">The file.</param>
    /// <param name="label">How log lines name it ("settings store", "player settings").</param>
    public SafeJsonFile(string path, string label, long maxBytes = DefaultMaxBytes)
    {
        FilePath = path;
        Label = label;
        MaxBytes = maxBytes;
    }

    public string FilePath { get; }

    public string Label { get; }

    public long MaxBytes { get; }

    public SafeFileState State { get; private set; } = SafeFileState.Missing;

    /// <summary>Where the damaged file went, when it was set aside.</summary>
    public string? AsidePath { get; private set; }

    /// <summary>Why the file was not loaded (null when it was, or was simply missing).</summary>
    public string? Problem { get; private set; }

    /// <summary>False while a damaged file sits in place (it is kept for the player, not replaced).</summary>
    public bool CanWrite => State != SafeFileState.Kept;

    /// <summary>A write that failed (or was refused) and is still to be done.</summary>
    public bool Pending => pending != null;

    /// <summary>Tests: runs between the synced temporary file and the rename.</summary>
    internal Action? BeforeRename;

    /// <summary>Tests: replaces the read (a file that cannot be read even by the superuser).</summary>
    internal Func<string, byte[]>? ReadOverride;

    /// <summary>
    /// Reads the file and gives its root to <paramref name="parse"/>, which returns the value or throws for
    /// content it will not take. Returns default when the file is missing, unreadable or damaged; see
    /// <see cref="State"/>. With <paramref name="setAside"/> false (a file the player edits and the game only
    /// reads) a damaged file is left in place.
    /// </summary>
    public T? Load<T>(Func<JsonElement, T> parse, bool setAside = true)
    {
        State = SafeFileState.Missing;
        Problem = null;
        AsidePath = null;
        byte[]? bytes;
        try
        {
            bytes = ReadBounded(FilePath, MaxBytes, ReadOverride, out string? why);
            Problem = why;
        }
        catch (Exception e) when (!IsFatal(e))
        {
            bytes = null;
            Problem = "cannot be read: " + e.Message;
        }
        if (bytes == null && Problem == null)
            return default;

        if (bytes != null)
        {
            try
            {
                string text = StrictUtf8.GetString(bytes);
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
                T value = parse(doc.RootElement);
                State = SafeFileState.Loaded;
                return value;
            }
            catch (Exception e) when (!IsFatal(e))
            {
                Problem = e switch
                {
                    DecoderFallbackException => "not UTF-8 text",
                    JsonException => "not valid JSON: " + e.Message,
                    _ => e.Message,
                };
            }
        }

        if (!setAside)
        {
            State = SafeFileState.Kept;
            Log.Error($"{Label}: {FilePath} {Describe(Problem!)}; using the built-in defaults");
            return default;
        }
        AsidePath = SetAside(FilePath, out string? moveFailure);
        if (AsidePath != null)
        {
            State = SafeFileState.SetAside;
            Log.Error($"{Label}: {FilePath} {Describe(Problem!)}; kept aside as {AsidePath}, starting from defaults");
        }
        else
        {
            State = SafeFileState.Kept;
            Log.Error($"{Label}: {FilePath} {Describe(Problem!)} and could not be kept aside ({moveFailure}); starting from defaults and leaving it untouched");
        }
        return default;
    }

    private static string Describe(string problem) =>
        problem.StartsWith("cannot", StringComparison.Ordinal) || problem.StartsWith("is ", StringComparison.Ordinal)
            ? problem
            : "is damaged (" + problem + ")";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the file's whole new content. False when it failed or was
    /// refused; the bytes then stay pending for <see cref="Retry"/>. A newer write replaces a pending one.
    /// </summary>
    public bool Write(byte[] bytes)
    {
        pending = bytes;
        return Retry();
    }

    /// <summary>Writes the pending content, if any. True when nothing is left pending.</summary>
    public bool Retry()
    {
        if (pending == null)
            return true;
        if (!CanWrite)
        {
            ReportOnce($"{Label}: not writing {FilePath}: the damaged file there is kept for you; changes stay in memory");
            return false;
        }
        try
        {
            WriteAtomic(FilePath, pending, BeforeRename);
            pending = null;
            if (failureReported)
                Log.Info($"{Label}: {FilePath} written again");
            failureReported = false;
            return true;
        }
        catch (Exception e) when (!IsFatal(e))
        {
            ReportOnce($"{Label}: cannot write {FilePath}: {e.Message}; keeping the changes in memory and trying again");
            return false;
        }
    }

    private void ReportOnce(string line)
    {
        if (failureReported) return;
        failureReported = true;
        Log.Error(line);
    }

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> of a regular file. Null with a null problem: no file.
    /// Null with a problem: a folder, FIFO, device, oversized or unreadable file.
    /// </summary>
    public static byte[]? ReadBounded(string path, long maxBytes, out string? problem) =>
        ReadBounded(path, maxBytes, null, out problem);

    private static byte[]? ReadBounded(string path, long maxBytes, Func<string, byte[]>? readOverride, out string? problem)
    {
        problem = null;
        // A link to a file not made yet is a missing file: the first write makes its target.
        string target = ResolveTarget(Path.GetFullPath(path));
        if (!File.Exists(target) && !Directory.Exists(target))
            return null;
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
            return null;
        }
        if (readOverride != null)
            return readOverride(path);
        using var fs = PosixFile.OpenRead(path);
        if (!fs.CanSeek)
        {
            problem = "is not a regular file (a pipe or device)";
            return null;
        }
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n;
            try
            {
                n = fs.Read(chunk, 0, chunk.Length);
            }
            catch (IOException e) when (buffer.Length == 0)
            {
                problem = "cannot be read: " + e.Message;
                return null;
            }
            if (n <= 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes)
            {
                problem = $"is larger than {maxBytes} bytes";
                return null;
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Moves a damaged file (or folder, or link) to "path.corrupt-yyyyMMdd-HHmmss", adding "-2", "-3"... when
    /// that name is taken; never replaces anything. Returns the new name, or null with the reason.
    /// </summary>
    public static string? SetAside(string path, out string? failure)
    {
        failure = null;
        string stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 1; n <= 100; n++)
        {
            string aside = n == 1 ? stem : $"{stem}-{n}";
            if (Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
                    Directory.Move(path, aside);
                else
                    File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (Exception e) when (!IsFatal(e))
            {
                if (Exists(aside)) continue; // taken between the look and the move
                failure = e.Message;
                return null;
            }
        }
        failure = "every set-aside name is taken";
        return null;
    }

    private static bool Exists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Replaces the file's content whole: a temporary file in the same folder, synced, then renamed over
    /// it, then the folder synced. A link is followed to its final target, which is replaced; the link
    /// stays. A failure throws and leaves the old file as it was, with no temporary file behind.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes) => WriteAtomic(path, bytes, null);

    private static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, Action? beforeRename)
    {
        string target = ResolveTarget(Path.GetFullPath(path));
        string dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(target)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (!IsFatal(e)) { }
            throw;
        }
        PosixFile.SyncFolder(dir);
    }

    /// <summary>
    /// Deletes temporary files that a killed copy of the game left beside <paramref name="path"/> (their
    /// process is gone; a live one may still be writing its own).
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            string target = ResolveTarget(Path.GetFullPath(path));
            string dir = Path.GetDirectoryName(target)!;
            if (!Directory.Exists(dir)) return;
            string name = Path.GetFileName(target);
            foreach (string temp in Directory.EnumerateFiles(dir, $".{name}.*.tmp").Append(target + ".tmp"))
            {
                string middle = Path.GetFileName(temp)[(name.Length + 2)..^4];
                if (int.TryParse(middle, out int pid) && pid != Environment.ProcessId && ProcessAlive(pid)) continue;
                if (File.Exists(temp)) File.Delete(temp);
            }
        }
        catch (Exception e) when (!IsFatal(e))
        {
            // Left-overs cost a few bytes; never a reason to stop.
        }
    }

    private static bool ProcessAlive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The file a path finally names, following links (a dangling link names the file it would create).</summary>
    internal static string ResolveTarget(string path)
    {
        for (int hops = 0; hops < 40; hops++)
        {
            string? link = new FileInfo(path).LinkTarget;
            if (link == null) return path;
            path = Path.GetFullPath(link, Path.GetDirectoryName(path)!);
        }
        throw new IOException("too many levels of symbolic links");
    }

    internal static bool IsFatal(Exception e) => e is OutOfMemoryException or StackOverflowException or AccessViolationException;
}
