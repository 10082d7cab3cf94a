namespace Aerocab.Game.Platform;

/// <summary>Opens an address (web page, store page, mail link) with the system.</summary>
public interface IWebOpener
{
    void OpenURL(string url);
}
