using System.Text.Json;

namespace Aerocab.Engine;

/// <summary>
/// The settings store: a flat map of text keys to 32-bit integers kept in a JSON file.
/// Writes are coalesced and flushed by the host at the end of a frame and on exit through
/// <see cref="SafeJsonFile"/> (atomic, retried after a failure, never over a damaged file).
/// The program holds the file's <see cref="SaveLock"/> so that a second copy of the game cannot write it.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly SafeJsonFile? file;
    private bool dirty;

    public PrefsStore(string? path)
    {
        FilePath = path;
        if (path == null)
            return;
        file = new SafeJsonFile(path, "settings store");
        var read = file.Load(Parse);
        if (read != null)
            foreach (var kv in read) values[kv.Key] = kv.Value;
        SafeJsonFile.RemoveStaleTemporaries(path);
    }

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when the last changes are not on disk yet (not written, or the write failed).</summary>
    public bool IsDirty => dirty;

    /// <summary>The file layer (load state, where a damaged file went).</summary>
    public SafeJsonFile? File => file;

    /// <summary>Runs between writing the temporary file and the rename (tests simulate a crash here).</summary>
    internal Action? BeforeRename
    {
        get => file?.BeforeRename;
        set { if (file != null) file.BeforeRename = value; }
    }

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out int old) && old == value)
            return;
        values[key] = value;
        dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);

    /// <summary>
    /// Writes the file if anything changed since the last successful write. A failed write stays
    /// pending: the next flush (the next frame, or the exit) tries again.
    /// </summary>
    public void Flush()
    {
        if (!dirty || file == null)
            return;
        if (file.Write(Serialize()))
            dirty = false;
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
                w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static Dictionary<string, int> Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("not a JSON object");
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            // Name throws for a key with a lone surrogate escape: that is damage like any other.
            string name = p.Name;
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                throw new FormatException($"key \"{LogText.Escape(name, 80)}\" does not hold a 32-bit integer");
            map[name] = v;
        }
        return map;
    }
}
