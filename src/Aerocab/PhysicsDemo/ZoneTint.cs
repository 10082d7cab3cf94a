/*
 * Counts the "MyCar" colliders in the trigger, so the pad goes back to Empty only when the last of
 * them has left.
 */
using Aerocab.Engine;

namespace Aerocab.PhysicsDemo;

/// <summary>Colours the zone's pad while a collider tagged "MyCar" is inside its trigger.</summary>
public sealed class ZoneTint : Behaviour
{
    public Renderer? Pad;
    public Color Empty = new(0.2f, 0.45f, 0.95f);
    public Color Occupied = new(0.2f, 0.9f, 0.35f);
    public int Inside;

    protected override void Start()
    {
        if (Pad != null) Pad.Color = Empty;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("MyCar")) return;
        Inside++;
        if (Pad != null) Pad.Color = Occupied;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("MyCar")) return;
        // With two inside, the first exit leaves 1 and the pad stays Occupied; an unmatched exit
        // stops at 0.
        Inside = Math.Max(0, Inside - 1);
        if (Inside == 0 && Pad != null) Pad.Color = Empty;
    }
}
