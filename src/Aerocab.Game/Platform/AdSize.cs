namespace Aerocab.Game.Platform;

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height);
