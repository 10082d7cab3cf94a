/*
 * Runs scenes for a fixed number of frames with --audio-out and checks what reaches the disk: a
 * WAV of the expected length and loudness, or, when the target folder is missing, one reported
 * error and no file.
 */
using Aerocab.EndToEnd.Tests.Harness;
using Aerocab.Engine;
using Xunit;

namespace Aerocab.EndToEnd.Tests;

/// <summary>`--audio-out`: the run's sound rendered to a WAV file in game time, with no sound device.</summary>
public class AudioOutWindowTests
{
    [Fact]
    public void TheFramesOfARunAreRenderedToAWavFileOfTheirGameTime()
    {
        string wav = Path.Combine(GameProcess.TempDir("audio"), "level3.wav");
        var run = GameProcess.Run("--scene", "GamePlay", "--level", "3", "--frames", "150", "--audio-out", wav);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"sound: 2.5 s rendered to {wav}", run.StdOut + run.StdErr);
        var clip = AudioClip.FromWav(wav);
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
        // Sixty frames make one second of game time, so 150 frames are 2.5 seconds, however long
        // the run really took. Multiplying before dividing keeps the half second in whole-number
        // arithmetic.
        Assert.Equal(150 * AudioMixer.SampleRate / 60, clip.Samples.Length);
        // The taxi idling in the city: not silence.
        Assert.True(AudioAnalysis.Rms(clip.Samples) > 0.01f, $"rms {AudioAnalysis.Rms(clip.Samples)}");
        Assert.DoesNotContain("[error]", run.StdErr);
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsSaidOnceAndTheRunGoesOnSilent()
    {
        string root = GameProcess.TempDir("audio-missing");
        string wav = Path.Combine(root, "missing", "x.wav");
        var run = GameProcess.Run("--scene", "Demo", "--frames", "20", "--audio-out", wav);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.StdErr.Split('\n'), l => l.Contains("[error]"));
        Assert.Contains("sound: cannot write", run.StdErr);
        // The run's home is a separate temp folder, so anything found here would come from the
        // attempt to write the sound.
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
    }
}
