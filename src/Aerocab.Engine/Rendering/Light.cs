using System.Numerics;

namespace Aerocab.Engine;

/// <summary>A light: the sun shines along its object's forward. The first enabled directional light lights the scene.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 1f;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderSystem.Of(GameObject.Scene!).Add(this);

    protected internal override void OnDisable() => GameObject.Scene?.TryGetSystem<RenderSystem>()?.Remove(this);
}
