using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Scenes.GamePlay;

/// <summary>Makes a zone's ring breathe so it catches the eye on the street.</summary>
public sealed class ZonePulse : Behaviour
{
    public Transform? Ring;
    public float Radius = GamePlayLevels.ZoneRadius;

    protected override void Update()
    {
        if (Ring == null) return;
        float k = Radius * (1f + 0.06f * MathF.Sin(Time.GameTime * 4f));
        Ring.LocalScale = new Vector3(k, 1f, k);
    }
}
