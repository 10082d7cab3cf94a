using Aerocab.Engine;

namespace Aerocab.Kits.Tests.Services;

/// <summary>A headless host, a temporary folder and the log captured.</summary>
public abstract class StandInTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new(0.1f);
    protected readonly string Dir = Directory.CreateTempSubdirectory("aerocab-services-").FullName;
    protected readonly List<(LogLevel Level, string Text)> Lines = new();

    protected StandInTestBase()
    {
        Log.ToStandardError = false;
        Log.Listeners += Capture;
        Host.Load(_ => { });
    }

    protected IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    protected string PathOf(string name) => Path.Combine(Dir, name);

    private void Capture(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        Log.Listeners -= Capture;
        Host.Dispose();
        Directory.Delete(Dir, true);
        GC.SuppressFinalize(this);
    }
}
