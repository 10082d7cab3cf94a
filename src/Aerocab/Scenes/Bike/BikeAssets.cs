using Aerocab.Engine;

namespace Aerocab.Scenes;

/// <summary>
/// The motorbike's sounds and voice lines, made once by tools/make-bike-sounds.sh and carried
/// inside the program. A missing one is reported once and replaced by a synthesised stand-in,
/// so the ride still has its sounds.
/// </summary>
public static class BikeAssets
{
    private static readonly Dictionary<string, AudioClip> Cache = new();

    public static AudioClip Clip(string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var clip)) return clip;
            string resource = "Bike." + name + ".wav";
            try
            {
                using var stream = typeof(BikeAssets).Assembly.GetManifestResourceStream(resource)
                    ?? throw new FileNotFoundException("not in the program");
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                clip = AudioClip.FromWavBytes(name, bytes.ToArray());
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Log.Error($"Bike sound \"{resource}\" could not be read ({e.Message}); using a synthesised one");
                clip = name switch
                {
                    "idle" => AudioClip.EngineHum(name, 36f),
                    "engine_low" => AudioClip.EngineHum(name, 55f),
                    "engine_high" => AudioClip.EngineHum(name, 90f),
                    "gear" => AudioClip.Tone(name, 320f, 0.06f, 0.3f, AudioClip.Wave.Square),
                    _ => AudioClip.Noise(name, 0.6f),
                };
            }
            Cache[name] = clip;
            return clip;
        }
    }
}
