using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Kits;

/// <summary>
/// The flying car's lift fans: a steady rush while it hovers that rises in pitch and loudness as
/// it climbs and as it flies faster, and sinks as it comes down.
/// </summary>
public sealed class ThrusterAudio : Behaviour
{
    public float Volume = 0.8f;

    [NonSerialized] private AudioSource? source;
    [NonSerialized] private FlyingCarController? flight;
    [NonSerialized] private float lift;

    public float Pitch => source?.Pitch ?? 0f;

    protected override void Start()
    {
        flight = GetComponent<FlyingCarController>();
        source = GameObject.AddChild("ThrusterSound").AddComponent<AudioSource>();
        source.Clip = SoundKit.Thruster;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Bus = AudioBus.Effects;
        source.SpatialBlend = 1f;
        source.MinDistance = 12f;
        source.MaxDistance = 300f;
    }

    protected override void Update()
    {
        if (source == null) return;
        Vector3 v = flight?.Velocity ?? Vector3.Zero;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = Vector3.Zero;
        float climb = MathUtil.Clamp(v.Y / 10f, -1f, 1f);
        lift += (climb - lift) * MathUtil.Clamp01(Time.DeltaTime * 5f);
        float speed = MathUtil.Clamp01(new Vector2(v.X, v.Z).Length() / 40f);
        source.Pitch = 0.9f + 0.35f * lift + 0.3f * speed;
        source.Volume = Volume * MathUtil.Clamp01(0.45f + 0.35f * lift + 0.25f * speed);
        if (!source.IsPlaying) source.Play();
    }

    protected override void OnDisable() => source?.Stop();
}
