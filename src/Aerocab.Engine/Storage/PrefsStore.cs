using System.Text;
using System.Text.Json;

namespace Aerocab.Engine;

/// <summary>
/// The settings store: a flat map of text keys to 32-bit integers kept in a JSON file.
/// Writes are coalesced and flushed by the host at the end of a frame and on exit;
/// every write of the file is atomic (temporary file, flush, rename).
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool writeFailed;

    /// <summary>Runs between writing the temporary file and the rename (tests simulate a crash here).</summary>
    internal Action? BeforeRename;

    public PrefsStore(string? path)
    {
        FilePath = path;
        if (path != null)
            Load(path);
    }

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public bool IsDirty => dirty;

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

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!dirty || FilePath == null)
            return;
        dirty = false;
        try
        {
            string dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            string temp = FilePath + ".tmp";
            byte[] bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            BeforeRename?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            writeFailed = false;
        }
        catch (Exception e)
        {
            // Keep playing on the values in memory; say it once until a write works again.
            if (!writeFailed)
                Log.Error($"settings store: cannot write {FilePath}: {e.Message}; keeping values in memory");
            writeFailed = true;
        }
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

    private void Load(string path)
    {
        if (!File.Exists(path))
            return;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e)
        {
            Log.Error($"settings store: cannot read {path}: {e.Message}; starting from defaults");
            return;
        }

        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
            }
            else
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                        values[p.Name] = v;
                    else
                        problem ??= $"key \"{p.Name}\" does not hold a 32-bit integer";
                }
            }
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }

        if (problem == null)
            return;

        // Never overwrite a damaged save in place: set it aside and start from defaults.
        values.Clear();
        string aside = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(path, aside, overwrite: false);
            Log.Error($"settings store: {path} is damaged ({problem}); kept aside as {aside}, starting from defaults");
        }
        catch (Exception e)
        {
            Log.Error($"settings store: {path} is damaged ({problem}) and could not be kept aside ({e.Message}); starting from defaults");
            writeFailed = true;
        }
    }
}
