using System.Diagnostics;
using Aerocab.City;
using Aerocab.Engine;

namespace Aerocab.Bench;

/// <summary>
/// `city-build`: the city's build in a fresh process (first, then the median of further builds),
/// with the size of its chunk meshes. Part of the gameplay scene's load.
/// </summary>
public sealed class CityBuildMode : IBenchMode
{
    public string Name => "city-build";

    public int Run(string[] args)
    {
        Log.ToStandardError = false;
        var sw = Stopwatch.StartNew();
        var (vertices, triangles, meshes) = Build();
        double first = sw.Elapsed.TotalMilliseconds;
        var later = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            sw.Restart();
            Build();
            later.Add(sw.Elapsed.TotalMilliseconds);
        }
        later.Sort();
        Console.WriteLine($"city first build {first:0.0} ms, later builds median {later[later.Count / 2]:0.0} ms; {meshes} chunk meshes, {vertices} vertices, {triangles} triangles");
        return 0;
    }

    private static (long Vertices, long Triangles, int Meshes) Build()
    {
        using var host = new HeadlessHost();
        long v = 0, t = 0;
        int n = 0;
        host.Load(scene =>
        {
            var city = CityBuilder.Build(scene);
            foreach (var r in city.Root.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Mesh == null) continue;
                v += r.Mesh.Vertices.Length;
                t += r.Mesh.Triangles.Length / 3;
                n++;
            }
        });
        return (v, t, n);
    }
}
