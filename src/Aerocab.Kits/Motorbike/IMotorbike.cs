using Aerocab.Engine;

namespace Aerocab.Kits.Motorbike;

/// <summary>What the motorbike helpers need of a bike controller, so they stay free of the game's own types.</summary>
public interface IMotorbike
{
    /// <summary>Whether this bike takes the player's input.</summary>
    bool ActiveControl { get; set; }

    /// <summary>Whether the rider has fallen off.</summary>
    bool Crashed { get; set; }

    GameObject? Rider { get; }

    IReadOnlyList<GameObject> Viewpoints { get; }
}
