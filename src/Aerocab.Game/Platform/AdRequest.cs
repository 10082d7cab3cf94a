namespace Aerocab.Game.Platform;

/// <summary>An ad request, with the extra key/value pairs it asks the banner service for (such as "npa").</summary>
public sealed class AdRequest
{
    public AdRequest(IReadOnlyDictionary<string, string>? extras = null)
    {
        Extras = extras == null
            ? new Dictionary<string, string>()
            : new Dictionary<string, string>(extras);
    }

    public IReadOnlyDictionary<string, string> Extras { get; }
}
