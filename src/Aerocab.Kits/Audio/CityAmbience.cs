using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>The city heard from everywhere: a quiet, slowly swelling rumble of far-off traffic.</summary>
public sealed class CityAmbience : Behaviour
{
    public float Volume = 0.16f;

    [NonSerialized] private AudioSource? source;

    protected override void Start()
    {
        source = GameObject.AddComponent<AudioSource>();
        source.Clip = SoundKit.CityAmbience;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Bus = AudioBus.Effects;
        source.Volume = Volume;
        source.Play();
    }

    protected override void Update()
    {
        if (source != null) source.Volume = Volume;
    }
}
