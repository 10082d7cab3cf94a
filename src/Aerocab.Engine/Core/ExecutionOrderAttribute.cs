namespace Aerocab.Engine;

/// <summary>
/// Fixes where a component class starts and updates relative to others: lower runs first,
/// classes without the attribute have order 0, ties go by creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
