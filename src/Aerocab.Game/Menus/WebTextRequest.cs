using System.Text;

namespace Aerocab.Game.Menus;

/// <summary>
/// One HTTP GET of a short text, run off the main thread with a time-out and a size cap; the
/// main thread polls <see cref="IsDone"/>. Any failure ends as <see cref="Error"/>, never as an exception.
/// </summary>
public sealed class WebTextRequest
{
    // One client for the process: sockets are pooled; each request brings its own time-out.
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Task task;

    private WebTextRequest(string url, TimeSpan timeout, int maxBytes)
    {
        Url = url;
        task = Task.Run(() => Fetch(url, timeout, maxBytes));
    }

    public string Url { get; }

    public bool IsDone => task.IsCompleted;

    /// <summary>Why the request failed; null when it succeeded (or is still running).</summary>
    public string? Error { get; private set; }

    public string Text { get; private set; } = "";

    public static WebTextRequest Get(string url, TimeSpan timeout, int maxBytes) => new(url, timeout, maxBytes);

    /// <summary>Waits for the end (tests and tools; the game polls instead).</summary>
    public void Wait() => task.Wait();

    private async Task Fetch(string url, TimeSpan timeout, int maxBytes)
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Error = "not an http address: " + url;
                return;
            }
            using var cts = new CancellationTokenSource(timeout);
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Error = "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase;
                return;
            }
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                Error = "answer larger than " + maxBytes + " bytes";
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[maxBytes + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = await body.ReadAsync(buffer.AsMemory(total), cts.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                Error = "answer larger than " + maxBytes + " bytes";
                return;
            }
            Text = StrictUtf8.GetString(buffer, 0, total);
        }
        catch (DecoderFallbackException)
        {
            Error = "the answer is not UTF-8 text";
        }
        catch (OperationCanceledException)
        {
            Error = "no answer within " + timeout.TotalSeconds + " s";
        }
        catch (Exception e)
        {
            Error = e.GetType().Name + ": " + e.Message;
        }
    }
}
