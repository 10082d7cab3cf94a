namespace Aerocab.Game.Platform;

/// <summary>Where an anchored banner sits on the screen.</summary>
public enum AdAnchor
{
    Top,
    Bottom,
}
