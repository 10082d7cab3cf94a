/*
 * Plays the consent screen of the main menu through clicks and fetched texts, and checks the
 * stored answer, the recorded calls to the ad service, the shown text and the log. The stored
 * value is 2 after accepting, 1 after declining and 0 when there is no answer. Tests of the fetch
 * make the network look reachable, load the scene, put their own address into privacyTextLink and
 * only then step the first frame. The fetch runs beside the frames, so they keep stepping until
 * the three buttons appear, which is the sign that the text is settled.
 */
using System.Net;
using System.Text;
using Aerocab.Engine;
using Aerocab.Game.Core;
using Aerocab.Game.Menus;
using Xunit;

namespace Aerocab.Game.Tests.Menus;

/// <summary>The consent screen of the menu scene, its text served by a local HTTP server on the loopback address.</summary>
[Collection(nameof(WallClockCollection))]
public class ConsentTests : MenuTestBase
{
    private const string Screen = Canvas + "/Consent";
    /// <summary>
    /// Compared character for character with the label, so it has to stay exactly as the game holds
    /// it.
    /// </summary>
    private const string BuiltIn = "To make this game more fun to you we track how to play it. For example we track when you complete or Fail a specific level /tWe also want to show you some personalized Advertisements but we need yout consent for it. Please make a choice.";

    private static bool ButtonsShown() =>
        new[] { "AcceptButton", "DeclineButton", "PrivacyPolicyButton" }.All(b => Obj(Screen + "/Box/" + b).ActiveSelf);

    private static string ShownText() => Get<Text>(Screen + "/Box/Text").Content;

    [Fact]
    public void WithoutNetworkTheBuiltInTextAndTheButtonsComeAtOnceAndAcceptStartsTheAds()
    {
        LoadMenu();
        Assert.Equal("Consent Required!", Get<Text>(Screen + "/Box/Heading").Content);
        Assert.Equal(BuiltIn, ShownText());
        Assert.True(ButtonsShown());

        Click(Screen + "/Box/AcceptButton");
        Assert.Equal(2, Prefs.GetInt(PrefKeys.ConsentValue, 0));
        Assert.False(Obj(Screen).ActiveSelf);
        // The argument of init carries the player's answer: True after accepting, False after
        // declining.
        Assert.Contains("init True", Ads.Calls);
        // The video is asked for only once the service says it is ready.
        Assert.DoesNotContain("load video 4", Ads.Calls);
        Ads.FireInitialized();
        // A count of one also catches a video requested twice.
        Assert.Equal(1, Ads.Calls.Count(c => c == "load video 4"));
    }

    [Fact]
    public void ADeclinedPlayerIsAskedOnEveryStartAndAnAcceptedOneNever()
    {
        LoadMenu();
        Click(Screen + "/Box/DeclineButton");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ConsentValue, 0));
        Assert.Contains("init False", Ads.Calls);

        // The stored 1 survives the reload and brings the question back, whereas the 2 stored
        // further down keeps the screen closed.
        LoadMenu();
        Assert.True(Obj(Screen).ActiveSelf);
        Assert.True(ButtonsShown());
        Click(Screen + "/Box/AcceptButton");

        // Cleared so that the init True found below must come from the third start and not from
        // the click on accept.
        Ads.Calls.Clear();
        LoadMenu();
        Assert.False(Obj(Screen).ActiveSelf);
        Assert.Contains("init True", Ads.Calls); // the services start on every start of the scene
    }

    [Fact]
    public void ASecondStartInTheSameRunWithNoAnswerDoesNothing()
    {
        LoadMenu();
        // Unlike the test above, no answer was stored between the two loads. The second start then
        // stays on the loading text, with no buttons and no start of the ad service.
        LoadMenu();
        Assert.Equal("Loading...", ShownText());
        Assert.False(ButtonsShown());
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("init"));
    }

    [Fact]
    public void ThePrivacyButtonOpensThePrivacyPage()
    {
        LoadMenu();
        Click(Screen + "/Box/PrivacyPolicyButton");
        Assert.Equal(new[] { "https://aerocab.example/privacy" }, Phone.Opened);
        // Reading the policy is not an answer, so the screen stays open.
        Assert.True(Obj(Screen).ActiveSelf);
    }

    /// <summary>
    /// A null failure means that the answer arrived and its content alone decided; a string is a
    /// piece of the log line expected when the fetch failed. The div case has no markup, just those
    /// three letters inside "individual", and still falls back to the built-in text.
    /// </summary>
    [Theory]
    [InlineData("plain", "We count the levels you finish so we can make the hard ones fairer. Say yes for ads that suit you.", true, null)]
    [InlineData("div", "An individual choice: we track what you play.", false, null)]
    [InlineData("page", "<html><head><title>Portal</title></head></html>", false, null)]
    [InlineData("error", "", false, "HTTP 500")]
    [InlineData("slow", "late text", false, "no answer within")]
    [InlineData("huge", "", false, "larger than")]
    [InlineData("binary", "", false, "not UTF-8")]
    [InlineData("control", "Fine words\u001b[2J\u0007 then a terminal reset", false, null)]
    [InlineData("override", "We track \u202Eesrever ni", false, null)]
    public void TheFetchedTextIsShownOnlyWhenItIsPlainText(string kind, string body, bool shown, string? failure)
    {
        using var server = new TextServer(kind, body);
        Consent.NetworkReachable = () => true;
        // Only the slow server should run out of time, however busy the machine is.
        Consent.FetchTimeout = TimeSpan.FromSeconds(kind == "slow" ? 0.6 : 10);
        var scene = Host.Load(Scenes.MainMenuScene.Name);
        // Set after Load and before the first Step, so the component must not have started its
        // fetch yet.
        Find<Consent>().privacyTextLink = server.Url;
        Host.Step();
        // Frames run here far faster than real time, so 20,000 of them may be over before the
        // server has answered. Wait then goes on by the wall clock.
        Assert.True(Host.StepUntil(ButtonsShown, 20_000) || Wait(ButtonsShown), "the buttons never came");
        Assert.Equal(shown ? body : BuiltIn, ShownText());
        Assert.Equal(shown ? body : BuiltIn, Find<Consent>().PolicyText);
        // A refused or failed text must leave the player in the same menu scene.
        Assert.Same(scene, Scene.Current);
        if (failure != null)
            Assert.Contains(ServiceLines(), l => l.StartsWith("Consent text not fetched: ") && l.Contains(failure));
    }

    [Fact]
    public void AConfiguredAddressIsLoggedEscapedAndCut()
    {
        Consent.NetworkReachable = () => true;
        Host.Load(Scenes.MainMenuScene.Name);
        // The line break would start a second, invented log entry if it were written as it is, and
        // the million letters would flood the log. No server is needed, as the address is turned
        // down.
        Find<Consent>().privacyTextLink = "ftp://x.example/\nINFO forged line" + new string('a', 1_000_000);
        Host.Step();
        Assert.True(Host.StepUntil(ButtonsShown, 20_000) || Wait(ButtonsShown), "the buttons never came");
        var line = Assert.Single(ServiceLines(), l => l.StartsWith("Consent text not fetched: "));
        // The break has to appear as a backslash and an n, inside the one line that Assert.Single
        // found.
        Assert.Contains("\\nINFO forged line", line);
        Assert.InRange(line.Length, 1, 400);
        Assert.DoesNotContain(Lines, l => l.Text.StartsWith("INFO forged"));
    }

    [Fact]
    public void ALongTextStaysInsideTheDialog()
    {
        // The first word has 24,000 letters and no space, so wrapping between words cannot make it
        // fit; the 900 short words after it need ordinary wrapping.
        string body = new string('w', 24000) + " and then ordinary words " + string.Concat(Enumerable.Repeat("more words here ", 300));
        using var server = new TextServer("plain", body);
        Consent.NetworkReachable = () => true;
        Consent.FetchTimeout = TimeSpan.FromSeconds(10);
        Host.Load(Scenes.MainMenuScene.Name);
        Find<Consent>().privacyTextLink = server.Url;
        Host.Step();
        Assert.True(Host.StepUntil(ButtonsShown, 20_000) || Wait(ButtonsShown), "the buttons never came");

        var label = Get<Text>(Screen + "/Box/Text");
        var box = label.GetComponent<RectTransform>()!.CanvasRect;
        var lines = label.Content.Split('\n');
        Assert.True(lines.Length >= 2, label.Content);
        // The last line adds its font size without spacing. With size 20, spacing 1.2 and 5 lines
        // that is 20 * 1.2 * 4 + 20 = 116.
        Assert.InRange(label.FontSize * label.LineSpacing * (lines.Length - 1) + label.FontSize, 1, box.Height);
        Assert.All(lines, l => Assert.InRange(TextMetrics.Measure(l, label.FontSize).X, 0, box.Width + 1));
        Assert.EndsWith("...", label.Content);
        // Just the label is cut; PolicyText keeps the whole text, trimmed of the space that the
        // repeated words leave at the end.
        Assert.Equal(body.Trim(), Find<Consent>().PolicyText);
    }

    // The fetch runs off the main thread: keep stepping frames until it is in, for up to a few seconds.
    private bool Wait(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Host.Step();
            // Gives the fetch real time to move on between frames.
            Thread.Sleep(5);
        }
        // The last Step may have met the condition just as the time ran out, so it is checked once
        // more.
        return condition();
    }

    /// <summary>A loopback HTTP server with one kind of answer.</summary>
    private sealed class TextServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly CancellationTokenSource stop = new();

        public TextServer(string kind, string body)
        {
            int port = FreePort();
            Url = $"http://127.0.0.1:{port}/consent.txt";
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            // Answers one request after another in the background until the test disposes the
            // server.
            Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    HttpListenerContext ctx;
                    // Closing the listener makes the pending wait throw, which is how this loop
                    // normally ends.
                    try { ctx = await listener.GetContextAsync(); }
                    catch { return; }
                    try
                    {
                        // 2.5 s is well past the 0.6 s that the slow case allows the client.
                        if (kind == "slow") await Task.Delay(2500, stop.Token);
                        byte[] data = kind switch
                        {
                            "huge" => Encoding.UTF8.GetBytes(new string('a', Consent.MaxTextBytes + 10)),
                            "binary" => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0xFF, 0xFE, 0xC0, 0x80 },
                            _ => Encoding.UTF8.GetBytes(body),
                        };
                        ctx.Response.StatusCode = kind == "error" ? 500 : 200;
                        // The declared type is the same for each kind, so the cases differ just in
                        // status, delay and body.
                        ctx.Response.ContentType = "text/plain; charset=utf-8";
                        await ctx.Response.OutputStream.WriteAsync(data, stop.Token);
                        ctx.Response.Close();
                    }
                    catch
                    {
                        // The client gave up (time-out) or the test ended.
                    }
                }
            });
        }

        public string Url { get; }

        private static int FreePort()
        {
            // Port 0 lets the system pick a free port. It is released again before use because the
            // HttpListener prefix needs a definite number.
            var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int p = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return p;
        }

        public void Dispose()
        {
            // Cancelling first ends a running delay or write; closing then releases a loop that
            // waits for a request.
            stop.Cancel();
            listener.Close();
        }
    }
}
