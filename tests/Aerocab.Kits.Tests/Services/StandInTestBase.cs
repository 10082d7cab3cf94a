/*
 * Gives each service test its own engine with 0.1 s frames, an empty scene, a temporary folder and
 * a log to assert on. Subclasses build paths with PathOf, so whatever they write goes when Dispose
 * deletes the folder with its contents.
 */
using Aerocab.Engine;

namespace Aerocab.Kits.Tests.Services;

/// <summary>A headless host, a temporary folder and the log captured.</summary>
public abstract class StandInTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new(0.1f);
    protected readonly string Dir = Directory.CreateTempSubdirectory("aerocab-services-").FullName;
    private readonly LogCapture log = new();

    protected StandInTestBase() => Host.Load(_ => { });

    protected List<(LogLevel Level, string Text)> Lines => log.Lines;

    protected IEnumerable<string> Errors => log.Errors;

    protected string PathOf(string name) => Path.Combine(Dir, name);

    public void Dispose()
    {
        log.Dispose();
        Host.Dispose();
        Directory.Delete(Dir, true);
        GC.SuppressFinalize(this);
    }
}
