using System.Diagnostics;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Aerocab.Engine.Tests.Storage;

/// <summary>
/// A child process writes the progress file over and over and is killed at a random moment, fifty
/// times: after every kill the file is one whole generation (no torn or empty file, nothing set
/// aside), and the next start reads it and goes on from there.
/// </summary>
public class KilledWriterTests : IDisposable
{
    private const int Kills = 50;
    private readonly string dir = Directory.CreateTempSubdirectory("aerocab-kill-").FullName;
    private readonly ITestOutputHelper output;

    public KilledWriterTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void EveryKillLeavesTheFileWhole()
    {
        string prefs = Path.Combine(dir, "prefs.json");
        var rng = new Random(1406);
        int lastWhole = 0, survived = 0;
        for (int round = 0; round < Kills; round++)
        {
            using var child = StartWriter(prefs);
            string loaded = ReadLine(child);
            Assert.Equal(round == 0 ? "loaded Missing 0" : $"loaded Loaded {lastWhole}", loaded);
            Assert.Equal("writing", ReadLine(child));
            // Anywhere from the first write on: mid-write, between writes, during the rename.
            Thread.Sleep(rng.Next(0, 60));
            child.Kill();
            child.WaitForExit();

            int generation = WholeGeneration(prefs);
            Assert.True(generation > lastWhole, $"round {round}: generation {generation} after {lastWhole}");
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
            lastWhole = generation;
            survived++;
        }
        // A last start finds the last generation.
        using (var last = StartWriter(prefs))
        {
            Assert.Equal($"loaded Loaded {lastWhole}", ReadLine(last));
            last.Kill();
            last.WaitForExit();
        }
        // Each start removes the temporary files of writers killed before it: at most the last one's is left.
        Assert.InRange(Directory.GetFiles(dir, "*.tmp").Length, 0, 1);
        output.WriteLine($"{survived} of {Kills} kills survived, last generation {lastWhole}");
    }

    /// <summary>The file's generation; throws when it is not one whole write.</summary>
    private static int WholeGeneration(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        int generation = doc.RootElement.GetProperty("generation").GetInt32();
        int keys = 0;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            Assert.Equal(generation, p.Value.GetInt32());
            keys++;
        }
        Assert.Equal(201, keys);
        return generation;
    }

    private static Process StartWriter(string prefs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Aerocab.SaveWriter.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(prefs);
        return Process.Start(psi)!;
    }

    private static string ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)))
        {
            child.Kill();
            throw new TimeoutException("the writer said nothing");
        }
        return line.Result ?? throw new InvalidOperationException("the writer ended: " + child.StandardError.ReadToEnd());
    }
}
