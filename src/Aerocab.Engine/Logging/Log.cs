namespace Aerocab.Engine;

public enum LogLevel { Info, Error }

/// <summary>
/// The game's log: information and error lines to standard error and to a log file.
/// Listeners let tests read what was said.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static bool fileFailed;

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Listeners;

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
            file?.Dispose();
            file = null;
            fileFailed = false;
            FilePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                fileFailed = true;
                Console.Error.WriteLine($"[error] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        string tag = level == LogLevel.Error ? "error" : "info";
        lock (Gate)
        {
            if (ToStandardError)
                Console.Error.WriteLine($"[{tag}] {message}");
            if (file != null && !fileFailed)
            {
                try
                {
                    file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}");
                }
                catch
                {
                    fileFailed = true;
                }
            }
        }
        Listeners?.Invoke(level, message);
    }
}
