using System.Diagnostics;
using System.Numerics;
using Aerocab.Engine;
using BenchmarkDotNet.Attributes;

namespace Aerocab.Bench;

/// <summary>
/// The mixer's share of a frame with 32 placed, looping sources that move and change pitch every
/// frame under a moving camera: the sources' play positions advanced and their voices set
/// (distance, pan, doppler, the voice cap, the buses) on the main thread.
/// </summary>
[MemoryDiagnoser]
public class MixerFrameBench
{
    private MixerScene? scene;

    [GlobalSetup]
    public void Setup() => scene = MixerScene.Build(32);

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    [Benchmark]
    public void MainThread() => scene!.AudioFrame();

    [Benchmark]
    public void MixOneFrameOfSound() => scene!.Mix();
}

/// <summary>`dotnet run -c Release --project bench/Aerocab.Bench -- mixer-frame [frames] [sources]`: per-frame times and allocation.</summary>
public sealed class MixerFrameMode : IBenchMode
{
    public string Name => "mixer-frame";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 5000;
        int sources = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 32;
        using var scene = MixerScene.Build(sources);
        for (int i = 0; i < 600; i++) scene.Frame(); // warm up the JIT
        var main = new double[frames];
        var mix = new double[frames];
        long frameBytes = 0, audioBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Frame();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.AudioFrame();
            main[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            scene.Mix();
            mix[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameBytes += a1 - a0;
            audioBytes += a2 - a1;
        }
        Array.Sort(main);
        Array.Sort(mix);
        Console.WriteLine($"mixer, {sources} placed looping sources moving under a moving camera, {frames} frames:");
        Console.WriteLine($"  main thread: mean {main.Average():F4} ms, median {main[frames / 2]:F4} ms, p95 {main[(int)(frames * 0.95)]:F4} ms, max {main[^1]:F4} ms");
        Console.WriteLine($"  mixing 1/60 s of sound (the audio thread's work): mean {mix.Average():F4} ms, median {mix[frames / 2]:F4} ms, p95 {mix[(int)(frames * 0.95)]:F4} ms");
        Console.WriteLine($"  allocated per frame: whole frame {frameBytes / (double)frames:F1} bytes, the audio part {audioBytes / (double)frames:F1} bytes; voices playing {scene.Mixer.ActiveVoices}, silenced by the cap {scene.Mixer.SilencedVoices}");
        return 0;
    }
}

internal sealed class MixerScene : IDisposable
{
    private readonly HeadlessHost host;
    private readonly AudioSystem audio;
    private readonly float[] buffer = new float[AudioMixer.SampleRate / 60 * 2];

    private MixerScene(HeadlessHost host, AudioMixer mixer, AudioSystem audio)
    {
        this.host = host;
        Mixer = mixer;
        this.audio = audio;
    }

    public AudioMixer Mixer { get; }

    public static MixerScene Build(int sources)
    {
        Log.ToStandardError = false;
        var host = new HeadlessHost();
        var mixer = new AudioMixer();
        Audio.Backend = mixer;
        var clip = AudioClip.EngineHum("bench_engine");
        var scene = host.Load(_ =>
        {
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.AddComponent<Wander>().Radius = 5f;
            for (int i = 0; i < sources; i++)
            {
                var go = new GameObject("Source" + i);
                go.Transform.Position = new Vector3(i * 7f - 100f, 0f, 20f + i % 5 * 9f);
                var s = go.AddComponent<AudioSource>();
                s.Clip = clip;
                s.Loop = true;
                s.SpatialBlend = 1f;
                s.DopplerLevel = 1f;
                s.MaxDistance = 300f;
                var w = go.AddComponent<Wander>();
                w.Radius = 3f + i % 7;
                w.Phase = i;
                w.Source = s;
            }
        });
        host.Step(10);
        return new MixerScene(host, mixer, AudioSystem.Of(scene));
    }

    /// <summary>A whole frame of the scene (the sources move and retune; the audio work runs in it too).</summary>
    public void Frame() => host.Step();

    /// <summary>The audio work of a frame on the main thread, done once more on the frame's state.</summary>
    public void AudioFrame()
    {
        audio.LateFrame();
        Mixer.EndFrame(host.FrameTime);
    }

    /// <summary>What the sound device's thread does for a frame: mix 1/60 s.</summary>
    public void Mix() => Mixer.Read(buffer);

    public void Dispose()
    {
        Audio.Backend = null;
        Mixer.Dispose();
        host.Dispose();
    }

    private sealed class Wander : Behaviour
    {
        public float Radius = 4f, Phase;
        public AudioSource? Source;
        private Vector3 centre;
        private bool placed;

        protected internal override void Update()
        {
            if (!placed)
            {
                centre = Transform.Position;
                placed = true;
            }
            float t = Time.GameTime + Phase;
            Transform.Position = centre + new Vector3(MathF.Cos(t) * Radius, 0f, MathF.Sin(t * 0.7f) * Radius);
            if (Source != null) Source.Pitch = 0.8f + 0.4f * (0.5f + 0.5f * MathF.Sin(t * 1.3f));
        }
    }
}
