using Xunit;

namespace Aerocab.Game.Tests;

/// <summary>
/// Tests that wait on a real server against a real-time limit run alone, so the other tests
/// running side by side cannot make them miss it.
/// </summary>
[CollectionDefinition(nameof(WallClockCollection), DisableParallelization = true)]
public sealed class WallClockCollection
{
}
