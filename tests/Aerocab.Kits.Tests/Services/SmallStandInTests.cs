/*
 * Tests the smaller local services: the toast queue, the analytics file, the address opener and
 * the desktop notifier. Those that launch programs get a ProgramRunner whose Find and Start are
 * replaced, so no process runs and the ProcessStartInfo they would have used can be inspected. The
 * opener tests cover three outcomes: started, refused with an error line, and a good address with
 * no opener installed, which is logged but is not an error.
 */
using System.Diagnostics;
using System.Text.Json;
using Aerocab.Kits.Services;
using Xunit;

namespace Aerocab.Kits.Tests.Services;

public class SmallStandInTests : StandInTestBase
{
    [Fact]
    public void ToastsShowOneAfterAnotherForTwoAndAHalfSeconds()
    {
        var toasts = new ToastQueue();
        toasts.Show("first");
        toasts.Show("second");

        // Just short of the 2.5 s a toast lasts; the next 0.2 s makes 2.6 s and lets the second
        // one in. That one gets its own full time, counted from the tick that showed it.
        Host.StepSeconds(2.4f);
        toasts.Tick();
        Assert.Equal("first", toasts.Current);
        Host.StepSeconds(0.2f);
        toasts.Tick();
        Assert.Equal("second", toasts.Current);
        Host.StepSeconds(2.6f);
        toasts.Tick();
        Assert.Null(toasts.Current);
    }

    [Fact]
    public void AnalyticsAppendsOneJsonLinePerEvent()
    {
        // The test does not create the state folder, so the writer has to. The fixed clock lets
        // whole lines be compared as text.
        var file = new JsonLinesAnalytics(PathOf("state/analytics.jsonl"), clock: () => new DateTime(2026, 12, 23, 4, 5, 6, DateTimeKind.Utc));
        file.LogEvent("level_started_3");
        file.LogEvent("spend_virtual_currency", "coins", 200);
        file.LogEvent("item_updrade", "Taxi \"2\"", "bought\nnow");

        var lines = File.ReadAllLines(file.FilePath);
        Assert.Equal(3, lines.Length);
        Assert.Equal("""{"time":"2026-12-23T04:05:06.000Z","name":"level_started_3"}""", lines[0]);
        Assert.Equal("""{"time":"2026-12-23T04:05:06.000Z","name":"spend_virtual_currency","parameter":{"name":"coins","value":200}}""", lines[1]);
        // Parsed rather than compared as text, since quotes and line breaks can be escaped in more
        // than one valid way. The line break in the value must be escaped, or the file would have
        // more than three lines.
        var third = JsonDocument.Parse(lines[2]).RootElement.GetProperty("parameter");
        Assert.Equal(("Taxi \"2\"", "bought\nnow"), (third.GetProperty("name").GetString(), third.GetProperty("value").GetString()));

        file.Throws = true;
        Assert.Throws<InvalidOperationException>(() => file.LogEvent("x"));
        // The failed event must leave no line behind, not even a partial one.
        Assert.Equal(3, File.ReadAllLines(file.FilePath).Length);
    }

    [Theory]
    [InlineData("https://shop.example/app?id=a b&c=1;rm -rf ~")]
    [InlineData("mailto:help@example.org?subject=Issues%20With%3A%20Aerocab&body=x")]
    public void AddressesGoToTheOpenerAsOneArgument(string url)
    {
        var started = new List<ProcessStartInfo>();
        var runner = new ProgramRunner { Find = p => "/usr/bin/" + p, Start = psi => { started.Add(psi); return true; } };

        Assert.True(new AddressOpener(runner).Open(url));

        var psi = Assert.Single(started);
        Assert.Equal("/usr/bin/" + AddressOpener.OpenerName, psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The whole address stays one argument, spaces and semicolon included. With no shell in
        // between, nothing splits it or runs a part of it.
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("--help", true)]
    [InlineData("not an address", true)]
    [InlineData("https://fine.example/", false)]
    public void WithoutAnOpenerOrAnAddressNothingStarts(string url, bool refused)
    {
        var started = new List<ProcessStartInfo>();
        // Find returns null, as if the opener were not installed, so even a good address returns
        // false here.
        var runner = new ProgramRunner { Find = _ => null, Start = psi => { started.Add(psi); return true; } };

        Assert.False(new AddressOpener(runner).Open(url));

        Assert.Empty(started);
        Assert.Equal(refused ? 1 : 0, Errors.Count());
        // A good address that cannot be opened is still named in one log line together with the
        // missing program, so the user can find it.
        if (!refused)
            Assert.Single(Lines, l => l.Text.Contains("no " + AddressOpener.OpenerName) && l.Text.Contains(url));
    }

    /// <summary>
    /// These fail by scheme, by a missing host or mail domain, or by a line break that would
    /// otherwise put a forged line into the log. An opener is available here, so a refusal can only
    /// come from the address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("smb://share.example/x")]
    [InlineData("ssh://host.example")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("http:/no-host")]
    [InlineData("mailto:nobody")]
    [InlineData("https://fine.example/\nINFO forged line")]
    public void OnlyWebPagesAndMailLinksAreOpened(string url)
    {
        var started = new List<ProcessStartInfo>();
        var runner = new ProgramRunner { Find = p => "/usr/bin/" + p, Start = psi => { started.Add(psi); return true; } };

        Assert.False(new AddressOpener(runner).Open(url));

        Assert.Empty(started);
        Assert.DoesNotContain('\n', Assert.Single(Errors));
    }

    [Fact]
    public void AHugeAddressIsRefusedAndLoggedCut()
    {
        var runner = new ProgramRunner { Find = p => "/usr/bin/" + p, Start = _ => true };
        string url = "https://fine.example/" + new string('a', 10_000_000);

        Assert.False(new AddressOpener(runner).Open(url));

        // The address is over ten million characters long, so the error may quote only a short
        // piece of it.
        Assert.InRange(Assert.Single(Errors).Length, 1, 500);
    }

    [Fact]
    public void DesktopNotificationsEndTheOptionsBeforeTheTexts()
    {
        var started = new List<ProcessStartInfo>();
        var runner = new ProgramRunner { Find = p => "/usr/bin/" + p, Start = psi => { started.Add(psi); return true; } };

        new DesktopNotifier(runner).Notify("-Aerocab", "Come back!");

        // The title starts with a dash, so without the "--" before it the notification program
        // could read it as an option.
        Assert.Equal(new[] { "--app-name=Aerocab", "--", "-Aerocab", "Come back!" }, Assert.Single(started).ArgumentList);
    }
}
