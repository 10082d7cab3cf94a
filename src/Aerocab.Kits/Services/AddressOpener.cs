using Aerocab.Engine;

namespace Aerocab.Kits.Services;

/// <summary>
/// Opens web pages, store pages and mail links with the desktop's opener. The address is one
/// argument of the opener, never a shell command line.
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
        // Only a whole address goes out; anything else (an option-like "-x", a bare path) is refused.
        if (!Uri.TryCreate(url, UriKind.Absolute, out _) || url.StartsWith('-'))
        {
            Log.Error($"opener: \"{url}\" is not an address, not opened");
            return false;
        }
        if (runner.Find(OpenerName) == null)
        {
            Log.Info($"opener: no {OpenerName} on this system, cannot open {url}");
            return false;
        }
        Log.Info("opener: opening " + url);
        return runner.Run(OpenerName, url);
    }
}
