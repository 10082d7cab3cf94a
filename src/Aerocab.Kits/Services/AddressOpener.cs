using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// Opens web pages, store pages and mail links with the desktop's opener. The address is one
/// argument of the opener, never a shell command line, and only an http or https page or a
/// mailto link goes out: a file, script, share or any other kind of address is refused.
/// </summary>
public sealed class AddressOpener
{
    private readonly ProgramRunner runner;

    public AddressOpener(ProgramRunner? runner = null) => this.runner = runner ?? new ProgramRunner();

    /// <summary>The opener program of this desktop.</summary>
    public static string OpenerName => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>True when the opener was started.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url, out string why))
        {
            Log.Error($"opener: \"{LogText.Escape(url)}\" not opened: {why}");
            return false;
        }
        if (runner.Find(OpenerName) == null)
        {
            Log.Info($"opener: no {OpenerName} on this system, cannot open {LogText.Escape(url)}");
            return false;
        }
        Log.Info("opener: opening " + LogText.Escape(url));
        return runner.Run(OpenerName, url);
    }

    /// <summary>The longest address handed to the opener.</summary>
    public const int MaxLength = 2048;

    /// <summary>
    /// True for a web page (http or https with a host) or a mail link. .NET reads a bare path as a
    /// file address, so the kind is checked by name, never by "is it absolute".
    /// </summary>
    public static bool IsAllowed(string? url, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(url))
            why = "no address";
        else if (url.Length > MaxLength)
            why = $"longer than {MaxLength} characters";
        else if (url.Any(char.IsControl))
            why = "it holds control characters";
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || url.StartsWith('-') || url.StartsWith('/'))
            why = "not a whole address";
        else if (uri.Scheme is "http" or "https")
        {
            if (string.IsNullOrEmpty(uri.Host) || !url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase))
                why = "a web address without a host";
        }
        else if (uri.Scheme == "mailto")
        {
            if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) || !url.Contains('@'))
                why = "a mail link without an address";
        }
        else
            why = $"only web pages and mail links are opened, not \"{uri.Scheme}:\" addresses";
        return why.Length == 0;
    }
}
