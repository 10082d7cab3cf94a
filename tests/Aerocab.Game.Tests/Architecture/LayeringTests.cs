using System.Reflection;
using Xunit;

namespace Aerocab.Game.Tests.Architecture;

/// <summary>
/// The layers stand on each other in one order: engine, kits, game, program. A layer never
/// reaches up, and only the engine talks to the window and physics libraries.
/// </summary>
public class LayeringTests
{
    private static readonly string[] Layers = { "Aerocab.Engine", "Aerocab.Kits", "Aerocab.Game", "Aerocab" };
    private static readonly string[] EngineOnly = { "Raylib-cs", "Jitter2" };

    private static Assembly Load(string name) => Assembly.Load(new AssemblyName(name));

    public static TheoryData<string> AllLayers() => new(Layers);

    [Theory]
    [MemberData(nameof(AllLayers))]
    public void ALayerReferencesOnlyTheLayersBelowIt(string layer)
    {
        int level = Array.IndexOf(Layers, layer);
        var references = Load(layer).GetReferencedAssemblies().Select(a => a.Name!).ToList();

        var upwards = references.Where(r => Array.IndexOf(Layers, r) >= level).ToList();
        Assert.True(upwards.Count == 0, $"{layer} references {string.Join(", ", upwards)} at or above itself");
        if (level > 0)
        {
            var libraries = references.Intersect(EngineOnly).ToList();
            Assert.True(libraries.Count == 0, $"{layer} references {string.Join(", ", libraries)}, which only the engine may use");
        }
    }

    [Fact]
    public void TheEngineIsWhereTheWindowAndPhysicsLibrariesAreUsed()
    {
        // Guards the check above: were the names wrong, it would pass for nothing.
        var references = Load("Aerocab.Engine").GetReferencedAssemblies().Select(a => a.Name!);
        Assert.Subset(references.ToHashSet(), EngineOnly.ToHashSet());
    }
}
