using System.Text.Json;
using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// The local notification service: scheduled reminders kept in reminders.json in the data
/// directory. A reminder that falls due while the game runs is shown as a toast and as a desktop
/// notification; one that fell due while the game was closed has had its moment and is dropped.
/// </summary>
public sealed class ReminderStore
{
    public const string FileName = "reminders.json";

    private readonly List<Reminder> reminders = new();
    private readonly Func<DateTime> clock;
    private readonly Action<Reminder>? show;

    /// <param name="show">How a due reminder reaches the player (toast, desktop notification).</param>
    /// <param name="clock">UTC now; the system clock unless a test gives one.</param>
    public ReminderStore(string path, Action<Reminder>? show = null, Func<DateTime>? clock = null)
    {
        FilePath = path;
        this.show = show;
        this.clock = clock ?? (() => DateTime.UtcNow);
        Load();
    }

    public static string DefaultPath => Path.Combine(AppPaths.DataDir, FileName);

    public string FilePath { get; }

    public IReadOnlyList<Reminder> Reminders => reminders;

    public void Cancel(int id)
    {
        int removed = reminders.RemoveAll(r => r.Id == id);
        Log.Info($"notifications: cancel {id} ({(removed > 0 ? "removed" : "none scheduled")})");
        if (removed > 0) Save();
    }

    /// <summary>Schedules a reminder <paramref name="delaySeconds"/> from now; one with the same id is replaced.</summary>
    public Reminder Schedule(int id, int delaySeconds, string title, string text, IReadOnlyDictionary<string, string>? properties = null)
    {
        var r = new Reminder
        {
            Id = id,
            Due = clock().AddSeconds(delaySeconds),
            Title = title,
            Text = text,
            Properties = properties ?? new Dictionary<string, string>(),
        };
        reminders.RemoveAll(x => x.Id == id);
        reminders.Add(r);
        Save();
        Log.Info($"notifications: reminder {id} \"{title}\" due {r.Due:yyyy-MM-dd HH:mm:ss} UTC");
        return r;
    }

    /// <summary>Shows and removes the reminders that are due.</summary>
    public void Tick()
    {
        if (reminders.Count == 0) return;
        var now = clock();
        var due = reminders.Where(r => r.Due <= now).ToList();
        if (due.Count == 0) return;
        reminders.RemoveAll(r => r.Due <= now);
        Save();
        foreach (var r in due)
        {
            Log.Info($"notifications: reminder {r.Id} is due: {r.Title}: {r.Text}");
            try { show?.Invoke(r); }
            catch (Exception e) { Faults.Report("showing a reminder", e); }
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var list = Read(File.ReadAllBytes(FilePath));
            var now = clock();
            foreach (var r in list)
            {
                if (r.Due <= now)
                    Log.Info($"notifications: reminder {r.Id} fell due while the game was closed, dropped");
                else
                    reminders.Add(r);
            }
            if (reminders.Count != list.Count) Save();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Never overwrite a damaged file in place: keep it for a look and start empty.
            string aside = $"{FilePath}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                Log.Error($"notifications: {FilePath} is damaged ({e.Message}); kept aside as {aside}, no reminders scheduled");
            }
            catch (Exception moveFailure)
            {
                Log.Error($"notifications: {FilePath} is damaged ({e.Message}) and could not be kept aside ({moveFailure.Message}); no reminders scheduled");
            }
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            string temp = FilePath + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true })) Write(w, reminders);
                fs.Flush(true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"notifications: cannot write {FilePath}: {e.Message}; reminders kept in memory");
        }
    }

    // The file is read and written by hand: the serializer's first use costs the menu's first
    // frame over ten milliseconds of compiling, for a list this small.

    internal static void Write(Utf8JsonWriter w, List<Reminder> list)
    {
        w.WriteStartArray();
        foreach (var r in list)
        {
            w.WriteStartObject();
            w.WriteNumber("Id", r.Id);
            w.WriteString("Due", r.Due);
            w.WriteString("Title", r.Title);
            w.WriteString("Text", r.Text);
            w.WriteStartObject("Properties");
            foreach (var (k, v) in r.Properties) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The reminders in a file's bytes; a <see cref="JsonException"/> for anything that is not a list of them.</summary>
    internal static List<Reminder> Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not a list of reminders");
        var list = new List<Reminder>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new JsonException("not a list of reminders");
            var r = new Reminder();
            foreach (var p in e.EnumerateObject())
            {
                r = p.Name switch
                {
                    "Id" => r with { Id = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int id) ? id : throw new JsonException("a reminder's id is a whole number") },
                    "Due" => r with { Due = p.Value.ValueKind == JsonValueKind.String && p.Value.TryGetDateTime(out var due) ? due : throw new JsonException("a reminder's due time is a date") },
                    "Title" => r with { Title = Text(p.Value) },
                    "Text" => r with { Text = Text(p.Value) },
                    "Properties" => r with { Properties = Properties(p.Value) },
                    _ => r,
                };
            }
            list.Add(r);
        }
        return list;
    }

    private static string Text(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new JsonException("a reminder's title and text are strings");

    private static Dictionary<string, string> Properties(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException("a reminder's properties are an object of strings");
        var d = new Dictionary<string, string>();
        foreach (var p in e.EnumerateObject()) d[p.Name] = Text(p.Value);
        return d;
    }
}
