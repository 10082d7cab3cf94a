/*
 * Drives ReminderStore with a clock the tests move by hand and a list that collects what it shows,
 * so nothing waits for real time. The store tests schedule, move the clock and call Tick, then
 * often open a second store on the same path to see what reached the disk. One test goes through
 * LocalServiceHub to the toast and the desktop notification, and the last calls the static Write
 * and Read on bytes in memory.
 */
using Aerocab.Kits.Services;
using Xunit;

namespace Aerocab.Kits.Tests.Services;

public class ReminderStoreTests : StandInTestBase
{
    private DateTime now = new(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc);
    private readonly List<Reminder> shown = new();

    private static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// The lambda reads the field at each call, so changing now also moves the clock of stores
    /// already open.
    /// </summary>
    private ReminderStore Open() => new(PathOf("reminders.json"), shown.Add, () => now);

    [Fact]
    public void SchedulingTheSameIdReplacesItAndTheFileKeepsIt()
    {
        var store = Open();
        store.Schedule(1234, 3600, "Aerocab", "first");
        now = now.AddMinutes(10);
        // Due at 09:10, an hour after the moved clock; the replaced reminder was due at 09:00, so
        // the check on Due tells them apart.
        store.Schedule(1234, 3600, "Aerocab", "second", new Dictionary<string, string> { ["sound"] = "true" });
        store.Schedule(7, 60, "Other", "x");
        store.Cancel(7);

        var reopened = Open();
        var r = Assert.Single(reopened.Reminders);
        Assert.Equal((1234, "second", now.AddHours(1)), (r.Id, r.Text, r.Due));
        Assert.Equal("true", r.Properties["sound"]);
    }

    [Fact]
    public void ADueReminderIsShownOnceAndGone()
    {
        var store = Open();
        store.Schedule(1234, 60, "Aerocab", "Your taxi is waiting");

        // One second short of due; the next step lands exactly on 60, which must already count as
        // due.
        now = now.AddSeconds(59);
        store.Tick();
        Assert.Empty(shown);
        now = now.AddSeconds(1);
        store.Tick();
        store.Tick();

        Assert.Equal("Your taxi is waiting", Assert.Single(shown).Text);
        Assert.Empty(Open().Reminders);
    }

    [Fact]
    public void OneThatFellDueWhileClosedIsDroppedNotShown()
    {
        Open().Schedule(1234, 60, "Aerocab", "late");
        now = now.AddHours(5);

        var store = Open();
        store.Tick();

        Assert.Empty(store.Reminders);
        Assert.Empty(shown);
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON with a string as Id, and a list holding null.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("[{\"Id\": \"x\"}]")]
    [InlineData("[null]")]
    public void ADamagedFileIsSetAsideAndReported(string content)
    {
        File.WriteAllText(PathOf("reminders.json"), content);

        var store = Open();

        Assert.Empty(store.Reminders);
        Assert.Single(Errors);
        Assert.Single(Directory.GetFiles(Dir, "reminders.json.corrupt-*"));
        store.Schedule(1, 10, "t", "x");
        Assert.Single(Open().Reminders);
    }

    [Fact]
    public void ADueReminderReachesThePlayerAsAToastAndADesktopNotification()
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // Every program is found and every start is only recorded, so no process runs.
        var runner = new ProgramRunner { Find = p => "/usr/bin/" + p, Start = psi => { started.Add(psi); return true; } };
        var hub = new LocalServiceHub(new ServiceSettings(), () => { }, PathOf("a.jsonl"), PathOf("hub-reminders.json"), runner);
        hub.Attach();
        // A zero delay makes it due at once, so one step is enough.
        hub.Reminders.Schedule(1234, 0, "Aerocab", "Your taxi is waiting");

        Host.Step();
        hub.Detach();

        Assert.Equal("Aerocab: Your taxi is waiting", hub.Toasts.Current);
        Assert.Equal(new[] { "--app-name=Aerocab", "--", "Aerocab", "Your taxi is waiting" }, Assert.Single(started).ArgumentList);
        Assert.Empty(hub.Reminders.Reminders);
    }

    [Fact]
    public void TheFileIsWhatTheSerializerWritesAndReadsBackTheSame()
    {
        // Files written by earlier versions (by the serializer) must keep loading, and this one must read like them.
        var list = new List<Reminder>
        {
            new() { Id = 1234, Due = new DateTime(2027, 1, 6, 2, 12, 1, DateTimeKind.Utc).AddTicks(7385687), Title = "Aerocab",
                Text = "Come back for today's reward <3", Properties = new Dictionary<string, string> { ["sound"] = "true", ["lightColor"] = "1,0,0,1" } },
            new() { Id = 7, Due = now, Title = "", Text = "\u00e9t\u00e9 \"quoted\"" },
        };
        var expected = System.Text.Json.JsonSerializer.Serialize(list, Indented);
        using var ms = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream; ToArray before that could miss
        // bytes.
        using (var w = new System.Text.Json.Utf8JsonWriter(ms, new System.Text.Json.JsonWriterOptions { Indented = true })) ReminderStore.Write(w, list);
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(ms.ToArray()));
        var back = ReminderStore.Read(ms.ToArray());
        Assert.Equal(list.Select(r => (r.Id, r.Due, r.Title, r.Text)), back.Select(r => (r.Id, r.Due, r.Title, r.Text)));
        Assert.Equal(list[0].Properties, back[0].Properties);
    }
}
