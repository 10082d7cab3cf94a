namespace Aerocab.Engine;

public enum LogLevel { Info, Error }

/// <summary>
/// The game's log: information and error lines to standard error and to a log file.
/// Listeners let tests read what was said. Every line is one line (control characters escaped,
/// cut at <see cref="MaxLineLength"/>) so an outside value cannot forge or flood it. The file is
/// rotated at <see cref="RotateBytes"/>, keeping <see cref="KeptFiles"/> older ones (name.1 newest).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static bool fileFailed;
    private static long fileBytes;

    public const int MaxLineLength = 4000;

    /// <summary>Size at which the log file is rotated (checked on open and as lines are written).</summary>
    public static long RotateBytes { get; set; } = 1 << 20;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public static int KeptFiles { get; set; } = 3;

    /// <summary>
    /// Called for every line, on the thread that logged it. Listeners belong to the current engine
    /// context and hear only what is logged in it (tests side by side each hear their own).
    /// </summary>
    public static event Action<LogLevel, string>? Listeners
    {
        add
        {
            var c = EngineContext.Current;
            lock (c) c.LogListeners += value;
        }
        remove
        {
            var c = EngineContext.Current;
            lock (c) c.LogListeners -= value;
        }
    }

    /// <summary>When false, nothing goes to standard error (tests keep their output quiet).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Opens (or reopens) the log file; failures are reported once and logging goes on without it.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DisposeFile();
            fileFailed = false;
            FilePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                Open(path);
                if (fileBytes >= RotateBytes) Rotate();
            }
            catch (Exception e)
            {
                fileFailed = true;
                Console.Error.WriteLine($"[error] cannot open log file {path}: {e.Message}");
            }
        }
    }

    private static void Open(string path)
    {
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = fs.CanSeek ? fs.Length : 0;
        file = new StreamWriter(fs) { AutoFlush = true };
    }

    /// <summary>aerocab.log becomes aerocab.log.1, .1 becomes .2 and so on; the oldest kept one is dropped.</summary>
    private static void Rotate()
    {
        string path = FilePath!;
        // Only an ordinary file is rotated (never a link to a device or elsewhere).
        var info = new FileInfo(path);
        if (info.LinkTarget != null || !info.Exists) return;
        DisposeFile();
        try
        {
            for (int n = KeptFiles; n >= 1; n--)
            {
                string from = n == 1 ? path : $"{path}.{n - 1}";
                string to = $"{path}.{n}";
                if (!File.Exists(from)) continue;
                File.Move(from, to, overwrite: true);
            }
            if (KeptFiles < 1) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep logging into the file we have; a rotation that failed is tried at the next size step.
            Console.Error.WriteLine($"[error] cannot rotate log file {path}: {e.Message}");
        }
        Open(path);
    }

    /// <summary>A full disk makes the writer's last flush throw; closing must still close.</summary>
    private static void DisposeFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            FileFailed(e);
        }
        file = null;
    }

    // The file stops at its first failure and says so once, on standard error (the file itself
    // is what failed); the game and its other listeners go on.
    private static void FileFailed(Exception e)
    {
        if (fileFailed) return;
        fileFailed = true;
        Console.Error.WriteLine($"[error] log file {FilePath} failed, logging goes on without it: {e.GetType().Name}: {e.Message}");
    }

    public static void CloseFile()
    {
        lock (Gate) DisposeFile();
    }

    private static void Write(LogLevel level, string message)
    {
        string tag = level == LogLevel.Error ? "error" : "info";
        message = OneLine(message);
        var context = EngineContext.Current;
        if (context.Quiet)
        {
            context.LogListeners?.Invoke(level, message);
            return;
        }
        lock (Gate)
        {
            if (ToStandardError)
                Console.Error.WriteLine($"[{tag}] {message}");
            if (file != null && !fileFailed)
            {
                try
                {
                    string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}";
                    file.WriteLine(line);
                    fileBytes += line.Length + 1;
                    if (fileBytes >= RotateBytes) Rotate();
                }
                catch (Exception e)
                {
                    FileFailed(e);
                }
            }
        }
        context.LogListeners?.Invoke(level, message);
    }

    private static string OneLine(string message)
    {
        if (message.Length <= MaxLineLength && message.IndexOfAny(LineBreakers) < 0 && !HasControl(message))
            return message;
        return LogText.Escape(message, MaxLineLength);
    }

    private static readonly char[] LineBreakers = { '\n', '\r', '\u2028', '\u2029' };

    private static bool HasControl(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return true;
        return false;
    }
}
