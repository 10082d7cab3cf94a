namespace Aerocab.Engine;

/// <summary>Base of every collider. A trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
