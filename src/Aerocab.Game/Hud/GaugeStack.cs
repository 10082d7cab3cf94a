using System.Numerics;
using Aerocab.Engine;

namespace Aerocab.Game.Hud;

/// <summary>
/// Stacks the gauges that show, top down, under the top edge: a level shows its timer, fuel,
/// damage or danger gauge without gaps, whichever of them it uses. Only the layout changes.
/// </summary>
public class GaugeStack : Behaviour
{
    public float top = -30f;

    public float gap = 14f;

    protected override void LateUpdate()
    {
        float y = top;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
            y -= rt.SizeDelta.Y + gap;
        }
    }
}
