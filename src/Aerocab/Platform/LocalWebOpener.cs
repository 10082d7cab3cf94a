/*
 * Hands each address unchanged to the wrapped AddressOpener, whose Open does the actual opening.
 */
using Aerocab.Game.Platform;
using Aerocab.Kits.Services;

namespace Aerocab.Platform;

public sealed class LocalWebOpener : IWebOpener
{
    private readonly AddressOpener opener;

    public LocalWebOpener(AddressOpener opener) => this.opener = opener;

    public void OpenURL(string url) => opener.Open(url);
}
